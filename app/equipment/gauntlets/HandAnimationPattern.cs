/*
 * Turns hand poses into what the gauntlet animators play. PlayerHandAnimatorFacade wraps a pose
 * and an arm in a HandAnimationRequest, first converting a finger pattern to a pose when the
 * fingers drive the hand, and hands it to the current gauntlet's animator. From there a pose can
 * become an animator trigger, looked up per hand in tables built once when the class initialises,
 * or a state of one of the two mechanical gauntlets, chosen by a switch. Adding a pose therefore
 * means adding its trigger pair and deciding its state in both switches, because every lookup
 * throws on a pose it does not list.
 */
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using Platform.Animation;
using Platform.Rendering;

namespace App.Players.Equipments.Gauntlets;

/// <summary>Exploring, the hands follow the fingers; in battle, they take the poses magic and grabs ask for.</summary>
public enum PlayerGauntletAnimatorMode
{
    /// <summary>
    /// The façade starts in this mode. A battle pose requested now is not played but is still kept
    /// as the arm's latest, so a later change to Battle plays it.
    /// </summary>
    Explore = 0,
    /// <summary>
    /// Finger changes are ignored in this mode, and an arm with no kept request rests in the
    /// Default pose.
    /// </summary>
    Battle = 1,
}

public enum VortexDriverGauntletAnimationState
{
    Idle = 0,
    Charge = 1,
    Grab = 2,
}

/// <summary>
/// The numbers do not line up with VortexDriverGauntletAnimationState: Grab is 0 here and 2 there,
/// Idle is 4 here and 0 there. Convert from the pose rather than casting between the two, and note
/// that an unset value reads as Grab, not Idle.
/// </summary>
public enum OveredManipulatorAnimationState
{
    Grab = 0,
    Gu = 1,
    Charge = 2,
    Shot = 3,
    Idle = 4,
}

/// <summary>One pose asked for on one arm, with an optional colour that no animator reads.</summary>
public readonly struct HandAnimationRequest
{
    /// <summary>
    /// Nothing is checked here; an arm other than Left or Right is rejected only when the façade's
    /// RequestPlayAnimation receives the request.
    /// </summary>
    public HandAnimationRequest(HandAnimationPattern animationPattern, ArmSide targetArmSide, Color? color = null)
    {
        AnimationPattern = animationPattern;
        TargetArmSide = targetArmSide;
        Color = color;
    }

    public HandAnimationPattern AnimationPattern { get; }

    public ArmSide TargetArmSide { get; }

    /// <summary>
    /// Null for the finger poses and resting poses the façade creates itself; only a caller's
    /// request can carry a value.
    /// </summary>
    public Color? Color { get; }
}

