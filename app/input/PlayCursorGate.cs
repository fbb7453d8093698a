using App.Players;
using App.Systems.Pause;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using R3;

namespace App.Systems.Inputs;

/// <summary>
/// Lets the desktop's cursor be captured only in play: while the player explores, fights or watches a sequence and the
/// game is not paused. Everywhere else (the boot, the title, a chapter's panel, a defeat, the pause menu) the cursor is
/// held free, so a click presses what it points at and the mouse never turns the view. Between two areas capture is
/// refused but a captured cursor stays captured, so a fight goes on through the fade without a click to take it back.
/// Menus and dialogs hold the cursor free themselves through the laser they turn on.
/// </summary>
public sealed class PlayCursorGate : Behaviour
{
    private CursorCapture? _cursor;
    private IDisposable? _subscription;
    private IDisposable? _hold;
    private PlayerState _state = PlayerState.NotPlayable;
    private bool _inPlay;
    private bool _paused;

    /// <summary>A scene whose player has no state (a check ground of parts) leaves the cursor to the clicks.</summary>
    [Inject]
    public void Contract(CursorCapture cursor, [InjectOptional] PlayerStateManager? states, [InjectOptional] PauseController? pause)
    {
        ArgumentNullException.ThrowIfNull(cursor);
        _subscription?.Dispose();
        if (states is null || pause is null)
        {
            return;
        }

        _cursor = cursor;
        Apply();
        _subscription = Disposable.Combine(
            states.CurrentState.Subscribe(this, static (state, self) => self.OnState(state)),
            pause.IsPaused.Subscribe(this, static (paused, self) => self.OnPause(paused)));
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _subscription = null;
        _hold?.Dispose();
        _hold = null;
    }

    private static bool IsPlay(PlayerState state) => state is PlayerState.Explore or PlayerState.Battle or PlayerState.Sequence
        or PlayerState.EndlessDungeonStandby or PlayerState.EndlessDungeonBattle;

    private void OnState(PlayerState state)
    {
        _state = state;
        Apply();
    }

    private void OnPause(bool paused)
    {
        _paused = paused;
        Apply();
    }

    private void Apply()
    {
        if (_cursor is null)
        {
            return;
        }

        _hold?.Dispose();
        _hold = null;
        if (!_paused && IsPlay(_state))
        {
            _inPlay = true;
        }
        else if (!_paused && _state == PlayerState.NotPlayable && _inPlay)
        {
            // Between two areas of play.
            _hold = _cursor.RefuseCapture();
        }
        else
        {
            _inPlay = false;
            _hold = _cursor.HoldFree();
        }
    }
}
