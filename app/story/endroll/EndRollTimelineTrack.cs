using System.Text.Json.Serialization;
using App.Scenes.Cinema.Timelines;
using Platform.Engine;
using Platform.Playables;
using Platform.Tasks;
using Platform.Timelines;

namespace App.Scenes.EndRoll;

/// <summary>The empty behaviour of a credits clip's playable.</summary>
public sealed class EndRollTimelineBehaviour : PlayableBehaviour;

/// <summary>A stretch of the credits' timeline over which the column rolls from its start to its end.</summary>
public sealed class EndRollTimelineClip : IPlayableAsset, ITimelineClipAsset
{
    /// <summary>A template only: each play makes fresh behaviours.</summary>
    [JsonIgnore]
    public EndRollTimelineBehaviour Behaviour { get; } = new();

    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.None;

    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<EndRollTimelineBehaviour>.Create(graph, new EndRollTimelineBehaviour());
}

/// <summary>Rolls the credits view it is bound to; a binding of any other kind counts as none.</summary>
public sealed class EndRollTimelineTrack : TrackAsset
{
    private Playable? _ownMixer;

    [JsonIgnore]
    public Playable? OwnMixer => _ownMixer;

    public override Type? BindingType => typeof(EndRollModalView);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var mixer = new EndRollTimelineMixerBehaviour();
        var director = owner.GetComponent<PlayableDirector>();
        var binding = director?.GetGenericBinding(this);
        mixer.Initialize([.. Clips], director, binding?.GetType() == typeof(EndRollModalView) ? (EndRollModalView)binding : null);
        var playable = ScriptPlayable<EndRollTimelineMixerBehaviour>.Create(graph, mixer, inputCount);
        _ownMixer = playable;
        return playable;
    }
}

/// <summary>
/// Once per evaluated frame, from the director's own clock: every credits clip that still counts rolls the view to its
/// progress, capped at 1, so the last one begun decides; before the first begins, the view stands hidden at 0. A clip
/// of another kind ends the frame's work there. Without a view it does nothing.
/// </summary>
public sealed class EndRollTimelineMixerBehaviour : PlayableBehaviour
{
    private TimelineClip[] _clips = [];
    private PlayableDirector? _director;
    private EndRollModalView? _modalView;

    public EndRollModalView? ModalView => _modalView;

    /// <summary>Keeps the three and starts filling the view, not waited for.</summary>
    public void Initialize(TimelineClip[] clips, PlayableDirector? director, EndRollModalView? modalView)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _clips = clips;
        _director = director;
        _modalView = modalView;
        modalView?.InvokePreFormTask().Forget();
    }

    public static bool CheckIsPlayingClip(IReadOnlyList<TimelineClip> clips, int index, float clipProgress)
        => CinematicClipProgress.CheckIsPlayingClip(clips, index, clipProgress);

    public static bool CheckNextClipIsPlayed(IReadOnlyList<TimelineClip> clips, int index, float clipProgress)
        => CinematicClipProgress.CheckNextClipIsPlayed(clips, index, clipProgress);

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (_clips.Length == 0 || _modalView is null || _modalView.IsDestroyed)
        {
            return;
        }

        var time = _director?.Time ?? 0d;
        for (var i = 0; i < _clips.Length; i++)
        {
            var clip = _clips[i];
            if (clip.Asset.GetType() != typeof(EndRollTimelineClip))
            {
                return;
            }

            var progress = CinematicClipProgress.ProgressOf(clip, time);
            if (!CheckIsPlayingClip(_clips, i, progress))
            {
                continue;
            }

            if (progress > 0f)
            {
                EffectBy(clip.Asset, MathF.Min(progress, 1f));
            }
            else if (i == 0)
            {
                EffectBy(clip.Asset, 0f);
            }
        }
    }

    public void EffectBy(object clipAsset, float clipProgress) => _modalView?.UpdateProgress(clipProgress);
}

[JsonSerializable(typeof(EndRollTimelineTrack))]
[JsonSerializable(typeof(EndRollTimelineClip))]
internal sealed partial class EndRollTimelineJsonContext : JsonSerializerContext;
