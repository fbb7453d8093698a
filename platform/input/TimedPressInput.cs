using System.Diagnostics;
using System.Numerics;

namespace Platform.Input;

/// <summary>A point in a run, or a length of it: whole frames, or seconds of game time.</summary>
public readonly record struct RunTime(double Value, bool IsSeconds)
{
    public static RunTime Frames(int frames) => new(frames, false);

    public static RunTime Seconds(double seconds) => new(seconds, true);

    public override string ToString() => IsSeconds ? $"{Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}s" : ((int)Value).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// A key or a mouse button held down, or the pointer moved to a place in the window (where it stays; while the cursor
/// is captured the move turns the view by its distance).
/// </summary>
public readonly record struct PressedInput(Key Key, MouseButton? Mouse, Vector2? Pointer = null)
{
    public static PressedInput Of(Key key) => new(key, null);

    public static PressedInput Of(MouseButton button) => new(Key.None, button);

    public static PressedInput PointerTo(Vector2 position) => new(Key.None, null, position);

    public override string ToString() => Pointer is { } p ? $"@{p.X}x{p.Y}" : Mouse is { } m ? $"Mouse{(int)m}" : Key.ToString();
}

/// <summary>An input held from <see cref="At"/> for <see cref="Hold"/>.</summary>
public readonly record struct TimedPress(RunTime At, PressedInput Input, RunTime Hold);

/// <summary>
/// A device that adds timed presses to another's: whatever the real keyboard and mouse hold, plus the presses whose
/// time has come, as if a player held them. Frames count this device's polls (one a frame); seconds are frames times
/// the fixed step when the run has one, else the time since the first poll. As on a keyboard, a letter, digit or space
/// key types its character on the frame it goes down (a capital letter while a shift key is held), for the game's
/// text fields.
/// </summary>
public sealed class TimedPressInput : IInputBackend, ICursorBackend, IGamepadRumbleBackend
{
    private readonly IInputBackend _inner;
    private readonly TimedPress[] _presses;
    private readonly (int Frame, double Seconds)?[] _started;
    private readonly double? _secondsPerFrame;
    private readonly Stopwatch _clock = new();
    private int _frame = -1;
    private Vector2? _pointer;

    // The keys that went down this poll and type a character, in the script's order.
    private readonly List<Key> _typed = [];

    public TimedPressInput(IInputBackend inner, IEnumerable<TimedPress> presses, double? secondsPerFrame)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(presses);
        _inner = inner;
        _presses = [.. presses];
        _started = new (int, double)?[_presses.Length];
        _secondsPerFrame = secondsPerFrame;
    }

    public void Poll(InputSnapshot snapshot)
    {
        _inner.Poll(snapshot);
        _frame++;
        if (_frame == 0)
        {
            _clock.Start();
        }

        var seconds = _secondsPerFrame is { } step ? _frame * step : _clock.Elapsed.TotalSeconds;
        _typed.Clear();
        Press(snapshot, seconds);
        if (_typed.Count > 0)
        {
            var shifted = snapshot.Keys[(int)Key.LeftShift] || snapshot.Keys[(int)Key.RightShift];
            snapshot.TypedText += string.Concat(_typed.Select(key => TextEntry.Character(key, shifted)));
        }

        if (_pointer is { } pointer)
        {
            snapshot.MousePosition = pointer;
        }
    }

    private void Press(InputSnapshot snapshot, double seconds)
    {
        for (var i = 0; i < _presses.Length; i++)
        {
            var press = _presses[i];
            if (_started[i] is not { } start)
            {
                if (!Reached(press.At, 0, 0d, seconds))
                {
                    continue;
                }

                start = (_frame, seconds);
                _started[i] = start;
                if (press.Input.Mouse is null && press.Input.Pointer is null && TextEntry.Character(press.Input.Key, false) is not '\0')
                {
                    _typed.Add(press.Input.Key);
                }
            }

            if (press.Input.Pointer is { } to)
            {
                if (_frame == start.Frame)
                {
                    _pointer = to;
                }

                continue;
            }

            // The first frame always holds, so that a press shorter than a frame is still seen.
            if (_frame != start.Frame && Reached(press.Hold, start.Frame, start.Seconds, seconds))
            {
                continue;
            }

            if (press.Input.Mouse is { } button)
            {
                snapshot.MouseButtons[(int)button] = true;
            }
            else
            {
                snapshot.Keys[(int)press.Input.Key] = true;
            }
        }
    }

    public void SetCursorCaptured(bool captured) => (_inner as ICursorBackend)?.SetCursorCaptured(captured);

    public void SetGamepadRumble(float leftMotor, float rightMotor) => (_inner as IGamepadRumbleBackend)?.SetGamepadRumble(leftMotor, rightMotor);

    private bool Reached(RunTime time, int fromFrame, double fromSeconds, double seconds)
        => time.IsSeconds ? seconds - fromSeconds >= time.Value - 1e-9 : _frame - fromFrame >= time.Value;
}
