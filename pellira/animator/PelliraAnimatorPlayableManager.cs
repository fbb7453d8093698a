using Platform.Animation;
using Platform.Playables;

namespace Pellira;

/// <summary>
/// The bookkeeping of one <see cref="PelliraAnimator"/>'s graph: a state per clip on a mixer of normalised weights,
/// under a layer mixer of one layer. It runs the cross-fades each frame and pins clips to a timeline's times and weights,
/// giving what the timeline leaves to the clips showing before, or to its primary clip.
/// </summary>
public sealed partial class PelliraAnimatorPlayableManager
{
    private readonly PlayableGraph _graph;
    private readonly List<PelliraAnimationState> _animationStates = new();
    private readonly List<PelliraAnimationState> _leftOver = new();
    private float _fadePerSecond;
    private int _currentPrimaryInputIndex;

    public PelliraAnimatorPlayableManager(PlayableGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        _graph = graph;
        LayerMixer = AnimationLayerMixerPlayable.Create(graph, 1);
        AnimationMixer = AnimationMixerPlayable.Create(graph, 0, normalizeWeights: true);
        LayerMixer.AsPlayable().SetInputWeight(0, 1f);
        LayerMixer.AsPlayable().ConnectInput(0, AnimationMixer, 0, 1f);
    }

    /// <summary>One layer: <see cref="AnimationMixer"/> at weight 1.</summary>
    public ScriptPlayable<AnimationLayerMixerPlayable> LayerMixer { get; }

    /// <summary>One input per state, weights normalised.</summary>
    public ScriptPlayable<AnimationMixerPlayable> AnimationMixer { get; }

    public IReadOnlyList<PelliraAnimationState> AnimationStates => _animationStates;

    /// <summary>The state that takes the weight a timeline leaves when no other clip was showing.</summary>
    public int CurrentPrimaryInputIndex => _currentPrimaryInputIndex;

    /// <summary>Weight per second of the cross-fade running.</summary>
    public float FadePerSecond => _fadePerSecond;

    /// <summary>
    /// A state for <paramref name="clip"/> on a new input of the mixer, at weight 0; a clip that does not loop lasts its
    /// length. Always true.
    /// </summary>
    public bool AddAnimationStateBy(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);

