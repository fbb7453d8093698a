using Platform.Engine;
using Platform.Tasks;

namespace Tolvane.Kirunes.Timelines;

// Warming the timeline before a sequence's first command, so its first clip starts without a stall.
public sealed partial class KiruneTimelineController
{
    /// <summary>How long a pre-warm waits for its Pellira controller to initialise, in unscaled seconds.</summary>
    public const double PelliraInitializeTimeoutSecond = 5d;

    // Pre-warming plays the director until its time has left zero.
    private const float PreWarmTime = 0.001f;

    /// <summary>True once a pre-warm has finished.</summary>
    public bool IsPreWarmed => _isPreWarmed;

    /// <summary>
    /// Warms the timeline once per controller. Callers at the same time run one after another and only the first does
    /// the work; a failed or cancelled pass leaves it to be tried again.
    /// </summary>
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

    /// <summary>
    /// One pass. With a Pellira controller: until it has initialised, which plays the timeline itself; one that has not
    /// within <see cref="PelliraInitializeTimeoutSecond"/> is reported by name, and this controller then drives the
    /// director itself. Without one: the director plays just past its start and pauses again, unless a clip has started
    /// meanwhile.
    /// </summary>
    public async ValueTask WaitExecutePreWarm(CancellationToken cancellationToken)
    {
        Initialize();
        if (_controlTarget is { } target)
        {
            if (await target.WaitForInitializationAsync(TimeSpan.FromSeconds(PelliraInitializeTimeoutSecond), cancellationToken))
            {
                return;
            }

            Engine.Console.LogError($"{nameof(KiruneTimelineController)} on '{Name}': its Pellira timeline controller '{target.Name}' did not initialise within {PelliraInitializeTimeoutSecond} s; the timeline '{TimelineName}' plays on its director alone.");
        }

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
}
