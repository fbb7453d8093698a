using App.Damages;
using App.Utilities.Tasks;
using Platform.Tasks;
using R3;

namespace App.Enchants;

/// <summary>
/// A character's status effects: one handler per kind, each enchant routed to the handler of its kind, the kinds granted
/// at the moment in the order they were granted, and the handlers' grant and end events republished. The player's and
/// the enemies' managers differ only in how they are wired.
/// </summary>
public abstract class BaseEnchantManager : IEnchantGrantable, IDisposable
{
    private static readonly EnchantType[] EnchantTypes = Enum.GetValues<EnchantType>();

    private readonly EnchantTypeKeyThreadSafeHashtable<EnchantHandler> _enchantTypeKeyHandlerDictionary = new(4, 0.75f);
    private readonly Subject<Enchant> _grantedEnchantSubject = new();
    private readonly Subject<Enchant> _unGrantedEnchantSubject = new();
    private readonly CompositeDisposable _disposables = new();
    private readonly Lock _updateGrantedTypesLock = new();
    private bool _disposed;

    /// <summary>The kinds granted now, in grant order. A removal replaces the list, so a list kept by a caller keeps its old contents.</summary>
    public List<EnchantType> GrantedEnchantTypes { get; set; } = new();

    public Observable<Enchant> OnGrantedEnchant => _grantedEnchantSubject;

    public Observable<Enchant> OnUnGrantedEnchant => _unGrantedEnchantSubject;

    /// <summary>Grants through the handler of the enchant's kind; a kind without a handler completes at once and does nothing.</summary>
    public ValueTask GrantEnchant(Enchant enchant)
    {
        ArgumentNullException.ThrowIfNull(enchant.DataReference, nameof(enchant));
        return _enchantTypeKeyHandlerDictionary.TryGetValue(enchant.DataReference.Type, out var handler)
            ? handler.Grant(enchant)
            : ValueTask.CompletedTask;
    }

    /// <summary>Starts every grant in array order, so enchants of different kinds start together, and awaits them all.</summary>
    public ValueTask GrantEnchants(Enchant[] enchants)
    {
        ArgumentNullException.ThrowIfNull(enchants);
        return enchants.Length switch
        {
            0 => ValueTask.CompletedTask,
            1 => GrantEnchant(enchants[0]),
            _ => GrantAll(enchants),
        };
    }

    /// <summary>Ends whatever enchant of the given enchant's kind runs.</summary>
    public ValueTask UnGrantEnchant(Enchant enchant)
    {
        ArgumentNullException.ThrowIfNull(enchant.DataReference, nameof(enchant));
        return _enchantTypeKeyHandlerDictionary.TryGetValue(enchant.DataReference.Type, out var handler)
            ? handler.UnGrant()
            : ValueTask.CompletedTask;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _grantedEnchantSubject.Dispose();
        _unGrantedEnchantSubject.Dispose();
        _disposables.Dispose();
        foreach (var type in EnchantTypes)
        {
            if (_enchantTypeKeyHandlerDictionary.TryGetValue(type, out var handler))
            {
                handler.Dispose();
            }
        }
    }

    /// <summary>Ends every kind's enchant, in kind order, and awaits them all.</summary>
    protected ValueTask UnGrantAll()
    {
        var runs = new List<ValueTask>(EnchantTypes.Length);
        foreach (var type in EnchantTypes)
        {
            if (_enchantTypeKeyHandlerDictionary.TryGetValue(type, out var handler))
            {
                runs.Add(handler.UnGrant());
            }
        }

        return Frame.WhenAll(runs);
    }

    /// <summary>One handler per kind, in kind order, each reporting its grants and ends here.</summary>
    protected void CreateHandlers(Func<EnchantType, EnchantHandler> createHandler)
    {
        foreach (var type in EnchantTypes)
        {
            var handler = createHandler(type);
            _enchantTypeKeyHandlerDictionary.TryAdd(type, handler);
            handler.OnGrant.Subscribe(this, static (enchant, manager) => manager.OnHandlerGrant(enchant)).AddTo(_disposables);
            handler.OnUnGrant.Subscribe(this, static (enchant, manager) => manager.OnHandlerUnGrant(enchant)).AddTo(_disposables);
        }
    }

    /// <summary>Grants the enchants every damage the character takes carries; nobody awaits them.</summary>
    protected void GrantEnchantsOfEveryDamage(Observable<Damage> onDamaged)
        => onDamaged.Subscribe(this, static (damage, manager) => manager.GrantEnchants(damage.GrantEnchants).ForgetPooled()).AddTo(_disposables);

    // Grants complete on the main thread: at once, or when the semaphore's post or an ended enchant resumes them there.
    private ValueTask GrantAll(Enchant[] enchants)
    {
        var grants = PooledWhenAll.Rent(enchants.Length);
        for (var i = 0; i < enchants.Length; i++)
        {
            grants[i] = GrantEnchant(enchants[i]);
        }

        return PooledWhenAll.AwaitAndReturn(grants, enchants.Length);
    }

    private void OnHandlerGrant(Enchant enchant)
    {
        lock (_updateGrantedTypesLock)
        {
            GrantedEnchantTypes.Add(enchant.DataReference.Type);
        }

        _grantedEnchantSubject.OnNext(enchant);
    }

    private void OnHandlerUnGrant(Enchant enchant)
    {
        var type = enchant.DataReference.Type;
        lock (_updateGrantedTypesLock)
        {
            var remaining = new List<EnchantType>(GrantedEnchantTypes.Count);
            foreach (var granted in GrantedEnchantTypes)
            {
                if (granted != type)
                {
                    remaining.Add(granted);
                }
            }

            GrantedEnchantTypes = remaining;
        }

        _unGrantedEnchantSubject.OnNext(enchant);
    }
}
