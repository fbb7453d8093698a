using App.Characters.Parameters;
using App.Interactions.Drinks;
using App.Items.Vevevads.Data;
using App.Players.Avatars;
using App.Systems.Audio;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Items.Vevevads;

/// <summary>
/// A Vevevad drink cup that the drink stand sets on its counter: brought to the mouth while held, it is drunk once and
/// hands its drink to the player's drink buff. Drinking empties it; it stays in the world.
/// </summary>
public class Vevevad : Behaviour, IVevevad
{
    private BaseVevevadMasterData? _vevevadMasterData;
    private int _vevevadId;
    private GrabbableObject? _grabbableObject;
    private GameObject? _liquid;
    private AudioSource? _criAtomSource;
    private Transform? _bottomTransform;
    private ReplaySubject<TinyUnit> _consumeAsyncSubject = new(1);
    private CompositeDisposable _disposables = new();
    private Lock _grabLock = new();
    private AudioBank? _battleAcb;
    private Transform? _transform;

    /// <summary>The drink this cup holds; the template names it by id, code may set it.</summary>
    public BaseVevevadMasterData? VevevadMasterData
    {
        get => _vevevadMasterData;
        set => _vevevadMasterData = value;
    }

    public GrabbableObject? GrabbableObject => _grabbableObject;

    public bool IsConsumed { get; private set; }

    /// <summary>Once, when the cup is drunk, also to a late subscriber.</summary>
    public Observable<TinyUnit> OnConsumeAsync => _consumeAsyncSubject;

    public static void DescribeCupFields<T>(PrefabFields<T> fields)
        where T : Vevevad
    {
        ArgumentNullException.ThrowIfNull(fields);
        fields
            .Int("vevevadId", static (c, v) => ((Vevevad)c)._vevevadId = v)
            .Reference<GrabbableObject>("grabbableObject", static (c, v) => ((Vevevad)c)._grabbableObject = v)
            .Reference<GameObject>("liquid", static (c, v) => ((Vevevad)c)._liquid = v)
            .Reference<AudioSource>("criAtomSource", static (c, v) => ((Vevevad)c)._criAtomSource = v)
            .Reference<Transform>("bottomTransform", static (c, v) => ((Vevevad)c)._bottomTransform = v);
    }

    /// <summary>Finds the drink the template names by id.</summary>
    [Inject]
    public void Contract(VevevadDatabase? vevevadDatabase = null)
    {
        if (_vevevadMasterData is null && vevevadDatabase?.GetVevevadById(_vevevadId) is { } data)
        {
            _vevevadMasterData = data;
        }
    }

    public virtual BaseVevevadMasterData GetVevevadMasterData()
        => _vevevadMasterData ?? throw new InvalidOperationException($"The cup '{GameObject.Name}' holds no drink (vevevadId {_vevevadId}).");

    /// <summary>Drunk into <paramref name="drinkable"/>, once; while parameter effects are blocked nothing happens.</summary>
    public void Drink(IDrinkable drinkable)
    {
        ArgumentNullException.ThrowIfNull(drinkable);
        if (GlobalParameterEffectBlocker.IsBlocking || IsConsumed)
        {
            return;
        }

        IsConsumed = true;
        _consumeAsyncSubject.OnNext(TinyUnit.Default);
        _consumeAsyncSubject.OnCompleted();
        drinkable.Drink(this);
        _criAtomSource?.PlayBy(_battleAcb, kexo.Battle.Battle.heal);
        _liquid?.SetActive(false);
    }

    /// <summary>Stands the cup with its bottom on <paramref name="targetTransform"/>, turned like it.</summary>
    public void MoveTo(Transform targetTransform)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        var own = _transform ??= Transform;
        var bottom = _bottomTransform ?? own;
        var position = own.Position - bottom.Position + targetTransform.Position;
        own.SetPositionAndRotation(position, targetTransform.Rotation);
    }

    protected override void Awake()
    {
        _transform = Transform;
        if (_grabbableObject is { } grabbable)
        {
            grabbable.OnGrab.Subscribe(this, static (_, cup) => cup.OnGrab()).AddTo(_disposables);
        }

        _battleAcb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Battle);
    }

    protected override void OnDestroy()
    {
        _consumeAsyncSubject.Dispose();
        _disposables.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _consumeAsyncSubject = new ReplaySubject<TinyUnit>(1);
        _disposables = new CompositeDisposable();
        _grabLock = new Lock();
    }

    private void OnGrab()
    {
        lock (_grabLock)
        {
            if (IsConsumed || _grabbableObject?.OwnCollider is not { } collider)
            {
                return;
            }

            collider.OnTriggerEnterAsObservable()
                .Select(static other => other.IsAlive() ? other.GetComponent<IDrinkable>() : null)
                .Where(this, static (drinkable, cup) => drinkable is not null && !cup.IsConsumed)
                .Take(1)
                .Subscribe(this, static (drinkable, cup) => cup.Drink(drinkable!))
                .AddTo(_disposables);
        }
    }
}

/// <summary>The cup of a random drink: each time it is asked, it pours one of the drink's listed drinks.</summary>
public sealed class RandomBuffVevevad : Vevevad
{
    private readonly Random? _random;

    public RandomBuffVevevad()
    {
    }

    /// <summary>A cup whose draws come from <paramref name="random"/> (tests).</summary>
    public RandomBuffVevevad(Random random) => _random = random;

    public override BaseVevevadMasterData GetVevevadMasterData()
    {
        var data = base.GetVevevadMasterData();
        return data.GetType() == typeof(RandomParameterEffectVevevadMasterData)
            ? ((RandomParameterEffectVevevadMasterData)data).GetRandomBuffVevevadMasterData(_random)
            : data;
    }
}
