/*
 * Checks what clips do over time: curve interpolation, events sent to receivers, and curves that
 * drive transforms, materials and blend shapes. The curve tests evaluate AnimationCurve directly,
 * while the others play a clip through a controller on an animator and step the host. The expected
 * values there work out to an eighth of a second per frame, so four frames take a 1 s clip to its
 * middle.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Logging;
using Platform.Rendering;

namespace Platform.Tests.Animation;

public sealed class AnimationClipTests : AnimationScene
{
    /// <summary>
    /// The smooth values follow the cubic Hermite form. At 0.5 the end value contributes 0.5 × 10
    /// and the arriving slope −0.125 × 2.5, giving 4.6875. Constant keeps the earlier key's value
    /// until the next key's time is reached, so 0.99 still gives 0 and 1 gives 10.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 7.5f)]
    [InlineData(CurveInterpolation.Constant, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Constant, 1f, 10f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 4.6875f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 1.4453125f)]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 9f, 5f)]
    public void A_curve_goes_through_its_keys_as_its_interpolation_says_and_holds_beyond_them(CurveInterpolation interpolation, float time, float expected)
    {
        // 0 → 10 → 5; the smooth curve is flat at its first key and its middle key takes the slope (5 − 0) / 2 = 2.5,
        // so its first half is a cubic from 0 to 10 that arrives rising at 2.5.
        var curve = new AnimationCurve([new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 5f)], interpolation);

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void A_smooth_key_keeps_its_authored_tangents_and_bad_keys_are_refused()
    {
        var ramp = new AnimationCurve([new Keyframe(0f, 0f, OutTangent: 1f), new Keyframe(1f, 1f, InTangent: 1f)], CurveInterpolation.Smooth);

        // A Hermite segment with slope 1 at both ends of a unit rise is a straight line, so the
        // result equals the time.
        Assert.Equal(0.3f, ramp.Evaluate(0.3f), 5);
        // Key times must rise strictly, a curve needs at least one key, and a value must be a
        // number.
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new Keyframe(1f, 0f), new Keyframe(1f, 1f)]));
        Assert.Throws<ArgumentException>(() => new AnimationCurve([]));
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new Keyframe(0f, float.NaN)]));
    }

    /// <summary>
    /// At speed 1 a frame advances 0.125 s: 0.3 s is passed in frame 3 (0.375), the loop restarts
    /// in frame 8 (1.0), and 0.3 s comes round again in frame 11 (1.375). At speed 2 the same
    /// moments fall in frames 2, 4 and 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 11, new[] { "Step:0:@1", "Step:1:@3", "Step:0:@8", "Step:1:@11" })]
    [InlineData(2f, 6, new[] { "Step:0:@1", "Step:1:@2", "Step:0:@4", "Step:1:@6" })]
    public void Events_reach_the_receivers_in_the_frame_their_time_is_passed_every_loop(float speed, int frames, string[] expected)
    {
        // The events are listed out of time order, yet the one at 0 s has to arrive first.
        var clip = AnimationClip.Build("Walk", new AnimationClipDefinition
        {
            Length = 1f,
            Loop = true,
            Events =
            [
                new AnimationEventDefinition { Time = 0.3f, Function = "Step", Int = 1 },
                new AnimationEventDefinition { Time = 0f, Function = "Step", Int = 0 },
                new AnimationEventDefinition { Time = 0.6f, Function = "Sway" },
            ],
        });
        var animator = Animate(Controller([], [State("Walk", "Walk")], clip));
        animator.Speed = speed;
        var log = animator.GameObject.AddComponent<EventLog>();
        log.Known.Add("Step");
        // This receiver is given no known function, so its log must stay empty while the other one
        // on the same object records the steps.
        var deaf = animator.GameObject.AddComponent<EventLog>();
        var warnings = new List<string>();
        Host.Engine.Console.MessageLogged += e =>
        {
            if (e.Type == LogType.Warning)
            {
                warnings.Add(e.Message);
            }
        };

        Host.Step(frames);

        Assert.Equal(expected, log.Entries);
        Assert.Empty(deaf.Entries);
        // Both runs pass 0.6 s exactly once, ending at 1.375 s and 1.5 s, so one warning is due
        // for the function that no receiver knows.
        Assert.Single(warnings, w => w.Contains("\"Sway\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Material_and_blend_shape_curves_drive_the_renderer_and_fall_back_to_its_own_values_when_left()
    {
        // Only green is animated, so red and blue have to come from the material's own colour.
        var flush = Clip("Flush", 1f, false,
            Curve("Body", "material._Color.g", (0f, 0f), (1f, 1f)),
            Curve("Body", "material._Glow", (0f, 0f), (1f, 2f)),
            Curve("Body", "blendShape.Open", (0f, 0f), (1f, 100f)));
        var animator = Animate(Controller([], [State("Flush", "Flush"), State("Still")], flush));
        var body = new GameObject("Body", animator.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = OpeningSquare();
        var material = new Material { Color = new Color(0.9f, 0.8f, 0.7f) };
        material.SetFloat("_Glow", 0.25f);
        renderer.SharedMaterial = material;
        var eye = new GameObject("eye");
        eye.Transform.Position = new Vector3(0.5f, 3f, 0.5f);
        // The camera looks straight down, so Z serves as the up direction; Y would be parallel to
        // the view.
        eye.Transform.LookAt(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitZ);
        eye.AddComponent<Camera>();
        var block = new MaterialPropertyBlock();

        Host.Step(4);

        renderer.GetPropertyBlock(block);
        Assert.Equal(new Color(0.9f, 0.5f, 0.7f), block.GetColor("_Color"));
        Assert.Equal(1f, block.GetFloat("_Glow"), 4);
        Assert.Equal(50f, renderer.GetBlendShapeWeight(0), 3);
        // The animated values live in the renderer's property block; the shared material keeps its
        // 0.8.
        Assert.Equal(0.8f, material.Color.G);
        var drawn = Host.LastFrame.Meshes.Single().Mesh;
        // The drawn mesh is a deformed copy: its vertex has risen halfway while the same vertex of
        // the renderer's mesh stays at 0.
        Assert.Equal(0.5f, drawn.Vertices[2].Y, 4);
        Assert.Equal(0f, drawn.Vertices[1].Y);
        Assert.Equal(0f, renderer.Mesh.Vertices[2].Y);

        animator.Play("Still");
        Host.Step(1);
        renderer.GetPropertyBlock(block);
        Assert.Equal(0.8f, block.GetColor("_Color").G, 4);
        Assert.Equal(0.25f, block.GetFloat("_Glow"), 4);
        Assert.Equal(0f, renderer.GetBlendShapeWeight(0));
        // With the shape weight back at 0, the renderer's own mesh is drawn again, not a copy.
        Assert.Same(renderer.Mesh, Host.LastFrame.Meshes.Single().Mesh);

        // Left alone, what the animator no longer drives is the game's again.
        renderer.SetBlendShapeWeight(0, 30f);
        Host.Step(2);
        Assert.Equal(30f, renderer.GetBlendShapeWeight(0));
    }

    [Fact]
    public void A_curve_of_a_missing_object_or_shape_is_reported_once_and_the_rest_still_plays()
    {
        var clip = Clip("Reach", 1f, true,
            Curve("Arm/Hand", "position.x", (0f, 1f)),
            Curve("Body", "blendShape.Smile", (0f, 100f)),
            Curve("position.y", (0f, 2f)));
        var animator = Animate(Controller([], [State("Reach", "Reach")], clip));
        new GameObject("Body", animator.Transform).AddComponent<MeshRenderer>().Mesh = OpeningSquare();
        var warnings = new List<string>();
        // Messages of every type are collected, so the count of two also shows that nothing else
        // was logged during the three frames.
        Host.Engine.Console.MessageLogged += e => warnings.Add(e.Message);

        Host.Step(3);

        Assert.Equal(2f, animator.Transform.LocalPosition.Y);
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"Arm/Hand\"", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"Smile\"", StringComparison.Ordinal));
    }
}
