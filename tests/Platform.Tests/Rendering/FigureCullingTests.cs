using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// A figure's parts out of view, whose boxes are kept between frames: whatever changes under the figure's top object must
/// bring a part back the frame it comes into view, and every frame must hold exactly the draws each part's own test
/// gives, in the same order.
/// </summary>
public sealed class FigureCullingTests
{
    // The scene's camera stands at z = 10 looking along −Z; the figure stands far to the right, out of view, its hand
    // 8 m further right on its arm.
    private static readonly Vector3 Away = new(500f, 0f, 0f);

    // Near enough for the arm, turned round, to hold the hand in view.
    private static readonly Vector3 Beside = new(17f, 0f, 0f);

    public static TheoryData<string, Vector3, Action<Figure>> Changes => new()
    {
        { "a part moved into view", Away, f => f.Hand.Transform.LocalPosition = -Away },
        { "a node between a part and the top moved", Away, f => f.Arm.LocalPosition = -Away },
        { "a node between a part and the top turned", Beside, f => f.Arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) },
        { "a node between a part and the top mirrored and stretched", Away, f => f.Arm.LocalScale = new Vector3(-62.5f, 1f, 1f) },
        { "a part stretched into view", Away, f => f.Hand.Transform.LocalScale = new Vector3(1100f, 1f, 1f) },
        { "a part given a larger mesh", Away, f => f.Hand.Mesh = Reaching },
        { "a part moved under an object in view", Away, f => f.Hand.Transform.SetParent(new GameObject("holder").Transform, worldPositionStays: false) },
        { "the top put under an object that brings it into view", Away, f => f.Top.SetParent(new GameObject("mover") { Transform = { Position = -Away } }.Transform, worldPositionStays: false) },
        {
            "a new part added under the figure, in view", Away, f =>
            {
                var added = new GameObject("added", f.Arm).AddComponent<MeshRenderer>();
                added.Mesh = Mesh.Box;
                added.SharedMaterial = new Material();
                added.Transform.Position = Vector3.Zero;
                f.Hand = added;
            }
        },
        {
            "a part switched off, moved into view and on again", Away, f =>
            {
                f.Hand.Enabled = false;
                f.Hand.Transform.Position = Vector3.Zero;
                f.Hand.Enabled = true;
            }
        },
    };

    // From the figure's hand, far to its right, to the middle of the view.
    private static Mesh Reaching { get; } = Mesh.Create("reaching", [new(-600f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f)], [0, 1, 2]);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_figure_s_part_is_drawn_the_frame_a_change_brings_it_into_view(string change, Vector3 place, Action<Figure> make)
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var figure = Figure.Build(scene, place);
        scene.Host.Step(5);
        Assert.All(figure.Parts, p => Assert.Null(scene.Drawn(p)));

        scene.Host.Run(() => make(figure));
        var draw = scene.Drawn(figure.Hand);

        Assert.True(draw is not null, $"{change}: the part in view was not drawn");
        Assert.Equal(figure.Hand.Transform.LocalToWorldMatrix, draw!.Value.World);
    }

    [Fact]
    public void A_figure_out_of_view_still_shades_the_view_once_a_light_throws_shadows()
    {
        using var scene = new RenderScene();
        scene.AddCamera();

        // Above the view, between a sun and the ground the camera looks at, under a top far away.
        var figure = Figure.Build(scene, new Vector3(0f, 30f, 300f));
        scene.Host.Run(() => figure.Hand.Transform.Position = new Vector3(0f, 30f, -5f));
        scene.Host.Run(() => figure.Foot.Transform.Position = new Vector3(0f, 30f, -6f));
        scene.Host.Step(5);
        Assert.Null(scene.Drawn(figure.Hand));

        scene.Host.Run(() =>
        {
            var sun = new GameObject("sun");
            sun.Transform.Forward = Vector3.Normalize(new Vector3(0f, -1f, -0.2f));
            sun.AddComponent<Light>().Shadows = LightShadows.Hard;
        });
        var draw = scene.Drawn(figure.Hand);

        Assert.True(draw is { CameraMask: 0UL, CastsShadow: true }, "the part over the view cast no shadow");
        Assert.Contains(figure.Foot, scene.Frame.Meshes.Select(m => m.Renderer));
    }

    /// <summary>
    /// Figures of two levels walking about the edges of two cameras' views, their parts now and then moved, turned,
    /// given other meshes, switched off and on or handed to another figure, the cameras turning, a sun now and then
    /// throwing shadows: each frame the collected draws are, in order, those each renderer's own tests of its own box
    /// give, against the views and the shadow map's.
    /// </summary>
    [Fact]
    public void Every_frame_draws_what_each_part_s_own_test_gives()
    {
        using var scene = new RenderScene();
        var front = scene.AddCamera("front");
        var side = scene.AddCamera("side", depth: 1f, cullingMask: 1 << 3, position: new Vector3(-30f, 0f, 0f));
        scene.Host.Run(() => side.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f));
        var random = new Random(77);
        var figures = Enumerable.Range(0, 30).Select(i => Figure.Build(scene, RandomAt(random), layer: i % 4 == 0 ? 3 : 0)).ToArray();
        var meshes = new[] { Mesh.Box, Mesh.Sphere, Mesh.Plane, Reaching };
        var sun = scene.Host.Run(() =>
        {
            var made = new GameObject("sun");
            made.Transform.Forward = Vector3.Normalize(new Vector3(0.6f, -1f, -0.2f));
            made.AddComponent<Light>().Shadows = LightShadows.Hard;
            made.SetActive(false);
            return made;
        });
        var shadowOnly = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            scene.Host.Run(() =>
            {
                if (frame % 60 == 30)
                {
                    sun.SetActive(!sun.ActiveSelf);
                }

                if (frame % 40 == 0)
                {
                    front.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (random.NextSingle() - 0.5f) * 0.6f);
                }

                foreach (var f in figures)
                {
                    // Most tops drift a little, often across an edge of the view; now and then a part changes.
                    f.Top.Position += new Vector3((random.NextSingle() - 0.5f) * 0.4f, 0f, (random.NextSingle() - 0.5f) * 0.4f);
                    var roll = random.Next(200);
                    var part = f.Parts[random.Next(f.Parts.Length)];
                    switch (roll)
                    {
                        case 0:
                            part.Transform.LocalPosition = RandomAt(random) - f.Top.Position;
                            break;
                        case 1:
                            f.Arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(random.NextSingle(), 1f, random.NextSingle())), random.NextSingle() * 6f);
                            break;
                        case 2:
                            part.Mesh = meshes[random.Next(meshes.Length)];
                            break;
                        case 3:
                            part.Enabled = !part.Enabled;
                            break;
                        case 4:
                            part.Transform.SetParent(figures[random.Next(figures.Length)].Arm, worldPositionStays: true);
                            break;
                        case 5:
                            part.Transform.LocalScale = new Vector3(1f + (random.NextSingle() * 20f), 1f, 1f);
                            break;
                        case 6:
                            f.Top.Position = RandomAt(random);
                            break;
                    }
                }
            });
            scene.Host.Step();

            var expected = new List<(MeshRenderer Renderer, ulong Cameras, bool Casts)>();
            foreach (var r in scene.Host.Engine.Rendering.Renderers)
            {
                var (cameras, casts) = OwnTests(scene.Frame, r);
                if (cameras != 0 || casts)
                {
                    expected.Add((r, cameras, casts));
                    shadowOnly += cameras == 0 ? 1 : 0;
                }
            }

            var drawn = scene.Frame.Meshes.Select(m => (m.Renderer, m.CameraMask, m.CastsShadow)).ToList();
            Assert.Equal(expected, drawn);
            foreach (var draw in scene.Frame.Meshes)
            {
                Assert.Equal(draw.Renderer.Transform.LocalToWorldMatrix, draw.World);
                Assert.Equal(draw.Renderer.Mesh!.Bounds.TransformedBy(draw.World), draw.Bounds);
            }
        }

        Assert.True(shadowOnly > 100, $"only {shadowOnly} parts out of view threw a shadow into it");
    }

    // Figures hiding (their parts switched off and on again) in turn, one of many parts, while others walk.
    [Fact]
    public void Figures_walking_and_hiding_out_of_view_are_collected_without_allocating()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var figures = Enumerable.Range(0, 10).Select(i => Figure.Build(scene, Away + new Vector3(0f, 0f, i))).ToArray();
        var large = Figure.Build(scene, Away - new Vector3(0f, 0f, 5f));
        var extra = scene.Host.Run(() => Enumerable.Range(0, 40).Select(i =>
        {
            var part = new GameObject($"extra {i}", large.Arm).AddComponent<MeshRenderer>();
            part.Mesh = Mesh.Box;
            part.SharedMaterial = new Material();
            return part;
        }).ToArray());
        MeshRenderer[] hiding = [.. large.Parts, .. extra];
        var smalls = figures.Select(f => f.Parts).ToArray();
        scene.AddRenderer("seen");
        var rendering = scene.Host.Engine.Rendering;
        var backend = scene.Host.Backend.Renderer;
        long Frames(int count) => scene.Host.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < count; frame++)
            {
                var small = smalls[(frame / 8) % smalls.Length];
                foreach (var f in figures)
                {
                    f.Top.Position += new Vector3(0.01f, 0f, 0f);
                }

                // Hidden large, hidden small, shown large, shown small: what switching them off and on tells the
                // collection (the switching itself is the engine's to keep lean).
                foreach (var part in frame % 8 == 0 ? hiding : frame % 8 == 1 ? small : [])
                {
                    rendering.RemoveRenderer(part);
                }

                foreach (var part in frame % 8 == 2 ? hiding : frame % 8 == 3 ? small : [])
                {
                    rendering.AddRenderer(part);
                }

                rendering.Render(backend);
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Frames(16);

        var allocated = Frames(80);

        Assert.Single(scene.Frame.Meshes);
        Assert.Equal(0, allocated);
    }

    // The cameras that see the renderer by its own box, and whether it throws a shadow into the first camera's view,
    // as the collection tests one renderer alone.
    private static (ulong Cameras, bool Casts) OwnTests(RenderFrame frame, MeshRenderer renderer)
    {
        if (renderer.Mesh is not { } mesh)
        {
            return (0, false);
        }

        var box = mesh.Bounds.TransformedBy(renderer.Transform.LocalToWorldMatrix);
        var layerBit = 1 << renderer.GameObject.Layer;
        var cameras = 0UL;
        for (var c = 0; c < frame.Cameras.Count; c++)
        {
            var view = frame.Cameras[c];
            if ((view.CullingMask & layerBit) != 0 && view.Frustum.Intersects(box.Center, box.Extents))
            {
                cameras |= RenderFrame.CameraBit(c);
            }
        }

        var casts = frame.Shadow is { } shadow && (frame.Cameras[0].CullingMask & layerBit) != 0 && shadow.Frustum.Intersects(box.Center, box.Extents);
        return (cameras, casts);
    }

    // Beyond the left and right edges of the front camera's view, up to 10 m past them, and across the side camera's.
    private static Vector3 RandomAt(Random random)
        => new((random.NextSingle() < 0.5f ? -1f : 1f) * (10f + (random.NextSingle() * 10f)), (random.NextSingle() - 0.5f) * 6f, (random.NextSingle() - 0.5f) * 12f);

    /// <summary>A top object with an arm under it, a hand at the arm's end and a foot on the top.</summary>
    public sealed class Figure
    {
        public required Transform Top { get; init; }

        public required Transform Arm { get; init; }

        public required MeshRenderer Hand { get; set; }

        public required MeshRenderer Foot { get; init; }

        public MeshRenderer[] Parts => [Hand, Foot];

        internal static Figure Build(RenderScene scene, Vector3 at, int layer = 0)
            => scene.Host.Run(() =>
            {
                var top = new GameObject("top") { Layer = layer }.Transform;
                top.Position = at;
                var arm = new GameObject("arm", top) { Layer = layer }.Transform;
                arm.LocalPosition = new Vector3(0.5f, 1f, 0f);
                var hand = Part("hand", arm, layer);
                hand.Transform.LocalPosition = new Vector3(8f, 0f, 0f);
                return new Figure { Top = top, Arm = arm, Hand = hand, Foot = Part("foot", top, layer) };
            });

        private static MeshRenderer Part(string name, Transform parent, int layer)
        {
            var go = new GameObject(name, parent) { Layer = layer };
            go.Transform.LocalPosition = new Vector3(0.3f, 0f, 0.2f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Box;
            renderer.SharedMaterial = new Material();
            return renderer;
        }
    }
}
