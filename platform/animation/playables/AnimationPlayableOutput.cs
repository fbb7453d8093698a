using Platform.Playables;

namespace Platform.Animation;

/// <summary>
/// Outputs that pose an <see cref="Animator"/>'s object and children from the animation nodes they reach, after each
/// evaluation of their graph. An output at weight 1 owns the pose and the animator's own controller rests; below 1 the
/// controller plays on and the output's pose is laid over it by the output's weight, so that lowering the weight to 0
/// hands the character back to its controller smoothly.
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

    /// <summary>The first animation output of <paramref name="graph"/>, in the order they were made, that poses <paramref name="animator"/>; the null output when none does.</summary>
    public static PlayableOutput FindOutputFor(PlayableGraph graph, Animator animator)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(animator);
        var count = graph.GetOutputCountByKind(PlayableOutputKind.Animation);
        for (var i = 0; i < count; i++)
        {
            var output = graph.GetOutputByKind(PlayableOutputKind.Animation, i);
            if (ReferenceEquals(output.GetTarget(), animator))
            {
                return output;
            }
        }

        return PlayableOutput.Null;
    }
}

/// <summary>Writes one animation output's pose into its animator's objects.</summary>
internal sealed class AnimationOutputWriter : IPlayableOutputWriter
{
    private readonly AnimationSampler _sampler = new();
    private AnimatorPose? _pose;
    private bool _pending;

    /// <summary>The output's weight at its last evaluation; 1 until the first.</summary>
    public float Weight { get; private set; } = 1f;

    /// <summary>Whether the output owns the pose outright, so that its animator's controller rests.</summary>
    public bool OverridesController => Weight >= 1f;

    public void OnTargetChanged(object? previous, object? target)
    {
        if (previous is Animator before)
        {
            before.DetachPlayableOutput();
            before.DetachGraphWriter(this);
        }

        if (target is Animator after)
        {
            after.AttachPlayableOutput();
            after.AttachGraphWriter(this);
        }

        _pose = null;
        _pending = false;
    }

    public void Write(PlayableOutput output, FrameEvaluationType evaluationType)
    {
        if (output.GetTarget() is not Animator { IsActiveAndEnabled: true } animator || output.GetSourcePlayable() is not { IsNull: false } source)
        {
            return;
        }

        _pose ??= new AnimatorPose(animator);
        Weight = output.GetWeight();
        if (animator.Controller is not null && !OverridesController)
        {
            // Below full weight the controller plays on: the animator lays this pose over its own after its frame.
            _sampler.Run(_pose, source, output.GetSourceOutputPort(), 1f, apply: false);
            _pending = true;
            return;
        }

        _pending = false;
        _sampler.Run(_pose, source, output.GetSourceOutputPort(), Weight);
    }

    /// <summary>Lays the pose gathered at the last evaluation over what the animator's controller just made.</summary>
    public void LayOver(Animator animator)
    {
        if (_pending && _pose is not null)
        {
            _pending = false;
            _pose.ApplyOver(Weight, animator.Controller);
        }
    }

    public void OnDestroyed(object? target)
    {
        if (target is Animator animator)
        {
            animator.DetachPlayableOutput();
            animator.DetachGraphWriter(this);
        }

        _pose = null;
        _pending = false;
    }
}
