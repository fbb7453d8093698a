using System.Numerics;
using Platform.Input;
using R3;

namespace Draskel;

/// <summary>One key as a button.</summary>
public sealed class DraskelPCButtonEventSource : IDraskelUpdatableGameInput
{
    private readonly IInput _keyboard;
    private readonly Key _keyCode;
    private readonly ReactiveProperty<bool> _value = new(false);

    public DraskelPCButtonEventSource(IInput keyboard, Key keyCode)
    {
        ArgumentNullException.ThrowIfNull(keyboard);
        _keyboard = keyboard;
        _keyCode = keyCode;
        GameInput = new DraskelGameInput<bool>(_value);
    }

    public DraskelGameInput<bool> GameInput { get; }

    public void UpdateState() => DraskelButtonRule.Apply(_value, _keyboard.GetKeyDown(_keyCode), _keyboard.GetKeyUp(_keyCode), _keyboard.GetKey(_keyCode));
}

/// <summary>Two keys as a 1D axis: 1 for the positive alone, −1 for the negative alone, 0 for both or neither.</summary>
public sealed class DraskelPC1DAxisEventSource : IDraskelUpdatableGameInput
{
    private readonly IInput _keyboard;
    private readonly Key _positiveKeyCode;
    private readonly Key _negativeKeyCode;
    private readonly ReactiveProperty<float> _value = new(0f);

    public DraskelPC1DAxisEventSource(IInput keyboard, Key positiveKeyCode, Key negativeKeyCode)
    {
        ArgumentNullException.ThrowIfNull(keyboard);
        _keyboard = keyboard;
        _positiveKeyCode = positiveKeyCode;
        _negativeKeyCode = negativeKeyCode;
        GameInput = new DraskelGameInput<float>(_value);
    }

    public DraskelGameInput<float> GameInput { get; }

    public void UpdateState() => _value.Value = TwoKeys(_keyboard, _positiveKeyCode, _negativeKeyCode);

    internal static float TwoKeys(IInput keyboard, Key positive, Key negative)
        => (keyboard.GetKey(positive) ? 1f : 0f) - (keyboard.GetKey(negative) ? 1f : 0f);
}

/// <summary>Four keys as a 2D axis, normalised so that a diagonal has length 1; notified on change only.</summary>
public sealed class DraskelPC2DAxisEventSource : IDraskelUpdatableGameInput
{
    private readonly IInput _keyboard;
    private readonly Key _horizontalPositiveKeyCode;
    private readonly Key _horizontalNegativeKeyCode;
    private readonly Key _verticalPositiveKeyCode;
    private readonly Key _verticalNegativeKeyCode;
    private readonly ReactiveProperty<Vector2> _value = new(Vector2.Zero);

    public DraskelPC2DAxisEventSource(IInput keyboard, Key horizontalPositiveKeyCode, Key horizontalNegativeKeyCode, Key verticalPositiveKeyCode, Key verticalNegativeKeyCode)
    {
        ArgumentNullException.ThrowIfNull(keyboard);
        _keyboard = keyboard;
        _horizontalPositiveKeyCode = horizontalPositiveKeyCode;
        _horizontalNegativeKeyCode = horizontalNegativeKeyCode;
        _verticalPositiveKeyCode = verticalPositiveKeyCode;
        _verticalNegativeKeyCode = verticalNegativeKeyCode;
        GameInput = new DraskelGameInput<Vector2>(_value);
    }

    public DraskelGameInput<Vector2> GameInput { get; }

    public void UpdateState()
    {
        var v = new Vector2(
            DraskelPC1DAxisEventSource.TwoKeys(_keyboard, _horizontalPositiveKeyCode, _horizontalNegativeKeyCode),
            DraskelPC1DAxisEventSource.TwoKeys(_keyboard, _verticalPositiveKeyCode, _verticalNegativeKeyCode));
        _value.Value = v == Vector2.Zero ? v : Vector2.Normalize(v);
    }
}
