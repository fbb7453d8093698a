/*
 * Checks what one rendered frame collects from a scene: cameras, mesh draws, lights, world and
 * screen texts, and canvases from contributors. Tests build a scene, add objects inside the host,
 * and then either step the host and read the frame's lists or ask the scene for one renderer's
 * draw. They cover order, visibility by state and layer, how property blocks and material copies
 * change a draw, cloning, and that a steady scene allocates nothing.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class RenderCollectionTests
{
    [Fact]
    public void Cameras_are_listed_by_depth_with_ties_in_enable_order()
    {
        using var scene = new RenderScene();
        // The cameras are added out of depth order, so the expected list can only come from
        // sorting; the two at depth 1 must keep the order in which they were added.
        var late = scene.AddCamera("late", depth: 5f);
        var firstTie = scene.AddCamera("tie 1", depth: 1f);
        var early = scene.AddCamera("early", depth: -2f);
        var secondTie = scene.AddCamera("tie 2", depth: 1f);
        var disabled = scene.AddCamera("off", depth: 0f);
        // Switched off before the first frame. At depth 0 it would otherwise stand between the
        // early camera and the ties.
        disabled.Enabled = false;

        scene.Host.Step();

        Assert.Equal([early, firstTie, secondTie, late], scene.Frame.Cameras.Select(c => c.Camera));
        var view = scene.Frame.Cameras[0];
        Assert.Equal(new Vector3(0f, 0f, 10f), view.Position);
        Assert.Equal(-Vector3.UnitZ, view.Forward);
        Assert.Equal(1280f / 720f, view.Aspect, 4);
        // The view's projection must be the camera's own for the same aspect, 1280 / 720 or about
        // 1.7778.
        Assert.Equal(early.GetProjectionMatrix(1280f / 720f), view.Projection);
    }

    /// <summary>
    /// Each action alone must hide a renderer that was being drawn. The layer case moves it to
    /// layer 5, which the test's camera leaves out, and the parent case needs the parent the test
    /// supplies.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> HiddenRenderers => new()
    {
        { "its object is inactive", r => r.GameObject.SetActive(false) },
        { "a parent is inactive", r => r.Transform.Parent!.GameObject.SetActive(false) },
        { "it is disabled", r => r.Enabled = false },
        { "it has no mesh", r => r.Mesh = null },
        { "no camera draws its layer", r => r.GameObject.Layer = 5 },
        { "it was destroyed", r => EngineObject.DestroyImmediate(r.GameObject) },
    };

    [Theory]
    [MemberData(nameof(HiddenRenderers))]
    public void A_renderer_is_not_drawn_when(string why, Action<MeshRenderer> hide)
    {
        using var scene = new RenderScene();
        scene.AddCamera(cullingMask: ~(1 << 5));
        var parent = scene.Host.Run(() => new GameObject("parent"));
        var renderer = scene.AddRenderer("shown", parent: parent.Transform);
        var other = scene.AddRenderer("other");
        // Proves the renderer was visible before the action, so its absence afterwards is the
        // action's doing.
        Assert.NotNull(scene.Drawn(renderer));

        scene.Host.Run(() => hide(renderer));

        Assert.True(scene.Drawn(renderer) is null, $"drawn although {why}");
        Assert.Single(scene.Frame.Meshes);
        // The untouched renderer must be the one that remains.
        Assert.Equal(other, scene.Frame.Meshes[0].Renderer);
    }

    [Fact]
    public void A_renderer_is_drawn_again_once_shown_again()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var renderer = scene.AddRenderer("box");
        // Hidden in two independent ways, the component's switch and the object's active state;
        // both have to be undone before it is drawn again.
        renderer.Enabled = false;
        scene.Host.Run(() => renderer.GameObject.SetActive(false));
        Assert.Null(scene.Drawn(renderer));

        renderer.Enabled = true;
        scene.Host.Run(() => renderer.GameObject.SetActive(true));

        Assert.NotNull(scene.Drawn(renderer));
        // Showing it again must not list it twice.
        Assert.Single(scene.Frame.Meshes);
    }

    [Fact]
    public void Nothing_is_drawn_without_a_camera_and_a_second_camera_adds_its_layers()
    {
        using var scene = new RenderScene();
        var onLayer3 = scene.AddRenderer("layer 3", layer: 3);
        Assert.Null(scene.Drawn(onLayer3));

        // Mask 1 is layer 0 alone, so a camera now exists but still does not see layer 3.
        scene.AddCamera("sees 0", cullingMask: 1);
        Assert.Null(scene.Drawn(onLayer3));

        scene.AddCamera("sees 3", cullingMask: 1 << 3, depth: 1f);
        Assert.NotNull(scene.Drawn(onLayer3));
        Assert.Equal(3, scene.Frame.Meshes[0].Layer);
        Assert.Equal([false, true], scene.Frame.Cameras.Select(c => c.Sees(3)));
    }

    [Fact]
    public void Mesh_draws_carry_the_world_matrix_and_mesh()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var parent = scene.Host.Run(() => new GameObject("parent"));
        scene.Host.Run(() =>
        {
            parent.Transform.Position = new Vector3(1f, 2f, 3f);
            parent.Transform.LocalScale = new Vector3(2f);
        });
        var renderer = scene.AddRenderer("child", parent: parent.Transform);
        scene.Host.Run(() => renderer.Transform.LocalPosition = new Vector3(1f, 0f, 0f));

        var draw = scene.Drawn(renderer)!.Value;

        Assert.Same(Mesh.Box, draw.Mesh);
        // The child's origin traced: local (1, 0, 0) doubled by the parent's scale is (2, 0, 0),
        // and the parent's position (1, 2, 3) makes it (3, 2, 3).
        Assert.Equal(new Vector3(3f, 2f, 3f), Vector3.Transform(Vector3.Zero, draw.World));
        Assert.Equal(renderer.Transform.LocalToWorldMatrix, draw.World);
    }

    [Fact]
    public void A_property_block_changes_what_one_renderer_draws_and_leaves_the_shared_material_alone()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var shared = new Material { Color = Color.Red, Texture = "textures/stone", EmissionColor = Color.Gray };
        shared.SetFloat("_Glossiness", 0.25f);
        var tinted = scene.AddRenderer("tinted", shared);
        var plain = scene.AddRenderer("plain", shared);
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Blue);
        block.SetTexture(Material.MainTextureProperty, "textures/moss");
        block.SetFloat("_Glossiness", 0.75f);
        block.SetColor(Material.EmissionColorProperty, Color.Yellow);

        tinted.SetPropertyBlock(block);
        // Changed after the block was handed over. The renderer works from its own copy, so the
        // draw below stays blue.
        block.SetColor(Material.ColorProperty, Color.Green);

        var drawnTinted = scene.Drawn(tinted)!.Value.Material;
        var drawnPlain = scene.Drawn(plain)!.Value.Material;
        Assert.Equal(Color.Blue, drawnTinted.Color);
        Assert.Equal("textures/moss", drawnTinted.Texture);
        Assert.Equal(0.75f, drawnTinted.GetFloat("_Glossiness"));
        Assert.Equal((Color.Yellow, Color.Gray), (drawnTinted.Emission, drawnPlain.Emission));
        // The snapshot still names the shared material; the block's values are laid over it
        // without making a new material.
        Assert.Same(shared, drawnTinted.Material);
        Assert.Equal(Color.Red, drawnPlain.Color);
        Assert.Equal("textures/stone", drawnPlain.Texture);
        Assert.Equal(0.25f, drawnPlain.GetFloat("_Glossiness"));
        Assert.Equal(Color.Red, shared.Color);

        // Removing the block brings back the material's own colour.
        tinted.SetPropertyBlock(null);
        Assert.Equal(Color.Red, scene.Drawn(tinted)!.Value.Material.Color);
        Assert.False(tinted.HasPropertyBlock);
    }

    [Fact]
    public void Reading_a_renderers_own_material_copies_the_shared_one()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var shared = new Material { Color = Color.Red };
        shared.EnableKeyword("_EMISSION");
        var own = scene.AddRenderer("own", shared);
        var other = scene.AddRenderer("other", shared);

        // Reading Material, unlike SharedMaterial, gives this renderer a copy of its own, so the
        // yellow does not reach the other renderer.
        own.Material!.Color = Color.Yellow;

        Assert.Equal(Color.Yellow, scene.Drawn(own)!.Value.Material.Color);
        Assert.Equal(Color.Red, scene.Drawn(other)!.Value.Material.Color);
        // The copy has taken the shared material's place in the renderer, and it carries the
        // keywords along.
        Assert.NotSame(shared, own.SharedMaterial);
        Assert.True(own.SharedMaterial!.IsKeywordEnabled("_EMISSION"));
        // Only the first read copies; later reads return that same copy.
        Assert.Same(own.Material, own.Material);
    }

    /// <summary>
    /// Transparency follows the colour that is finally drawn, or the queue. In the last row the
    /// material's alpha is 0.5, but the block's opaque white replaces it, so the mesh counts as
    /// opaque.
    /// </summary>
    public static TheoryData<string, Action<Material, MaterialPropertyBlock>, bool> Transparency => new()
    {
        { "an opaque colour in the geometry queue", (m, b) => { }, false },
        { "a colour that lets light through", (m, b) => m.Color = Color.White.WithAlpha(0.5f), true },
        { "the transparent queue", (m, b) => m.RenderQueue = Material.TransparentQueue, true },
        { "an override colour that lets light through", (m, b) => b.SetColor(Material.ColorProperty, Color.White.WithAlpha(0.2f)), true },
        { "an opaque override of a clear colour", (m, b) => { m.Color = Color.White.WithAlpha(0.5f); b.SetColor(Material.ColorProperty, Color.White); }, false },
    };

    [Theory]
    [MemberData(nameof(Transparency))]
    public void A_mesh_draws_as_transparent_for(string what, Action<Material, MaterialPropertyBlock> setUp, bool transparent)
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var material = new Material();
        var block = new MaterialPropertyBlock();
        setUp(material, block);
        var renderer = scene.AddRenderer(what, material);
        // Set in each case, even when the row left the block empty; an empty block must not alter
        // the result.
        renderer.SetPropertyBlock(block);

        Assert.Equal(transparent, scene.Drawn(renderer)!.Value.IsTransparent);
    }

    [Fact]
    public void A_clone_is_drawn_on_its_own_and_outlives_its_original()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var original = scene.AddRenderer("original");
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Blue);
        original.SetPropertyBlock(block);
        // Instantiating a component gives back the matching component on the copied object.
        var clone = scene.Host.Run(() => EngineObject.Instantiate(original));

        // The original turns green only after the cloning, so blue on the clone shows that it
        // holds block values of its own.
        block.SetColor(Material.ColorProperty, Color.Green);
        original.SetPropertyBlock(block);
        // Destroying the original must take only its own draw out of the frame.
        scene.Host.Run(() => EngineObject.DestroyImmediate(original.GameObject));

        var drawn = scene.Drawn(clone);
        Assert.NotNull(drawn);
        Assert.Equal(Color.Blue, drawn.Value.Material.Color);
        Assert.Single(scene.Frame.Meshes);
    }

    [Fact]
    public void A_renderer_without_a_material_draws_in_the_missing_material_colour()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var renderer = scene.AddRenderer("bare");
        renderer.SharedMaterial = null;

        // With no material at all the renderer is still drawn, in full magenta, and not skipped.
        Assert.Equal(new Color(1f, 0f, 1f), scene.Drawn(renderer)!.Value.Material.Color);
    }

    [Fact]
    public void Lights_shine_along_their_forward_and_the_ambient_colour_comes_from_the_settings()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var light = scene.Host.Run(() =>
        {
            var go = new GameObject("sun");
            // The direction is given without unit length. The collected one must be normalised, so
            // its Y and Z are both about -0.7071.
            go.Transform.Forward = new Vector3(0f, -1f, -1f);
            var l = go.AddComponent<Light>();
            l.Color = Color.Yellow;
            l.Intensity = 2f;
            return l;
        });
        var off = scene.Host.Run(() => new GameObject("off").AddComponent<Light>());
        // The disabled light must be missing from the frame, which is why exactly one light is
        // expected.
        off.Enabled = false;
        scene.Host.Engine.Rendering.Settings.AmbientColor = new Color(0.1f, 0.2f, 0.3f);

        scene.Host.Step();

        var drawn = Assert.Single(scene.Frame.Lights);
        Assert.Same(light, drawn.Light);
        Assert.Equal(Vector3.Normalize(new Vector3(0f, -1f, -1f)).Y, drawn.Direction.Y, 5);
        Assert.Equal(Vector3.Normalize(new Vector3(0f, -1f, -1f)).Z, drawn.Direction.Z, 5);
        Assert.Equal(Color.Yellow, drawn.Color);
        Assert.Equal(2f, drawn.Intensity);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), scene.Frame.AmbientColor);
    }

    [Fact]
    public void World_texts_are_drawn_when_they_have_text_and_a_camera_sees_their_layer()
    {
        using var scene = new RenderScene();
        scene.AddCamera(cullingMask: 1);
        // Adds a world text that differs only in name, text and layer, so a missing one can be
        // explained by its empty text or by its layer.
        TextMesh Add(string name, string? text, int layer) => scene.Host.Run(() =>
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = new Vector3(0f, 2f, 0f);
            var t = go.AddComponent<TextMesh>();
            t.Text = text;
            t.FontSize = 48f;
            t.Alignment = TextAlignment.LowerLeft;
            return t;
        });
        var shown = Add("shown", "Hello", 0);
        Add("empty", "", 0);
        // Layer 4 is outside the camera's mask of 1, which covers layer 0 only.
        Add("culled", "Hidden", 4);

        scene.Host.Step();

        var drawn = Assert.Single(scene.Frame.WorldTexts);
        Assert.Same(shown, drawn.Source);
        Assert.Equal("Hello", drawn.Text);
        Assert.Equal(48f, drawn.FontSize);
        Assert.Equal(TextAlignment.LowerLeft, drawn.Alignment);
        Assert.Equal(new Vector3(0f, 2f, 0f), drawn.World.Translation);
    }

    [Fact]
    public void Screen_texts_are_listed_by_sorting_order_with_ties_in_enable_order()
    {
        using var scene = new RenderScene();
        void Add(string text, int order) => scene.Host.Run(() =>
        {
            var t = new GameObject(text).AddComponent<ScreenText>();
            t.Text = text;
            t.SortingOrder = order;
            t.Position = new Vector2(order, 0f);
        });
        // Added in neither rising nor falling order. The two texts at 0 must come out in the order
        // they were added, which a sort that ignores ties could swap.
        Add("top", 10);
        Add("first", 0);
        Add("below", -5);
        Add("second", 0);

        scene.Host.Step();

        Assert.Equal(["below", "first", "second", "top"], scene.Frame.ScreenTexts.Select(t => t.Text));
    }

    [Fact]
    public void Contributors_add_canvases_after_the_collection()
    {
        using var scene = new RenderScene();
        var canvas = new CanvasDrawList { Width = 100f, Height = 50f };
        // The contributor stays registered for as long as the returned object is undisposed, here
        // until the using block ends.
        using (scene.Host.Engine.Rendering.AddContributor(f => f.Canvases.Add(canvas)))
        {
            scene.Host.Step();
            Assert.Same(canvas, Assert.Single(scene.Frame.Canvases));
        }

        // Without the contributor the next frame has no canvas, so the list is emptied between
        // frames and does not keep the old entry.
        scene.Host.Step();
        Assert.Empty(scene.Frame.Canvases);
    }

    [Fact]
    public void A_steady_scene_is_collected_without_allocating()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        scene.AddCamera("second", depth: 1f);
        for (var i = 0; i < 50; i++)
        {
            // A grid of 10 columns and 5 rows around the origin; i / 10 is integer division. For i
            // = 37 the position is (2.5, 1, 0).
            var r = scene.AddRenderer($"box {i}", position: new Vector3((i % 10) - 4.5f, (i / 10) - 2f, 0f));
            // Ten of the fifty boxes get a block, so the measurement includes draws with
            // overrides.
            if (i % 5 == 0)
            {
                var block = new MaterialPropertyBlock();
                block.SetColor(Material.ColorProperty, Color.Blue);
                r.SetPropertyBlock(block);
            }
        }

        // Out of every view and of the shadow map: culled, and that costs nothing either.
        for (var i = 0; i < 20; i++)
        {
            scene.AddRenderer($"behind {i}", position: new Vector3(i, 0f, 300f));
        }

        scene.Host.Run(() =>
        {
            // A light with soft shadows, a world text and a screen text bring their own collection
            // work into the measured frames.
            new GameObject("sun").AddComponent<Light>().Shadows = LightShadows.Soft;
            new GameObject("label").AddComponent<TextMesh>().Text = "label";
            new GameObject("hud").AddComponent<ScreenText>().Text = "hud";
        });
        // Frames run before measuring, so that first-use allocations and growing lists are left
        // out of the count.
        scene.Host.Step(30);

        var allocated = scene.BytesAllocatedByRendering(60);

        // Only the 50 boxes of the grid are listed; the 20 far ones were added but culled.
        Assert.Equal(50, scene.Frame.Meshes.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_painted_mesh_keeps_its_vertex_colours_through_blend_shapes_and_a_renderer_s_bent_copy()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        Vector3[] corners = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)];
        Color[] paint = [Color.Red, Color.Green, Color.Blue];
        var painted = Mesh.Create("painted", corners, [0, 1, 2], colors: paint)
            .WithBlendShapes(new BlendShape("lift", [Vector3.Zero, Vector3.Zero, new Vector3(0f, 0.5f, 0f)]));
        var renderer = scene.AddRenderer("painted");
        scene.Host.Run(() =>
        {
            renderer.Mesh = painted;
            // A weight other than zero makes the renderer draw a bent copy in place of the mesh it
            // was given.
            renderer.SetBlendShapeWeight(0, 50f);
        });

        var drawn = scene.Drawn(renderer)!.Value.Mesh;

        // Confirms that a separate mesh is drawn; without that, the last check would only read the
        // painted mesh again.
        Assert.NotSame(painted, drawn);
        // The colours have two copies to survive: adding the blend shapes, which made this mesh,
        // and bending it for the renderer, checked next.
        Assert.Equal(paint, painted.Colors.ToArray());
        Assert.Equal(paint, drawn.Colors.ToArray());
    }
}
