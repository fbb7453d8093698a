using Platform.Rendering;

namespace App.Players.Avatars.Hands;

/// <summary>The hand poses the game asks for; the magic side uses the charge, point, throw and sword ones.</summary>
public enum HandAnimationPattern
{
    Default = 0,
    ChargeMagic = 5,
    PointMagic = 6,
    ThrowMagic = 7,
    GrabEnableMagicSword = 12,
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
