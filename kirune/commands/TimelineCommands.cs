using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes.Timelines;

namespace Tolvane.Kirunes.Commands;

/// <summary>
/// Plays one clip of a timeline by its GUID, once or looped, and lets the player skip it (0.3 s after its start) unless
/// skipping is restricted; with <c>isWaitCallToNext</c> it then waits for one more skip request. A looped clip never
/// holds the sequence. The GUID is checked when the command is set up; an empty one plays nothing. The play's
/// cancellation (a skip of the whole sequence) ends the clip too, instead of waiting for it.
/// </summary>
public sealed class PlayTimelineClip : IKiruneSequenceCommand
{
    public const double SkipIgnoredSecond = 0.3;

    private bool _isExecuteAndForget;
    private IKiruneTimelineController? _timelineController;
    private string? _targetClipGuidString;
    private Guid _targetClipGuid;
    private bool _isLoop;
    private bool _restrictSkip;
    private bool _isWaitCallToNext;

    public PlayTimelineClip()
    {
    }

    /// <exception cref="ArgumentException"><paramref name="targetClipGuidString"/> is not empty and not a GUID.</exception>
    public PlayTimelineClip(IKiruneTimelineController? timelineController, string? targetClipGuidString)
    {
        _timelineController = timelineController;
        TargetClipGuidString = targetClipGuidString;
    }

    public bool IsExecuteAndForget { get => _isExecuteAndForget; init => _isExecuteAndForget = value; }

    public IKiruneTimelineController? TimelineController => _timelineController;

    public string? TargetClipGuidString
    {
        get => _targetClipGuidString;
        private set
        {
            _targetClipGuid = string.IsNullOrEmpty(value) ? Guid.Empty
                : Guid.TryParse(value, out var guid) ? guid
                : throw new ArgumentException($"\"{value}\" is not a GUID (32 hexadecimal digits, as 8-4-4-4-12)", nameof(TargetClipGuidString));
            _targetClipGuidString = value;
        }
    }

    public bool IsLoop { get => _isLoop; init => _isLoop = value; }

    public bool RestrictSkip { get => _restrictSkip; init => _restrictSkip = value; }

    public bool IsWaitCallToNext { get => _isWaitCallToNext; init => _isWaitCallToNext = value; }

    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (string.IsNullOrEmpty(_targetClipGuidString))
        {
            return runner.HandOn(notRequireNext);
        }

        var controller = _timelineController ?? throw new InvalidOperationException($"{nameof(PlayTimelineClip)} {_targetClipGuidString} has no timeline controller.");
        if (_isLoop)
        {
            controller.PlayClip(_targetClipGuid, isPlayOnLoop: true).Forget();
        }
        else if (_isExecuteAndForget)
        {
            (_isWaitCallToNext ? PlayWithSkippable(controller, runner, cancellationToken) : controller.PlayClip(_targetClipGuid, isPlayOnLoop: false)).Forget();
        }
        else if (_restrictSkip)
        {
            await UntilEndOrCancel(controller, controller.PlayClip(_targetClipGuid, isPlayOnLoop: false), cancellationToken);
        }
        else
        {
            await PlayWithSkippable(controller, runner, cancellationToken);
        }

        return runner.HandOn(notRequireNext);
    }

    internal static void Describe(PrefabFields<PlayTimelineClip> fields) => fields
        .Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v)
        .Reference<IKiruneTimelineController>("timelineController", static (c, v) => c._timelineController = v)
        .String("targetClipGuidString", static (c, v) => c.TargetClipGuidString = v)
        .Bool("isLoop", static (c, v) => c._isLoop = v)
        .Bool("restrictSkip", static (c, v) => c._restrictSkip = v)
        .Bool("isWaitCallToNext", static (c, v) => c._isWaitCallToNext = v);

    private async ValueTask PlayWithSkippable(IKiruneTimelineController controller, IKirune runner, CancellationToken cancellationToken)
    {
        using var source = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        try
        {
            var play = controller.PlayClip(_targetClipGuid, isPlayOnLoop: false).AsTask();
            var watcher = WaitSkip(controller, runner.TimelineSkipRequestSender, source.Token).AsTask();
            if (await Task.WhenAny(play, watcher) == play)
            {
                await play;
            }
            else
            {
                // Skipped: the clip's play ends at its next frame; a failure of it still reaches the handler.
                play.Forget();
            }

            cancellationToken.ThrowIfCancellationRequested();
            if (_isWaitCallToNext)
            {
                await WaitRequestSkip(runner.TimelineSkipRequestSender, source.Token);
                cancellationToken.ThrowIfCancellationRequested();
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            controller.EndClipPlayFor(_targetClipGuid);
            throw;
        }
        finally
        {
            source.Cancel();
        }
    }

    private async ValueTask UntilEndOrCancel(IKiruneTimelineController controller, ValueTask play, CancellationToken cancellationToken)
    {
        if (play.IsCompleted || !cancellationToken.CanBeCanceled)
        {
            await play;
            return;
        }

        try
        {
            await play.AsTask().WaitAsync(cancellationToken);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            controller.EndClipPlayFor(_targetClipGuid);
            throw;
        }
    }

    // Skip requests in the clip's first moments are not seen: the press that started the clip must not end it.
    private async ValueTask WaitSkip(IKiruneTimelineController controller, KiruneTimelineSkipRequestSender sender, CancellationToken token)
    {
        if (await Frame.Delay(SkipIgnoredSecond, false, FramePhase.Update, token).SuppressCancellationThrow())
        {
            return;
        }

        while (!token.IsCancellationRequested)
        {
            if (!await WaitRequestSkip(sender, token))
            {
                return;
            }

            if (controller.EndClipPlayFor(_targetClipGuid))
            {
                return;
            }
        }
    }

    // The first request after the wait begins; false when the wait was cancelled (or the sender closed).
    private static async ValueTask<bool> WaitRequestSkip(KiruneTimelineSkipRequestSender sender, CancellationToken token)
    {
        try
        {
            await sender.OnRequestSkip.FirstAsync(token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}

/// <summary>Ends the clip a timeline controller plays, letting its end state show.</summary>
public sealed class EndPlayTimelineClip : IKiruneSequenceCommand
{
    private IKiruneTimelineController? _timelineController;

    public EndPlayTimelineClip()
    {
    }

    public EndPlayTimelineClip(IKiruneTimelineController? timelineController) => _timelineController = timelineController;

    public bool IsExecuteAndForget => false;

    public IKiruneTimelineController? TimelineController => _timelineController;

    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var controller = _timelineController ?? throw new InvalidOperationException($"{nameof(EndPlayTimelineClip)} has no timeline controller.");
        await controller.ForceEndClipPlayWithPlayALotOfFrame();
        return runner.HandOn(notRequireNext);
    }

    internal static void Describe(PrefabFields<EndPlayTimelineClip> fields) => fields
        .Reference<IKiruneTimelineController>("timelineController", static (c, v) => c._timelineController = v);
}
