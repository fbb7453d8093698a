/*
 * Reacts to a story object being picked up or consumed. The two grabbable classes rely on the base
 * class, whose Awake subscribes to the grab and release signals and calls their overrides under
 * GrabLock. The drink stands apart from that base: it subscribes to its Vevevad's consume signal
 * in Awake and disposes of that subscription itself in OnDestroy.
 */
using App.Items.Vevevads;
using App.Players.Avatars;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Items.EventItems.Entities;

/// <summary>A key stone in a story scene: once grabbed, its collider is off.</summary>
public sealed class KeyStone : BaseGrabbableEventItem, IPrefabComponent<KeyStone>
{
    private Collider? _ownCollider;

    public static void DescribePrefabFields(PrefabFields<KeyStone> fields) => DescribeEventItemFields(fields)
        .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v);

    /// <summary>
    /// An unset collider reference makes the grab a no-op here.
    /// </summary>
    protected override void OnGrab()
    {
        if (_ownCollider is { } collider)
        {
            collider.Enabled = false;
        }
    }

    /// <summary>
    /// The base class demands this override; its empty body means letting go does not turn the
    /// collider back on.
    /// </summary>
    protected override void OnUnGrab()
    {
    }
}

/// <summary>The Zevodad's love letter in a story scene: once grabbed, its collider is off.</summary>
public sealed class PickyLoveLetter : BaseGrabbableEventItem, IPrefabComponent<PickyLoveLetter>
{
    private Collider? _ownCollider;

    public static void DescribePrefabFields(PrefabFields<PickyLoveLetter> fields) => DescribeEventItemFields(fields)
        .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v);

    protected override void OnGrab()
    {
        if (_ownCollider is { } collider)
        {
            collider.Enabled = false;
        }
    }

    protected override void OnUnGrab()
    {
    }
}

/// <summary>The drink of episode 6: once it is drunk, its marker and its show-while-not-held switch are gone for good.</summary>
public sealed class Ep6_1Vevevad : Behaviour, IPrefabComponent<Ep6_1Vevevad>
{
    private Vevevad? _vevevad;
    private ObjectTogglerByGrabStatus? _objectTogglerByGrabStatus;
    private GameObject? _attention;
    private IDisposable? _subscription;

    public static void DescribePrefabFields(PrefabFields<Ep6_1Vevevad> fields) => fields
        .Reference<Vevevad>("vevevad", static (c, v) => c._vevevad = v)
        .Reference<ObjectTogglerByGrabStatus>("objectTogglerByGrabStatus", static (c, v) => c._objectTogglerByGrabStatus = v)
        .Reference<GameObject>("attention", static (c, v) => c._attention = v);

    protected override void Awake()
    {
        // With no Vevevad set, the whole chain is skipped and the subscription stays null, which
        // OnDestroy accepts.
        _subscription = _vevevad?.OnConsumeAsync.Subscribe(this, static (_, self) => self.OnDrunk());
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // Cleared so that destroying the clone cannot dispose of a subscription the original still
        // needs.
        _subscription = null;
    }

    private void OnDrunk()
    {
        // Each target is checked separately, so one already gone does not keep the other from
        // being destroyed.
        if (_objectTogglerByGrabStatus.IsAlive())
        {
            Destroy(_objectTogglerByGrabStatus);
        }

        if (_attention.IsAlive())
        {
            Destroy(_attention);
        }
    }
}
