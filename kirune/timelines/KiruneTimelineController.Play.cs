using Pellira;
using Platform.Engine;
using Platform.Tasks;

namespace Tolvane.Kirunes.Timelines;

// Playing, stopping and ending clips.
public sealed partial class KiruneTimelineController
{
    // The timeline runs this long past a forced end, so that the clip's end state is applied.
    private const double ForceEndOverrunSecond = 0.005;

    /// <summary>
    /// Stops the clip playing, then plays the clip of <paramref name="targetClipGuid"/>; completes when its play ends:
    /// at its end, or when it is stopped (a looped one only then). A GUID that names no clip is logged and plays
    /// nothing; the clip that was playing stays stopped.
    /// </summary>
    public async ValueTask PlayClip(Guid targetClipGuid, bool isPlayOnLoop)
    {
        Initialize();
        if (!await StopPlayingClip())
        {
            return;
        }

        if (!_clipsByGuid!.TryGetValue(targetClipGuid, out var clip))
        {
            Engine.Console.LogWarning($"{nameof(KiruneTimelineController)} on '{Name}': the timeline '{TimelineName}' has no Kirune clip {targetClipGuid}; nothing plays.");
            return;
        }

        await Play(targetClipGuid, IdOf(targetClipGuid), clip, isPlayOnLoop);
    }

    /// <summary>The same for the controllable clip of <paramref name="controllableTimelineClipId"/>.</summary>
    public async ValueTask PlayControllableClip(int controllableTimelineClipId, bool isPlayOnLoop)
    {
        Initialize();
        if (!await StopPlayingClip())
        {
            return;
        }

        if (!_clipsById!.TryGetValue(controllableTimelineClipId, out var clip))
        {
            Engine.Console.LogWarning($"{nameof(KiruneTimelineController)} on '{Name}': the timeline '{TimelineName}' has no controllable Kirune clip of id {controllableTimelineClipId}; nothing plays.");
            return;
        }

        await Play(clip.Guid, controllableTimelineClipId, clip.ToClipInfo(), isPlayOnLoop);
    }

    /// <summary>Stops the play of that clip when it is the one playing; false otherwise, and once the component is going.</summary>
    public bool EndClipPlayFor(Guid targetClipGuid)
    {
        lock (_playEndLock)
        {
            if (!_isPlayingClip.Value || PlayingClipGuid != targetClipGuid || _onDestroyCt.IsCancellationRequested || _onCallStopCts is null)
            {
                return false;
            }

            RenewStopSource();
            return true;
        }
    }

    /// <summary>Stops whatever clip is playing; its play ends within a frame.</summary>
    public void ForceEndClipPlay()
    {
        lock (_playEndLock)
        {
            if (_isPlayingClip.Value && _onCallStopCts is not null)
            {
                RenewStopSource();
            }
        }
    }

    /// <summary>
    /// Stops the playing clip, waits for its play to end, then lets the timeline run about one more frame and pauses it,
    /// so the clip's end state shows. A second stop during the wait ends this quietly, the timeline as that stop left it.
    /// </summary>
    public async ValueTask ForceEndClipPlayWithPlayALotOfFrame()
    {
        CancellationToken token;
        lock (_playEndLock)
        {
            if (!_isPlayingClip.Value || _onCallStopCts is null)
            {
                return;
            }

            token = RenewStopSource();
        }

        if (await Frame.WaitUntil(() => !_isPlayingClip.Value, FramePhase.Update, token).SuppressCancellationThrow() || IsDestroyed)
        {
            return;
        }

        ResumeTimeline();
        await Frame.Delay(ForceEndOverrunSecond, false, FramePhase.Update);
        if (!IsDestroyed)
        {
            PauseTimeline();
        }
    }

