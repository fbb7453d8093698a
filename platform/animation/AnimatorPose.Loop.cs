using System.Numerics;

namespace Platform.Animation;

// A looping clip played alone on the controller's only layer: what a full frame would blend and write, worked out
// straight from the clip's curves into the objects they drive. The plans are made with the pose, once for each state
// whose clip loops without events, so that an animator settling into one makes nothing.
internal sealed partial class AnimatorPose
{
    // By the layer's state index; null for a state that cannot be played so.
    private LoopPlan?[] _loopPlans = [];

    /// <summary>The plan for the state of the controller's only layer, or null when its clip does not loop or drives a material value or a blend shape.</summary>
    public LoopPlan? LoopPlanOf(AnimatorState state)
        => (uint)state.Index < (uint)_loopPlans.Length ? _loopPlans[state.Index] : null;

    /// <summary>
    /// One frame of the plan's clip at <paramref name="at"/> seconds into it, laid by <paramref name="layerWeight"/> over
    /// the starting values, as a frame that blends the state alone (from the starting value, by the layer's share) would
    /// lay it, and written where that frame would write: the tracks with a channel the clip drives, in the same order.
    /// </summary>
    public void PlayLoop(LoopPlan plan, float at, float layerWeight)
    {
        var curves = plan.Clip.Curves;
        var map = plan.Map;
        var rest = _rest;
        var value = _value;
        for (var i = 0; i < curves.Length; i++)
        {
            var k = map[i];

            // The blend's sum and weight of one state at full weight in its layer: 0 + 1·v and 0 + 1, laid by the share.
            var sum = 0f + (1f * curves[i].Curve.Evaluate(at));
            var weight = 0f + 1f;
            var share = layerWeight * MathF.Min(weight, 1f);
            value[k] = rest[k] + (((sum / weight) - rest[k]) * share);
        }

        foreach (var track in plan.Transforms)
        {
            track.Write(new Vector3(Value(track.X, track.Rest.X), Value(track.Y, track.Rest.Y), Value(track.Z, track.Rest.Z)));
        }

        foreach (var track in plan.Actives)
        {
            track.Target.SetActive(value[track.Binding] > 0.5f);
        }
    }

    // Made once the controller's bindings are bound. Only a controller of one layer plays its states so.
    private void PlanLoops(AnimatorController controller)
    {
        if (controller.LayerArray.Length != 1)
        {
            return;
        }

        var states = controller.LayerArray[0].StateArray;
        _loopPlans = new LoopPlan?[states.Length];
        for (var s = 0; s < states.Length; s++)
        {
            var state = states[s];
            if (state.Clip is { Loop: true } clip && clip.Events.Count == 0)
            {
                _loopPlans[s] = PlanLoop(clip, controller.CurveBindings[state.ClipIndex]);
            }
        }
    }

    // A clip binds each property once, so each of its curves has a slot of its own.
    private LoopPlan? PlanLoop(AnimationClip clip, int[] map)
    {
        var driven = new bool[_value.Length];
        foreach (var k in map)
        {
            driven[k] = true;
        }

        // A material value or blend shape is written through the renderer's block: left to the full frame.
        foreach (var track in _renderers)
        {
            foreach (var (_, binding) in track.Floats)
            {
                if (driven[binding])
                {
                    return null;
                }
            }

            foreach (var colour in track.Colours)
            {
                foreach (var binding in colour.Channels)
                {
                    if (binding >= 0 && driven[binding])
                    {
                        return null;
                    }
                }
            }

            foreach (var (_, binding) in track.BlendShapes)
            {
                if (driven[binding])
                {
                    return null;
                }
            }
        }

        bool Drives(int binding) => binding >= 0 && driven[binding];
        var transforms = _transforms.Where(t => Drives(t.X) || Drives(t.Y) || Drives(t.Z)).ToArray();
        var actives = _actives.Where(a => driven[a.Binding]).ToArray();
        return new LoopPlan(clip, map, transforms, actives);
    }

    /// <summary>A looping clip's curves, their slots, and the tracks they reach, in the order a full frame writes them.</summary>
    internal sealed class LoopPlan
    {
        public LoopPlan(AnimationClip clip, int[] map, TransformTrack[] transforms, ActiveTrack[] actives)
        {
            Clip = clip;
            Map = map;
            Transforms = transforms;
            Actives = actives;
        }

        public AnimationClip Clip { get; }

        public int[] Map { get; }

        public TransformTrack[] Transforms { get; }

        public ActiveTrack[] Actives { get; }
    }
}
