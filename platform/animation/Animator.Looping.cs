namespace Platform.Animation;

// Playing a steady loop: an animator whose only layer plays a state looping a clip without events, with no state
// behaviour, time parameter or graph, and every transition barred by a condition that fails, changes its pose each
// frame the same way for as long as its parameters stay as they are. It then moves its clock on and has its pose write
// the clip straight, without the full frame's transitions, blend and general write. The same wake-ups as a held pose's
// end it (a parameter set, a state played or faded to, a layer weight, a rebind, a graph bound, being disabled); the
// objects it writes need no watch, as it writes them every frame as the full frame would.
public sealed partial class Animator
{
    private AnimatorPose.LoopPlan? _loop;

    /// <summary>Whether the animator plays a steady loop without its full frame.</summary>
    internal bool IsLooping => _loop is not null;

    private void LoopFrame(AnimatorPose.LoopPlan loop, float delta)
    {
        var layer = _layers[0];
        ref var clock = ref layer.Current;
        clock.PreviousTime = clock.Time;
        clock.Time += delta * layer.HeldSpeed * layer.HeldMultiplier;
        _pose!.PlayLoop(loop, AnimatorPose.SampledTime(loop.Clip, clock.Time), layer.Weight);
    }

    // After a full frame that sent no event and set no parameter: loops when time alone cannot bring a transition or an
    // event, and the pose can write the state's clip alone.
    private void TryLoop(AnimatorPose pose)
    {
        if (_layers.Length != 1 || _rebindPose || _graphWriters is { Count: > 0 })
        {
            return;
        }

        var layer = _layers[0];
        if (layer.InTransition || !layer.Entered || layer.Current.Fresh || !(layer.Weight > 0f))
        {
            return;
        }

        var state = layer.Current.State!;
        if (state.Behaviours.Length > 0 || state.TimeParameter is not null || pose.LoopPlanOf(state) is not { } plan
            || !ReferenceEquals(plan.Clip, state.Clip) || !AllBarred(layer.Layer.AnyStateArray, state, anyState: true)
            || !AllBarred(state.TransitionArray, state, anyState: false))
        {
            return;
        }

        // While it loops, its state and parameters stay as they are: so do the state's speeds, read here once.
        layer.HeldSpeed = state.Speed;
        layer.HeldMultiplier = SpeedMultiplier(state);
        _loop = plan;
    }

    // Whether each transition has a condition that fails: only a parameter set can change that, and it ends the loop.
    private bool AllBarred(AnimatorTransition[] transitions, AnimatorState state, bool anyState)
    {
        foreach (var transition in transitions)
        {
            if (anyState && !transition.CanTransitionToSelf && ReferenceEquals(transition.Destination, state))
            {
                continue;
            }

            var barred = false;
            foreach (var condition in transition.ConditionArray)
            {
                if (!Holds(condition))
                {
                    barred = true;
                    break;
                }
            }

            if (!barred)
            {
                return false;
            }
        }

        return true;
    }

    // A full frame after the loop blends afresh: the blend it last kept is older than what the loop wrote.
    private void EndLoop()
    {
        _loop = null;
        _sampledPose = null;
    }
}
