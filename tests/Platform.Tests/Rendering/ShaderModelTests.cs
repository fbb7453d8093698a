/*
 * Checks materials from both ends: the values they hold by name or id, and what reaches the drawn
 * frame once a camera, renderers and global settings are in play. Most drawing tests set up
 * objects, step the host and then read the scene's last frame, whose pass lists hold indices into
 * its mesh list. A change shows only in a frame drawn after it, so each one is followed by a step,
 * either direct or through the scene's Drawn helper. The constructor and Dispose give each test
 * its own host.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>The material model: what a shader declares, material slots, the drawn variant and the order of blended and overlay meshes.</summary>
public sealed class ShaderModelTests : IDisposable
{
    private readonly RenderScene _scene = new();

    /// <summary>
    /// The tests that read Passes[0] rely on this one camera. It stands at the helper's default
    /// position, z = 10, which the depth order of the blended meshes is worked out from.
    /// </summary>
    public ShaderModelTests() => _scene.AddCamera();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("Standard", "_MasterAlpha", true, 1f)]
    [InlineData("Standard", "rimSize", true, 0.5f)]
    [InlineData("Standard", "_EmissionIntensity", true, 1f)]
    [InlineData("Standard", "_Alpha", false, 0f)]
    [InlineData("ScreenOverlay/ColorFilter", "_Alpha", true, 0f)]
    [InlineData("ScreenOverlay/ColorFilter", "_Outer", true, 1f)]
    [InlineData("ScreenOverlay/ColorFilter", "_MasterAlpha", false, 0f)]
    [InlineData("Custom/Unknown", "_MasterAlpha", true, 1f)]
    public void A_property_is_had_when_the_shader_declares_it_and_reads_as_its_default_until_set(string shader, string name, bool declared, float unset)
    {
        // The rows also cover a shader name with no known declaration, which must still declare
        // _MasterAlpha with default 1, and undeclared properties, which read as 0. Name and id
        // lookups have to agree in each case.
        var material = new Material(shader);

        Assert.Equal(declared, material.HasProperty(name));
        Assert.Equal(declared, material.HasProperty(ShaderPropertyIds.PropertyToId(name)));
        Assert.Equal(unset, material.GetFloat(name));

        // Set but undeclared stays undeclared: the value is kept and read back, the shader draws none of it.
        material.SetFloat(name, 0.25f);
        Assert.Equal(declared, material.HasProperty(name));
        Assert.True(material.IsSet(name));
        Assert.Equal(0.25f, material.GetFloat(ShaderPropertyIds.PropertyToId(name)));
    }

    [Fact]
    public void Ids_and_names_reach_the_same_values_and_an_undeclared_read_is_logged_once()
    {
        var logged = new List<string>();
        _scene.Host.Engine.Console.MessageLogged += e => logged.Add(e.Message);
        var material = new Material { Name = "skin" };
        var rim = ShaderPropertyIds.PropertyToId(ShaderLibrary.RimColorProperty);
        // Each value is written by one kind of key and read back by the other, so both must lead
        // to the same storage.
        material.SetColor(rim, Color.Red);
        material.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));
        material.SetTexture(ShaderPropertyIds.PropertyToId("_DetailTex"), _scene.Host.Engine.Textures.Black);

        Assert.Equal(Color.Red, material.GetColor(ShaderLibrary.RimColorProperty));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), material.GetVector(ShaderPropertyIds.PropertyToId("_Offset")));
        Assert.Same(_scene.Host.Engine.Textures.Black, material.GetRuntimeTexture("_DetailTex"));
        Assert.Equal(ShaderLibrary.RimColorProperty, ShaderPropertyIds.NameOf(rim));

        // A fresh random name cannot have been read before in this process, so an earlier warning
        // cannot hide the one expected here. Two materials read it and a single message must
        // match, so the warning is given once per name, not once per material.
        var name = "_NotThere" + Guid.NewGuid().ToString("N");
        Assert.Equal(0f, material.GetFloat(name));
        Assert.Equal(0f, new Material().GetFloat(name));
        Assert.Single(logged, m => m.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shared_black_texture_is_one_black_pixel_without_alpha()
    {
        var black = _scene.Host.Engine.Textures.Black;

        Assert.Equal((1, 1, Platform.Video.TextureFormat.RGB24), (black.Width, black.Height, black.Format));
        Assert.Equal(Color.Black, black.GetPixel(0, 0));
        Assert.Same(black, _scene.Host.Engine.Textures.Black);
    }

    [Fact]
    public void Every_slot_draws_its_part_of_the_mesh_and_own_copies_line_up_with_the_slots()
    {
        var shared = new[] { new Material { Name = "coat" }, new Material { Name = "skin" }, new Material { Name = "hair" } };
        var renderer = _scene.AddRenderer("figure");
        // The 15 indices are cut in order into runs of 6, 6 and 3: the first four corners, the
        // last four, and one triangle joining the two groups. The differing length of the last run
        // shows which part a slot drew.
        var parts = Mesh.Create("figure", BoxCorners(), [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 0, 4, 5]).WithSubMeshes(6, 6, 3);
        _scene.Host.Run(() =>
        {
            renderer.Mesh = parts;
            renderer.SharedMaterials = shared;
        });

        // Reading Materials gives the renderer its own copies, marked "(Instance)". Colouring one
        // must show in the frame while the shared material stays white, and a second read must
        // return the same array, not new copies.
        var own = renderer.Materials;
        own[1].Color = Color.Green;
        _scene.Host.Step();
        var drawn = _scene.Frame.Meshes.Where(d => d.Renderer == renderer).ToList();

        Assert.Equal([0, 1, 2], drawn.Select(d => d.Slot));
        Assert.Equal([6, 6, 3], drawn.Select(d => d.Mesh.Indices.Length));
        Assert.Equal(["coat (Instance)", "skin (Instance)", "hair (Instance)"], drawn.Select(d => d.Material.Material.Name));
        Assert.Equal(Color.Green, drawn[1].Material.Color);
        Assert.Equal(Color.White, shared[1].Color);
        Assert.Same(own, renderer.Materials);

        // More slots than parts: the extra slot draws the last part again.
        _scene.Host.Run(() => renderer.SharedMaterials = [.. shared, new Material { Name = "outline" }]);
        _scene.Host.Step();
        Assert.Equal([6, 6, 3, 3], _scene.Frame.Meshes.Where(d => d.Renderer == renderer).Select(d => d.Mesh.Indices.Length));
    }

    [Fact]
    public void A_global_keyword_switches_the_variant_of_every_shader_that_has_it()
    {
        var renderer = _scene.AddRenderer("prop");
        var graphics = _scene.Host.Engine.Rendering.Graphics;
        Assert.Equal(0u, _scene.Drawn(renderer)!.Value.Material.Variant);

        graphics.EnableKeyword(Material.FlatShadingKeyword);
        // Stage3 is enabled globally but must not enter this shader's variant, so global state and
        // variant bits are checked separately below.
        graphics.EnableKeyword("Stage3");
        var flat = _scene.Drawn(renderer)!.Value.Material;
        Assert.True(flat.IsVariantKeywordOn(Material.FlatShadingKeyword));
        Assert.True(flat.FlatShading);
        Assert.False(flat.IsVariantKeywordOn("Stage3"));
        Assert.True(graphics.IsKeywordEnabled("Stage3"));

        graphics.DisableKeyword(Material.FlatShadingKeyword);
        graphics.DisableKeyword(string.Empty);
        Assert.False(_scene.Drawn(renderer)!.Value.Material.FlatShading);
    }

    [Fact]
    public void Master_alpha_below_one_draws_transparent_and_a_global_value_stands_in_for_an_unset_one()
    {
        var faded = _scene.AddRenderer("faded");
        // The renderers were added without a material, so each got a new one of its own and fading
        // this one leaves "plain" opaque.
        faded.SharedMaterial!.SetFloat(ShaderLibrary.MasterAlphaProperty, 0.5f);
        var plain = _scene.AddRenderer("plain");
        _scene.Host.Step();

        var passes = _scene.Frame.Passes[0];
        Assert.Equal(["faded"], passes.Transparent.Select(i => _scene.Frame.Meshes[i].Renderer.GameObject.Name));
        Assert.Equal(0.5f, _scene.Frame.Meshes[passes.Transparent[0]].Material.MasterAlpha);

        // "plain" never sets its rim size, so the global 0.2 is what the draw must carry.
        _scene.Host.Engine.Rendering.Graphics.SetGlobalFloat(ShaderLibrary.RimSizeProperty, 0.2f);
        Assert.Equal(0.2f, _scene.Drawn(plain)!.Value.Material.RimSize);
    }

    [Fact]
    public void The_overdraw_colour_lays_over_a_surface_by_its_alpha_and_a_switched_light_tints_it_by_its_own()
    {
        var wall = _scene.AddRenderer("wall");
        var lit = _scene.AddRenderer("lit");
        var plain = _scene.AddRenderer("plain");
        _scene.Host.Run(() =>
        {
            wall.SharedMaterial!.Color = new Color(0.2f, 0.4f, 0.6f);
            // Blended by the overlay's alpha of 0.5: red is 0.2 * 0.5 + 1 * 0.5 = 0.6, green 0.4 *
            // 0.5 = 0.2 and blue 0.6 * 0.5 = 0.3.
            wall.SharedMaterial.SetColor(ShaderLibrary.StaticOverDrawColorProperty, new Color(1f, 0f, 0f, 0.5f));
            lit.SharedMaterial!.Color = new Color(0.5f, 0.5f, 0.5f);
            var block = new MaterialPropertyBlock();
            // The light multiplies the surface, and its alpha says how much of that product is
            // taken: 0.5 * (2, 1, 0) is (1, 0.5, 0), and halfway there from 0.5 grey is (0.75,
            // 0.5, 0.25). It comes from a property block, so the material itself is not changed.
            block.SetColor(ShaderLibrary.ModLightColorProperty, new Color(2f, 1f, 0f, 0.5f));
            lit.SetPropertyBlock(block);
            plain.SharedMaterial!.Color = new Color(0.3f, 0.3f, 0.3f);
        });
        _scene.Host.Step();

        Assert.Equal(new Color(0.6f, 0.2f, 0.3f), Round(_scene.Drawn(wall)!.Value.Material.Color));
        Assert.Equal(new Color(0.75f, 0.5f, 0.25f), Round(_scene.Drawn(lit)!.Value.Material.Color));
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f), Round(_scene.Drawn(plain)!.Value.Material.Color));
    }

    /// <summary>
    /// Blending in floats leaves small errors, so the channels, alpha included, are compared to
    /// three decimals.
    /// </summary>
    private static Color Round(Color c) => new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));

    [Fact]
    public void Blended_meshes_go_by_sorting_order_then_queue_then_back_to_front_and_overlay_queues_come_last()
    {
        // From the camera at z = 10 the distances are near 5, far 15, raised 4 and ordered 18. By
        // depth alone "ordered" would be drawn first, but its sorting order of 2 puts it last, and
        // "raised" follows "near" because its queue is higher.
        var near = Transparent("near", new Vector3(0f, 0f, 5f), order: 0, queue: 3000);
        var far = Transparent("far", new Vector3(0f, 0f, -5f), order: 0, queue: 3000);
        var raised = Transparent("raised", new Vector3(0f, 0f, 6f), order: 0, queue: 3100);
        var ordered = Transparent("ordered", new Vector3(0f, 0f, -8f), order: 2, queue: 3000);
        var overlay = _scene.AddRenderer("overlay", new Material { RenderQueue = 4000 });
        _ = (near, far, raised, ordered, overlay);
        _scene.Host.Step();

        var passes = _scene.Frame.Passes[0];
        string NameOf(int i) => _scene.Frame.Meshes[i].Renderer.GameObject.Name;
        Assert.Equal(["far", "near", "raised", "ordered"], passes.Transparent.Select(NameOf));
        Assert.Equal(["overlay"], passes.Overlay.Select(NameOf));
        // Opaque holds batches, not mesh indices, so each batch is expanded through ItemsOf before
        // names are compared.
        Assert.DoesNotContain(passes.Opaque, b => _scene.Frame.ItemsOf(b).ToArray().Any(i => NameOf(i) == "overlay"));
        Assert.True(_scene.Frame.Meshes[passes.Overlay[0]].IsOverlay);

        // Back in the shader's queue, it is an ordinary opaque mesh again.
        _scene.Host.Run(() => overlay.SharedMaterial!.ResetRenderQueue());
        _scene.Host.Step();
        Assert.Empty(_scene.Frame.Passes[0].Overlay);
    }

    private MeshRenderer Transparent(string name, Vector3 position, int order, int queue)
    {
        // Half alpha and an explicit queue are set together, and each call makes its own material,
        // so queues do not leak between meshes.
        var renderer = _scene.AddRenderer(name, new Material { Color = new Color(1f, 1f, 1f, 0.5f), RenderQueue = queue }, position);
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Corners 0 to 3 lie at z = 0 and 4 to 7 at z = -1. The index list in the slot test depends on
    /// this order.
    /// </summary>
    private static Vector3[] BoxCorners() =>
    [
        new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f),
        new(-1f, -1f, -1f), new(1f, -1f, -1f), new(1f, 1f, -1f), new(-1f, 1f, -1f),
    ];
}
