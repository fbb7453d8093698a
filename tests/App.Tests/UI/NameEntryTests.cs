/*
 * Tests the entry of a player name: the on-screen keyboard, the confirm button that depends on its
 * text, and the controller that asks for a name, has it confirmed and stores it. The keyboard and
 * button tests open the input view alone through Open, then press keys by index, click with the
 * mouse or feed the scripted physical keyboard. The controller tests run the whole modal task and
 * read the result from the PlayerInfoManager that Controller returns. Tasks and views are started
 * through Host.Run, and the host's frames are then stepped or awaited so that the work can go on.
 */
using App.Players;
using App.Players.Repositories.Infos;
using App.UI;
using App.UI.Modals;
using Platform.Input;
using Platform.UI;
using R3;

namespace App.Tests.UI;

public sealed class NameEntryTests : IDisposable
{
    private readonly ModalScene _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Signals count the keys that were taken, not the changes of the text. CAPS counts too, so
    /// CAPS, N, O, CAPS, r, 1 gives 6 signals for 4 characters, and BKSP on an empty text still
    /// gives 1. A character past the limit gives none: 13 letters against a limit of 12 signal 12
    /// times. A limit of -1 lets all 13 through.
    /// </summary>
    public static TheoryData<string, int, string[], string, bool, int> Keys => new()
    {
        // story, maximum length, keys pressed (by label), text, capitals shown, signals
        { "letters", 12, ["n", "o", "r", "i"], "nori", false, 4 },
        { "the 13th letter is ignored without a signal", 12, ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "m"], "abcdefghijkl", false, 12 },
        { "a space past the limit too", 2, ["a", "b", "SPACE"], "ab", false, 2 },
        { "no limit", -1, ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "m"], "abcdefghijklm", false, 13 },
        { "backspace on empty", 12, ["BKSP"], "", false, 1 },
        { "backspace at the limit", 2, ["a", "b", "BKSP", "c"], "ac", false, 4 },
        { "caps stays until pressed again", 12, ["CAPS", "N", "O", "CAPS", "r", "1"], "NOr1", false, 6 },
        { "the capital layer's signs", 12, ["CAPS", "!", "_", "|", "SPACE", "~"], "!_| ~", true, 6 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_types_its_character_of_the_shown_layer_within_the_maximum(string story, int maxLength, string[] keys, string text, bool caps, int signals)
    {
        var view = Open(out _).ModalView;
        var keyboard = view.Input!;
        keyboard.SetMaxLength(maxLength);
        var count = 0;
        // Subscribed after the limit is set and before the first key, so that the count covers the
        // key presses alone.
        using var updates = keyboard.OnUpdate.Subscribe(_ => count++);

        foreach (var key in keys)
        {
            // The label is looked up anew for each key, since a CAPS earlier in the row changes
            // which layer is searched.
            keyboard.Input(IndexOf(keyboard, key));
        }

        Assert.True(text == keyboard.Text, $"{story}: \"{keyboard.Text}\"");
        Assert.Equal(caps, keyboard.IsCaps);
        Assert.Equal(signals, count);
        Assert.Equal(text, view.GetComponentInChildren<InputField>()!.Value.Value);
    }

    [Fact]
    public void Caps_relabels_every_key_at_once_and_a_key_press_calls_its_own_key()
    {
        var view = Open(out _).ModalView;
        var keyboard = view.Input!;
        Assert.Equal(VirtualInput.LowerLayer, keyboard.Texts.Select(static t => t.Content));

        // Key22 turns on the capital layer, on which Key11 then types "Q" and Key00 types "!".
        _game.Press(view, "Key22");
        Assert.Equal(VirtualInput.CapsLayer, keyboard.Texts.Select(static t => t.Content));
        _game.Press(view, "Key11");
        _game.Press(view, "Key00");
        Assert.Equal("Q!", keyboard.Text);
        _game.Host.Step();
        Assert.Equal("Q!", view.GetComponentInChildren<InputField>()!.TextComponent!.Content);

        // Indices run from 0 to KeyCount - 1, so KeyCount is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => keyboard.Input(VirtualInput.KeyCount));
    }

    /// <summary>
    /// Each action is the input of one frame. The layer at the end follows the last letter typed:
    /// "aB" leaves capitals on, while "oriva" after a shifted "N" leaves them off. In "é[x" just
    /// the "x" has a key, so the other two characters leave no trace.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>[], string, bool> PhysicalKeys => new()
    {
        { "shift then letters", [i => i.Press(Key.LeftShift), i => { i.Release(Key.LeftShift); i.Type("N"); }, i => i.Type("oriva")], "Noriva", false },
        { "a capital switches the layer itself", [i => i.Type("aB")], "aB", true },
        { "space and backspace", [i => i.Type("ab c"), i => i.Press(Key.Backspace), i => i.Release(Key.Backspace)], "ab ", false },
        { "characters with no key are ignored", [i => i.Type("é[x")], "x", false },
        { "shift alone toggles capitals", [i => i.Press(Key.RightShift)], "", true },
    };

    [Theory]
    [MemberData(nameof(PhysicalKeys))]
    public void The_physical_keyboard_presses_the_same_keys(string story, Action<ScriptedInput>[] frames, string text, bool caps)
    {
        var keyboard = Open(out _).ModalView.Input!;

        foreach (var frame in frames)
        {
            frame(_game.Host.Input);
            // The step sits inside the loop so that a shift press and its release fall in
            // different frames.
            _game.Host.Step();
        }

        Assert.True(text == keyboard.Text, $"{story}: \"{keyboard.Text}\"");
        Assert.Equal(caps, keyboard.IsCaps);
    }

    [Fact]
    public void The_confirm_button_follows_the_name_and_takes_a_press_or_enter_only_for_a_valid_one()
    {
        var view = Open(out _).ModalView;
        var keyboard = view.Input!;
        var confirm = view.ConfirmButton!;
        // The wait is started but not awaited, so the test can act on the view while it is pending
        // and check that refused presses do not complete it.
        var wait = _game.Host.Run(() => view.WaitInput(CancellationToken.None).AsTask());
        Assert.False(confirm.Interactable);

        // Spaces only are no name: refused at the button and at Enter.
        keyboard.Input(IndexOf(keyboard, "SPACE"));
        keyboard.Input(IndexOf(keyboard, "SPACE"));
        Assert.False(confirm.Interactable);
        _game.Press(view, "ConfirmButton");
        TapEnter();
        Assert.False(wait.IsCompleted);

        foreach (var key in "noriva")
        {
            keyboard.Input(IndexOf(keyboard, key.ToString()));
        }

        Assert.True(confirm.Interactable);
        // The two spaces from above are still in the text, so this also shows the trimming: "
        // noriva" comes back as "noriva".
        TapEnter();
        Assert.Equal("noriva", _game.Host.Await(wait, maxFrames: 2));
    }

    [Fact]
    public void A_key_past_the_limit_leaves_the_confirm_button_as_it_was()
    {
        var view = Open(out _).ModalView;
        var keyboard = view.Input!;
        _game.Host.Run(() => view.WaitInput(CancellationToken.None).AsTask());
        for (var i = 0; i < InputPlayerNameModalView.MaxNameLength; i++)
        {
            keyboard.Input(IndexOf(keyboard, "a"));
        }

        // The button is switched off by hand as a marker. The text is a valid name, so a key that
        // was taken would switch the button on again; an ignored key must leave the marker alone.
        view.ConfirmButton!.Interactable = false;
        keyboard.Input(IndexOf(keyboard, "a"));

        Assert.False(view.ConfirmButton.Interactable);
        Assert.Equal(InputPlayerNameModalView.MaxNameLength, keyboard.Text.Length);
    }

    [Fact]
    public void Declining_goes_back_to_the_keyboard_with_the_name_kept_and_confirmable_and_accepting_stores_it_trimmed()
    {
        var (controller, info) = Controller();
        var task = _game.Host.Run(() => controller.InputPlayerNameModalTask(_game.Common, CancellationToken.None, null).AsTask());
        _game.Host.Step();
        var input = View<InputPlayerNameModalView>();
        // The outer spaces tell the three places apart: the confirmation shows "Nori", the
        // keyboard keeps " Nori " after a refusal, and the stored name is "Nori".
        _game.Host.Input.Type(" Nori ");
        _game.Host.Step();
        _game.Press(input, "ConfirmButton");

        var confirm = View<ConfirmPlayerNameModalView>();
        Assert.True(confirm.GameObject.ActiveSelf);
        Assert.False(input.GameObject.ActiveSelf);
        Assert.Equal("Nori", confirm.PlayerNameDisplayText!.Content);
        _game.Press(confirm, "CancelButton");

        Assert.True(input.GameObject.ActiveSelf);
        Assert.False(confirm.GameObject.ActiveSelf);
        Assert.Equal(" Nori ", input.Input!.Text);
        Assert.True(input.ConfirmButton!.Interactable);
        Assert.Equal(string.Empty, info.PlayerName);

        _game.Press(input, "ConfirmButton");
        // The confirmation view found before the refusal is pressed again here, so the test relies
        // on the controller showing that same object a second time.
        _game.Press(confirm, "AcceptButton");
        _game.Host.Await(task, maxFrames: 3);
        Assert.Equal("Nori", info.PlayerName);
        Assert.False(_game.Common.IsSessionOpen);
    }

    public static TheoryData<string> Cancels => new() { "at the keyboard", "at the confirmation" };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void Cancelling_ends_the_entry_quietly_with_no_name_stored_and_the_session_closed(string story)
    {
        var (controller, info) = Controller();
        using var cts = new CancellationTokenSource();
        var task = _game.Host.Run(() => controller.InputPlayerNameModalTask(_game.Common, cts.Token, null).AsTask());
        _game.Host.Step();
        _game.Host.Input.Type("Nori");
        _game.Host.Step();
        // The story text also selects the case: this value moves on to the confirmation first,
        // while the other cancels with the keyboard still showing.
        if (story == "at the confirmation")
        {
            _game.Press(View<InputPlayerNameModalView>(), "ConfirmButton");
            Assert.True(View<ConfirmPlayerNameModalView>().GameObject.ActiveSelf);
        }

        cts.Cancel();

        _game.Host.Await(task, maxFrames: 3);
        // Cancellation must end the task as a normal completion, neither cancelled nor faulted, so
        // a caller has no exception to handle.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(string.Empty, info.PlayerName);
        Assert.False(_game.Common.IsSessionOpen);
    }

    /// <summary>
    /// Builds a session on the common layer that holds just the input view, then shows it. Build
    /// has to come before Show, and the session stays open until the scene is disposed unless the
    /// caller disposes it.
    /// </summary>
    private PlayerModalUIHandle<InputPlayerNameModalView> Open(out PlayerModalSessionHandle session)
    {
        session = _game.Common.BeginSession().AddUI<InputPlayerNameModalView>(PlayerNameLayout.InputPlayerNameView(QuestResultViewTests.Strings), out var handle).Build();
        _game.Host.Run(() => handle.Show());
        return handle;
    }

    /// <summary>
    /// Makes the controller over both view templates together with the info manager it writes to.
    /// Nothing is shown until a test starts InputPlayerNameModalTask.
    /// </summary>
    private (InputPlayerNameModalController Controller, PlayerInfoManager Info) Controller()
    {
        var strings = QuestResultViewTests.Strings;
        var info = new PlayerInfoManager(new NoInfo());
        var controller = new InputPlayerNameModalController(
            new ModalViewTemplate<InputPlayerNameModalView>(PlayerNameLayout.InputPlayerNameView(strings)),
            new ModalViewTemplate<ConfirmPlayerNameModalView>(PlayerNameLayout.ConfirmPlayerNameView(strings)),
            info);
        return (controller, info);
    }

    /// <summary>
    /// Searches inactive objects as well, because the input and confirmation views hide each other
    /// by deactivation. Call it once the controller has opened its session; before that there may
    /// be no view to find.
    /// </summary>
    private T View<T>()
        where T : Platform.Engine.Component
        => _game.Common.UICanvas!.GetComponentInChildren<T>(includeInactive: true)!;

    /// <summary>
    /// Gives the press and the release a frame each, so that the key is up again and a second tap
    /// counts as a new press.
    /// </summary>
    private void TapEnter()
    {
        _game.Host.Input.Press(Key.Enter);
        _game.Host.Step();
        _game.Host.Input.Release(Key.Enter);
        _game.Host.Step();
    }

    /// <summary>
    /// Finds a key by its label on the layer shown at this moment. A label that is only on the
    /// other layer fails the assertion here instead of passing -1 to the keyboard.
    /// </summary>
    private static int IndexOf(VirtualInput keyboard, string label)
    {
        var layer = keyboard.IsCaps ? VirtualInput.CapsLayer : VirtualInput.LowerLayer;
        var index = layer.ToList().IndexOf(label);
        Assert.True(index >= 0, $"No key \"{label}\" on the shown layer.");
        return index;
    }

    private sealed class NoInfo : IPlayerInfoRepository
    {
        public Task<string> FetchPlayerName() => Task.FromResult(string.Empty);

        public Task<int> FetchOdoStoneCount() => Task.FromResult(0);

        public Task<int> FetchLowEnhancementOdoStoneCount() => Task.FromResult(0);

        public Task<int> FetchHighEnhancementOdoStoneCount() => Task.FromResult(0);
    }
}
