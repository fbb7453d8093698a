namespace Platform.Animation;

// The steady loops' plans: for each state of a controller of one layer whose clip loops without events, the pose's
// tracks its curves reach, by their place in the pose, worked out once from the bindings. A pose binds its tracks in
// the bindings' order, one for each object and kind of transform value and one for each active flag, so a pose that
// found every binding's object has them in the places counted here; the poses themselves make nothing for it.
public sealed partial class AnimatorController
{
    private void PlanLoops()
    {
        var transformTracks = new Dictionary<(string, AnimatedPropertyKind), int>();
        var transformTrackOf = new int[Bindings.Length];
        var activeTrackOf = new int[Bindings.Length];
        var actives = 0;
        for (var k = 0; k < Bindings.Length; k++)
        {
            var (path, property) = Bindings[k];
            transformTrackOf[k] = -1;
            activeTrackOf[k] = -1;
            if (property.IsTransform)
            {
                if (!transformTracks.TryGetValue((path, property.Kind), out var track))
                {
                    track = transformTracks.Count;
                    transformTracks.Add((path, property.Kind), track);
                }

                transformTrackOf[k] = track;
            }
            else if (property.Kind == AnimatedPropertyKind.Active)
            {
                activeTrackOf[k] = actives++;
            }
        }

        TrackCounts = (transformTracks.Count, actives);
        if (LayerArray.Length != 1)
        {
            return;
        }

        var states = LayerArray[0].StateArray;
        LoopPlans = new LoopPlan?[states.Length];
        for (var s = 0; s < states.Length; s++)
        {
            if (states[s].Clip is { Loop: true } clip && clip.Events.Count == 0)
            {
                LoopPlans[s] = PlanLoop(clip, CurveBindings[states[s].ClipIndex], transformTrackOf, activeTrackOf);
            }
        }
    }

    // A material value or blend shape is written through the renderer's block: left to the full frame.
    private LoopPlan? PlanLoop(AnimationClip clip, int[] map, int[] transformTrackOf, int[] activeTrackOf)
    {
        var transforms = new SortedSet<int>();
        var actives = new SortedSet<int>();
        foreach (var k in map)
        {
            var property = Bindings[k].Property;
            if (property.IsTransform)
            {
                transforms.Add(transformTrackOf[k]);
            }
            else if (property.Kind == AnimatedPropertyKind.Active)
            {
                actives.Add(activeTrackOf[k]);
            }
            else
            {
                return null;
            }
        }

        // A curve that gives what the one before it gives (the three channels of an even scale) takes its value.
        var curves = clip.Curves;
        var repeats = new bool[curves.Length];
        for (var i = 1; i < curves.Length; i++)
        {
            repeats[i] = curves[i].Curve.EvaluatesAs(curves[i - 1].Curve);
        }

        return new LoopPlan(clip, map, repeats, [.. transforms], [.. actives]);
    }
}

/// <summary>A looping clip's curves, their bindings, and the places of the pose's tracks they reach, in the order a full frame writes them.</summary>
internal sealed class LoopPlan
{
    public LoopPlan(AnimationClip clip, int[] map, bool[] repeats, int[] transforms, int[] actives)
    {
        Clip = clip;
        Map = map;
        Repeats = repeats;
        Transforms = transforms;
        Actives = actives;
    }

    public AnimationClip Clip { get; }

    public int[] Map { get; }

    /// <summary>By curve: whether it gives, to the bit, what the curve before it gives.</summary>
    public bool[] Repeats { get; }

    public int[] Transforms { get; }

    public int[] Actives { get; }
}
