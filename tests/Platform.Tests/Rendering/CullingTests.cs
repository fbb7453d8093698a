/*
 * Places renderers and cameras in a RenderScene, renders a frame and reads from it which meshes
 * were collected, for which cameras, and whether only for the shadow map. Changes to the scene go
 * through Host.Run; the tests then call Host.Step or ask scene.Drawn, which has to answer for the
 * scene as just changed. Hand-placed cases pin the edges of the view and the boxes kept between
 * frames. A seeded random test compares the culling with CornerInView, which projects the corners
 * itself and so does not share the frustum test's mistakes.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// Culling by the cameras' views: nothing any part of which a camera shows may be left out, whatever its size, scale,
/// mirroring or parents; what no camera shows and throws no shadow into view is left out.
/// </summary>
public sealed class CullingTests
{
    // The scene's camera stands at z = 10 looking along −Z with a 60° view, 16:9.
    public static TheoryData<string, Action<MeshRenderer>, bool> Placements => new()
    {
        { "in the middle of the view", r => r.Transform.Position = Vector3.Zero, true },
        { "only its corner inside the left edge", r => r.Transform.Position = new Vector3(-10.7f, 0f, 0f), true },
        { "just past the left edge", r => r.Transform.Position = new Vector3(-11.4f, 0f, 0f), false },
        { "behind the camera", r => r.Transform.Position = new Vector3(0f, 0f, 12f), false },
        { "beyond the far plane", r => r.Transform.Position = new Vector3(0f, 0f, -1200f), false },
        {
            "a floor whose centre is behind the camera", r =>
            {
                // The centre lies 50 units behind the camera, so a test of the centre point alone
                // would lose this floor; its stretched extents have to count.
                r.Mesh = Mesh.Plane;
                r.Transform.Position = new Vector3(0f, -1f, 60f);
                r.Transform.LocalScale = new Vector3(20f, 1f, 20f);
            }, true
        },
        {
            "a box far to the side stretched into the view", r =>
            {
                // For a box one unit wide the stretch reaches 55 to each side, so its left end is
                // at x = 60 − 55 = 5, inside the view.
                r.Transform.Position = new Vector3(60f, 0f, 0f);
                r.Transform.LocalScale = new Vector3(110f, 0.2f, 0.2f);
            }, true
        },
        {
            "a mirrored box", r =>
            {
                r.Transform.Position = new Vector3(2f, 1f, 0f);
                // A negative scale swaps the low and high x of the transformed box; they must be
                // put in order again, or the extents turn negative.
                r.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            }, true
        },
        {
            "under a parent turned round to face the view", r =>
            {
                var parent = new GameObject("turned").Transform;
                parent.Position = new Vector3(0f, 0f, 5f);
                parent.LocalEulerAngles = new Vector3(0f, 180f, 0f);
                // Keeping the local values lets the parent's half turn act on the child: its world
                // z is 5 − 10 = −5, in view. Without the turn it would be 15, behind the camera.
                r.Transform.SetParent(parent, worldPositionStays: false);
                r.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
            }, true
        },
        {
            "under a parent scaled up from a point off to the side", r =>
            {
                var parent = new GameObject("grown").Transform;
                parent.Position = new Vector3(0f, 40f, 0f);
                // The child's centre is at y = 40, far above the view, but the parent's scale
                // makes a unit box 80 high, so it reaches down to y = 0.
                parent.LocalScale = new Vector3(1f, 80f, 1f);
                r.Transform.SetParent(parent, worldPositionStays: false);
                r.Transform.LocalPosition = Vector3.Zero;
            }, true
        },
    };

    /// <summary>
    /// The two left-edge rows bracket the limit. At the back face of a unit box (z = −0.5, 10.5
    /// from the camera) the view is 10.5 × tan 30° × 16/9 ≈ 10.78 wide to each side. At x = −10.7
    /// the box's right side is at −10.2, inside; at −11.4 it is at −10.9, outside.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_mesh_is_collected_exactly_when_some_part_of_it_is_in_view(string placement, Action<MeshRenderer> place, bool shown)
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var renderer = scene.AddRenderer("placed");
        scene.Host.Run(() => place(renderer));

        var draw = scene.Drawn(renderer);

        Assert.True(draw is not null == shown, $"{placement}: expected {(shown ? "drawn" : "culled")}");
        if (draw is { } d)
        {
            // Bit 0 stands for the first camera, the only one in this scene.
            Assert.Equal(1UL, d.CameraMask);
            // Being in the frame's mesh list is not enough to be painted; the mesh must also be in
            // a batch of the camera's pass.
            Assert.Contains(renderer, scene.Frame.Passes[0].Opaque.SelectMany(b => Items(scene.Frame, b)));
        }
    }

    [Fact]
    public void A_mesh_comes_into_view_the_frame_its_parent_or_the_camera_moves()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera();
        var parent = scene.Host.Run(() => new GameObject("parent"));
        var child = scene.AddRenderer("child", parent: parent.Transform);
        scene.Host.Run(() => parent.Transform.Position = new Vector3(500f, 0f, 0f));
        Assert.Null(scene.Drawn(child));

        scene.Host.Run(() => parent.Transform.Position = Vector3.Zero);
        Assert.NotNull(scene.Drawn(child));

        // The camera still stands at z = 10 but now looks along +Z, so the child at the origin is
        // behind it. The next move, to z = −10, puts the child ahead again without another turn.
        scene.Host.Run(() => camera.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f));
        Assert.Null(scene.Drawn(child));

        scene.Host.Run(() => camera.Transform.Position = new Vector3(0f, 0f, -10f));
        Assert.NotNull(scene.Drawn(child));
    }

    // The world box is kept between frames: every change that moves it must be seen, however far up it was made.
    [Fact]
    public void A_kept_box_follows_its_mesh_its_ancestors_and_its_copies()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var (top, middle) = scene.Host.Run(() =>
        {
            var top = new GameObject("top").Transform;
            return (top, new GameObject("middle", top).Transform);
        });
        var renderer = scene.AddRenderer("kept", parent: middle);
        Assert.NotNull(scene.Drawn(renderer));

        scene.Host.Run(() => top.Position = new Vector3(500f, 0f, 0f));
        Assert.Null(scene.Drawn(renderer));

        // Two levels moved between frames, the lower one first.
        scene.Host.Run(() =>
        {
            // The offsets cancel, −500 + 500 = 0, so the box is in view only if both levels reach
            // it.
            middle.LocalPosition = new Vector3(-500f, 0f, 0f);
            top.Position = new Vector3(500f, 0f, 0f);
        });
        Assert.NotNull(scene.Drawn(renderer));

        // With its local values kept, the renderer no longer depends on either ancestor; the next
        // position is the one just past the left edge.
        scene.Host.Run(() => renderer.Transform.SetParent(null, worldPositionStays: false));
        scene.Host.Run(() => renderer.Transform.Position = new Vector3(-11.4f, 0f, 0f));
        Assert.Null(scene.Drawn(renderer));

        // A larger mesh at the same place reaches into the view.
        scene.Host.Run(() => renderer.Mesh = Mesh.Plane);
        Assert.NotNull(scene.Drawn(renderer));

        scene.Host.Run(() =>
        {
            renderer.Mesh = Mesh.Box;
            renderer.Transform.Position = new Vector3(0f, 0f, 500f);
        });
        Assert.Null(scene.Drawn(renderer));

        // A copy of a culled renderer, brought into view, is drawn; the original stays out.
        var original = scene.AddRenderer("original", position: new Vector3(0f, 0f, 500f));
        Assert.Null(scene.Drawn(original));
        var copy = scene.Host.Run(() =>
        {
            // The copy is made from a renderer already found out of view, so it must not go on
            // using the original's box once it has moved.
            var made = EngineObject.Instantiate(original);
            made.Transform.Position = Vector3.Zero;
            return made;
        });
        Assert.NotNull(scene.Drawn(copy));
        Assert.Null(scene.Drawn(original));
    }

    [Fact]
    public void Each_camera_draws_only_what_it_shows()
    {
        using var scene = new RenderScene();
        scene.AddCamera("front", position: new Vector3(0f, 0f, 10f));
        // The higher depth puts this camera second, which gives it bit 1 of the mask and the
        // second pass.
        var back = scene.AddCamera("back", depth: 1f, position: new Vector3(0f, 0f, 10f));
        scene.Host.Run(() => back.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f));
        var ahead = scene.AddRenderer("ahead", position: Vector3.Zero);
        var behind = scene.AddRenderer("behind", position: new Vector3(0f, 0f, 20f));

        Assert.Equal(0b01UL, scene.Drawn(ahead)!.Value.CameraMask);
        Assert.Equal(0b10UL, scene.Drawn(behind)!.Value.CameraMask);
        Assert.Equal([ahead], Items(scene.Frame, Assert.Single(scene.Frame.Passes[0].Opaque)));
        Assert.Equal([behind], Items(scene.Frame, Assert.Single(scene.Frame.Passes[1].Opaque)));
    }

    /// <summary>
    /// Random boxes (turned, stretched, mirrored, some under moving parents) against random camera poses: each frame,
    /// every box with a corner that projects into the view is drawn, checked corner by corner apart from the culling;
    /// and most of those out of view are left out.
    /// </summary>
    [Fact]
    public void Nothing_with_a_corner_in_view_is_ever_culled()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera();
        // The fixed seed makes a failure repeatable. Adding or reordering random calls changes
        // every scene after that point.
        var random = new Random(1234);
        var parents = scene.Host.Run(() => Enumerable.Range(0, 5).Select(i => new GameObject($"parent {i}").Transform).ToArray());
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 300; i++)
        {
            var parent = i % 3 == 0 ? parents[i % parents.Length] : null;
            var r = scene.AddRenderer($"box {i}", parent: parent);
            scene.Host.Run(() =>
            {
                r.Transform.LocalPosition = RandomVector(random, 60f);
                r.Transform.LocalRotation = RandomRotation(random);
                // About one box in five is shifted by −5 on all axes, giving scales from −9 to −1,
                // mirrored throughout; the rest lie between −3.9 and 4.1, so they may be mirrored
                // on some axes and very thin.
                r.Transform.LocalScale = RandomVector(random, 4f) + new Vector3(random.NextSingle() < 0.2f ? -5f : 0.1f);
            });
            renderers.Add(r);
        }

        var culled = 0;
        var inView = 0;
        for (var frame = 0; frame < 25; frame++)
        {
            scene.Host.Run(() =>
            {
                camera.Transform.Position = RandomVector(random, 20f);
                camera.Transform.Rotation = RandomRotation(random);
                camera.FieldOfView = 30f + (random.NextSingle() * 70f);
                foreach (var parent in parents)
                {
                    parent.Position = RandomVector(random, 30f);
                    parent.Rotation = RandomRotation(random);
                }
            });
            scene.Host.Step();

            // Only draws seen by the first camera count, not ones that would be kept just for a
            // shadow.
            var drawn = scene.Frame.Meshes.Where(m => m.SeenBy(0)).Select(m => m.Renderer).ToHashSet();
            // Built from the camera's pose rather than taken from the frame, to keep the check
            // independent. The aspect must match the one the frame is rendered with.
            var viewProjection = Matrix4x4.CreateLookAt(camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward, camera.Transform.Up)
                * camera.GetProjectionMatrix(1280f / 720f);
            foreach (var r in renderers)
            {
                // This proves one direction only: a corner in view demands a draw, but a large box
                // can cross the view with every corner outside, so such a draw is not an error.
                var visible = CornerInView(r, viewProjection);
                inView += visible ? 1 : 0;
                if (visible)
                {
                    Assert.True(drawn.Contains(r), $"{r.GameObject.Name} has a corner in view of frame {frame} but was culled");
                }
                else if (!drawn.Contains(r))
                {
                    culled++;
                }
            }
        }

        // Guards against a scene so empty that the loop checks nothing. The count is of boxes per
        // frame, out of 25 × 300 = 7500.
        Assert.True(inView > 100, $"only {inView} boxes came into view: the test shows nothing");
        // Fewer than 1500 draws may lack a corner in view. With 700 in view, for example, 6800 are
        // not, and more than 5300 of those must have been culled.
        Assert.True(culled > (25 * 300) - inView - 1500, $"only {culled} boxes out of view were culled");
    }

    [Fact]
    public void Out_of_view_meshes_that_can_shade_the_view_are_kept_for_the_shadow_map_only()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var opaque = new Material { Color = Color.Gray };
        scene.Host.Run(() =>
        {
            var sun = new GameObject("sun");
            sun.Transform.Forward = Vector3.Normalize(new Vector3(0f, -1f, -0.2f));
            sun.AddComponent<Light>().Shadows = LightShadows.Hard;
        });

        // Above the view, between the sun and the ground the camera looks at.
        var overhead = scene.AddRenderer("overhead", opaque, new Vector3(0f, 30f, -5f));
        var far = scene.AddRenderer("far away", opaque, new Vector3(0f, 0f, 900f));
        // This box and the glass one stand beside the overhead one, so what keeps them out is the
        // switched-off shadow and the see-through colour, not their place.
        var shy = scene.AddRenderer("casts no shadow", opaque, new Vector3(0f, 31f, -5f));
        var glass = scene.AddRenderer("glass", new Material { Color = new Color(1f, 1f, 1f, 0.5f) }, new Vector3(0f, 32f, -5f));
        scene.Host.Run(() => shy.CastShadows = false);

        var draw = scene.Drawn(overhead)!.Value;

        // No camera bit but a shadow: the mesh is in the frame for the shadow map alone.
        Assert.Equal(0UL, draw.CameraMask);
        Assert.True(draw.CastsShadow);
        Assert.Null(scene.Drawn(far));
        Assert.Null(scene.Drawn(shy));
        Assert.Null(scene.Drawn(glass));
        Assert.Empty(scene.Frame.Passes[0].Opaque);
        Assert.Equal([overhead], Items(scene.Frame, Assert.Single(scene.Frame.ShadowCasters)));
    }

    /// <summary>
    /// A batch holds indices into the frame's mesh list, so it must be read with the frame it came
    /// from.
    /// </summary>
    internal static IEnumerable<MeshRenderer> Items(RenderFrame frame, DrawBatch batch)
        => frame.ItemsOf(batch).ToArray().Select(i => frame.Meshes[i].Renderer);

    private static bool CornerInView(MeshRenderer renderer, Matrix4x4 viewProjection)
    {
        var world = renderer.Transform.LocalToWorldMatrix;
        var b = renderer.Mesh!.Bounds;
        for (var corner = 0; corner < 8; corner++)
        {
            // The three bits of the corner number choose low or high on x, y and z: corner 5
            // (binary 101) is high x, low y, high z.
            var local = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(local, world), 1f), viewProjection);
            // In clip space a point is in view when x and y lie within ±w and z from 0 to w, the
            // depth range of System.Numerics projections. Requiring w above 0 rejects points
            // behind the eye.
            if (clip.W > 0f && MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W && clip.Z >= 0f && clip.Z <= clip.W)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// NextSingle gives 0 up to but not including 1, so each part runs from −range up to range:
    /// 0.75 with a range of 60 gives 30.
    /// </summary>
    private static Vector3 RandomVector(Random random, float range)
        => new(((random.NextSingle() * 2f) - 1f) * range, ((random.NextSingle() * 2f) - 1f) * range, ((random.NextSingle() * 2f) - 1f) * range);

    /// <summary>
    /// Four parts between −0.5 and 0.5 are scaled to length 1, since only a unit quaternion is a
    /// pure rotation.
    /// </summary>
    private static Quaternion RandomRotation(Random random)
        => Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
}
