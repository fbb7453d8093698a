using System.Numerics;
using Platform.Input;

namespace Draskel;

/// <summary>A source that reads keys of the keyboard.</summary>
public abstract class DraskelPCEventSource<T> : DraskelEventSource<T>
{
    protected DraskelPCEventSource(IInput keyboard, T initial)
        : base(initial)
    {
        ArgumentNullException.ThrowIfNull(keyboard);
        Keyboard = keyboard;
    }

    protected IInput Keyboard { get; }

    /// <summary>1 for the positive key alone, −1 for the negative alone, 0 for both or neither.</summary>
    protected float TwoKeys(Key positive, Key negative) => (Keyboard.GetKey(positive) ? 1f : 0f) - (Keyboard.GetKey(negative) ? 1f : 0f);
}

/// <summary>One key as a button.</summary>
public sealed class DraskelPCButtonEventSource(IInput keyboard, Key keyCode) : DraskelPCEventSource<bool>(keyboard, false)
{
    private readonly Key _keyCode = keyCode;

    public override void UpdateState() => DraskelButtonRule.Apply(Value, Keyboard.GetKeyDown(_keyCode), Keyboard.GetKeyUp(_keyCode), Keyboard.GetKey(_keyCode));
}

/// <summary>Two keys as a 1D axis.</summary>
public sealed class DraskelPC1DAxisEventSource(IInput keyboard, Key positiveKeyCode, Key negativeKeyCode) : DraskelPCEventSource<float>(keyboard, 0f)
{
    private readonly Key _positiveKeyCode = positiveKeyCode;
    private readonly Key _negativeKeyCode = negativeKeyCode;

    public override void UpdateState() => Value.Value = TwoKeys(_positiveKeyCode, _negativeKeyCode);
}

/// <summary>Four keys as a 2D axis, normalised so that a diagonal has length 1; notified on change only.</summary>
public sealed class DraskelPC2DAxisEventSource(IInput keyboard, Key horizontalPositiveKeyCode, Key horizontalNegativeKeyCode, Key verticalPositiveKeyCode, Key verticalNegativeKeyCode)
    : DraskelPCEventSource<Vector2>(keyboard, Vector2.Zero)
{
    private readonly Key _horizontalPositiveKeyCode = horizontalPositiveKeyCode;
    private readonly Key _horizontalNegativeKeyCode = horizontalNegativeKeyCode;
    private readonly Key _verticalPositiveKeyCode = verticalPositiveKeyCode;
    private readonly Key _verticalNegativeKeyCode = verticalNegativeKeyCode;

    public override void UpdateState()
    {
        var v = new Vector2(TwoKeys(_horizontalPositiveKeyCode, _horizontalNegativeKeyCode), TwoKeys(_verticalPositiveKeyCode, _verticalNegativeKeyCode));
        Value.Value = v == Vector2.Zero ? v : Vector2.Normalize(v);
    }
}
