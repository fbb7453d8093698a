using Platform.Engine;
using Platform.Tasks;

namespace App.EndlessDungeon.Battles;

/// <summary>
/// The run's battle time: counted on scaled time while a battle is fought (so it stands still while the game's time is
/// stopped), kept between battles, and shown on the shield's clock. It starts from 0 only when a run starts.
/// </summary>
public sealed class EndlessDungeonBattleTimer
{
    private readonly IEndlessDungeonBattlePlayer _player;
    private readonly ITime _time;
    private bool _isActiveTimer;
    private CancellationTokenSource? _timerCts;
    private int _shownSecond = -1;

    public EndlessDungeonBattleTimer(IEndlessDungeonBattlePlayer player, ITime time)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(time);
        _player = player;
        _time = time;
    }

    /// <summary>Battle seconds since the run started.</summary>
    public float ElapsedTimeSecond { get; private set; }

    public bool IsActive => _isActiveTimer;

    /// <summary>A new run: from 0, paused, with a new watch loop.</summary>
    public void Initialize()
    {
        _timerCts?.Cancel();
        _timerCts?.Dispose();
        _timerCts = new CancellationTokenSource();
        ElapsedTimeSecond = 0f;
        InvokeWatchElapsedTimeLoop(_timerCts.Token).Forget();
    }

    public void Pause() => _isActiveTimer = false;

    /// <summary>A battle starts: counting again, and the clock written anew on its first frame (the shield may be another).</summary>
    public void Resume()
    {
        _shownSecond = -1;
        _isActiveTimer = true;
    }

    /// <summary>The run is over: the loop ends and the shield's clock reads 0.</summary>
    public void Stop()
    {
        _isActiveTimer = false;
        _timerCts?.Cancel();
        ShowOnShield(0);
    }

    private async ValueTask InvokeWatchElapsedTimeLoop(CancellationToken ct)
    {
        ElapsedTimeSecond = 0f;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                ShowOnShield(0);
                return;
            }

            if (_isActiveTimer)
            {
                ElapsedTimeSecond += _time.DeltaTime;
                ShowOnShield((int)ElapsedTimeSecond);
            }
        }
    }

    // The clock shows whole seconds; its text is written only when the second changes, so a battle frame builds no string.
    private void ShowOnShield(int second)
    {
        if (second == _shownSecond)
        {
            return;
        }

        _shownSecond = second;
        _player.UpdateTimerText(second);
    }
}
