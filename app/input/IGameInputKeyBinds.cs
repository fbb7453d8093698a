/*
 * These interfaces separate the device from the game: each lists the inputs of one situation, and
 * a device supplies a class for each. The common and dungeon providers call StartListening first
 * and then copy the Value of each input, so an implementation must have its inputs ready when that
 * call returns. The installer registers either the OVR or the PC set, so a member added here has
 * to be implemented in both.
 */
using System.Numerics;
using Draskel;

namespace App.Systems.Inputs;

/// <summary>The player's body in every scene: walking, turning, grabbing, gripping, thumbs and item selection.</summary>
public interface ICommonPlayerGameInputKeyBind
{
    /// <summary>
    /// Called from the common provider's Initialize before it reads any input below.
    /// </summary>
    void StartListening(DraskelGameInputSystem gameInputSystem);

    DraskelGameInput<Vector2> Move { get; }

    DraskelGameInput<float> ViewPoint { get; }

    DraskelGameInput<float> ViewPointLift { get; }

    DraskelGameInput<bool> RightStickDown { get; }

    DraskelGameInput<bool> GrabLeft { get; }

    DraskelGameInput<bool> GrabRight { get; }

    DraskelGameInput<bool> GripLeftIndexFinger { get; }

    DraskelGameInput<bool> GripRightIndexFinger { get; }

    /// <summary>
    /// A member apart from Move, so the thumb's grip and walking can be bound separately even where
    /// one stick drives both.
    /// </summary>
    DraskelGameInput<Vector2> GripLeftThumbStickInput { get; }

    DraskelGameInput<Vector2> GripRightThumbStickInput { get; }

    DraskelGameInput<bool> SelectNextItem { get; }

    DraskelGameInput<bool> TouchLeftThumbFinger { get; }

    DraskelGameInput<bool> TouchRightThumbFinger { get; }
}

/// <summary>Battle: magic, shield, blink, reload, ultimate, items.</summary>
public interface IDungeonGameInputKeyBind
{
    void StartListening(DraskelGameInputSystem gameInputSystem);

    DraskelGameInput<float> SelectItem { get; }

    DraskelGameInput<bool> ShowMagicSelect { get; }

    DraskelGameInput<bool> Parry { get; }

    DraskelGameInput<bool> DeployShield { get; }

    DraskelGameInput<bool> Blink { get; }

    DraskelGameInput<bool> UseMagic1 { get; }

    DraskelGameInput<bool> UseMagic2 { get; }

    DraskelGameInput<bool> UseItem { get; }

    DraskelGameInput<bool> UseUltimateAbility { get; }

    DraskelGameInput<bool> Reload { get; }

    /// <summary>
    /// Belongs to battle only; the sequence and system interfaces declare an Accept of their own,
    /// so rebinding one leaves the others alone.
    /// </summary>
    DraskelGameInput<bool> Accept { get; }

    DraskelGameInput<bool> Ok { get; }
}

/// <summary>Story sequences: the log, the window, accept, skip and the two hands' triggers.</summary>
public interface ISequenceGameInputKeyBind
{
    void StartListening(DraskelGameInputSystem gameInputSystem);

    DraskelGameInput<float> MoveLog { get; }

    DraskelGameInput<bool> ShowLog { get; }

    DraskelGameInput<bool> ShowWindow { get; }

    DraskelGameInput<bool> Accept { get; }

    DraskelGameInput<bool> Skip { get; }

    DraskelGameInput<bool> LeftTrigger { get; }

    DraskelGameInput<bool> RightTrigger { get; }
}

/// <summary>
/// Town scenes add a single input to the common ones, yet keep an interface because the installer
/// registers one bind for each situation.
/// </summary>
public interface ITownGameInputKeyBind
{
    void StartListening(DraskelGameInputSystem gameInputSystem);

    DraskelGameInput<bool> CombineTest { get; }
}

/// <summary>
/// Holds the menu button apart from the system prompts' inputs, so each is bound by its own class.
/// </summary>
public interface IMenuGameInputKeyBind
{
    void StartListening(DraskelGameInputSystem gameInputSystem);

    DraskelGameInput<bool> Menu { get; }
}

/// <summary>Dialogs and system prompts in every scene.</summary>
public interface ISystemGameInputKeyBind
{
    void StartListening(DraskelGameInputSystem gameInputSystem);

    DraskelGameInput<bool> Accept { get; }

    DraskelGameInput<bool> Ok { get; }

    DraskelGameInput<bool> Cancel { get; }

    DraskelGameInput<bool> Any { get; }
}
