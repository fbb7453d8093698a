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

    /// <summary>Kept for rigs with feet to plant; ours are rigid parts under bones, so it changes nothing.</summary>
    public bool ApplyFootIK { get; set; }

    /// <summary>Kept for rigs whose graph runs inverse kinematics; ours run it after the pose, so it changes nothing.</summary>
    public bool ApplyPlayableIK { get; set; }

    /// <summary>The clip of a clip node; none for a node of another kind.</summary>
    public static AnimationClip? ClipOf(Playable playable)
        => playable.IsValid && playable.GetBehaviour() is AnimationClipPlayable clip ? clip.Clip : null;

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
/// Lays its inputs over each other as layers, input 0 at the bottom: each covers those below by its weight, only on the
/// bones of its mask when it has one, and adds its pose's change from the rest pose when it is additive. Its input
/// count may change (<see cref="Playable.SetInputCount"/>); a layer keeps its settings by index. Below a plain mixer it
/// mixes like one.
/// </summary>
public sealed class AnimationLayerMixerPlayable : PlayableBehaviour, IAnimationPlayable
{
    private AvatarMask?[] _masks = [];
    private bool[] _additive = [];

    public static ScriptPlayable<AnimationLayerMixerPlayable> Create(PlayableGraph graph, int inputCount = 0)
        => ScriptPlayable<AnimationLayerMixerPlayable>.Create(graph, new AnimationLayerMixerPlayable(), inputCount);

    /// <summary>Limits layer <paramref name="layerIndex"/> to the bones of <paramref name="mask"/>; none lets it move every bone.</summary>
    public void SetLayerMaskFromAvatarMask(int layerIndex, AvatarMask? mask)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerIndex);
        Grow(layerIndex);
        _masks[layerIndex] = mask;
    }

    public AvatarMask? GetLayerMask(int layerIndex) => layerIndex >= 0 && layerIndex < _masks.Length ? _masks[layerIndex] : null;

    /// <summary>An additive layer adds its pose's change from the rest pose to the layers below, by its weight.</summary>
    public void SetLayerAdditive(int layerIndex, bool additive)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerIndex);
        Grow(layerIndex);
        _additive[layerIndex] = additive;
    }

    public bool IsLayerAdditive(int layerIndex) => layerIndex >= 0 && layerIndex < _additive.Length && _additive[layerIndex];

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

            sampler.Layer(input, self.GetInputSourcePort(i), self.GetInputWeight(i) * weight, GetLayerMask(i), IsLayerAdditive(i));
        }
    }

    private void Grow(int layerIndex)
    {
        if (layerIndex >= _masks.Length)
        {
            Array.Resize(ref _masks, layerIndex + 1);
            Array.Resize(ref _additive, layerIndex + 1);
        }
    }
}

/// <summary>Gathers what an animation output's nodes bring into its animator's pose, one frame at a time.</summary>
internal sealed class AnimationSampler
{
    private AnimatorPose? _pose;

    public bool InLayer { get; private set; }

    /// <summary>
    /// Poses the frame from <paramref name="source"/> (walked in by <paramref name="port"/>) at <paramref name="weight"/>;
    /// without <paramref name="apply"/> the pose is only gathered, for its animator to lay over what its controller made.
    /// </summary>
    public void Run(AnimatorPose pose, Playable source, int port, float weight, bool apply = true)
    {
        _pose = pose;
        pose.Begin();
        Top(source, port, weight);
        if (apply)
        {
            pose.Apply();
        }

        _pose = null;
    }

    public void Sample(AnimationClip clip, float time, float weight) => _pose!.Sample(clip, time, weight);

    /// <summary>One layer: its inputs blended, then laid over what is below by <paramref name="weight"/>, within its mask.</summary>
    public void Layer(Playable input, int port, float weight, AvatarMask? mask, bool additive)
    {
        InLayer = true;
        _pose!.BeginLayer();
        Sample(input, port, 1f);
        _pose.EndLayer(weight, mask, additive);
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
