using Platform.Tasks;
using Tolvane.Kirunes.Timelines;

namespace Tolvane.Kirunes;

// What the sequence commands and the runner's pre-warm ask of the controller: ending a clip by its GUID, ending any
// clip so that its end state shows, and warming the timeline once.
public sealed partial class KiruneTimelineController : IKiruneTimelineController
{
    // The director runs this long past a forced end, so that the clip's end state is applied.
    private const double ForceEndOverrunSecond = 0.005;

    // Pre-warming plays the director until its time has left zero.
    private const float PreWarmTime = 0.001f;

    private readonly SemaphoreSlim _preWarmSemaphore = new(1, 1);
    private bool _isPreWarmed;

    /// <summary>Ends the play of that clip when it is the one playing; false otherwise, or once the component is going.</summary>
    public bool EndClipPlayFor(Guid targetClipGuid)
    {
        if (!_isPlayingClip.Value || PlayingClipGuid != targetClipGuid || DestroyCancellationToken.IsCancellationRequested || _onCallStopCts is null)
        {
            return false;
        }

        RenewStopSource();
        return true;
    }

    /// <summary>
    /// Stops the clip playing, waits for its play to end, then lets the timeline run about one more frame and pauses it.
    /// A second stop during the wait ends this with the cancellation.
    /// </summary>
    public async ValueTask ForceEndClipPlayWithPlayALotOfFrame()
    {
        if (!_isPlayingClip.Value || _onCallStopCts is null)
        {
            return;
        }

        RenewStopSource();
        await Frame.WaitUntil(() => !_isPlayingClip.Value, FramePhase.Update, _onCallStopCts.Token);
        if (ControlTargetDirector is not { IsDestroyed: false } director)
        {
            return;
        }

        director.Play();
        await Frame.Delay(ForceEndOverrunSecond, false, FramePhase.Update);
        if (!director.IsDestroyed)
        {
            director.Pause();
        }
    }

    /// <summary>Warms the timeline once per controller; callers at the same time run one after another, and a failed or cancelled pass is tried again.</summary>
    public async ValueTask ExecutePreWarmPlayable(CancellationToken cancellationToken)
    {
        await _preWarmSemaphore.WaitAsync(cancellationToken);
        try
        {
            if (!_isPreWarmed)
            {
                await WaitExecutePreWarm(cancellationToken);
                _isPreWarmed = true;
            }
        }
        finally
        {
            _preWarmSemaphore.Release();
        }
    }

    /// <summary>One pass: the director plays just past its start and pauses again, unless a clip has started meanwhile.</summary>
    public async ValueTask WaitExecutePreWarm(CancellationToken cancellationToken)
    {
        Initialize();
        if (ControlTargetDirector is not { IsDestroyed: false } director)
        {
            return;
        }

        director.Play();
        var cancelled = await Frame.WaitWhile(() => !director.IsDestroyed && director.Time < PreWarmTime, FramePhase.Update, cancellationToken).SuppressCancellationThrow();
        if (!cancelled && !_isPlayingClip.Value && !director.IsDestroyed)
        {
            director.Pause();
        }
    }

    private void RenewStopSource()
    {
        _onCallStopCts!.Cancel();
        _onCallStopCts.Dispose();
        _onCallStopCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
    }
}
