/*
 * Builds keyboard inputs that live in the same system tables as the controller ones. An axis info
 * carries just an id and a lambda; when a system first takes it, the factory makes a source on
 * that system's keyboard, adds it to the poll list and hands out its input. Keys are read at
 * polls, not here, so a new input starts at false, 0 or the zero vector.
 */
using System.Numerics;
using Platform.Input;

namespace Draskel;

/// <summary>The keyboard's sources: one key, two keys as a 1D axis, four keys as a 2D axis; key names join without separators.</summary>
public static class DraskelPCGameInput
{
    public const string ButtonPrefix = "ds_bt_pc_";
    public const string Axis1DPrefix = "ds_a1_pc_";
    public const string Axis2DPrefix = "ds_a2_pc_";

    public static DraskelGameAxisInfo<bool> GetAxisInfoFromKey(Key keyCode)
        => new(ButtonPrefix + keyCode, s => CreateGameInputFromKey(s, keyCode));

    public static DraskelGameInput<bool> CreateGameInputFromKey(DraskelGameInputSystem gameInputSystem, Key keyCode)
    {
        // Checked before Keyboard is read, so a null system is reported by parameter name.
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        var source = new DraskelPCButtonEventSource(gameInputSystem.Keyboard, keyCode);
        gameInputSystem.AddGameInputSource(source);
        return source.GameInput;
    }

    /// <summary>
    /// Key order is part of the id: W then S ends in WS, S then W in SW, which is a separate source
    /// with the opposite sign.
    /// </summary>
    public static DraskelGameAxisInfo<float> GetAxisInfoFromTwoKeys(Key positiveKeyCode, Key negativeKeyCode)
        => new($"{Axis1DPrefix}{positiveKeyCode}{negativeKeyCode}", s => CreateGameInputFromTwoKeys(s, positiveKeyCode, negativeKeyCode));

    public static DraskelGameInput<float> CreateGameInputFromTwoKeys(DraskelGameInputSystem gameInputSystem, Key positiveKeyCode, Key negativeKeyCode)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        var source = new DraskelPC1DAxisEventSource(gameInputSystem.Keyboard, positiveKeyCode, negativeKeyCode);
        gameInputSystem.AddGameInputSource(source);
        return source.GameInput;
    }

    public static DraskelGameAxisInfo<Vector2> GetAxisInfoFromFourKeys(Key horizontalPositiveKeyCode, Key horizontalNegativeKeyCode, Key verticalPositiveKeyCode, Key verticalNegativeKeyCode)
        => new(
            $"{Axis2DPrefix}{horizontalPositiveKeyCode}{horizontalNegativeKeyCode}{verticalPositiveKeyCode}{verticalNegativeKeyCode}",
            s => CreateGameInputFroFourKeys(s, horizontalPositiveKeyCode, horizontalNegativeKeyCode, verticalPositiveKeyCode, verticalNegativeKeyCode));

    /// <summary>
    /// With both positive keys held, the source's raw (1, 1) is normalised to about (0.707, 0.707).
    /// </summary>
    public static DraskelGameInput<Vector2> CreateGameInputFroFourKeys(
        DraskelGameInputSystem gameInputSystem, Key horizontalPositiveKeyCode, Key horizontalNegativeKeyCode, Key verticalPositiveKeyCode, Key verticalNegativeKeyCode)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        var source = new DraskelPC2DAxisEventSource(gameInputSystem.Keyboard, horizontalPositiveKeyCode, horizontalNegativeKeyCode, verticalPositiveKeyCode, verticalNegativeKeyCode);
        // Registration order is polling order, so this source updates after those already taken.
        gameInputSystem.AddGameInputSource(source);
        return source.GameInput;
    }
}
