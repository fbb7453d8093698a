/*
 * Checks how the menu button, the player state and the pause act on each other, and how they
 * decide whether the cursor may be captured. The tests press Tab on the host's input and step the
 * game, then read PauseController's IsPaused. The button works only after Activate, which
 * PlayerStateManager takes care of in the tests that build one, while the others call it
 * themselves. The game, the menu input and the pause controller are built in that order because
 * each needs the one before it.
 */
using App.Players;
using App.Systems.Inputs;
using App.Systems.Pause;
using Platform.Input;
using R3;

namespace App.Tests.UI;

public sealed class PauseAndStateTests : IDisposable
{
    private readonly ModalScene _game = new();
    private readonly MenuGameInputEventProvider _menu;
    private readonly PauseController _pause;
    private readonly List<bool> _told = new();

    public PauseAndStateTests()
    {
        _menu = ModalTestKit.MenuInput(_game.Host.Engine);
        _pause = new PauseController(_menu, _game.Host.Engine.Console);
        // A reactive property hands its current value to a new subscriber at once. Skipping that
        // one leaves only real changes in the list.
        _pause.IsPaused.Skip(1).Subscribe(_told.Add);
    }

    public void Dispose()
    {
        // The pause controller goes first, as it was built on the input and console of the game's
        // host.
        _pause.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// The hold limit lies between 1.9 and 2.2 seconds: a release after 1.9 still toggles, one
    /// after 2.2 does not. The last row shows that a short press also ends a pause.
    /// </summary>
    [Theory]
    // was paused, seconds held -> paused after the release
    [InlineData(false, 0.3, true)]
    [InlineData(false, 1.9, true)]
    [InlineData(false, 2.2, false)]
    [InlineData(true, 0.3, false)]
    public void A_short_press_of_the_menu_button_toggles_the_pause_at_its_release_and_a_long_hold_does_nothing(bool paused, double held, bool expected)
    {
        _pause.Activate();
        if (paused)
        {
            _pause.Pause();
        }

        _game.Host.Input.Press(Key.Tab);
        _game.Host.StepSeconds(held);
        // Nothing may change while the button is down, because the length of the press is known
        // only at its release.
        Assert.Equal(paused, _pause.IsPaused.CurrentValue);
        _game.Host.Input.Release(Key.Tab);
        _game.Host.Step(2);

        Assert.Equal(expected, _pause.IsPaused.CurrentValue);
    }

    [Fact]
    public void Activating_twice_toggles_once_per_press_and_refusing_pauses_only_blocks_new_presses()
    {
        _pause.Activate();
        // A second Activate must not add a second listener. With two, one tap would toggle twice
        // and the list would read true, false.
        _pause.Activate();
        Tap();
        Assert.Equal([true], _told);

        // The game is paused here, so the refused tap shows that the block covers unpausing by the
        // button and leaves the running pause alone.
        _pause.ToggleAllowPause(false);
        Tap();
        Assert.Equal([true], _told);
        _pause.ToggleAllowPause(true);
        Tap();
        Assert.Equal([true, false], _told);

        // The game is already unpaused, so ending the pause again must tell the listeners nothing.
        _pause.ExitPause();
        Assert.Equal([true, false], _told);
    }

    [Fact]
    public void A_press_being_timed_when_the_pause_is_deactivated_is_dropped_and_the_button_does_nothing_until_activated()
    {
        _pause.Activate();
        _pause.Pause();
        _game.Host.Input.Press(Key.Tab);
        _game.Host.Step(3);

        // The player dies while the button is down: the release must not pause the game again.
        _pause.DeActivate();
        // Deactivating also ends a pause in progress. This sets the starting point for the release
        // below, which would turn the pause on again if the press were still timed.
        Assert.False(_pause.IsPaused.CurrentValue);
        _game.Host.Input.Release(Key.Tab);
        _game.Host.Step(3);
        Assert.False(_pause.IsPaused.CurrentValue);

        Tap();
        Assert.False(_pause.IsPaused.CurrentValue);
        // A fresh tap works after activating, so the dropped press left no half-finished timing
        // behind.
        _pause.Activate();
        Tap();
        Assert.True(_pause.IsPaused.CurrentValue);
    }

    /// <summary>
    /// Death is the one state listed that leaves the common session open. NotPlayable closes it
    /// but, like death, leaves the button inactive.
    /// </summary>
    [Theory]
    // state entered -> the common session closed, the pause button active
    [InlineData(PlayerState.Explore, true, true)]
    [InlineData(PlayerState.Battle, true, true)]
    [InlineData(PlayerState.Sequence, true, true)]
    [InlineData(PlayerState.NotPlayable, true, false)]
    [InlineData(PlayerState.Dead, false, false)]
    public void Entering_a_state_closes_the_common_session_except_on_death_and_lets_the_menu_button_pause_only_in_play(PlayerState state, bool closes, bool pauses)
    {
        using var states = new PlayerStateManager(_game.Modal, _pause);
        // The earlier state has to differ from the one entered, so that the change is a real one
        // and PrevState can be told apart from the new state.
        var before = state == PlayerState.Explore ? PlayerState.Battle : PlayerState.Explore;
        states.ChangeStateTo(before);
        _pause.Pause();
        using var common = _game.Common.BeginSession().Build();
        using var pauseLayer = _game.Modal.PauseViewController.BeginSession().Build();

        states.ChangeStateTo(state);

        Assert.Equal(!closes, _game.Common.IsSessionOpen);
        Assert.True(_game.Modal.PauseViewController.IsSessionOpen);
        Assert.Equal(before, states.PrevState);
        // The pause is cleared so that the tap starts from unpaused. IsPaused afterwards then says
        // directly whether the button is active.
        _pause.ExitPause();
        Tap();
        Assert.Equal(pauses, _pause.IsPaused.CurrentValue);
    }

    /// <summary>
    /// Being captured and being allowed to capture are separate: Battle,NotPlayable keeps a
    /// captured cursor but forbids a new capture. Battle,NotPlayable,Battle permits capture again
    /// without capturing by itself.
    /// </summary>
    [Theory]
    // the states entered in turn (P: pause, U: unpause), the cursor captured before the last -> captured after it, capture allowed after it
    [InlineData("NotPlayable", false, false, false)]
    [InlineData("Explore", false, false, true)]
    [InlineData("Battle,Sequence", true, true, true)]
    [InlineData("Battle,NotPlayable", true, true, false)]
    [InlineData("Battle,NotPlayable,Battle", false, false, true)]
    [InlineData("Battle,Dead", true, false, false)]
    [InlineData("Battle,Dead,NotPlayable", false, false, false)]
    [InlineData("Battle,P", true, false, false)]
    [InlineData("Battle,P,U", false, false, true)]
    [InlineData("Battle,P,NotPlayable", false, false, false)]
    public void The_cursor_can_be_captured_only_in_play_stays_captured_between_areas_and_is_freed_by_a_defeat_or_the_pause(string steps, bool capturedBefore, bool captured, bool canCapture)
    {
        using var states = new PlayerStateManager(_game.Modal, _pause);
        var cursor = _game.Host.Engine.GetCursorCapture();
        var gate = new Platform.Engine.GameObject("Gate").AddComponent<PlayCursorGate>();
        gate.Contract(cursor, states, _pause);
        var names = steps.Split(',');
        for (var i = 0; i < names.Length; i++)
        {
            // The capture is made just before the last step, so that the result shows the effect
            // of that step alone. It must succeed, which also proves that the state before allowed
            // it.
            if (i == names.Length - 1 && capturedBefore)
            {
                Assert.True(cursor.TryCapture());
            }

            switch (names[i])
            {
                case "P":
                    _pause.Pause();
                    break;
                case "U":
                    _pause.ExitPause();
                    break;
                default:
                    states.ChangeStateTo(Enum.Parse<PlayerState>(names[i]));
                    break;
            }
        }

        Assert.Equal((captured, canCapture), (cursor.IsCaptured, cursor.CanCapture));
        Platform.Engine.EngineObject.Destroy(gate.GameObject);
        _game.Host.Step();
        // The gate's ban has to go with the gate. Even after a last step such as Dead, the cursor
        // can be captured again once the gate is destroyed.
        Assert.True(cursor.CanCapture);
    }

    /// <summary>
    /// A press held for two steps stays far below the hold limit, and the two steps after the
    /// release let the toggle arrive before the caller asserts.
    /// </summary>
    private void Tap()
    {
        _game.Host.Input.Press(Key.Tab);
        _game.Host.Step(2);
        _game.Host.Input.Release(Key.Tab);
        _game.Host.Step(2);
    }
}
