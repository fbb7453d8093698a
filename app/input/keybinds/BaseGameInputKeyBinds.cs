/*
 * Holds the inputs of each group of actions, so that a device's key bind has only StartListening
 * to write. The subclass takes or combines controls of the given input system there and assigns
 * them through the protected setters. A provider such as MenuGameInputEventProvider calls
 * StartListening from its Initialize and straight afterwards reads the Value of the inputs it
 * publishes. The properties start as null in spite of their non-nullable types, so that order
 * matters.
 */
using System.Numerics;
using Draskel;

namespace App.Systems.Inputs;

/// <summary>The inputs of a key bind of <see cref="ICommonPlayerGameInputKeyBind"/>, set by its <see cref="StartListening"/>.</summary>
public abstract class BaseCommonPlayerGameInputKeyBind : ICommonPlayerGameInputKeyBind
{
    public DraskelGameInput<Vector2> Move { get; protected set; } = null!;

    public DraskelGameInput<float> ViewPoint { get; protected set; } = null!;

    /// <summary>
    /// A device without a control for this still has to supply an input; the controllers' key bind
    /// assigns one that stays at 0.
    /// </summary>
    public DraskelGameInput<float> ViewPointLift { get; protected set; } = null!;

    public DraskelGameInput<bool> RightStickDown { get; protected set; } = null!;

    public DraskelGameInput<bool> GrabLeft { get; protected set; } = null!;

    public DraskelGameInput<bool> GrabRight { get; protected set; } = null!;

    public DraskelGameInput<bool> GripLeftIndexFinger { get; protected set; } = null!;

    public DraskelGameInput<bool> GripRightIndexFinger { get; protected set; } = null!;

    /// <summary>
    /// This may be the very object that Move holds: on the controllers the left stick serves both,
    /// so one push shows up in each.
    /// </summary>
    public DraskelGameInput<Vector2> GripLeftThumbStickInput { get; protected set; } = null!;

    public DraskelGameInput<Vector2> GripRightThumbStickInput { get; protected set; } = null!;

    public DraskelGameInput<bool> SelectNextItem { get; protected set; } = null!;

    public DraskelGameInput<bool> TouchLeftThumbFinger { get; protected set; } = null!;

    public DraskelGameInput<bool> TouchRightThumbFinger { get; protected set; } = null!;

    /// <summary>
    /// An implementation has to assign every input before it returns. The null! initialisers
    /// silence the compiler, so a forgotten one shows only as a null reference when it is read.
    /// </summary>
    public abstract void StartListening(DraskelGameInputSystem gameInputSystem);
}

/// <summary>The inputs of a key bind of <see cref="IDungeonGameInputKeyBind"/>, set by its <see cref="StartListening"/>.</summary>
public abstract class BaseDungeonGameInputKeyBind : IDungeonGameInputKeyBind
{
    /// <summary>
    /// Nothing here keeps actions apart. One input object may stand behind several of these
    /// properties, and choosing between actions that fire together is left to the code that reads
    /// them.
    /// </summary>
    public DraskelGameInput<float> SelectItem { get; protected set; } = null!;

    public DraskelGameInput<bool> ShowMagicSelect { get; protected set; } = null!;

    public DraskelGameInput<bool> Parry { get; protected set; } = null!;

    public DraskelGameInput<bool> DeployShield { get; protected set; } = null!;

    public DraskelGameInput<bool> Blink { get; protected set; } = null!;

    public DraskelGameInput<bool> UseMagic1 { get; protected set; } = null!;

    public DraskelGameInput<bool> UseMagic2 { get; protected set; } = null!;

    public DraskelGameInput<bool> UseItem { get; protected set; } = null!;

    public DraskelGameInput<bool> UseUltimateAbility { get; protected set; } = null!;

    public DraskelGameInput<bool> Reload { get; protected set; } = null!;

    public DraskelGameInput<bool> Accept { get; protected set; } = null!;

    public DraskelGameInput<bool> Ok { get; protected set; } = null!;

    public abstract void StartListening(DraskelGameInputSystem gameInputSystem);
}

/// <summary>The inputs of a key bind of <see cref="ISequenceGameInputKeyBind"/>, set by its <see cref="StartListening"/>.</summary>
public abstract class BaseSequenceGameInputKeyBind : ISequenceGameInputKeyBind
{
    public DraskelGameInput<float> MoveLog { get; protected set; } = null!;

    public DraskelGameInput<bool> ShowLog { get; protected set; } = null!;

    /// <summary>
    /// SequenceGameInputEventProvider reads the other six inputs and not this one, so leaving it
    /// unassigned would not show up when that provider starts.
    /// </summary>
    public DraskelGameInput<bool> ShowWindow { get; protected set; } = null!;

    public DraskelGameInput<bool> Accept { get; protected set; } = null!;

    public DraskelGameInput<bool> Skip { get; protected set; } = null!;

    public DraskelGameInput<bool> LeftTrigger { get; protected set; } = null!;

    public DraskelGameInput<bool> RightTrigger { get; protected set; } = null!;

    /// <summary>
    /// The provider copies the Value references once, right after this call. If a second call
    /// assigned new inputs, the provider would go on publishing the old ones.
    /// </summary>
    public abstract void StartListening(DraskelGameInputSystem gameInputSystem);
}

/// <summary>The inputs of a key bind of <see cref="ITownGameInputKeyBind"/>, set by its <see cref="StartListening"/>.</summary>
public abstract class BaseTownGameInputKeyBind : ITownGameInputKeyBind
{
    public DraskelGameInput<bool> CombineTest { get; protected set; } = null!;

    /// <summary>
    /// TownGameInputEventProvider reads CombineTest.Value as soon as this returns, so the input
    /// must exist by then even if nothing is pressed.
    /// </summary>
    public abstract void StartListening(DraskelGameInputSystem gameInputSystem);
}

/// <summary>The inputs of a key bind of <see cref="IMenuGameInputKeyBind"/>, set by its <see cref="StartListening"/>.</summary>
public abstract class BaseMenuGameInputKeyBind : IMenuGameInputKeyBind
{
    public DraskelGameInput<bool> Menu { get; protected set; } = null!;

    public abstract void StartListening(DraskelGameInputSystem gameInputSystem);
}

/// <summary>The inputs of a key bind of <see cref="ISystemGameInputKeyBind"/>, set by its <see cref="StartListening"/>.</summary>
public abstract class BaseSystemGameInputKeyBind : ISystemGameInputKeyBind
{
    public DraskelGameInput<bool> Accept { get; protected set; } = null!;

    public DraskelGameInput<bool> Ok { get; protected set; } = null!;

    public DraskelGameInput<bool> Cancel { get; protected set; } = null!;

    public DraskelGameInput<bool> Any { get; protected set; } = null!;

    /// <summary>
    /// SystemGameInputEventProvider reads all four values straight after this call, so an
    /// unassigned input fails during the input system's set-up and not when a dialog first needs
    /// it.
    /// </summary>
    public abstract void StartListening(DraskelGameInputSystem gameInputSystem);
}
