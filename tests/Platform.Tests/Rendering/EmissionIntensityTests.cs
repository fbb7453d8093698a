/*
 * Checks how a material's emission colour and intensity combine with a renderer's property block
 * into the emission that is drawn. Values are set on a Material or a MaterialPropertyBlock, a
 * frame is rendered through RenderScene, and the result is read from the draw, its batches and the
 * pass's glow flag. A block value takes the place of the material's value of the same name, and
 * whatever the block leaves unset still comes from the material.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class EmissionIntensityTests
{
    /// <summary>
    /// Halves, quarters and ones stay exact in a float when scaled by the powers of two in the
    /// table, so colours can be compared without a tolerance.
    /// </summary>
    private static readonly Color Glow = new(0.5f, 0.25f, 1f);

    // Material intensity and block intensity: null leaves the value unset.
    public static TheoryData<string, float?, float?, Color> Intensities => new()
    {
        { "no intensity shines at 1", null, null, Glow },
        { "a brighter material shines past 1, for the bloom to pick up", 2f, null, new Color(1f, 0.5f, 2f) },
        { "a dimmer material", 0.5f, null, new Color(0.25f, 0.125f, 0.5f) },
        { "zero gives off nothing", 0f, null, Color.Black },
        { "below zero gives off nothing rather than darkening", -1f, null, Color.Black },
        { "not a number gives off nothing", float.NaN, null, Color.Black },
        { "a renderer's block overrides the material's", 0.5f, 2f, new Color(1f, 0.5f, 2f) },
        { "a block can switch a glow off", 2f, 0f, Color.Black },
        { "a block's intensity alone scales the material's colour", null, 0.5f, new Color(0.25f, 0.125f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Intensities))]
    public void The_drawn_emission_is_the_colour_scaled_by_the_intensity(string because, float? materialIntensity, float? blockIntensity, Color expected)
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var material = new Material { EmissionColor = Glow };
        // Null skips the call altogether, so the property stays unset, which is a different case
        // from setting it to 1.
        if (materialIntensity is { } m)
        {
            material.SetFloat(Material.EmissionIntensityProperty, m);
        }

        var renderer = scene.AddRenderer("glowing", material);
        if (blockIntensity is { } b)
        {
            var block = new MaterialPropertyBlock();
            block.SetFloat(Material.EmissionIntensityProperty, b);
            renderer.SetPropertyBlock(block);
        }

        var drawn = scene.Drawn(renderer)!.Value.Material;

        Assert.True(expected == drawn.Emission, $"{because}: drew {drawn.Emission}, expected {expected}");
        // Black is the expected colour of the rows that give off nothing, so those must also leave
        // the material non-emissive and the pass without glow.
        Assert.Equal(expected != Color.Black, drawn.IsEmissive);
        Assert.Equal(expected != Color.Black, scene.Frame.Passes[0].HasGlow);
        // The scaling belongs to the draw; the shared material must keep its own colour.
        Assert.Equal(Glow, material.EmissionColor);
    }

    [Fact]
    public void A_block_emission_colour_is_scaled_by_the_material_intensity()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var material = new Material { EmissionColor = Color.Red, EmissionIntensity = 2f };
        var renderer = scene.AddRenderer("flashing", material);
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.EmissionColorProperty, Glow);
        renderer.SetPropertyBlock(block);

        // The block's colour replaces the red, and the material's 2 still applies: (0.5, 0.25, 1)
        // × 2 = (1, 0.5, 2).
        Assert.Equal(new Color(1f, 0.5f, 2f), scene.Drawn(renderer)!.Value.Material.Emission);
    }

    [Fact]
    public void Meshes_of_one_material_glowing_at_different_intensities_draw_in_separate_batches()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var material = new Material { EmissionColor = Glow };
        var plain = scene.AddRenderer("plain", material, new Vector3(-2f, 0f, 0f));
        var bright = scene.AddRenderer("bright", material, new Vector3(2f, 0f, 0f));
        var block = new MaterialPropertyBlock();
        block.SetFloat(Material.EmissionIntensityProperty, 3f);
        // Both renderers share one material, so the block's intensity is the only thing that can
        // split the batch.
        bright.SetPropertyBlock(block);
        scene.Host.Step();

        var batches = scene.Frame.Passes[0].Opaque;
        Assert.Equal(2, batches.Count);
        // Sorting by blue (1, then 3) keeps the test free of the order in which batches are built.
        // Alpha is put back to 1 because the intensity must scale the colour only.
        Assert.Equal([Glow, (Glow * 3f) with { A = 1f }], batches.Select(b => b.Material.Emission).OrderBy(e => e.B));
        Assert.NotNull(plain);
    }

    [Fact]
    public void A_material_without_an_intensity_reads_1_and_a_copy_keeps_its_own()
    {
        var material = new Material();
        Assert.Equal(1f, material.EmissionIntensity);
        // The property can be read, at its default of 1, although nobody has set it; the two
        // questions have different answers.
        Assert.True(material.HasProperty(Material.EmissionIntensityProperty));
        Assert.False(material.IsSet(Material.EmissionIntensityProperty));

        material.EmissionIntensity = 0.25f;
        // The initializer runs after the copy is made, so writing 4 there must not reach the
        // source, which stays at 0.25.
        var copy = new Material(material) { EmissionIntensity = 4f };

        Assert.Equal((0.25f, 4f), (material.EmissionIntensity, copy.EmissionIntensity));
    }
}