        // The mixer's input count, not the state count: inputs of removed states stay behind, empty.
        var mixer = AnimationMixer.AsPlayable();
        var index = mixer.InputCount;
        mixer.SetInputCount(index + 1);
        var node = AnimationClipPlayable.Create(_graph, clip);
        var behaviour = ScriptPlayable<AnimationClipPlayable>.From(node).GetBehaviour();
        behaviour.ApplyFootIK = false;
        behaviour.ApplyPlayableIK = false;
        _animationStates.Add(new PelliraAnimationState(Animator.StringToHash(clip.Name), node, index, clip.Loop));
        mixer.ConnectInput(index, node, 0, 0f);
        return true;
    }

    /// <summary>Removes every state of <paramref name="clip"/>'s name; their inputs are emptied and their clips go.</summary>
    public void RemoveAnimationStateBy(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var hash = Animator.StringToHash(clip.Name);
        var mixer = AnimationMixer.AsPlayable();
        for (var i = _animationStates.Count - 1; i >= 0; i--)
        {
            var state = _animationStates[i];
            if (state.ClipNameHash != hash)
            {
                continue;
            }

            _animationStates.RemoveAt(i);
            if (mixer.IsValid && state.InputIndex < mixer.InputCount)
            {
                mixer.DisconnectInput(state.InputIndex);
                mixer.SetInputWeight(state.InputIndex, 0f);
            }

            if (state.ClipPlayable.IsValid)
            {
                state.ClipPlayable.Destroy();
            }
        }

        _currentPrimaryInputIndex = Math.Clamp(_currentPrimaryInputIndex, 0, Math.Max(0, _animationStates.Count - 1));
    }

    /// <summary>Fades the states of <paramref name="fadeInTargetClip"/>'s name in and every other out; the primary state stays.</summary>
    public void StartCrossFade(AnimationClip fadeInTargetClip, float durationSecond)
    {
        ArgumentNullException.ThrowIfNull(fadeInTargetClip);
        var hash = Animator.StringToHash(fadeInTargetClip.Name);
        BeginFade(durationSecond);
        foreach (var state in _animationStates)
        {
            SetFadeState(state, state.ClipNameHash == hash);
        }

        FinishAtOnce(durationSecond);
    }

    /// <summary>Fades the state at <paramref name="stateIndex"/> in and every other out; it becomes the primary state.</summary>
    public void StartCrossFade(int stateIndex, float durationSecond)
    {
        BeginFade(durationSecond);
        for (var i = 0; i < _animationStates.Count; i++)
        {
            SetFadeState(_animationStates[i], i == stateIndex);
        }

        _currentPrimaryInputIndex = stateIndex;
        FinishAtOnce(durationSecond);
    }

    /// <summary>Gives the state at <paramref name="inputIndex"/> full weight at once and makes it primary; others keep theirs. Out of range does nothing.</summary>
    public void ForcePlayAt(int inputIndex)
    {
        if (inputIndex < 0 || inputIndex >= _animationStates.Count)
        {
            return;
        }

        var state = _animationStates[inputIndex];
        state.ForceSetInputWeight(1f, shouldCancelFade: true);
        state.IsRequestForceUpdate = false;
        AnimationMixer.AsPlayable().SetInputWeight(state.InputIndex, 1f);
        _currentPrimaryInputIndex = inputIndex;
    }

    /// <summary>
    /// Pins the states the timeline's clips name to the timeline's times and weights, and gives what their total leaves
    /// to the states that were showing before (shared evenly), or to the primary state when none was. The weights reach
    /// the mixer at the next frame's preparation.
    /// </summary>
    public void ForceUpdateStateByTimeline(IReadOnlyList<PelliraTimelineClipCurrentInfo> infoList, float totalInputWeight)
    {
        ArgumentNullException.ThrowIfNull(infoList);
        LeaveTimelineLayer();
        for (var i = 0; i < infoList.Count; i++)
        {
            var info = infoList[i];
            if (info.HasDiffProperty && Find(info.ClipNameHash) is { } state)
            {
                state.ForceSetTimeAndWeight(info.Time, info.InputWeight);
            }
        }

        _leftOver.Clear();
        foreach (var state in _animationStates)
        {
            if (!state.IsRequestForceUpdate && state.InputWeight > 0f)
            {
                _leftOver.Add(state);
            }
        }

        var rest = 1f - totalInputWeight;
        if (_leftOver.Count > 0)
        {
            foreach (var state in _leftOver)
            {
                state.ForceSetInputWeight(rest / _leftOver.Count, shouldCancelFade: true);
            }
        }
        else if (_currentPrimaryInputIndex >= 0 && _currentPrimaryInputIndex < _animationStates.Count)
        {
            _animationStates[_currentPrimaryInputIndex].ForceSetInputWeight(rest, shouldCancelFade: true);
        }

        _leftOver.Clear();
    }

    public void SetPrimaryInputIndexTo(int inputIndex) => _currentPrimaryInputIndex = inputIndex;

    /// <summary>The frame's fades and forced weights, at the graph's preparation of the frame.</summary>
    public void PrepareFrame(in FrameData info)
    {
        var step = (float)(info.DeltaTime * _fadePerSecond);
        foreach (var state in _animationStates)
        {
            if (state.IsFading)
            {
                DoFade(state, step);
            }
            else if (state.IsRequestForceUpdate)
            {
                ForceUpdatePropertyBy(state);
            }
        }
    }

    /// <summary>Moves the state's weight by <paramref name="fadeDiffValue"/> towards its target, then writes it to the mixer.</summary>
    public void DoFade(PelliraAnimationState animationState, float fadeDiffValue)
    {
        ArgumentNullException.ThrowIfNull(animationState);
        if (animationState.InputWeight <= animationState.TargetInputWeight)
        {
            animationState.IncreaseInputWeight(fadeDiffValue);
        }
        else
        {
            animationState.DecreaseInputWeight(fadeDiffValue);
        }

        WriteWeight(animationState);
    }

    /// <summary>Writes a forced weight to the mixer and clears the request.</summary>
    public void ForceUpdatePropertyBy(PelliraAnimationState animationState)
    {
        ArgumentNullException.ThrowIfNull(animationState);
        animationState.IsRequestForceUpdate = false;
        WriteWeight(animationState);
    }

    /// <summary>The fade-in target heads for 1 (a clip that does not loop from its start again), any other state for 0.</summary>
    public static void SetFadeState(PelliraAnimationState animationState, bool isTarget)
    {
        ArgumentNullException.ThrowIfNull(animationState);
        animationState.StartFadeTo(isTarget ? 1f : 0f);
        if (isTarget && !animationState.IsLooping)
        {
            animationState.SetTime(0d);
        }
    }

    private PelliraAnimationState? Find(int clipNameHash)
    {
        foreach (var state in _animationStates)
        {
            if (state.ClipNameHash == clipNameHash)
            {
                return state;
            }
        }

        return null;
    }

    private void BeginFade(float durationSecond) => _fadePerSecond = durationSecond > 0f ? 1f / durationSecond : 0f;

    // A fade of no length would run at an infinite rate, and 0 × ∞ on a frame of no time is not a weight: the
    // targets are set at once instead, and reach the mixer at the next frame.
    private void FinishAtOnce(float durationSecond)
    {
        if (durationSecond > 0f)
        {
            return;
        }

        foreach (var state in _animationStates)
        {
            if (state.IsFading || !PelliraAnimationState.Approximately(state.InputWeight, state.TargetInputWeight))
            {
                state.ForceSetInputWeight(state.TargetInputWeight, shouldCancelFade: true);
            }
        }
    }

    private void WriteWeight(PelliraAnimationState state)
    {
        var mixer = AnimationMixer.AsPlayable();
        if (mixer.IsValid && state.InputIndex < mixer.InputCount)
        {
            mixer.SetInputWeight(state.InputIndex, state.InputWeight);
        }
    }
}