    /// <summary>
    /// The play loop: from the range's start, checked every frame in the fixed-step phase. A play once pauses at the
    /// end and shows it; a looped one goes back to the start. A stop ends the loop within a frame: a play once then
    /// shows its end and pauses there, a looped one leaves the timeline running.
    /// </summary>
    public async ValueTask InvokePlayTimelineLoop(KiruneTimelineClipInfo clipInfo, bool isPlayOnLoop)
    {
        SetTimelineTime(clipInfo.StartTime);
        ResumeTimeline();
        if (_onDestroyCt.IsCancellationRequested || _onCallStopCts is null)
        {
            return;
        }

        var token = _onCallStopCts.Token;
        var stopped = false;
        while (true)
        {
            if (GetTimelineTime() >= clipInfo.EndTime)
            {
                if (!isPlayOnLoop)
                {
                    // The timeline may have run past the end in its last frame: it shows the end itself.
                    PauseTimeline();
                    SetTimelineTime(clipInfo.EndTime);
                    ShowTimeNow();
                    break;
                }

                SetTimelineTime(clipInfo.StartTime);
            }

            if (await Frame.Next(FramePhase.FixedUpdate, token).SuppressCancellationThrow())
            {
                stopped = true;
                break;
            }
        }

        if (stopped && !isPlayOnLoop && ControlTargetDirector is { IsDestroyed: false })
        {
            SetTimelineTime(clipInfo.EndTime);
            ShowTimeNow();
            await Frame.Next(FramePhase.Update);
            if (!IsDestroyed)
            {
                PauseTimeline();
            }
        }

        if (!IsDestroyed)
        {
            _isPlayingClip.Value = false;
        }
    }

    private string TimelineName => ControlTargetDirector?.PlayableAsset?.Name ?? "(none)";

    // Stops the clip playing and waits for its play to end; false when another stop or play came first.
    private async ValueTask<bool> StopPlayingClip()
    {
        if (!_isPlayingClip.Value)
        {
            return !IsDestroyed;
        }

        CancellationToken token;
        lock (_playEndLock)
        {
            if (_onCallStopCts is null)
            {
                return false;
            }

            token = RenewStopSource();
        }

        return !await Frame.WaitUntil(() => !_isPlayingClip.Value, FramePhase.Update, token).SuppressCancellationThrow() && !IsDestroyed;
    }

    private async ValueTask Play(Guid guid, int? id, KiruneTimelineClipInfo clip, bool loop)
    {
        _isPlayingClip.Value = true;
        PlayingClipGuid = guid;
        PlayingClipId = id;
        try
        {
            await InvokePlayTimelineLoop(clip, loop);
        }
        finally
        {
            if (!IsDestroyed && PlayingClipGuid == guid && !_isPlayingClip.Value)
            {
                PlayingClipId = null;
            }
        }
    }

    private int? IdOf(Guid guid)
    {
        foreach (var clip in Clips)
        {
            if (_clipsById!.TryGetValue(clip.Id, out var info) && info.Guid == guid)
            {
                return clip.Id;
            }
        }

        return null;
    }

    private CancellationToken RenewStopSource()
    {
        _onCallStopCts!.Cancel();
        _onCallStopCts.Dispose();
        _onCallStopCts = CancellationTokenSource.CreateLinkedTokenSource(_onDestroyCt);
        return _onCallStopCts.Token;
    }

    // Time requests go through the Pellira controller once it has initialised; before that (or without one), to the director.
    private PelliraTimelineController? ReadyTarget => _controlTarget is { IsDestroyed: false, IsInitialized.CurrentValue: true } target ? target : null;

    private void SetTimelineTime(double time)
    {
        if (ReadyTarget is { } target)
        {
            target.SetTimelineTime(time);
        }
        else if (ControlTargetDirector is { IsDestroyed: false } director)
        {
            director.Time = time;
        }
    }

    private double GetTimelineTime()
        => ReadyTarget is { } target ? target.GetTimelineTime() : ControlTargetDirector is { IsDestroyed: false } director ? director.Time : double.PositiveInfinity;

    private void ResumeTimeline()
    {
        if (ReadyTarget is { } target)
        {
            target.Resume();
        }
        else
        {
            ControlTargetDirector?.Play();
        }
    }

    private void PauseTimeline()
    {
        if (ReadyTarget is { } target)
        {
            target.Pause();
        }
        else if (ControlTargetDirector is { IsDestroyed: false } director)
        {
            director.Pause();
        }
    }

    // Without Pellira, a paused director shows a time set by hand only when asked; Pellira keeps evaluating by itself.
    private void ShowTimeNow()
    {
        if (ReadyTarget is null && ControlTargetDirector is { IsDestroyed: false } director)
        {
            director.Evaluate();
        }
    }
}
