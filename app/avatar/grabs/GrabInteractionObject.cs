/*
 * Turns a hand's grab and release calls into two event streams and holds no grab state: IsGrabbing
 * stays false and CurrentGrabbedBy stays null throughout. Because CanHoldGrab is false,
 * PlayerGrabber drops its own reference before it calls Grab, so the hand is free for the next
 * object at once. CanGrab is the switch that the searches and CanGrabBy read.
 */
using System.Numerics;
using App.Players.Equipments;
using Platform.Engine;
using R3;

namespace App.Players.Avatars;

/// <summary>A thing that is only touched: it reports grabs and releases but is never held.</summary>
public sealed class GrabInteractionObject : Behaviour, IGrabbableObject
{
    private readonly Subject<Unit> _grabSubject = new();
    private readonly Subject<Unit> _unGrabSubject = new();
    private readonly ReactiveProperty<bool> _isGrabbing = new(false);

    public Observable<Unit> OnGrab => _grabSubject;

    public Observable<Unit> OnUnGrab => _unGrabSubject;

    public ReadOnlyReactiveProperty<bool> IsGrabbing => _isGrabbing;

    public bool CanHoldGrab => false;

    public bool CanGrab { get; set; } = true;

    public bool UseModifyGrabAnimation { get; set; }

    public bool IgnoreRaycast { get; set; }

    public GrabAnimationType GrabAnimationType { get; set; } = GrabAnimationType.Default;

    public TargetGrabberType AllowGrabberType { get; set; } = TargetGrabberType.All;

    public IGrabber? CurrentGrabbedBy => null;

    public bool ShouldApplyGrabAnimation => UseModifyGrabAnimation;

    public bool CanUnGrabBySelf => false;

    public bool CanGrabBy(IGrabber grabber) => CanGrab;

    public void Grab(IGrabber grabbedBy, Transform parentTransform) => _grabSubject.OnNext(Unit.Default);

    public void UnGrab(IGrabber unGrabbedBy) => _unGrabSubject.OnNext(Unit.Default);

    public void UpdateCanGrabStatus(bool value) => CanGrab = value;

    public void SetVelocity(Vector3 velocity, Vector3 angularVelocity)
    {
    }

    /// <summary>
    /// Hand and gauntlet make no difference here. PlayerGrabber asks for this pose only when
    /// UseModifyGrabAnimation is true and requests the default pattern otherwise.
    /// </summary>
    public GrabAnimationType GetGrabAnimationTypeBy(GrabberType grabberType, GauntletType gauntletType) => GrabAnimationType;

    public void GripByIndexFinger()
    {
    }

    public void UnGripByIndexFinger()
    {
    }

    public void UpdateGrabbingStickInput(Vector2 axis2D)
    {
    }

    protected override void OnDestroy()
    {
        _grabSubject.Dispose();
        _unGrabSubject.Dispose();
        _isGrabbing.Dispose();
        base.OnDestroy();
    }
}
