using App.Players.Avatars;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.Items.EventItems;

/// <summary>
/// A story object the player grabs with a hand (not an inventory item): its grab and release reach the kind's own
/// handling, one at a time under <see cref="GrabLock"/>, for as long as the component lives.
/// </summary>
public abstract class BaseGrabbableEventItem : Behaviour
{
    private GrabbableObject? _grabbableObject;
    private IDisposable? _subscriptions;

    public GrabbableObject GrabbableObject
    {
        get => _grabbableObject ?? throw new InvalidOperationException($"The event item on '{GameObject.Name}' has no grabbable object.");
        set => _grabbableObject = value;
    }

    protected Lock GrabLock { get; private set; } = new();

    protected static PrefabFields<T> DescribeEventItemFields<T>(PrefabFields<T> fields)
        where T : BaseGrabbableEventItem
    {
        ArgumentNullException.ThrowIfNull(fields);
        return fields.Reference<GrabbableObject>("grabbableObject", static (c, v) => c._grabbableObject = v);
    }

    protected abstract void OnGrab();

    protected abstract void OnUnGrab();

    protected override void Awake()
    {
        if (_grabbableObject is not { } grabbable)
        {
            return;
        }

        _subscriptions = Disposable.Combine(
            grabbable.OnGrab.Subscribe(this, static (_, item) =>
            {
                lock (item.GrabLock)
                {
                    item.OnGrab();
                }
            }),
            grabbable.OnUnGrab.Subscribe(this, static (_, item) =>
            {
                lock (item.GrabLock)
                {
                    item.OnUnGrab();
                }
            }));
    }

    protected override void OnDestroy()
    {
        _subscriptions?.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        GrabLock = new Lock();
        _subscriptions = null;
    }
}
