using Platform.Playables;

namespace Platform.Animation;

/// <summary>
/// A node that brings animation to the animation outputs above it. An output walks down from its source: plain and
/// script nodes pass their inputs on by their weights, mixers add them, layer mixers lay layers over each other, and
/// clips add their curves at the node's time.
/// </summary>
internal interface IAnimationPlayable
{
    void Sample(Playable self, AnimationSampler sampler, float weight);
}

/// <summary>A clip of animation at its node's local time (a timeline sets it from the clip's place; a graph of its own advances it).</summary>
public sealed class AnimationClipPlayable : PlayableBehaviour, IAnimationPlayable
{
    private AnimationClipPlayable(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }

    /// <summary>A node of <paramref name="clip"/>; a clip that does not loop lasts its length (the node is then done at its end).</summary>
    public static ScriptPlayable<AnimationClipPlayable> Create(PlayableGraph graph, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var node = ScriptPlayable<AnimationClipPlayable>.Create(graph, new AnimationClipPlayable(clip));
        if (!clip.Loop)
        {
            node.AsPlayable().SetDuration(clip.Length);
        }

        return node;
    }

    void IAnimationPlayable.Sample(Playable self, AnimationSampler sampler, float weight)
        => sampler.Sample(Clip, (float)self.GetTime(), weight);
}

/// <summary>Adds its inputs by their weights; with <see cref="NormalizeWeights"/> the weights are scaled to sum to 1.</summary>
public sealed class AnimationMixerPlayable : PlayableBehaviour, IAnimationPlayable
{
    public bool NormalizeWeights { get; set; }

    public static ScriptPlayable<AnimationMixerPlayable> Create(PlayableGraph graph, int inputCount = 0, bool normalizeWeights = false)
        => ScriptPlayable<AnimationMixerPlayable>.Create(graph, new AnimationMixerPlayable { NormalizeWeights = normalizeWeights }, inputCount);

    void IAnimationPlayable.Sample(Playable self, AnimationSampler sampler, float weight)
    {
        var scale = 1f;
        if (NormalizeWeights)
        {
            var total = 0f;
            for (var i = 0; i < self.InputCount; i++)
            {
                total += self.GetInput(i).IsNull ? 0f : self.GetInputWeight(i);
            }

            scale = total > 0f ? 1f / total : 0f;
        }

        sampler.SampleInputs(self, weight * scale);
    }
}

/// <summary>
/// Lays its inputs over each other as layers, input 0 at the bottom: each covers those below by its weight. Below a
/// plain mixer it mixes like one.
/// </summary>
public sealed class AnimationLayerMixerPlayable : PlayableBehaviour, IAnimationPlayable
{
    public static ScriptPlayable<AnimationLayerMixerPlayable> Create(PlayableGraph graph, int inputCount = 0)
        => ScriptPlayable<AnimationLayerMixerPlayable>.Create(graph, new AnimationLayerMixerPlayable(), inputCount);

    void IAnimationPlayable.Sample(Playable self, AnimationSampler sampler, float weight)
    {
        if (sampler.InLayer)
        {
            sampler.SampleInputs(self, weight);
            return;
        }

        for (var i = 0; i < self.InputCount; i++)
        {
            var input = self.GetInput(i);
            if (input.IsNull)
            {
                continue;
            }

            sampler.Layer(input, self.GetInputWeight(i) * weight);
        }
    }
}

/// <summary>Gathers what an animation output's nodes bring into its animator's pose, one frame at a time.</summary>
internal sealed class AnimationSampler
{
    private AnimatorPose? _pose;

    public bool InLayer { get; private set; }

    /// <summary>Poses the frame from <paramref name="source"/> (walked in by <paramref name="port"/>) at <paramref name="weight"/>.</summary>
    public void Run(AnimatorPose pose, Playable source, int port, float weight)
    {
        _pose = pose;
        pose.Begin();
        Top(source, port, weight);
        pose.Apply();
        _pose = null;
    }

    public void Sample(AnimationClip clip, float time, float weight) => _pose!.Sample(clip, time, weight);

    /// <summary>One layer: its inputs blended, then laid over what is below by <paramref name="weight"/>.</summary>
    public void Layer(Playable input, float weight)
    {
        InLayer = true;
        _pose!.BeginLayer();
        Sample(input, 0, 1f);
        _pose.EndLayer(weight);
        InLayer = false;
    }

    public void SampleInputs(Playable node, float weight)
    {
        for (var i = 0; i < node.InputCount; i++)
        {
            var input = node.GetInput(i);
            if (!input.IsNull)
            {
                Sample(input, node.GetInputSourcePort(i), weight * node.GetInputWeight(i));
            }
        }
    }

    // Down the single path from the output to the first node that animates: a layer mixer lays its layers, anything
    // else is one layer.
    private void Top(Playable node, int enteredBy, float weight)
    {
        if (!node.IsValid)
        {
            return;
        }

        var behaviour = node.GetBehaviour();
        if (behaviour is AnimationLayerMixerPlayable layers)
        {
            ((IAnimationPlayable)layers).Sample(node, this, weight);
        }
        else if (behaviour is not IAnimationPlayable && node.TraversalMode == PlayableTraversalMode.Passthrough)
        {
            if (enteredBy < node.InputCount && node.GetInput(enteredBy) is { IsNull: false } input)
            {
                Top(input, node.GetInputSourcePort(enteredBy), weight * node.GetInputWeight(enteredBy));
            }
        }
        else if (behaviour is not IAnimationPlayable && node.InputCount == 1 && node.GetInput(0) is { IsNull: false } only)
        {
            Top(only, node.GetInputSourcePort(0), weight * node.GetInputWeight(0));
        }
        else
        {
            InLayer = true;
            _pose!.BeginLayer();
            Sample(node, enteredBy, 1f);
            _pose.EndLayer(weight);
            InLayer = false;
        }
    }

    private void Sample(Playable node, int enteredBy, float weight)
    {
        if (!node.IsValid || (weight <= 0f && InLayer))
        {
            return;
        }

        if (node.GetBehaviour() is IAnimationPlayable animation)
        {
            animation.Sample(node, this, weight);
            return;
        }

        // Plain and script nodes pass their inputs on: all of them, or the one a passthrough node was entered by.
        if (node.TraversalMode == PlayableTraversalMode.Passthrough)
        {
            if (enteredBy < node.InputCount && !node.GetInput(enteredBy).IsNull)
            {
                Sample(node.GetInput(enteredBy), node.GetInputSourcePort(enteredBy), weight * node.GetInputWeight(enteredBy));
            }

            return;
        }

        SampleInputs(node, weight);
    }
}
