/*
 * Checks that the look a renderer keeps between frames never goes stale when something it was
 * built from changes. The theory takes a name, looks up its pair of change and check in a table,
 * and draws the renderer before and after the change. The two facts follow longer sequences: a
 * block set, replaced and removed, a texture destroyed, and a cloned renderer beside its original.
 * Changes go through the scene's host, and the scene's Drawn call then gives the look to compare.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>A renderer's drawn look is kept between frames: every kind of change must show in the next frame's draw.</summary>
public sealed class KeptLookTests : IDisposable
{
    /// <summary>
    /// One shared instance, because the change assigns it and the check compares by reference; a
    /// new texture in either place would never match.
    /// </summary>
    private static readonly Platform.Video.RenderTexture Target = new(2, 2);

    // Each change is made after a frame has drawn the renderer; the check reads the next frame's draw of it.
    private static readonly Dictionary<string, (Action<MeshRenderer, GraphicsSettings> Change, Func<MaterialSnapshot, bool> Seen)> Changes = new()
    {
        ["material colour"] = ((r, _) => r.SharedMaterial!.Color = Color.Blue, s => s.Color == Color.Blue),
        ["material number"] = ((r, _) => r.SharedMaterial!.SetFloat(ShaderLibrary.MasterAlphaProperty, 0.5f), s => s.MasterAlpha == 0.5f && s.IsTransparent),
        ["material emission"] = ((r, _) => r.SharedMaterial!.EmissionColor = Color.Green, s => s.Emission == Color.Green),
        ["material texture"] = ((r, _) => r.SharedMaterial!.Texture = "textures/stone", s => s.Texture == "textures/stone"),
        ["material run-time texture"] = ((r, _) => r.SharedMaterial!.RuntimeTexture = Target, s => ReferenceEquals(s.RuntimeTexture, Target)),
        ["material queue"] = ((r, _) => r.SharedMaterial!.RenderQueue = Material.TransparentQueue, s => s.RenderQueue == Material.TransparentQueue && s.IsTransparent),
        ["material keyword"] = ((r, _) => r.SharedMaterial!.FlatShading = true, s => s.FlatShading),
        ["material shader"] = ((r, _) => r.SharedMaterial!.ShaderName = ShaderLibrary.ScreenColorFilterShader, s => s.RenderQueue == Material.OverlayQueue),
        ["slot's material"] = ((r, _) => r.SharedMaterial = new Material { Color = Color.White }, s => s.Color == Color.White),
        ["block set"] = ((r, _) => r.SetPropertyBlock(Block(Color.Yellow)), s => s.Color == Color.Yellow && s.Overrides is not null),
        ["global number"] = ((_, g) => g.SetGlobalFloat(ShaderLibrary.RimSizeProperty, 0.25f), s => s.RimSize == 0.25f),
        ["global keyword"] = ((_, g) => g.EnableKeyword(Material.FlatShadingKeyword), s => s.FlatShading),
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so global values set through
    /// this scene's engine belong to that case's own scene.
    /// </summary>
    private readonly RenderScene _scene = new();

    public KeptLookTests() => _scene.AddCamera();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Only the keys become test data. The test finds the delegates by name, so a new entry in the
    /// table is a new case without further wiring.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_of_any_input_shows_in_the_next_frames_draw(string change)
    {
        var (apply, seen) = Changes[change];
        var renderer = _scene.AddRenderer("box", new Material { Color = Color.Red });
        var before = _scene.Drawn(renderer)!.Value.Material;
        // The check has to fail before the change; otherwise a pass afterwards would prove nothing
        // about it.
        Assert.False(seen(before));
        // A second draw with nothing changed in between, so the look has already been kept once
        // when the change arrives.
        Assert.Equal(before.Color, _scene.Drawn(renderer)!.Value.Material.Color);

        _scene.Host.Run(() => apply(renderer, _scene.Host.Engine.Rendering.Graphics));

        Assert.True(seen(_scene.Drawn(renderer)!.Value.Material), change);
    }

    [Fact]
    public void A_block_changed_or_cleared_and_a_destroyed_texture_show_at_once()
    {
        var renderer = _scene.AddRenderer("box", new Material { Color = Color.Red });
        _scene.Host.Run(() => renderer.SetPropertyBlock(Block(Color.Yellow)));
        Assert.Equal(Color.Yellow, _scene.Drawn(renderer)!.Value.Material.Color);

        // The same block given new values: it is copied into the renderer's own, which must not read as unchanged.
        _scene.Host.Run(() => renderer.SetPropertyBlock(Block(Color.Green)));
        Assert.Equal(Color.Green, _scene.Drawn(renderer)!.Value.Material.Color);

        // Null takes the block away: the colour must fall back to the material's red, and the
        // snapshot must carry no overrides.
        _scene.Host.Run(() => renderer.SetPropertyBlock(null));
        var cleared = _scene.Drawn(renderer)!.Value.Material;
        Assert.Equal(Color.Red, cleared.Color);
        Assert.Null(cleared.Overrides);

        var texture = new Platform.Video.RenderTexture(2, 2);
        _scene.Host.Run(() => renderer.SharedMaterial!.RuntimeTexture = texture);
        Assert.Same(texture, _scene.Drawn(renderer)!.Value.Material.RuntimeTexture);
        // Destroying the texture calls no setter on the material or the renderer, so the draw has
        // to notice the texture's own state.
        texture.Destroy();
        Assert.Null(_scene.Drawn(renderer)!.Value.Material.RuntimeTexture);
    }

    [Fact]
    public void A_copy_keeps_its_own_look_and_a_shared_material_changes_both()
    {
        var shared = new Material { Color = Color.Red };
        var original = _scene.AddRenderer("box", shared);
        // A frame runs before the cloning, so the copy is taken from a renderer that has been
        // through a frame.
        _scene.Host.Step();
        var copy = _scene.Host.Run(() => Platform.Engine.GameObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!);
        Assert.Equal(Color.Red, _scene.Drawn(copy)!.Value.Material.Color);

        _scene.Host.Run(() => copy.SetPropertyBlock(Block(Color.Yellow)));
        Assert.Equal(Color.Yellow, _scene.Drawn(copy)!.Value.Material.Color);
        Assert.Equal(Color.Red, _scene.Drawn(original)!.Value.Material.Color);

        // Neither renderer is touched here, only the material they share. The copy's block
        // overrides just the main colour, so the new emission must still reach it.
        _scene.Host.Run(() => shared.EmissionColor = Color.Blue);
        Assert.Equal(Color.Blue, _scene.Drawn(original)!.Value.Material.Emission);
        Assert.Equal(Color.Blue, _scene.Drawn(copy)!.Value.Material.Emission);
    }

    /// <summary>
    /// Builds a new block on each call, holding one override, the main colour.
    /// </summary>
    private static MaterialPropertyBlock Block(Color color)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, color);
        return block;
    }
}
