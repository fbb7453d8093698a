using Platform.Rendering;

namespace App.Players.Avatars.Hands;

/// <summary>
/// The named hand poses. 0 to 4 are the shapes the controller fingers form; 5 to 7 are battle poses; the rest are grab
/// poses. 9 and 16 are not used.
/// </summary>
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
