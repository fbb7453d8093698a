using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace App.Items.EventItems.Entities;

/// <summary>
/// A story object a moment waits for the player to take (a hat, a stick): not grabbable until then, marked while it
/// waits; the first grab takes it out of its holder and shows what it shows only in the hand.
/// </summary>
public sealed class TakeWaitableEventItem : BaseGrabbableEventItem, IPrefabComponent<TakeWaitableEventItem>
{
    private Collider? _ownCollider;
    private MeshRenderer? _showOnGrabRenderer;
    private GameObject? _grabAttention;
    private Subject<TinyUnit> _grabSubject = new();
    private bool _isUsed;
    private Transform? _transform;

    public bool IsUsed => _isUsed;

    /// <summary>Once, at the first grab.</summary>
    public Observable<TinyUnit> OnTake => _grabSubject;

    public static void DescribePrefabFields(PrefabFields<TakeWaitableEventItem> fields) => DescribeEventItemFields(fields)
        .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v)
        .Reference<MeshRenderer>("showOnGrabRenderer", static (c, v) => c._showOnGrabRenderer = v)
        .Reference<GameObject>("grabAttention", static (c, v) => c._grabAttention = v);

    public void UpdateParentBy(Transform parentTransform)
    {
        TakeWaits.PlaceIn(_transform ??= Transform, parentTransform);
    }

    /// <summary>
    /// Offers the item, marked, until a hand takes it; an item taken already ends the wait at once. Cancelled, it can no
    /// longer be grabbed; the mark goes either way and no error is raised.
    /// </summary>
    public async ValueTask WaitTake(CancellationToken token)
    {
        GrabbableObject.UpdateCanGrabStatus(true);
        if (_isUsed)
        {
            return;
        }

        ShowAttention();
        Engine.Console.LogDebug($"[Moment] {GameObject.Name} is held out to be taken.");
        await TakeWaits.WaitGrabSignal(GrabbableObject, _grabSubject, token);
        HideAttention();
    }

    public void ShowAttention() => _grabAttention?.SetActive(true);

    public void HideAttention()
    {
        if (_grabAttention.IsAlive())
        {
            _grabAttention.SetActive(false);
        }
    }

    protected override void Start()
    {
        _transform = Transform;
        GrabbableObject.UpdateCanGrabStatus(false);
    }

    protected override void OnGrab()
    {
        if (_isUsed)
        {
            return;
        }

        if (_ownCollider is { } collider)
        {
            collider.Enabled = false;
        }

        if (_showOnGrabRenderer is { } renderer)
        {
            renderer.Enabled = true;
        }

        _isUsed = true;
        TakeWaits.TakeOut(_transform ??= Transform);
        _grabSubject.OnNext(TinyUnit.Default);
    }

    protected override void OnUnGrab()
    {
        if (!GrabbableObject.CanUnGrabBySelf && _ownCollider is { } collider)
        {
            collider.Enabled = true;
        }
    }

    protected override void OnDestroy()
    {
        _grabSubject.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _grabSubject = new Subject<TinyUnit>();
    }
}
