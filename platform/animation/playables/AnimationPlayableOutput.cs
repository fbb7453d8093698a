using Platform.Playables;

namespace Platform.Animation;

/// <summary>
/// Outputs that pose an <see cref="Animator"/>'s object and children from the animation nodes they reach, after each
/// evaluation of their graph. While one is bound to it, the animator's own controller rests: the graph owns the pose.
/// </summary>
public static class AnimationPlayableOutput
{
    public static PlayableOutput Create(PlayableGraph graph, string name, Animator? target)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var output = graph.CreateOutput(name, PlayableOutputKind.Animation, new AnimationOutputWriter());
        output.SetTarget(target);
        return output;
    }

    /// <summary>The animator an animation output poses, or none.</summary>
    public static Animator? GetTargetAnimator(this PlayableOutput output) => output.GetTarget() as Animator;
}

/// <summary>Writes one animation output's pose into its animator's objects.</summary>
internal sealed class AnimationOutputWriter : IPlayableOutputWriter
{
    private readonly AnimationSampler _sampler = new();
    private AnimatorPose? _pose;

    public void OnTargetChanged(object? previous, object? target)
    {
        (previous as Animator)?.DetachPlayableOutput();
        (target as Animator)?.AttachPlayableOutput();
        _pose = null;
    }

    public void Write(PlayableOutput output, FrameEvaluationType evaluationType)
    {
        if (output.GetTarget() is not Animator { IsActiveAndEnabled: true } animator || output.GetSourcePlayable() is not { IsNull: false } source)
        {
            return;
        }

        _pose ??= new AnimatorPose(animator);
        _sampler.Run(_pose, source, output.GetSourceOutputPort(), output.GetWeight());
    }

    public void OnDestroyed(object? target)
    {
        (target as Animator)?.DetachPlayableOutput();
        _pose = null;
    }
}
