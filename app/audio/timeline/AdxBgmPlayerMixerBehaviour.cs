using Platform.Playables;
using Platform.Timelines;

namespace App.Systems.Audio.Timelines;

/// <summary>
/// The mixer of a music track: it drives its clips in order, each only until the next one begins. A clip activates on
/// its first frame inside its range and deactivates on its first frame at or past its end. A step of the time that
/// passes clips whole (a skip to the end) applies the last clip passed, once.
/// </summary>
public sealed class AdxBgmPlayerMixerBehaviour : PlayableBehaviour
{
    private TimelineClip[] _clips = [];
    private PlayableDirector? _director;
    private IBgmManager? _bgmManager;
    private double _lastTime;

    /// <summary>
    /// Keeps the clips and the director and takes the manager from the provider, which must hold it already. A track
    /// with music clips but no manager is reported through <paramref name="reportError"/>.
    /// </summary>
    public void Initialize(IReadOnlyList<TimelineClip> clips, PlayableDirector? director, BgmManagerProvider? provider, Action<string>? reportError = null, string trackName = "")
    {
        ArgumentNullException.ThrowIfNull(clips);
        _clips = [.. clips];
        _director = director;
        _bgmManager = provider?.BgmManager;
        if (_bgmManager is null && _clips.Any(static c => c.Asset is BaseAdxBgmPlayer))
        {
            reportError?.Invoke(provider is null
                ? $"The music track '{trackName}' is bound to no music manager provider: its clips change nothing."
                : $"The music track '{trackName}' was built before its provider '{provider.Name}' got the music manager: its clips change nothing.");
        }
    }

    /// <summary>True when clip <paramref name="index"/> is the last one or <paramref name="time"/> is before the next clip's start.</summary>
    public static bool CheckIsPlayingClip(IReadOnlyList<TimelineClip> clips, int index, double time)
        => index == clips.Count - 1 || time < clips[index + 1].Start;

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (_clips.Length == 0 || _director is null || _bgmManager is not { } manager)
        {
            return;
        }

        var time = _director.Time;
        var previous = _lastTime;
        _lastTime = time;
        var skipped = time > previous ? LastSkipped(playable, previous, time) : -1;
        for (var i = 0; i < _clips.Length; i++)
        {
            var clip = _clips[i];
            if (!CheckIsPlayingClip(_clips, i, time) || clip.Asset is not BaseAdxBgmPlayer asset || State(playable, i) is not { } state)
            {
                continue;
            }

            var progress = (float)((time - clip.Start) / clip.Duration);
            if (progress > 0f)
            {
                EffectBy(progress, asset, state, manager, applyWhole: i == skipped);
            }
            else if (i == 0)
            {
                state.OnPreStartUpdate();
            }
        }

        // An earlier clip passed whole in this step acts once, unless the clip now driving starts music of its own.
        if (skipped >= 0 && !CheckIsPlayingClip(_clips, skipped, time) && State(playable, skipped) is { } passed && _clips[skipped].Asset is BaseAdxBgmPlayer passedClip && !DrivingClipPlays(time))
        {
            passed.OnRunningUpdate(passedClip, manager);
            passed.OnFinishedUpdate(passedClip, manager);
        }
    }

    /// <summary>Runs the clip's step at progress <paramref name="clipProgress"/>.</summary>
    public static void EffectBy(float clipProgress, BaseAdxBgmPlayer clip, AdxBgmPlayerTimelineBehaviour state, IBgmManager bgmManager, bool applyWhole = false)
    {
        if (clipProgress >= 1f)
        {
            // A clip passed whole in one step is entered and left at once.
            if (applyWhole)
            {
                state.OnRunningUpdate(clip, bgmManager);
            }

            state.OnFinishedUpdate(clip, bgmManager);
        }
        else if (clipProgress > 0f)
        {
            state.OnRunningUpdate(clip, bgmManager);
        }
        else
        {
            state.OnPreStartUpdate();
        }
    }

    private static AdxBgmPlayerTimelineBehaviour? State(Playable mixer, int index)
        => index < mixer.InputCount && mixer.GetInput(index) is { IsNull: false } input ? input.GetBehaviour() as AdxBgmPlayerTimelineBehaviour : null;

    // The last clip whose whole driving range lay in the step (previous, time]: it was neither entered nor left on a frame.
    private int LastSkipped(Playable playable, double previous, double time)
    {
        var last = -1;
        for (var i = 0; i < _clips.Length; i++)
        {
            var clip = _clips[i];
            var driveEnd = i == _clips.Length - 1 ? clip.End : Math.Min(clip.End, _clips[i + 1].Start);
            if (previous <= clip.Start && time >= driveEnd && State(playable, i) is { IsRunning: false })
            {
                last = i;
            }
        }

        return last;
    }

    private bool DrivingClipPlays(double time)
    {
        for (var i = _clips.Length - 1; i >= 0; i--)
        {
            var clip = _clips[i];
            if (clip.Start < time)
            {
                return clip.Asset is PlayAdxBgmPlayerClip && time < clip.End;
            }
        }

        return false;
    }
}
