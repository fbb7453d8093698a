using System.Numerics;
using App.Players.Equipments;
using Platform.Engine;
using R3;

namespace App.Players.Avatars;

/// <summary>The object's side of the grab protocol.</summary>
public interface IGrabbableObject
{
    Observable<Unit> OnGrab { get; }

    Observable<Unit> OnUnGrab { get; }

    ReadOnlyReactiveProperty<bool> IsGrabbing { get; }

    /// <summary>A hand keeps it after grabbing (an object that is only touched is not held).</summary>
    bool CanHoldGrab { get; }

    bool CanGrab { get; }

    /// <summary>Not a target of the pointer ray.</summary>
    bool IgnoreRaycast { get; }

    IGrabber? CurrentGrabbedBy { get; }

    bool ShouldApplyGrabAnimation { get; }

    /// <summary>Only the object's own request releases it.</summary>
    bool CanUnGrabBySelf { get; }

    TargetGrabberType AllowGrabberType { get; }

    /// <summary>The object's scene object, for the searches.</summary>
    GameObject GameObject { get; }

    bool CanGrabBy(IGrabber grabber);

    void Grab(IGrabber grabbedBy, Transform parentTransform);

    void UnGrab(IGrabber unGrabbedBy);

    void UpdateCanGrabStatus(bool value);

    void SetVelocity(Vector3 velocity, Vector3 angularVelocity);

    GrabAnimationType GetGrabAnimationTypeBy(GrabberType grabberType, GauntletType gauntletType);

    void GripByIndexFinger();

    void UnGripByIndexFinger();

    void UpdateGrabbingStickInput(Vector2 axis2D);
}

/// <summary>The hand's side of the grab protocol.</summary>
public interface IGrabber
{
    IGrabbableObject? GrabbingObject { get; }

    IGrabbableObject? CurrentGrabbableObject { get; }

    App.Attackers.IAttacker? OwnerAttacker { get; }

    GauntletType GauntletType { get; }

    GrabberType GrabberType { get; }

    void Grab(IGrabbableObject grabTarget);

    /// <summary>Lets go of an object at the object's request.</summary>
    void UnGrab(IGrabbableObject unGrabTarget);

    /// <summary>Lets go of whatever is held: the player's release.</summary>
    void UnGrabForce();

    /// <summary>Forgets an object the other hand has just taken.</summary>
    void UnGrabSameObjectForReGrab(IGrabbableObject unGrabTarget);
}
