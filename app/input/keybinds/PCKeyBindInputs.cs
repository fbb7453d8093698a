using Draskel;
using Platform.Input;

namespace App.Systems.Inputs;

/// <summary>The keys the keyboard-only key binds take; several keys for one action are fused (the latest change wins).</summary>
internal static class PCKeyBindInputs
{
    public static DraskelGameInput<bool> Key(DraskelGameInputSystem system, Key key) => system.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromKey(key));

    public static DraskelGameInput<bool> Keys(DraskelGameInputSystem system, params Key[] keys)
        => keys.Length == 1 ? Key(system, keys[0]) : DraskelVirtualGameInput.FuseButtons(Array.ConvertAll(keys, k => Key(system, k)));
}

/// <summary>The keyboard-only layout: one place for the keys every PC key bind uses.</summary>
public static class PCKeys
{
    public const Key Forward = Platform.Input.Key.W;
    public const Key Back = Platform.Input.Key.S;
    public const Key Left = Platform.Input.Key.A;
    public const Key Right = Platform.Input.Key.D;
    public const Key TurnRight = Platform.Input.Key.E;
    public const Key TurnLeft = Platform.Input.Key.Q;
    public const Key ItemNext = Platform.Input.Key.Up;
    public const Key ItemPrevious = Platform.Input.Key.Down;
    public const Key RightStickLeft = Platform.Input.Key.Left;
    public const Key RightStickRight = Platform.Input.Key.Right;

    /// <summary>The left index trigger: blink.</summary>
    public const Key LeftIndex = Platform.Input.Key.LeftShift;

    /// <summary>The left hand trigger: shield, parry, left grab.</summary>
    public const Key LeftHand = Platform.Input.Key.LeftControl;

    /// <summary>The right index trigger: first magic, items.</summary>
    public const Key RightIndex = Platform.Input.Key.J;

    /// <summary>The right hand trigger: second magic, right grab.</summary>
    public const Key RightHand = Platform.Input.Key.K;

    public const Key Reload = Platform.Input.Key.R;
    public const Key Ultimate = Platform.Input.Key.G;
    public const Key BothHands = Platform.Input.Key.H;
    public const Key MagicSelect = Platform.Input.Key.V;
    public const Key Log = Platform.Input.Key.C;
    public const Key X = Platform.Input.Key.X;
    public const Key Menu = Platform.Input.Key.Tab;

    /// <summary>A (ok, accept); held for long presses.</summary>
    public static readonly Key[] Ok = [Platform.Input.Key.Enter, Platform.Input.Key.Space];

    /// <summary>B (cancel, skip).</summary>
    public static readonly Key[] Cancel = [Platform.Input.Key.Escape, Platform.Input.Key.Backspace];

    /// <summary>The keys that count as any button.</summary>
    public static readonly Key[] Any =
    [
        Platform.Input.Key.Enter, Platform.Input.Key.Space, Platform.Input.Key.Escape, Platform.Input.Key.Backspace,
        LeftIndex, LeftHand, RightIndex, RightHand, X, Menu,
    ];
}
