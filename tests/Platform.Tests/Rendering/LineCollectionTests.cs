/*
 * Checks what a frame holds for line renderers: one draw per visible line, and one point list in
 * which each draw owns a run. Tests build their own scene, add lines through AddLine, change them
 * inside the host, and read the result through Drawn. Drawn runs a frame before it searches, so
 * the frame's lists always describe the latest call. Covered are world and local placing, the
 * reasons a line is left out, layers, refused widths and allocation.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class LineCollectionTests
{
    /// <summary>
    /// Shared by the tests, so it must not be written to. Its three points are what the point
    /// counts below are worked out from.
    /// </summary>
    private static readonly Vector3[] Zigzag = [new(0f, 0f, 0f), new(1f, 1f, 0f), new(2f, 0f, 0f)];

    [Fact]
    public void A_world_space_line_is_drawn_through_its_points_with_its_width_colour_and_layer()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var line = AddLine(scene, "line", Zigzag, layer: 4);
        scene.Host.Run(() =>
        {
            // A world-space line ignores where its object is.
            line.Transform.Position = new Vector3(5f, 5f, 5f);
            line.Width = 0.25f;
            line.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        });

        var draw = Drawn(scene, line)!.Value;

        // The points come out exactly as given, although the object was moved to (5, 5, 5).
        Assert.Equal(Zigzag, scene.Frame.PointsOf(draw).ToArray());
        Assert.Equal(0.25f, draw.Width);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), draw.Color);
        // The colour's alpha of 0.5 is what makes the line transparent.
        Assert.True(draw.IsTransparent);
        Assert.Equal(4, draw.Layer);
    }

    [Fact]
    public void A_local_space_line_is_drawn_through_its_points_placed_by_the_whole_hierarchy()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var parent = scene.Host.Run(() =>
        {
            var go = new GameObject("parent");
            go.Transform.Position = new Vector3(10f, 0f, 0f);
            go.Transform.LocalScale = new Vector3(2f);
            return go;
        });
        var line = AddLine(scene, "local", Zigzag, parent: parent.Transform);
        scene.Host.Run(() =>
        {
            line.UseWorldSpace = false;
            line.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            line.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        });

        // The second point, (1, 1, 0), traced: the turn gives (0, 1, -1), the local position makes
        // it (0, 2, -1), the parent's scale (0, 4, -2), and the parent's position (10, 4, -2).
        var points = scene.Frame.PointsOf(Drawn(scene, line)!.Value).ToArray();

        // Turned a quarter about Y (+X goes to −Z), doubled, then moved to (10, 2, 0).
        Vector3[] expected = [new(10f, 2f, 0f), new(10f, 4f, -2f), new(10f, 2f, -4f)];
        Assert.Equal(expected.Length, points.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            // Compared with a tolerance, since a quarter turn in floating point does not land
            // exactly on whole numbers.
            Assert.True(Vector3.Distance(expected[i], points[i]) < 1e-4f, $"point {i}: {points[i]}, expected {expected[i]}");
        }

        // The placed points go to the frame only; the line's own positions stay in local space, or
        // the next frame would place them twice.
        Assert.Equal(Zigzag, line.Positions.ToArray());
    }

    /// <summary>
    /// Each action alone must be enough to hide a line that was being drawn. The parent and layer
    /// cases rely on the test giving the line a parent and the camera a mask without layer 5.
    /// </summary>
    public static TheoryData<string, Action<LineRenderer>> HiddenLines => new()
    {
        { "its object is inactive", l => l.GameObject.SetActive(false) },
        { "a parent is inactive", l => l.Transform.Parent!.GameObject.SetActive(false) },
        { "it is disabled", l => l.Enabled = false },
        { "it has one point", l => l.PositionCount = 1 },
        { "it has no width", l => l.Width = 0f },
        { "no camera draws its layer", l => l.GameObject.Layer = 5 },
        { "it was destroyed", l => EngineObject.DestroyImmediate(l.GameObject) },
    };

    [Theory]
    [MemberData(nameof(HiddenLines))]
    public void A_line_is_not_drawn_when(string why, Action<LineRenderer> hide)
    {
        using var scene = new RenderScene();
        // The mask has every bit set but bit 5, so the camera draws all layers except the one the
        // layer case moves to.
        scene.AddCamera(cullingMask: ~(1 << 5));
        var parent = scene.Host.Run(() => new GameObject("parent"));
        var line = AddLine(scene, "hidden", Zigzag, parent: parent.Transform);
        // A second line stays visible, to show that hiding one removes only that line's draw and
        // points.
        var other = AddLine(scene, "other", [new(0f, 0f, 1f), new(0f, 0f, 2f)]);
        // Drawn once first, so the later null is caused by the action and not by the setup.
        Assert.NotNull(Drawn(scene, line));

        scene.Host.Run(() => hide(line));

        Assert.True(Drawn(scene, line) is null, $"drawn although {why}");
        var only = Assert.Single(scene.Frame.Lines);
        Assert.Equal(other, only.Source);
        // The hidden line's three points must be gone from the shared list too, leaving just the
        // other line's two.
        Assert.Equal([new(0f, 0f, 1f), new(0f, 0f, 2f)], scene.Frame.LinePoints);
    }

    [Fact]
    public void Lines_keep_their_own_runs_of_points_and_follow_changes_from_frame_to_frame()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var first = AddLine(scene, "first", Zigzag);
        var second = AddLine(scene, "second", [new(7f, 0f, 0f), new(8f, 0f, 0f)]);
        // Both lines are in the frame now, so the list holds 3 + 2 points and each draw must pick
        // out its own run.
        Assert.Equal(Zigzag, scene.Frame.PointsOf(Drawn(scene, first)!.Value).ToArray());
        Assert.Equal([new(7f, 0f, 0f), new(8f, 0f, 0f)], scene.Frame.PointsOf(Drawn(scene, second)!.Value).ToArray());

        scene.Host.Run(() =>
        {
            // Shortening keeps the first point and drops the third; the next call then replaces
            // the second.
            first.PositionCount = 2;
            first.SetPosition(1, new Vector3(0f, 3f, 0f));
            second.Enabled = false;
        });
        var shortened = Drawn(scene, first)!.Value;
        Assert.Equal([Vector3.Zero, new(0f, 3f, 0f)], scene.Frame.PointsOf(shortened).ToArray());
        Assert.Equal(2, scene.Frame.LinePoints.Count);

        scene.Host.Run(() => second.Enabled = true);
        Assert.NotNull(Drawn(scene, second));
        Assert.Equal(2, scene.Frame.Lines.Count);
    }

    [Fact]
    public void Nothing_is_collected_without_a_camera_and_each_camera_sees_only_its_layers()
    {
        using var scene = new RenderScene();
        var onLayer3 = AddLine(scene, "layer 3", Zigzag, layer: 3);
        // Without a camera no layer is seen, so the line is left out.
        Assert.Null(Drawn(scene, onLayer3));

        scene.AddCamera("sees 0", cullingMask: 1);
        Assert.Null(Drawn(scene, onLayer3));

        // The mask 1 << 3 selects layer 3 alone. Depth 1 sorts this camera after the first, which
        // gives the order false, true below.
        scene.AddCamera("sees 3", cullingMask: 1 << 3, depth: 1f);
        var draw = Drawn(scene, onLayer3)!.Value;
        Assert.Equal([false, true], scene.Frame.Cameras.Select(c => c.Sees(draw.Layer)));
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_width_that_is_not_a_finite_size_is_refused_and_the_old_one_kept(float width)
    {
        using var scene = new RenderScene();
        var line = AddLine(scene, "line", Zigzag);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.Width = width);

        Assert.Contains("Width", e.Message);
        // 0.05 is the width AddLine set; a refused value must leave it in place.
        Assert.Equal(0.05f, line.Width);
    }

    [Fact]
    public void Collecting_a_steady_frame_of_lines_allocates_nothing()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        for (var i = 0; i < 20; i++)
        {
            var line = AddLine(scene, $"line {i}", Zigzag);
            // Alternates world and local space, so the measurement covers both ways of producing
            // points.
            line.UseWorldSpace = i % 2 == 0;
        }

        // Warm-up frames come first, so that one-time costs such as growing lists are not counted.
        scene.Host.Step(5);

        var allocated = scene.BytesAllocatedByRendering(60);

        Assert.Equal(20, scene.Frame.Lines.Count);
        // 20 lines of 3 points each.
        Assert.Equal(60, scene.Frame.LinePoints.Count);
        Assert.Equal(0, allocated);
    }

    private static LineRenderer AddLine(RenderScene scene, string name, Vector3[] points, int layer = 0, Transform? parent = null)
        => scene.Host.Run(() =>
        {
            var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
            go.Layer = layer;
            var line = go.AddComponent<LineRenderer>();
            // The count is set first, so that the indices written in the loop lie within it.
            line.PositionCount = points.Length;
            for (var i = 0; i < points.Length; i++)
            {
                line.SetPosition(i, points[i]);
            }

            line.Width = 0.05f;
            return line;
        });

    /// <summary>
    /// Runs one frame, then returns the line's draw, or null when the frame has none. Each call
    /// therefore replaces what the frame held before.
    /// </summary>
    private static LineDraw? Drawn(RenderScene scene, LineRenderer line)
    {
        scene.Host.Step();
        foreach (var draw in scene.Frame.Lines)
        {
            if (draw.Source == line)
            {
                return draw;
            }
        }

        return null;
    }
}
