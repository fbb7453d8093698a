using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace Pellira.Timeline;

/// <summary>A track bound to a <see cref="PelliraAnimator"/> whose clips choose which of its clips takes the weight a timeline leaves.</summary>
public sealed class PelliraUpdateIdleAnimationTrack : TrackAsset
{
    /// <summary>The name a new clip of the track is given.</summary>
    public const string DefaultClipName = "待機アニメを更新";

    public override Type? BindingType => typeof(PelliraAnimator);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var behaviour = new PelliraUpdateIdleAnimationMixerPlayableBehaviour();
        behaviour.Initialize(owner.GetComponent<PlayableDirector>()?.GetGenericBinding(this) as PelliraAnimator);
        return ScriptPlayable<PelliraUpdateIdleAnimationMixerPlayableBehaviour>.Create(graph, behaviour, inputCount);
    }
}

/// <summary>A clip of an update-idle track: the index of the animator's clip that takes the left-over weight while it is at full weight.</summary>
public sealed class PelliraUpdateIdleAnimationPlayableAsset : IPlayableAsset
{
    /// <summary>The template each graph's node copies.</summary>
    [JsonPropertyName("behaviour")]
    public PelliraUpdateIdleAnimationPlayableBehaviour Behaviour { get; set; } = new();

    /// <summary>A clip gives its duration.</summary>
    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<PelliraUpdateIdleAnimationPlayableBehaviour>.Create(graph, new PelliraUpdateIdleAnimationPlayableBehaviour { ChangeToAnimationId = Behaviour.ChangeToAnimationId });
}

/// <summary>The node of an update-idle clip.</summary>
public sealed class PelliraUpdateIdleAnimationPlayableBehaviour : PlayableBehaviour
{
    /// <summary>An index into the animator's reserve clips.</summary>
    [JsonPropertyName("changeToAnimationId")]
    public int ChangeToAnimationId { get; set; }
}

/// <summary>The mixer of an update-idle track: every clip at full weight, in order, makes its clip the animator's primary one.</summary>
public sealed class PelliraUpdateIdleAnimationMixerPlayableBehaviour : PlayableBehaviour
{
    private PelliraAnimator? _pelliraAnimator;

    public void Initialize(PelliraAnimator? pelliraAnimator) => _pelliraAnimator = pelliraAnimator;

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (_pelliraAnimator is null)
        {
            return;
        }

        for (var i = 0; i < playable.InputCount; i++)
        {
            if (playable.GetInputWeight(i) >= 1f && playable.GetInput(i) is { IsNull: false } input && input.GetBehaviour() is PelliraUpdateIdleAnimationPlayableBehaviour clip)
            {
                _pelliraAnimator.SetPrimaryInputIndexTo(clip.ChangeToAnimationId);
            }
        }
    }
}
