using System.Globalization;
using System.Text;
using Platform.Engine;
using Platform.Input;
using R3;

namespace Platform.UI;

/// <summary>Which characters a text field takes.</summary>
public enum CharacterValidation
{
    /// <summary>Every printable character.</summary>
    None,

    /// <summary>Digits, and a minus sign in front.</summary>
    Integer,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text field. A press on it starts editing: typed characters are added at the end (up to
/// <see cref="CharacterLimit"/>, as <see cref="Validation"/> allows), Backspace takes the last one off and repeats while
/// held, Enter submits, Escape gives back the text editing began with, and a press anywhere else ends editing keeping what
/// was typed. While it edits, a caret blinks after the text; while it is empty and not editing, its placeholder shows.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public const char CaretCharacter = '|';

    // Held Backspace deletes once, then again after this wait and every repeat step (unscaled seconds).
    private const double RepeatDelay = 0.5;
    private const double RepeatStep = 0.05;
    private const double BlinkSeconds = 0.5;

    private ReactiveProperty<string> _value = new(string.Empty);
    private ReactiveProperty<bool> _isFocused = new(false);
    private Subject<string> _onSubmit = new();
    private Subject<string> _onEndEdit = new();
    private string _editStart = string.Empty;
    private string? _shownValue;
    private double _nextRepeat;
    private double _focusedAt;
    private bool _focusedThisFrame;
    private int _characterLimit;

    /// <summary>Shows the value (and the caret while editing).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead of the value while it is empty and the field is not editing.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>The text in the field; set from code, it is cut to the limit but not validated.</summary>
    public ReactiveProperty<string> Value => _value;

    public ReadOnlyReactiveProperty<bool> IsFocused => _isFocused;

    /// <summary>The most characters (text elements) the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _characterLimit = value;
            _value.Value = Limit(_value.Value);
        }
    }

    public CharacterValidation Validation { get; set; }

    /// <summary>The value when Enter ends editing.</summary>
    public Observable<string> OnSubmit => _onSubmit;

    /// <summary>The value whenever editing ends, however it ends.</summary>
    public Observable<string> OnEndEdit => _onEndEdit;

    /// <summary>Starts editing, as a press on the field does.</summary>
    public void ActivateInputField()
    {
        if (_isFocused.Value || !CanRespond())
        {
            return;
        }

        _editStart = _value.Value;
        _focusedAt = Time.UnscaledTime;
        _focusedThisFrame = true;
        _isFocused.Value = true;
        Show();
    }

    /// <summary>Ends editing, keeping what was typed.</summary>
    public void DeactivateInputField() => EndEdit(submitted: false);

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        ActivateInputField();
    }

    protected internal override void Start() => Show();

    protected internal override void Update()
    {
        if (!_isFocused.Value)
        {
            // A value set from code shows too.
            if (!ReferenceEquals(_shownValue, _value.Value))
            {
                Show();
            }

            return;
        }

        if (!CanRespond())
        {
            EndEdit(submitted: false);
            return;
        }

        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            _value.Value = _editStart;
            EndEdit(submitted: false);
            return;
        }

        if (input.GetKeyDown(Key.Enter))
        {
            EndEdit(submitted: true);
            return;
        }

        // The press that focused the field is not a press elsewhere.
        if (!_focusedThisFrame && input.GetMouseButtonDown(MouseButton.Left) && !IsHovered())
        {
            EndEdit(submitted: false);
            return;
        }

        _focusedThisFrame = false;
        Type(input.TypedText);
        Erase(input);
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_isFocused.Value)
        {
            EndEdit(submitted: false);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        _value = new ReactiveProperty<string>(((InputField)original)._value.Value);
        _isFocused = new ReactiveProperty<bool>(false);
        _onSubmit = new Subject<string>();
        _onEndEdit = new Subject<string>();
    }

    protected internal override void OnDestroy()
    {
        _value.Dispose();
        _isFocused.Dispose();
        _onSubmit.Dispose();
        _onEndEdit.Dispose();
    }

    private bool IsHovered() => State is SelectionState.Highlighted or SelectionState.Pressed;

    private void Type(string typed)
    {
        if (typed.Length == 0)
        {
            return;
        }

        var value = new StringBuilder(_value.Value);
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Accepts(rune, value.Length))
            {
                value.Append(rune.ToString());
            }
        }

        _value.Value = Limit(value.ToString());
    }

    private void Erase(IInput input)
    {
        var now = Time.UnscaledTime;
        if (input.GetKeyDown(Key.Backspace))
        {
            _nextRepeat = now + RepeatDelay;
        }
        else if (!input.GetKey(Key.Backspace) || now < _nextRepeat)
        {
            return;
        }
        else
        {
            _nextRepeat = now + RepeatStep;
        }

        var value = _value.Value;
        if (value.Length > 0)
        {
            // A whole text element goes: a surrogate pair or a letter with its marks.
            var last = StringInfo.ParseCombiningCharacters(value);
            _value.Value = value[..last[^1]];
        }
    }

    private bool Accepts(Rune rune, int position)
    {
        if (Rune.IsControl(rune))
        {
            return false;
        }

        return Validation switch
        {
            CharacterValidation.Integer => Rune.IsDigit(rune) || (rune.Value == '-' && position == 0),
            CharacterValidation.Alphanumeric => Rune.IsLetterOrDigit(rune),
            _ => true,
        };
    }

    private string Limit(string value)
    {
        if (_characterLimit <= 0)
        {
            return value;
        }

        var info = new StringInfo(value);
        return info.LengthInTextElements <= _characterLimit ? value : info.SubstringByTextElements(0, _characterLimit);
    }

    private void EndEdit(bool submitted)
    {
        if (!_isFocused.Value)
        {
            return;
        }

        _isFocused.Value = false;
        Show();
        var value = _value.Value;
        if (submitted)
        {
            _onSubmit.OnNext(value);
        }

        _onEndEdit.OnNext(value);
    }

    private void Show()
    {
        var value = _value.Value;
        var editing = _isFocused.Value;
        _shownValue = value;
        if (TextComponent is { IsDestroyed: false } text)
        {
            var caretOn = editing && ((long)((Time.UnscaledTime - _focusedAt) / BlinkSeconds) % 2) == 0;
            text.Content = caretOn ? value + CaretCharacter : value;
        }

        if (Placeholder is { IsDestroyed: false } placeholder)
        {
            placeholder.Enabled = value.Length == 0 && !editing;
        }
    }
}
