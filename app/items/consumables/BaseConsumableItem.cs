using App.Players.Avatars;
using App.Players.Items.Inventories.Columns;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.Items.ConsumableItems;

/// <summary>
/// An item taken out of the pocket as a grabbable object. The pocket reserves one item of its line at the first take;
/// the item is then either used (<see cref="Consume"/>: the reserved item stays spent) or let go unused and given back
/// (<see cref="ReturnToInventory"/>), never both. An object destroyed while it holds an unused reservation gives it back.
/// </summary>
public abstract class BaseConsumableItem : Behaviour
{
    private GrabbableObject? _grabbableObject;
    private Lock _reserverLock = new();
    private Subject<TinyUnit> _grabSubject = new();
    private Subject<TinyUnit> _unGrabSubject = new();
    private IDisposable? _grabSubscriptions;

    public GrabbableObject GrabbableObject
    {
        get => _grabbableObject ?? throw new InvalidOperationException($"The item on '{GameObject.Name}' has no grabbable object.");
        set => _grabbableObject = value;
    }

    /// <summary>The reservation of the one item this object stands for, or none; set at each take, cleared at a return.</summary>
    public ItemInventoryColumnEntityReserver? InventoryColumnEntityReserver { get; private set; }

    public bool IsConsumed { get; private set; }

    public bool IsReturned { get; private set; }

    /// <summary>After the kind's own handling of each grab.</summary>
    public Observable<TinyUnit> OnGrabObservable => _grabSubject;

    /// <summary>After the kind's own handling of each release.</summary>
    public Observable<TinyUnit> OnUnGrabObservable => _unGrabSubject;

    /// <summary>The grab and release handling of the item and its kind's grip handlers run under this lock.</summary>
    protected Lock GrabLock { get; private set; } = new();

    /// <summary>The pocket's first take of the object: it holds <paramref name="reserver"/> (none when nothing was left) and is fresh again.</summary>
    public void OnTakeByInventory(ItemInventoryColumnEntityReserver? reserver)
    {
        lock (_reserverLock)
        {
            InventoryColumnEntityReserver = reserver;
            IsConsumed = false;
            IsReturned = false;
        }
    }

    /// <summary>Let go unused: the reserved item goes back onto its line; nothing once consumed or returned.</summary>
    public void ReturnToInventory()
    {
        lock (_reserverLock)
        {
            ReturnReservation();
        }
    }

    /// <summary>Gives back an unused reservation, then destroys the object, consumed or not.</summary>
    public void Remove()
    {
        lock (_reserverLock)
        {
            ReturnReservation();
            DestroySelf();
        }
    }

    /// <summary>As <see cref="Remove"/> for an unused object; a consumed one is left to finish on its own.</summary>
    public void RemoveIfNotConsumed()
    {
        lock (_reserverLock)
        {
            if (IsConsumed)
            {
                return;
            }

            ReturnReservation();
            DestroySelf();
        }
    }

    /// <summary>Prefab fields of every kind.</summary>
    protected static PrefabFields<T> DescribeConsumableFields<T>(PrefabFields<T> fields)
        where T : BaseConsumableItem
    {
        ArgumentNullException.ThrowIfNull(fields);
        return fields.Reference<GrabbableObject>("grabbableObject", static (c, v) => c._grabbableObject = v);
    }

    /// <summary>The use happens: the reserved item stays spent; nothing once returned or consumed.</summary>
    protected void Consume()
    {
        lock (_reserverLock)
        {
            if (IsReturned || IsConsumed)
            {
                return;
            }

            IsConsumed = true;
            InventoryColumnEntityReserver?.ExecuteConsume();
            OnConsume();
        }
    }

    /// <summary>
    /// The pin's arming, shared by the grenade and the sword generator: the first index squeeze while held spends the
    /// item, the first release of the finger calls <paramref name="pullPin"/>; both under <see cref="GrabLock"/>.
    /// </summary>
    protected void ArmByIndexFinger(CompositeDisposable subscriptions, Action pullPin)
    {
        ArgumentNullException.ThrowIfNull(subscriptions);
        ArgumentNullException.ThrowIfNull(pullPin);
        var grabbable = GrabbableObject;
        grabbable.OnGripByIndexFinger
            .Where(grabbable, static (_, g) => g.IsGrabbing.CurrentValue)
            .Take(1)
            .Subscribe(this, static (_, self) =>
            {
                lock (self.GrabLock)
                {
                    self.Consume();
                }
            })
            .AddTo(subscriptions);
        grabbable.OnUnGripByIndexFinger
            .Take(1)
            .Subscribe((Item: this, Pull: pullPin), static (_, s) =>
            {
                lock (s.Item.GrabLock)
                {
                    s.Pull();
                }
            })
            .AddTo(subscriptions);
    }

    protected abstract void OnGrab();

    protected abstract void OnUnGrab();

    protected virtual void OnConsume()
    {
    }

    protected override void Awake()
    {
        if (_grabbableObject is not { } grabbable)
        {
            return;
        }

        _grabSubscriptions = Disposable.Combine(
            grabbable.OnGrab.Subscribe(this, static (_, item) => item.HandleGrab()),
            grabbable.OnUnGrab.Subscribe(this, static (_, item) => item.HandleUnGrab()));
    }

    protected override void OnDestroy()
    {
        // Destroyed in a hand or by its scene without a use: the reserved item is not lost.
        lock (_reserverLock)
        {
            ReturnReservation();
        }

        _grabSubscriptions?.Dispose();
        _grabSubject.Dispose();
        _unGrabSubject.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _reserverLock = new Lock();
        GrabLock = new Lock();
        _grabSubject = new Subject<TinyUnit>();
        _unGrabSubject = new Subject<TinyUnit>();
        _grabSubscriptions = null;
    }

    private void HandleGrab()
    {
        lock (GrabLock)
        {
            OnGrab();
            _grabSubject.OnNext(TinyUnit.Default);
        }
    }

    private void HandleUnGrab()
    {
        lock (GrabLock)
        {
            OnUnGrab();
            _unGrabSubject.OnNext(TinyUnit.Default);
        }
    }

    private void ReturnReservation()
    {
        if (IsReturned || IsConsumed)
        {
            return;
        }

        IsReturned = true;
        InventoryColumnEntityReserver?.Return();
        InventoryColumnEntityReserver = null;
    }

    private void DestroySelf()
    {
        if (!IsDestroyed && GameObject is { IsDestroyed: false } go)
        {
            Destroy(go);
        }
    }
}
