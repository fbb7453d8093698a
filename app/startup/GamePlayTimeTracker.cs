using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Systems;

/// <summary>
/// Counts how long the current game has been played, in seconds of game time: one fixed step's length per fixed step while
/// tracking and not paused, up to 999 hours.
/// </summary>
public sealed class GamePlayTimeTracker : IGamePlayTimeTracker, IDisposable
{
    public const float MaxTrackTime = 3596400.0f;

    private readonly ReactiveProperty<float> _currentPlayTime = new(0f);
    private readonly CancellationTokenSource _loopCts = new();
    private readonly ITime _time;
    private bool _isTracking;
    private bool _isPause;

    // The count is kept in double: a float stops growing by a fixed step of 1/72 s once it passes 2^18 s (about 73 hours).
    private double _playTime;

    public GamePlayTimeTracker(ITime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        Loop(_loopCts.Token).Forget();
    }

    public ReadOnlyReactiveProperty<float> CurrentPlayTime => _currentPlayTime;

    public void StartTrack(float playTime)
    {
        SetPlayTime(playTime);
        _isTracking = true;
        _isPause = false;
    }

    public void StopTrack()
    {
        _isTracking = false;
        _isPause = false;
        SetPlayTime(0);
    }

    public void PauseTrack() => _isPause = true;

    public void ResumeTrack() => _isPause = false;

    public void Dispose()
    {
        if (_loopCts.IsCancellationRequested)
        {
            return;
        }

        _loopCts.Cancel();
        _loopCts.Dispose();
    }

    private async ValueTask Loop(CancellationToken cancellationToken)
    {
        while (true)
        {
            if (await Frame.Yield(FramePhase.FixedUpdate, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            if (_isTracking && !_isPause)
            {
                SetPlayTime(_playTime + _time.FixedDeltaTime);
            }

            if (_playTime >= MaxTrackTime)
            {
                SetPlayTime(MaxTrackTime);
            }
        }
    }

    private void SetPlayTime(double value)
    {
        _playTime = value;
        _currentPlayTime.Value = (float)value;
    }
}
