using Platform.Animation;
using Platform.Rendering;

namespace App.Players.Avatars.Hands;

/// <summary>The named hand poses: the five finger poses, the battle poses and the grab poses. 9 and 16 are not used.</summary>
public enum HandAnimationPattern
{
    Default = 0,
    Pistol = 1,
    OnlyIndexFinger = 2,
    GoodJob = 3,
    Genkotsu = 4,
    ChargeMagic = 5,
    PointMagic = 6,
    ThrowMagic = 7,
    GrabPortion = 8,
    GrabInjector = 10,
    GrabGrenade = 11,
    GrabEnableMagicSword = 12,
    GrabDisableMagicSword = 13,
    GrabPaper = 14,
    Chop = 15,
    GrabCam = 17,
    GrabMeigian = 18,
    GrabStoryOfQuessel = 19,
    GrabVevevad = 20,
    GrabCanon = 21,
    GrabNorivaHand = 22,
    GrabJamming = 23,
}

public enum ArmSide
{
    Right = 0,
    Left = 1,
}

/// <summary>
/// The player's hand animations. A locked arm only records requests; unlocking plays the latest one again.
/// </summary>
public interface IPlayerHandAnimatorFacade
{
    /// <summary>Records the request as the arm's latest; plays it unless the arm is locked, and with <paramref name="withLock"/> locks the arm.</summary>
    void RequestPlayAnimation(HandAnimationPattern animationPattern, ArmSide armSide, Color? color, bool withLock);

    /// <summary>Forgets the arm's latest request and returns it to its default animation.</summary>
    void ClearAnimation(ArmSide armSide);

    /// <summary>Unlocks the arm and plays what its latest request calls for.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The side is neither arm.</exception>
    void UnLockArmAnimation(ArmSide armSide);
}

public static class HandAnimationPatternExtensions
{
    /// <summary>The hand pose of the same number as a finger pattern.</summary>
    public static HandAnimationPattern ToGauntletAnimationPattern(this FingerPattern fingerPattern) => fingerPattern switch
    {
        FingerPattern.Default => HandAnimationPattern.Default,
        FingerPattern.Pistol => HandAnimationPattern.Pistol,
        FingerPattern.OnlyIndexFinger => HandAnimationPattern.OnlyIndexFinger,
        FingerPattern.GoodJob => HandAnimationPattern.GoodJob,
        FingerPattern.Genkotsu => HandAnimationPattern.Genkotsu,
        _ => throw new ArgumentOutOfRangeException(nameof(fingerPattern), fingerPattern, "A finger pattern is one of the five hand shapes."),
    };

    public static bool IsForBattle(this HandAnimationPattern pattern)
        => pattern is HandAnimationPattern.ChargeMagic or HandAnimationPattern.PointMagic or HandAnimationPattern.ThrowMagic;

    /// <summary>The avatar animator's trigger for the pose on one hand.</summary>
    public static string ToTriggerName(this HandAnimationPattern pattern, bool isLeft)
    {
        var side = isLeft ? "L_" : "R_";
        var name = pattern switch
        {
            HandAnimationPattern.Default => "Default",
            HandAnimationPattern.Pistol => "Pistol",
            HandAnimationPattern.OnlyIndexFinger => "OnlyIndexFinger",
            HandAnimationPattern.GoodJob => "GoodJob",
            HandAnimationPattern.Genkotsu => "Genkotsu",
            HandAnimationPattern.ChargeMagic => "ChargeMagic",
            HandAnimationPattern.PointMagic => "PointMagic",
            HandAnimationPattern.ThrowMagic => "ThrowMagic",
            HandAnimationPattern.GrabPortion => "Grab_Portion",
            HandAnimationPattern.GrabInjector => "Grab_Injector",
            HandAnimationPattern.GrabGrenade => "Grab_Grenade",
            HandAnimationPattern.GrabEnableMagicSword => "Grab_Enable_MagicSword",
            HandAnimationPattern.GrabDisableMagicSword => "Grab_Disable_MagicSword",
            HandAnimationPattern.GrabPaper => "Grab_Paper",
            HandAnimationPattern.Chop => "Chop",
            HandAnimationPattern.GrabCam => "Grab_Cam",
            HandAnimationPattern.GrabMeigian => "Grab_GrabMeigian",
            HandAnimationPattern.GrabStoryOfQuessel => "Grab_StoryOfQuessel",
            HandAnimationPattern.GrabVevevad => "Grab_GrabVevevad",
            HandAnimationPattern.GrabCanon => "Grab_GrabCanon",
            HandAnimationPattern.GrabNorivaHand => isLeft ? "Default" : "Grab_GrabNorivaHand",
            HandAnimationPattern.GrabJamming => isLeft ? "Default" : "Grab_GrabJamming",
            _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "The hand pose has no animator trigger."),
        };
        return side + name;
    }

    public static int ToAnimationHash(this HandAnimationPattern pattern, bool isLeft) => Animator.StringToHash(pattern.ToTriggerName(isLeft));
}
