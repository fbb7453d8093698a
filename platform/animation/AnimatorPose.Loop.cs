using System.Numerics;

namespace Platform.Animation;

// A looping clip played alone on the controller's only layer: what a full frame would blend and write, worked out
// straight from the clip's curves into the tracks they reach, by the controller's plan of the state.
internal sealed partial class AnimatorPose
{
    /// <summary>
    /// The controller's plan for the state of its only layer, or null when its clip does not loop or drives a material
    /// value or a blend shape, or the pose lacks an object: only a pose that found every binding's object has its tracks
    /// where the plans count them (a controller's pose binds nothing after it is made).
    /// </summary>
    public LoopPlan? LoopPlanOf(AnimatorState state)
        => _controller is { } controller && (_transforms.Count, _actives.Count) == controller.TrackCounts
           && (uint)state.Index < (uint)controller.LoopPlans.Length && ReferenceEquals(state.Layer, controller.LayerArray[0])
            ? controller.LoopPlans[state.Index]
            : null;

    /// <summary>
    /// One frame of the plan's clip at <paramref name="at"/> seconds into it, laid by <paramref name="layerWeight"/> over
    /// the starting values, as a frame that blends the state alone (from the starting value, by the layer's share) would
    /// lay it, and written where that frame would write: the tracks with a channel the clip drives, in the same order.
    /// </summary>
    public void PlayLoop(LoopPlan plan, float at, float layerWeight)
    {
        var curves = plan.Clip.Curves;
        var map = plan.Map;
        var repeats = plan.Repeats;
        var rest = _rest;
        var value = _value;
        var sampled = 0f;
        for (var i = 0; i < curves.Length; i++)
        {
            var k = map[i];
            if (!repeats[i])
            {
                sampled = curves[i].Curve.Evaluate(at);
            }

            // The blend's sum and weight of one state at full weight in its layer: 0 + 1·v and 0 + 1, laid by the share.
            var sum = 0f + (1f * sampled);
            var weight = 0f + 1f;
            var share = layerWeight * MathF.Min(weight, 1f);
            value[k] = rest[k] + (((sum / weight) - rest[k]) * share);
        }

        foreach (var t in plan.Transforms)
        {
            var track = _transforms[t];
            track.Write(new Vector3(Value(track.X, track.Rest.X), Value(track.Y, track.Rest.Y), Value(track.Z, track.Rest.Z)));
        }

        foreach (var a in plan.Actives)
        {
            var track = _actives[a];
            track.Target.SetActive(value[track.Binding] > 0.5f);
        }
    }
}
