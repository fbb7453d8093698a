using Platform.Animation;
using Platform.Playables;

namespace Pellira;

/// <summary>
/// The root behaviour of a <see cref="PelliraAnimator"/>'s graph. When its node is made it builds the rest: the
/// manager with its states' mixer and layer mixer, and a common layer mixer of two layers, the manager's at weight 1
/// and one for a timeline's masked clips; each frame it hands the graph's preparation to the manager.
/// </summary>
public sealed class PelliraAnimationPlayable : PlayableBehaviour
{
    /// <summary>The input of the root node that the common layer mixer feeds.</summary>
    public const int AnimatorInputIndex = 0;

    /// <summary>The common layer mixer's layer for masked timeline clips.</summary>
    public const int TimelineLayerIndex = 1;

    private PlayableGraph? _graph;
    private Playable _commonAnimationLayerMixer;

    /// <summary>The script node that holds this behaviour.</summary>
    public Playable ActualPlayable { get; private set; }

    public PelliraAnimatorPlayableManager AnimatorPlayableManager { get; private set; } = null!;

    public Playable CommonAnimationLayerMixer => _commonAnimationLayerMixer;

    public PlayableGraph? Graph => _graph;

    public override void OnPlayableCreate(Playable playable)
    {
        ActualPlayable = playable;
        _graph = playable.Graph;
        AnimatorPlayableManager = new PelliraAnimatorPlayableManager(_graph);
        var common = AnimationLayerMixerPlayable.Create(_graph, 2).AsPlayable();
        common.ConnectInput(0, AnimatorPlayableManager.LayerMixer, 0, 1f);
        _commonAnimationLayerMixer = common;
        AnimatorPlayableManager.UseTimelineLayer(common, TimelineLayerIndex);
        playable.SetInputCount(1);
        playable.ConnectInput(AnimatorInputIndex, common, 0, 1f);
    }

    public override void PrepareFrame(Playable playable, in FrameData info) => AnimatorPlayableManager.PrepareFrame(info);
}
