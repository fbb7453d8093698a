using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Input;
using ScriptedPlayer;

namespace FirstQuest;

/// <summary>
/// The keyboard and mouse of the recorded run: what the player holds this frame, laid over the backend's own input
/// (the earlier press scripts the road starts from, as TimedPressInput plays them) at each poll, and kept as press
/// entries (a key or button from the frame it goes down, held for as many frames as it stays down; the pointer
/// wherever it is put), so that the same scripts and these entries given together play the same frames again.
/// </summary>
internal sealed class RecordedHands(IInputBackend inner, Action<int> beforeFrame) : IInputBackend, ICursorBackend, IGamepadRumbleBackend, IDesktopHands
{
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<Key> _keysBefore = [];
    private readonly bool[] _buttons = new bool[3];
    private readonly Dictionary<string, int> _downSince = new(StringComparer.Ordinal);
    private readonly List<(int Frame, string Entry)> _entries = [];
    private Vector2? _pointer;
    private Vector2? _pointerKept;
    private Vector2 _pointerBefore;

    /// <summary>The frame now being polled, from 0, as TimedPressInput counts them.</summary>
    public int Frame { get; private set; } = -1;

    /// <summary>Where the pointer is; until it is first put, where the scripts before left it.</summary>
    public Vector2 Pointer
    {
        get => _pointer ?? _pointerBefore;
        set => _pointer = value;
    }

    public void Hold(Key key) => _keys.Add(key);

    public void Release(Key key) => _keys.Remove(key);

    public bool IsHeld(Key key) => _keys.Contains(key);

    public void HoldMouse() => _buttons[(int)MouseButton.Left] = true;

    public void ReleaseMouse() => _buttons[(int)MouseButton.Left] = false;

    public void Poll(InputSnapshot snapshot)
    {
        inner.Poll(snapshot);
        Frame++;
        beforeFrame(Frame);
        foreach (var key in _keys)
        {
            snapshot.Keys[(int)key] = true;
        }

        // As the replay's presses do, a key that goes down types its character (read only by a text field being typed in).
        var shifted = snapshot.Keys[(int)Key.LeftShift] || snapshot.Keys[(int)Key.RightShift];
        foreach (var key in _keys.Where(k => !_keysBefore.Contains(k)).Order())
        {
            if (TextEntry.Character(key, false) != '\0')
            {
                snapshot.TypedText += TextEntry.Character(key, shifted);
            }
        }

        _keysBefore.Clear();
        _keysBefore.UnionWith(_keys);

        for (var i = 0; i < _buttons.Length; i++)
        {
            snapshot.MouseButtons[i] |= _buttons[i];
        }

        // Whole pixels: the script says no more, and the replay must turn exactly as far.
        if (_pointer is { } pointer)
        {
            _pointer = new Vector2(MathF.Round(pointer.X), MathF.Round(pointer.Y));
            snapshot.MousePosition = _pointer.Value;
        }

        _pointerBefore = snapshot.MousePosition;
        Keep();
    }

    /// <summary>The entries so far, in frame order; a key still down is written as held until this frame.</summary>
    public string Script()
    {
        var all = new List<(int Frame, string Entry)>(_entries);
        foreach (var (name, since) in _downSince)
        {
            all.Add((since, $"{since}:{name}+{Frame + 1 - since}"));
        }

        var text = new StringBuilder();
        foreach (var (_, entry) in all.OrderBy(static e => e.Frame))
        {
            text.Append(text.Length == 0 ? string.Empty : ",").Append(entry);
        }

        return text.ToString();
    }

    public void SetCursorCaptured(bool captured) => (inner as ICursorBackend)?.SetCursorCaptured(captured);

    public void SetGamepadRumble(float leftMotor, float rightMotor) => (inner as IGamepadRumbleBackend)?.SetGamepadRumble(leftMotor, rightMotor);

    // What changed since the last frame becomes entries: a press ends the frame before it is let go.
    private void Keep()
    {
        var down = new HashSet<string>(_keys.Select(static k => k.ToString()), StringComparer.Ordinal);
        for (var i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i])
            {
                down.Add($"Mouse{i}");
            }
        }

        foreach (var name in down.Where(n => !_downSince.ContainsKey(n)).ToArray())
        {
            _downSince[name] = Frame;
        }

        foreach (var (name, since) in _downSince.Where(p => !down.Contains(p.Key)).ToArray())
        {
            _entries.Add((since, $"{since}:{name}+{Frame - since}"));
            _downSince.Remove(name);
        }

        if (_pointer is { } pointer && _pointerKept != pointer)
        {
            if (pointer.X < 0f || pointer.Y < 0f)
            {
                throw new InvalidOperationException($"The pointer went to {pointer} at frame {Frame}; a press script places it at positive pixels only.");
            }

            _entries.Add((Frame, string.Create(CultureInfo.InvariantCulture, $"{Frame}:@{pointer.X:0}x{pointer.Y:0}")));
            _pointerKept = pointer;
        }
    }
}
