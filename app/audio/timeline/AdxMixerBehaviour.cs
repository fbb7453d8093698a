using Platform.Audio;
using Platform.Playables;
using Platform.Timelines;

namespace App.Systems.Audio.Timelines;

/// <summary>
/// The mixer of one sound-effect track: each frame in which the director's time moved, it decides per clip whether its
/// cue must start (part-way in, at the time into the clip), keep sounding at its weighted volume, or stop.
/// </summary>
public sealed class AdxMixerBehaviour : PlayableBehaviour
{
    private readonly PlayableDirector? _director;
    private readonly IReadOnlyList<TimelineClip> _clips;
    private readonly AudioSource? _bind;
    private readonly string _aisacControls;
    private readonly bool _stopOnWrapping;
    private double _lastDirectorTime;

    public AdxMixerBehaviour(PlayableDirector? director, IReadOnlyList<TimelineClip> clips, AudioSource? bind, string aisacControls, bool stopOnWrapping)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _director = director;
        _clips = clips;
        _bind = bind;
        _aisacControls = aisacControls ?? string.Empty;
        _stopOnWrapping = stopOnWrapping;
    }

    /// <summary>This mixer's own id, made when its playable is.</summary>
    public Guid Guid { get; private set; }

    /// <summary>The sound source the track was bound to when the graph was built.</summary>
    public AudioSource? Bind => _bind;

    /// <summary>A pitch in cents as a playback rate: 0 is the cue as recorded, 1200 an octave up.</summary>
    public static float CentsToRate(float cents) => MathF.Pow(2f, cents / 1200f);

    public override void OnPlayableCreate(Playable playable) => Guid = Guid.NewGuid();

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (playerData is not AudioSource source || _director is null)
        {
            return;
        }

        var time = _director.Time;
        if (time == _lastDirectorTime)
        {
            return;
        }

        var wrapped = _director.State == PlayState.Playing && time < _lastDirectorTime;
        _lastDirectorTime = time;
        for (var k = 0; k < _clips.Count && k < playable.InputCount; k++)
        {
            var clip = _clips[k];
            if (clip.Asset is not AdxSeClip asset || playable.GetInput(k) is not { IsNull: false } input || input.GetBehaviour() is not AdxBehaviour behaviour)
            {
                continue;
            }

            var weight = asset.IgnoreBlend ? 1f : playable.GetInputWeight(k);
            if (!source.IsActiveAndEnabled && asset.DontPlayOnDisable)
            {
                continue;
            }

            if (!behaviour.IsInitialized)
            {
                behaviour.Initialize(asset);
            }

            if (wrapped && _stopOnWrapping && behaviour.IsClipPlaying)
            {
                behaviour.Stop(asset.StopWithoutRelease);
            }

            if (time >= clip.End || time <= clip.Start)
            {
                if (behaviour.IsClipPlaying)
                {
                    behaviour.Stop(asset.StopWithoutRelease);
                }

                continue;
            }

            if (asset.Muted)
            {
                continue;
            }

            if (!behaviour.IsClipPlaying)
            {
                var startMs = (long)((time - clip.Start) * 1000d);
                behaviour.Play(source, new AdxClipPlayConfig(asset.CueSheet, asset.CueId, startMs, clip.TimeScale, asset.LoopWithinClip));
            }

            Apply(source.Player, behaviour, weight);
        }
    }

    public override void OnGraphStop(Playable playable)
    {
        _bind?.Stop();
        _lastDirectorTime = 0d;
    }

    // The clip's volume, pitch and control go to its own playback. The player is put back as it was, so the source's
    // other sounds (a one-shot from a door, say) keep their level.
    private void Apply(AudioPlayer player, AdxBehaviour behaviour, float weight)
    {
        if (behaviour.Playback.GetStatus() == AudioPlaybackStatus.Removed)
        {
            return;
        }

        var (volume, pitch) = (player.Volume, player.Pitch);
        player.Volume = weight * behaviour.Volume;
        player.Pitch = CentsToRate(behaviour.Pitch);
        if (_aisacControls.Length > 0)
        {
            player.SetControl(_aisacControls, behaviour.AisacValue);
        }

        player.ApplyParametersTo(behaviour.Playback);
        player.Volume = volume;
        player.Pitch = pitch;
    }
}
