using App.Utilities;
using Platform.Engine;
using Platform.Input;
using Platform.UI;
using R3;

namespace App.UI;

/// <summary>
/// An on-screen keyboard of 45 keys in two layers (with and without capitals) that writes into a text field. It
/// labels and wires its keys itself, by index. Each handled key signals <see cref="OnUpdate"/>; a character or a space
/// beyond the maximum length is ignored without a signal. On the desktop the physical keyboard presses the same keys.
/// </summary>
public sealed partial class VirtualInput : Behaviour
{
    public const string BackspaceKey = "BKSP";
    public const string CapsKey = "CAPS";
    public const string SpaceKey = "SPACE";
    public const int KeyCount = 45;
    public const int NoMaxLength = -1;

    private static readonly string[] KeysLower =
    [
        "1", "2", "3", "4", "5", "6", "7", "8", "9", "0", BackspaceKey,
        "q", "w", "e", "r", "t", "y", "u", "i", "o", "p", "{", CapsKey,
        "a", "s", "d", "f", "g", "h", "j", "k", "l", "-", ".",
        "z", "x", "c", "v", "b", "n", "m", "=", "/", "'",
        SpaceKey,
    ];

    private static readonly string[] KeysCaps =
    [
        "!", "@", "#", "$", "%", "^", "&", "*", "`", "~", BackspaceKey,
        "Q", "W", "E", "R", "T", "Y", "U", "I", "O", "P", "}", CapsKey,
        "A", "S", "D", "F", "G", "H", "J", "K", "L", "_", ",",
        "Z", "X", "C", "V", "B", "N", "M", "+", "?", "|",
        SpaceKey,
    ];

    private Subject<TinyUnit> _updateSubject = new();
    private List<IDisposable> _keyListeners = new();
    private int _maxLength = NoMaxLength;
    private bool _caps;
    private IDisposable? _typing;
    private long _shownAtFrame = -1;

    /// <summary>Receives the typed text; its value is <see cref="Text"/>.</summary>
    public InputField? InputField { get; set; }

    /// <summary>The keys, in key-index order.</summary>
    public Button[] Buttons { get; set; } = [];

    /// <summary>The label of each key, parallel to <see cref="Buttons"/>.</summary>
    public Text[] Texts { get; set; } = [];

    /// <summary>Signals after each handled key.</summary>
    public Observable<TinyUnit> OnUpdate => _updateSubject;

    public string Text => InputField?.Value.Value ?? string.Empty;

    /// <summary>Whether the capital layer is shown.</summary>
    public bool IsCaps => _caps;

    /// <summary>The key layer without capitals, by key index.</summary>
    public static IReadOnlyList<string> LowerLayer => KeysLower;

    /// <summary>The key layer with capitals, by key index.</summary>
    public static IReadOnlyList<string> CapsLayer => KeysCaps;

    public void SetMaxLength(int maxLength) => _maxLength = maxLength;

    public void ClearMaxLength() => _maxLength = NoMaxLength;

    /// <summary>True when the maximum is 1 or more and the text is at least that long.</summary>
    public bool IsInputTextHasMaxLength() => _maxLength >= 1 && Text.Length >= _maxLength;

    /// <summary>Labels every key from the shown layer and wires it to <see cref="Input"/>; the listeners of an earlier wiring go.</summary>
    public void RefreshKeyboard()
    {
        foreach (var listener in _keyListeners)
        {
            listener.Dispose();
        }

        _keyListeners.Clear();
        var layer = ShownLayer;
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (i < Texts.Length && Texts[i] is { } label)
            {
                label.Content = i < layer.Length ? layer[i] : null;
            }

            if (Buttons[i] is { } button)
            {
                var index = i;
                _keyListeners.Add(button.OnClick.Subscribe(this, (_, keyboard) => keyboard.Pressed(index)));
            }
        }
    }

    /// <summary>Handles a press of key <paramref name="index"/> of the shown layer.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No key has that index.</exception>
    public void Input(int index)
    {
        var layer = ShownLayer;
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, layer.Length);
        var key = layer[index];
        switch (key)
        {
            case BackspaceKey:
                var text = Text;
                if (text.Length > 0)
                {
                    SetText(text[..^1]);
                }

                break;
            case SpaceKey:
                if (IsInputTextHasMaxLength())
                {
                    return;
                }

                SetText(Text + " ");
                break;
            case CapsKey:
                _caps = !_caps;
                RefreshKeyboard();
                break;
            case { Length: 1 }:
                if (IsInputTextHasMaxLength())
                {
                    return;
                }

                SetText(Text + key);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(index), key, $"Key {index} is labelled \"{key}\", which the keyboard does not know.");
        }

        _updateSubject.OnNext(TinyUnit.Default);
    }

    /// <summary>Authoring aid: every button below the keyboard, in hierarchy order, and the first text below each.</summary>
    public void Assign()
    {
        Buttons = GetComponentsInChildren<Button>(includeInactive: true);
        Texts = Array.ConvertAll(Buttons, static b => b.GetComponentInChildren<Text>(includeInactive: true)!);
    }

    // While the keyboard is up the desktop's letter keys type the name, and do not also blink, reload or reach.
    protected override void OnEnable()
    {
        _typing ??= Engine.GetTextEntry().HoldForTyping();
        _shownAtFrame = Engine.Time.FrameCount;
        RefreshKeyboard();
    }

    protected override void OnDisable() => LetGoOfTyping();

    protected override void OnCloned(Component original)
    {
        _updateSubject = new Subject<TinyUnit>();
        _keyListeners = new List<IDisposable>();
        _caps = false;
        _maxLength = NoMaxLength;
        _typing = null;
        _shownAtFrame = -1;
    }

    protected override void OnDestroy()
    {
        LetGoOfTyping();
        foreach (var listener in _keyListeners)
        {
            listener.Dispose();
        }

        _updateSubject.Dispose();
    }

    private string[] ShownLayer => _caps ? KeysCaps : KeysLower;

    // A key's press by the pointer. On the desktop Enter is also the pointer's confirm, and it presses wherever the
    // cursor happens to rest; on the name keyboard Enter ends the name and types nothing. A press let go on the frame
    // the keyboard came up began before it, on whatever was there.
    private void Pressed(int index)
    {
        var input = Engine.Input;
        if (Engine.Time.FrameCount == _shownAtFrame || input.GetKey(Key.Enter) || input.GetKeyUp(Key.Enter))
        {
            return;
        }

        Input(index);
    }

    private void LetGoOfTyping()
    {
        _typing?.Dispose();
        _typing = null;
    }

    private void SetText(string text)
    {
        if (InputField is { } field)
        {
            field.Value.Value = text;
        }
    }
}