public static class HandAnimationPatternExtensions
{
    /// <summary>
    /// Names are written out because they cannot be composed from the enum: GrabPortion gives
    /// "L_Grab_Portion" but GrabCanon gives "L_Grab_GrabCanon". GrabNorivaHand and GrabJamming pose
    /// the right hand only, so their left entry reuses "L_Default" and a left request opens that
    /// hand.
    /// </summary>
    private static readonly Dictionary<HandAnimationPattern, (string Left, string Right)> TriggerNames = new()
    {
        [HandAnimationPattern.Default] = ("L_Default", "R_Default"),
        [HandAnimationPattern.Pistol] = ("L_Pistol", "R_Pistol"),
        [HandAnimationPattern.OnlyIndexFinger] = ("L_OnlyIndexFinger", "R_OnlyIndexFinger"),
        [HandAnimationPattern.GoodJob] = ("L_GoodJob", "R_GoodJob"),
        [HandAnimationPattern.Genkotsu] = ("L_Genkotsu", "R_Genkotsu"),
        [HandAnimationPattern.ChargeMagic] = ("L_ChargeMagic", "R_ChargeMagic"),
        [HandAnimationPattern.PointMagic] = ("L_PointMagic", "R_PointMagic"),
        [HandAnimationPattern.ThrowMagic] = ("L_ThrowMagic", "R_ThrowMagic"),
        [HandAnimationPattern.GrabPortion] = ("L_Grab_Portion", "R_Grab_Portion"),
        [HandAnimationPattern.GrabInjector] = ("L_Grab_Injector", "R_Grab_Injector"),
        [HandAnimationPattern.GrabGrenade] = ("L_Grab_Grenade", "R_Grab_Grenade"),
        [HandAnimationPattern.GrabEnableMagicSword] = ("L_Grab_Enable_MagicSword", "R_Grab_Enable_MagicSword"),
        [HandAnimationPattern.GrabDisableMagicSword] = ("L_Grab_Disable_MagicSword", "R_Grab_Disable_MagicSword"),
        [HandAnimationPattern.GrabPaper] = ("L_Grab_Paper", "R_Grab_Paper"),
        [HandAnimationPattern.Chop] = ("L_Chop", "R_Chop"),
        [HandAnimationPattern.GrabCam] = ("L_Grab_Cam", "R_Grab_Cam"),
        [HandAnimationPattern.GrabMeigian] = ("L_Grab_GrabMeigian", "R_Grab_GrabMeigian"),
        [HandAnimationPattern.GrabStoryOfQuessel] = ("L_Grab_StoryOfQuessel", "R_Grab_StoryOfQuessel"),
        [HandAnimationPattern.GrabVevevad] = ("L_Grab_GrabVevevad", "R_Grab_GrabVevevad"),
        [HandAnimationPattern.GrabCanon] = ("L_Grab_GrabCanon", "R_Grab_GrabCanon"),
        [HandAnimationPattern.GrabNorivaHand] = ("L_Default", "R_Grab_GrabNorivaHand"),
        [HandAnimationPattern.GrabJamming] = ("L_Default", "R_Grab_GrabJamming"),
    };

    /// <summary>
    /// Must stay below TriggerNames: static fields initialise in textual order, and BuildHashes
    /// would otherwise enumerate a null table and make the whole class fail to initialise.
    /// </summary>
    private static readonly Dictionary<(HandAnimationPattern Pattern, bool IsLeft), int> TriggerHashes = BuildHashes();

    /// <summary>The hand pose with the finger pattern's number.</summary>
    public static HandAnimationPattern ToGauntletAnimationPattern(this FingerPattern fingerPattern) => fingerPattern switch
    {
        FingerPattern.Default => HandAnimationPattern.Default,
        FingerPattern.Pistol => HandAnimationPattern.Pistol,
        FingerPattern.OnlyIndexFinger => HandAnimationPattern.OnlyIndexFinger,
        FingerPattern.GoodJob => HandAnimationPattern.GoodJob,
        FingerPattern.Genkotsu => HandAnimationPattern.Genkotsu,
        _ => throw new ArgumentOutOfRangeException(nameof(fingerPattern), fingerPattern, "Not a finger pattern."),
    };

    /// <summary>The charge, point and throw poses, which only battle plays.</summary>
    public static bool IsForBattle(this HandAnimationPattern pattern)
        => pattern is HandAnimationPattern.ChargeMagic or HandAnimationPattern.PointMagic or HandAnimationPattern.ThrowMagic;

    /// <summary>The avatar animator's trigger of the pose for the left or the right hand.</summary>
    public static int ToAnimationHash(this HandAnimationPattern pattern, bool isLeft)
        => TriggerHashes.TryGetValue((pattern, isLeft), out var hash)
            ? hash
            : throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Not a hand pose.");

    /// <summary>The trigger's name, as the animator controllers spell it.</summary>
    public static string ToTriggerName(this HandAnimationPattern pattern, bool isLeft)
        => TriggerNames.TryGetValue(pattern, out var names)
            ? isLeft ? names.Left : names.Right
            : throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Not a hand pose.");

