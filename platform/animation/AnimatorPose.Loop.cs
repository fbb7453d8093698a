using System.Numerics;
using Platform.Engine;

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

    /// <summary>
    /// What a steady loop that moves or scales one object, and shows or hides at most one, writes each frame: the
    /// object, the curve each of its channels takes its value from and that channel's starting value, gathered once
    /// so that a frame reads none of the pose's tables. False when the loop writes more than that, turns its object, or
    /// leaves a channel of it to another clip (a full frame writes that channel's blend).
    /// </summary>
    public bool TryGather(LoopPlan plan, out LoopWrites writes)
    {
        writes = default;
        if (plan.Transforms.Length != 1 || plan.Actives.Length > 1)
        {
            return false;
        }

        var track = _transforms[plan.Transforms[0]];
        if (track.Kind is not (AnimatedPropertyKind.Position or AnimatedPropertyKind.Scale)
            || !TryChannel(plan, track.X, track.Rest.X, out var x, out var restX)
            || !TryChannel(plan, track.Y, track.Rest.Y, out var y, out var restY)
            || !TryChannel(plan, track.Z, track.Rest.Z, out var z, out var restZ))
        {
            return false;
        }

        GameObject? shown = null;
        var showFrom = -1;
        var restShown = 0f;
        if (plan.Actives.Length == 1)
        {
            var active = _actives[plan.Actives[0]];
            if (!TryChannel(plan, active.Binding, 0f, out showFrom, out restShown) || showFrom < 0)
            {
                return false;
            }

            shown = active.Target;
        }

        writes = new LoopWrites(track.Target, track.Kind == AnimatedPropertyKind.Scale, x, y, z, restX, restY, restZ, shown, showFrom, restShown);
        return true;
    }

    /// <summary>One frame of a gathered steady loop, to the bit what <see cref="PlayLoop"/> writes for it.</summary>
    public static void PlayGathered(in LoopWrites writes, LoopPlan plan, float at, float layerWeight)
    {
        var curves = plan.Clip.Curves;
        var from = -1;
        var sampled = 0f;
        var value = new Vector3(
            Channel(curves, writes.FromX, writes.RestX, at, layerWeight, ref from, ref sampled),
            Channel(curves, writes.FromY, writes.RestY, at, layerWeight, ref from, ref sampled),
            Channel(curves, writes.FromZ, writes.RestZ, at, layerWeight, ref from, ref sampled));
        var shown = writes.Shown;
        var show = shown is not null && Channel(curves, writes.ShownFrom, writes.RestShown, at, layerWeight, ref from, ref sampled) > 0.5f;
        var target = writes.Target;
        if (!target.IsDestroyed)
        {
            if (writes.Scale)
            {
                if (!TransformTrack.Same(target.LocalScale, value))
                {
                    target.LocalScale = value;
                }
            }
            else if (!TransformTrack.Same(target.LocalPosition, value))
            {
                target.LocalPosition = value;
            }
        }

        shown?.SetActive(show);
    }

    // A channel's value as the steady loop lays it: the curve's value (evaluated once for the channels it serves) over
    // the starting value by the layer's share; a channel without a curve stands at its starting value.
    private static float Channel(ReadOnlySpan<ClipCurve> curves, int curve, float rest, float at, float layerWeight, ref int from, ref float sampled)
    {
        if (curve < 0)
        {
            return rest;
        }

        if (curve != from)
        {
            sampled = curves[curve].Curve.Evaluate(at);
            from = curve;
        }

        var sum = 0f + (1f * sampled);
        var weight = 0f + 1f;
        var share = layerWeight * MathF.Min(weight, 1f);
        return rest + (((sum / weight) - rest) * share);
    }

    // The curve a channel of the given binding takes its value from (the last one reaching it, or the first of the
    // curves it repeats) and its starting value; a channel no curve of the clip reaches is gathered only unbound.
    private bool TryChannel(LoopPlan plan, int binding, float unbound, out int curve, out float rest)
    {
        curve = -1;
        rest = unbound;
        if (binding < 0)
        {
            return true;
        }

        var map = plan.Map;
        for (var i = map.Length - 1; i >= 0; i--)
        {
            if (map[i] == binding)
            {
                curve = i;
                break;
            }
        }

        if (curve < 0)
        {
            return false;
        }

        while (curve > 0 && plan.Repeats[curve])
        {
            curve--;
        }

        rest = _rest[binding];
        return true;
    }
}

/// <summary>A gathered steady loop (<see cref="AnimatorPose.TryGather"/>): its object, each channel's curve (-1: its starting value) and starting value, and the object it shows or hides.</summary>
internal readonly record struct LoopWrites(
    Transform Target,
    bool Scale,
    int FromX,
    int FromY,
    int FromZ,
    float RestX,
    float RestY,
    float RestZ,
    GameObject? Shown,
    int ShownFrom,
    float RestShown);
