/*
 * Builds small scenes, steps the host and inspects the frame that rendering has prepared. A
 * frame's passes hold opaque batches, whose items are indices into the frame's mesh list, and
 * transparent entries, which are such indices themselves. Settings and scene changes show in the
 * frame only after the next step, so each check steps first. MixedScene and Drawn serve the
 * comparison of instanced with single draws.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>What each camera draws: opaque meshes in batches of one mesh and one look, transparent ones far to near.</summary>
public sealed class BatchingTests
{
    [Fact]
    public void Instanced_and_single_draws_hold_the_same_meshes_and_each_batch_one_mesh_and_look()
    {
        using var scene = MixedScene();

        var batched = Drawn(scene, instancing: true);
        var single = Drawn(scene, instancing: false);

        // Batching may reorder opaque meshes, so both lists are sorted by their unique names
        // first. Transparent ones are compared in drawing order.
        Assert.Equal(single.Opaque.OrderBy(r => r.GameObject.Name), batched.Opaque.OrderBy(r => r.GameObject.Name));
        // 30 plain, 7 tinted, 3 mirrored, 4 spheres and 2 red make 46; the 3 glass ones are
        // transparent.
        Assert.Equal(46, single.Opaque.Count);
        Assert.Equal(single.Transparent, batched.Transparent);
        // The latest frame is the one drawn without instancing, so each of its batches must hold a
        // single mesh.
        Assert.All(scene.Frame.Passes[0].Opaque, b => Assert.Equal(1, b.Count));

        scene.Host.Engine.Rendering.Graphics.Instancing = true;
        scene.Host.Step();
        var frame = scene.Frame;
        var batches = frame.Passes[0].Opaque;
        Assert.True(batches.Count < single.Opaque.Count, $"{batches.Count} batches for {single.Opaque.Count} meshes");
        foreach (var batch in batches)
        {
            foreach (var item in frame.ItemsOf(batch))
            {
                var draw = frame.Meshes[item];
                Assert.Same(batch.Mesh, draw.Mesh);
                Assert.Same(batch.Material.Material, draw.Material.Material);
                // The material object alone does not settle the look: property blocks change the
                // colour of renderers that share it, so the resolved values are compared too.
                Assert.Equal((batch.Material.Color, batch.Material.Emission, batch.IsMirrored), (draw.Material.Color, draw.Material.Emission, draw.IsMirrored));
            }
        }

        // The 30 plain boxes share one batch, the mirrored ones another, the blue-tinted ones a third.
        Assert.Contains(batches, b => b.Count == 30);
        Assert.Contains(batches, b => b is { Count: 3, IsMirrored: true });
        Assert.Contains(batches, b => b.Count == 5 && b.Material.Color == Color.Blue);
    }

    [Fact]
    public void Transparent_meshes_are_drawn_farthest_first_and_never_batched()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        // An alpha below 1 is all that marks this material as transparent here.
        var glass = new Material { Color = new Color(1f, 1f, 1f, 0.5f) };
        // Added as near, far, middle, so neither the order of creation nor its reverse gives the
        // expected far, middle, near.
        var near = scene.AddRenderer("near", glass, new Vector3(0f, 0f, 4f));
        var far = scene.AddRenderer("far", glass, new Vector3(0f, 0f, -6f));
        var middle = scene.AddRenderer("middle", glass, new Vector3(0f, 0f, -1f));
        scene.AddRenderer("opaque", position: new Vector3(1f, 0f, 0f));

        scene.Host.Step();

        var passes = scene.Frame.Passes[0];
        Assert.Equal([far, middle, near], passes.Transparent.Select(i => scene.Frame.Meshes[i].Renderer));
        Assert.Single(passes.Opaque);
    }

    [Fact]
    public void A_camera_has_glow_to_draw_only_when_it_shows_an_emissive_mesh_or_a_glowing_line()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var plain = scene.AddRenderer("plain");
        scene.Host.Step();
        Assert.False(scene.Frame.Passes[0].HasGlow);

        // Emissive but out of the camera's view at z 30, so it must not count until it is moved
        // beside the origin.
        var lit = scene.AddRenderer("lit", new Material { EmissionColor = new Color(0.2f, 0.8f, 1f) }, new Vector3(0f, 0f, 30f));
        scene.Host.Step();
        Assert.False(scene.Frame.Passes[0].HasGlow);

        scene.Host.Run(() => lit.Transform.Position = new Vector3(1f, 0f, 0f));
        scene.Host.Step();
        Assert.True(scene.Frame.Passes[0].HasGlow);

        // With the emissive mesh switched off, any glow found from here on can only come from the
        // line.
        scene.Host.Run(() => lit.Enabled = false);
        var laser = scene.Host.Run(() => new GameObject("laser").AddComponent<LineRenderer>());
        scene.Host.Run(() => laser.SetPosition(1, Vector3.UnitX));
        scene.Host.Step();
        Assert.False(scene.Frame.Passes[0].HasGlow);

        scene.Host.Run(() => laser.Glow = 1f);
        scene.Host.Step();
        Assert.True(scene.Frame.Passes[0].HasGlow);
        Assert.NotNull(plain);
    }

    // 30 plain boxes, 5 tinted blue and 2 tinted green by property blocks, 3 mirrored, 4 spheres, 2 of their own material, 3 glass.
    private static RenderScene MixedScene()
    {
        var scene = new RenderScene();
        scene.AddCamera();
        var shared = new Material { Color = Color.Gray };
        var glass = new Material { Color = new Color(0.5f, 0.8f, 1f, 0.4f) };
        var blue = new MaterialPropertyBlock();
        blue.SetColor(Material.ColorProperty, Color.Blue);
        var green = new MaterialPropertyBlock();
        green.SetColor(Material.ColorProperty, Color.Green);
        var n = 0;
        // Lays the meshes out in rows of nine. The name and the column read n before the row's n++
        // moves it on, so all three use the same number: n = 10 gives r10 at x -3, y -2.
        MeshRenderer Add(Material material) => scene.AddRenderer($"r{n}", material, new Vector3((n % 9) - 4f, (n++ / 9) - 3f, -4f));
        for (var i = 0; i < 30; i++)
        {
            Add(shared);
        }

        for (var i = 0; i < 7; i++)
        {
            var r = Add(shared);
            // The first five renderers get the blue block and the last two the green one, all
            // still on the shared material.
            scene.Host.Run(() => r.SetPropertyBlock(i < 5 ? blue : green));
        }

        for (var i = 0; i < 3; i++)
        {
            var r = Add(shared);
            // A negative scale on one axis turns the triangles' winding round, so these cannot be
            // drawn together with the plain boxes.
            scene.Host.Run(() => r.Transform.LocalScale = new Vector3(1f, 1f, -1f));
        }

        for (var i = 0; i < 4; i++)
        {
            var r = Add(shared);
            scene.Host.Run(() => r.Mesh = Mesh.Sphere);
        }

        // Two materials of equal colour are still two objects, and a batch holds one material
        // object, so these two do not join.
        Add(new Material { Color = Color.Red });
        Add(new Material { Color = Color.Red });
        for (var i = 0; i < 3; i++)
        {
            Add(glass);
        }

        return scene;
    }

    private static (List<MeshRenderer> Opaque, List<MeshRenderer> Transparent) Drawn(RenderScene scene, bool instancing)
    {
        scene.Host.Engine.Rendering.Graphics.Instancing = instancing;
        scene.Host.Step();
        var frame = scene.Frame;
        var passes = frame.Passes[0];
        // The lists are filled here because a lazy query would run only after the caller's next
        // step.
        return (passes.Opaque.SelectMany(b => CullingTests.Items(frame, b)).ToList(), passes.Transparent.Select(i => frame.Meshes[i].Renderer).ToList());
    }
}