    /// <summary>
    /// Hashing every name up front leaves ToAnimationHash with a dictionary lookup instead of
    /// hashing a string for each pose played.
    /// </summary>
    private static Dictionary<(HandAnimationPattern, bool), int> BuildHashes()
    {
        var hashes = new Dictionary<(HandAnimationPattern, bool), int>();
        foreach (var (pattern, names) in TriggerNames)
        {
            // Keys are unique though hashes may repeat: (GrabJamming, true) and (Default, true)
            // both hold the hash of "L_Default".
            hashes[(pattern, true)] = Animator.StringToHash(names.Left);
            hashes[(pattern, false)] = Animator.StringToHash(names.Right);
        }

        return hashes;
    }
}

/// <summary>
/// GrabCanon, GrabNorivaHand and GrabJamming fall to the throwing arm, as does a number outside the
/// enum, so a caller must keep them away. Chop counts as Grab here, and Pistol and OnlyIndexFinger
/// as Idle.
/// </summary>
public static class VortexDriverGauntletAnimationStateExtension
{
    /// <summary>The mechanical right hand's state for a pose; the three hand-held-object grabs have none.</summary>
    public static VortexDriverGauntletAnimationState GetVortexDriverState(this HandAnimationPattern handAnimationPattern) => handAnimationPattern switch
    {
        HandAnimationPattern.Default or HandAnimationPattern.Pistol or HandAnimationPattern.OnlyIndexFinger => VortexDriverGauntletAnimationState.Idle,
        HandAnimationPattern.GoodJob or HandAnimationPattern.Genkotsu => VortexDriverGauntletAnimationState.Grab,
        HandAnimationPattern.ChargeMagic or HandAnimationPattern.PointMagic or HandAnimationPattern.ThrowMagic => VortexDriverGauntletAnimationState.Charge,
        HandAnimationPattern.GrabPortion or HandAnimationPattern.GrabInjector or HandAnimationPattern.GrabGrenade or HandAnimationPattern.GrabEnableMagicSword
            or HandAnimationPattern.GrabDisableMagicSword or HandAnimationPattern.GrabPaper or HandAnimationPattern.Chop or HandAnimationPattern.GrabCam
            or HandAnimationPattern.GrabMeigian or HandAnimationPattern.GrabStoryOfQuessel or HandAnimationPattern.GrabVevevad => VortexDriverGauntletAnimationState.Grab,
        _ => throw new ArgumentOutOfRangeException(nameof(handAnimationPattern), handAnimationPattern, "The pose has no state on this gauntlet."),
    };
}

/// <summary>
/// Groups the poses differently from the Vortex Driver: Chop gives Idle instead of Grab, while
/// Pistol, OnlyIndexFinger, GoodJob and Genkotsu share Gu. The same three grabs, GrabCanon,
/// GrabNorivaHand and GrabJamming, throw here too.
/// </summary>
public static class OveredManipulatorAnimationStateExtension
{
    /// <summary>The mechanical right hand's state for a pose; the three hand-held-object grabs have none.</summary>
    public static OveredManipulatorAnimationState GetOveredManipulatorState(this HandAnimationPattern handAnimationPattern) => handAnimationPattern switch
    {
        HandAnimationPattern.Default or HandAnimationPattern.Chop => OveredManipulatorAnimationState.Idle,
        HandAnimationPattern.Pistol or HandAnimationPattern.OnlyIndexFinger or HandAnimationPattern.GoodJob or HandAnimationPattern.Genkotsu => OveredManipulatorAnimationState.Gu,
        HandAnimationPattern.ChargeMagic or HandAnimationPattern.PointMagic or HandAnimationPattern.ThrowMagic => OveredManipulatorAnimationState.Charge,
        HandAnimationPattern.GrabPortion or HandAnimationPattern.GrabInjector or HandAnimationPattern.GrabGrenade or HandAnimationPattern.GrabEnableMagicSword
            or HandAnimationPattern.GrabDisableMagicSword or HandAnimationPattern.GrabPaper or HandAnimationPattern.GrabCam
            or HandAnimationPattern.GrabMeigian or HandAnimationPattern.GrabStoryOfQuessel or HandAnimationPattern.GrabVevevad => OveredManipulatorAnimationState.Grab,
        _ => throw new ArgumentOutOfRangeException(nameof(handAnimationPattern), handAnimationPattern, "The pose has no state on this gauntlet."),
    };
}
