/*
 * Plays a user at a text field: the pointer is aimed through PressAt, characters and keys are fed
 * to the host's input, and a step lets the field handle them. The field writes what it holds to a
 * text component and switches a placeholder on or off. Its submit and end events are recorded with
 * a prefix in _events, so both their order and the text they carry can be checked. Input has an
 * effect only once a frame has been stepped.
 */
using Platform.Input;
using Platform.UI;
using R3;

namespace Platform.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Canvas _canvas;
    private readonly InputField _field;
    private readonly Text _text;
    private readonly Text _placeholder;
    private readonly List<string> _events = new();

    public InputFieldTests()
    {
        _canvas = _ui.AddCanvas("Menu");
        // The field sits on an image so that a press has a graphic to hit; it covers x 50 to 250
        // and y 50 to 90, with (150, 70) in the middle.
        var go = UiScene.AddImage(_canvas.Transform, "Field", 50, 50, 200, 40).GameObject;
        _text = UiScene.AddRect(go.Transform, "Text", 0, 0, 200, 40).AddComponent<Text>();
        _placeholder = UiScene.AddRect(go.Transform, "Placeholder", 0, 0, 200, 40).AddComponent<Text>();
        _placeholder.Content = "Name";
        _field = go.AddComponent<InputField>();
        _field.TextComponent = _text;
        _field.Placeholder = _placeholder;
        _field.OnSubmit.Subscribe(v => _events.Add("submit:" + v));
        _field.OnEndEdit.Subscribe(v => _events.Add("end:" + v));
        // Something else to press, around (320, 220), for ending an edit from outside.
        UiScene.AddImage(_canvas.Transform, "Elsewhere", 300, 200, 50, 50);
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_press_starts_editing_typing_adds_Backspace_takes_off_and_Enter_submits()
    {
        Assert.True(_placeholder.Enabled);
        PressAt(150, 70);
        Assert.True(_field.IsFocused.CurrentValue);
        Assert.False(_placeholder.Enabled);

        _ui.Host.Input.Type("Nori");
        _ui.Host.Step();
        // The control character at the end must be dropped, leaving only "va" to be added.
        _ui.Host.Input.Type("va\u0001");
        _ui.Host.Step();
        Assert.Equal("Noriva", _field.Value.Value);
        // Only the beginning is compared while the field is being edited; the exact text is
        // checked after editing has ended.
        Assert.StartsWith("Noriva", _text.Content);

        _ui.Host.Input.Tap(Key.Backspace);
        _ui.Host.Step();
        Assert.Equal("Noriv", _field.Value.Value);

        _ui.Host.Input.Tap(Key.Enter);
        _ui.Host.Step();
        Assert.False(_field.IsFocused.CurrentValue);
        // Enter raises both events, submit first; Escape and a press elsewhere raise only the end.
        Assert.Equal(["submit:Noriv", "end:Noriv"], _events);
        Assert.Equal("Noriv", _text.Content);
    }

    [Fact]
    public void Escape_gives_back_the_text_editing_began_with_and_a_press_elsewhere_ends_keeping_it()
    {
        // Set before the press, so this is the text that Escape has to bring back.
        _field.Value.Value = "Old";
        PressAt(150, 70);
        _ui.Host.Input.Type("er");
        _ui.Host.Step();
        _ui.Host.Input.Tap(Key.Escape);
        _ui.Host.Step();
        Assert.Equal("Old", _field.Value.Value);

        PressAt(150, 70);
        _ui.Host.Input.Type("!");
        _ui.Host.Step();
        PressAt(320, 220);
        Assert.False(_field.IsFocused.CurrentValue);
        Assert.Equal("Old!", _field.Value.Value);
        Assert.Equal(["end:Old", "end:Old!"], _events);
    }

    [Theory]
    [InlineData(CharacterValidation.None, 0, "a1 -é😀", "a1 -é😀")]
    [InlineData(CharacterValidation.None, 3, "abcdef", "abc")]
    [InlineData(CharacterValidation.None, 2, "😀😀😀", "😀😀")]
    [InlineData(CharacterValidation.Integer, 0, "-12-a3", "-123")]
    [InlineData(CharacterValidation.Alphanumeric, 0, "ab c-1", "abc1")]
    public void Typed_characters_are_kept_to_the_limit_and_the_validation(CharacterValidation validation, int limit, string typed, string expected)
    {
        // The limit counts whole emoji and not UTF-16 units: two of three remain at a limit of 2,
        // though they take four chars. An integer takes a minus only at the front, so "-12-a3"
        // becomes "-123".
        _field.Validation = validation;
        _field.CharacterLimit = limit;
        PressAt(150, 70);

        _ui.Host.Input.Type(typed);
        _ui.Host.Step();

        Assert.Equal(expected, _field.Value.Value);
    }

    [Fact]
    public void Held_Backspace_deletes_once_then_repeats_after_a_wait()
    {
        _field.Value.Value = "abcdefghij";
        PressAt(150, 70);
        // Pressed and not tapped, so the key stays down over the following steps until it is
        // released.
        _ui.Host.Input.Press(Key.Backspace);
        _ui.Host.Step();
        Assert.Equal("abcdefghi", _field.Value.Value);

        _ui.Host.StepSeconds(0.4);
        Assert.Equal("abcdefghi", _field.Value.Value);
        _ui.Host.StepSeconds(0.2);
        // Some 0.6 s after the press at least one repeat must have happened; how many is left
        // open, so the test does not depend on the repeat rate.
        Assert.True(_field.Value.Value.Length < 9);
        _ui.Host.Input.Release(Key.Backspace);
    }

    [Fact]
    public void A_field_that_is_not_interactable_does_not_start_editing()
    {
        _field.Interactable = false;
        PressAt(150, 70);
        _ui.Host.Input.Type("x");
        _ui.Host.Step();

        Assert.False(_field.IsFocused.CurrentValue);
        Assert.Equal(string.Empty, _field.Value.Value);

        // What code writes shows all the same, with the placeholder off.
        _field.Value.Value = "Set";
        _ui.Host.Step();
        Assert.Equal("Set", _text.Content);
        Assert.False(_placeholder.Enabled);
    }

    /// <summary>
    /// Takes canvas coordinates. The pointer gets a frame to arrive before the click, and two
    /// frames follow so that the field has reacted when the caller looks.
    /// </summary>
    private void PressAt(float x, float y)
    {
        _ui.PointAt(_canvas, x, y);
        _ui.Host.Step();
        _ui.Host.Input.Click();
        _ui.Host.Step(2);
    }
}
