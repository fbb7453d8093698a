using System.Numerics;
using App.Players.Avatars.Hands;
using App.Players.Equipments;
using Platform.Engine;

namespace App.Players.Avatars;

/// <summary>Which hand.</summary>
public enum GrabberType
{
    LeftHand = 0,
    RightHand = 1,
}

/// <summary>Which hands may grab an object.</summary>
public enum TargetGrabberType
{
    All = 0,
    LeftHandOnly = 1,
    RightHandOnly = 2,
}

/// <summary>The hand pose while holding an object; 1 is not used.</summary>
public enum GrabAnimationType
{
    Default = 0,
    Potion = 2,
    Injector = 3,
    Grenade = 4,
    EnableMagicSword = 5,
    Paper = 6,
    Camera = 7,
    DisableMagicSword = 8,
    BookMeigian = 9,
    BookStoryOfQuessel = 10,
    Vevevad = 11,
    Canon = 12,
    NorivaHand = 13,
    Jamming = 14,
}

public static class TargetGrabberTypeExtension
{
    public static bool IsMatch(this TargetGrabberType targetGrabberType, GrabberType compareTarget) => targetGrabberType switch
    {
        TargetGrabberType.All => true,
        TargetGrabberType.LeftHandOnly => compareTarget == GrabberType.LeftHand,
        TargetGrabberType.RightHandOnly => compareTarget == GrabberType.RightHand,
        _ => throw new ArgumentOutOfRangeException(nameof(targetGrabberType), targetGrabberType, "Grabbable hands are All, LeftHandOnly or RightHandOnly."),
    };

    /// <summary>The arm whose animation a hand's grabber drives.</summary>
    public static ArmSide ToArmSide(this GrabberType grabberType) => grabberType switch
    {
        GrabberType.LeftHand => ArmSide.Left,
        GrabberType.RightHand => ArmSide.Right,
        _ => throw new ArgumentOutOfRangeException(nameof(grabberType), grabberType, "A grabber is the LeftHand or the RightHand."),
    };
}

public static class GrabAnimationTypeExtensions
{
    public static HandAnimationPattern ToAnimationPattern(this GrabAnimationType ownType) => ownType switch
    {
        GrabAnimationType.Default => HandAnimationPattern.Default,
        GrabAnimationType.Potion => HandAnimationPattern.GrabPortion,
        GrabAnimationType.Injector => HandAnimationPattern.GrabInjector,
        GrabAnimationType.Grenade => HandAnimationPattern.GrabGrenade,
        GrabAnimationType.EnableMagicSword => HandAnimationPattern.GrabEnableMagicSword,
        GrabAnimationType.Paper => HandAnimationPattern.GrabPaper,
        GrabAnimationType.Camera => HandAnimationPattern.GrabCam,
        GrabAnimationType.DisableMagicSword => HandAnimationPattern.GrabDisableMagicSword,
        GrabAnimationType.BookMeigian => HandAnimationPattern.GrabMeigian,
        GrabAnimationType.BookStoryOfQuessel => HandAnimationPattern.GrabStoryOfQuessel,
        GrabAnimationType.Vevevad => HandAnimationPattern.GrabVevevad,
        GrabAnimationType.Canon => HandAnimationPattern.GrabCanon,
        GrabAnimationType.NorivaHand => HandAnimationPattern.GrabNorivaHand,
        GrabAnimationType.Jamming => HandAnimationPattern.GrabJamming,
        _ => throw new ArgumentOutOfRangeException(nameof(ownType), ownType, "The grab pose has no hand pose."),
    };
}

/// <summary>How an object sits in a hand: a move along its own axes (tenths of a metre) and turns about its right, up and forward axes.</summary>
public sealed record GrabPositionOffset(Vector3 PositionOffsetDiv10, Vector3 RotationOffset)
{
    public static readonly GrabPositionOffset None = new(Vector3.Zero, Vector3.Zero);

    /// <summary>
    /// Moves the target along its own axes, then turns it about the point where it stood before the move: about its
    /// right axis, then its new up, then its new forward, so the move swings with the turns.
    /// </summary>
    public void AdjustOffsetFor(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var pivot = target.Position;
        target.Position = pivot + target.TransformDirection(PositionOffsetDiv10 / 10f);
        target.RotateAround(pivot, target.Right, RotationOffset.X);
        target.RotateAround(pivot, target.Up, RotationOffset.Y);
        target.RotateAround(pivot, target.Forward, RotationOffset.Z);
    }
}

/// <summary>The right hand's pose and offset for one gauntlet model.</summary>
public readonly record struct GrabInfoForGauntlet(GrabPositionOffset Offset, GrabAnimationType AnimationType);
