/*
 * Checks the material class by itself, with no scene or frame. The tests write values through
 * names, properties and keywords and read them back, copy a material and change the copy, swap the
 * main texture between its two forms, and pass input that must be refused.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Named_values_keywords_and_the_main_colour_and_texture_are_kept()
    {
        var m = new Material("Custom/Lit") { Name = "stone" };
        m.SetFloat("_Glossiness", 0.4f);
        m.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));
        m.SetColor("_EmissionColor", Color.Green);
        // Written by property name and read back through the Color property below: both must reach
        // the same value. The main texture is checked in the same way.
        m.SetColor(Material.ColorProperty, Color.Blue);
        m.SetTexture(Material.MainTextureProperty, "textures/stone");
        m.EnableKeyword("_EMISSION");
        m.EnableKeyword("_NORMALMAP");
        m.DisableKeyword("_NORMALMAP");

        Assert.Equal("Custom/Lit", m.ShaderName);
        Assert.Equal(0.4f, m.GetFloat("_Glossiness"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), m.GetVector("_Offset"));
        Assert.Equal(Color.Green, m.GetColor("_EmissionColor"));
        Assert.Equal(Color.Blue, m.Color);
        Assert.Equal("textures/stone", m.Texture);
        Assert.True(m.IsSet("_Glossiness"));
        Assert.False(m.IsSet("_Missing"));
        // An unset number reads as 0, so only IsSet tells it apart from a stored 0.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.False(m.IsKeywordEnabled("_NORMALMAP"));
    }

    [Fact]
    public void A_copy_has_its_own_values()
    {
        var source = new Material { Name = "base", Color = Color.Red, RenderQueue = 2450 };
        source.SetFloat("_Cutoff", 0.5f);
        source.EnableKeyword("_ALPHATEST");

        var copy = new Material(source);
        // The copy is changed after it was made, and the source is then read: values, colour and
        // keywords must not be shared between the two.
        copy.SetFloat("_Cutoff", 0.9f);
        copy.Color = Color.Green;
        copy.DisableKeyword("_ALPHATEST");

        Assert.Equal("base (Instance)", copy.Name);
        Assert.Equal(2450, copy.RenderQueue);
        Assert.Equal(0.5f, source.GetFloat("_Cutoff"));
        Assert.Equal(Color.Red, source.Color);
        Assert.True(source.IsKeywordEnabled("_ALPHATEST"));
    }

    [Fact]
    public void The_main_texture_is_an_address_or_a_runtime_texture_and_a_copy_keeps_it()
    {
        var target = new Platform.Video.RenderTexture(2, 2);
        var m = new Material { Texture = "textures/stone" };

        // The main texture has one form at a time. Setting the run-time texture clears the
        // address, and setting an address further down clears the run-time texture.
        m.RuntimeTexture = target;
        Assert.Null(m.Texture);
        // The copy refers to the same texture object; the texture itself is not duplicated.
        Assert.Same(target, new Material(m).RuntimeTexture);

        m.SetTexture(Material.MainTextureProperty, "textures/wood");
        Assert.Null(m.RuntimeTexture);
        Assert.Equal("textures/wood", m.Texture);
    }

    /// <summary>
    /// The values lie one below 0 and one above 5000.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5001)]
    public void A_render_queue_out_of_range_is_refused(int queue)
    {
        var m = new Material();
        Assert.Throws<ArgumentOutOfRangeException>(() => m.RenderQueue = queue);
    }

    [Fact]
    public void Bad_names_are_refused()
    {
        var m = new Material();
        Assert.Throws<ArgumentException>(() => m.SetFloat("", 1f));
        // The name is valid but belongs to the main colour, so storing a number under it is
        // refused.
        Assert.Throws<ArgumentException>(() => m.SetFloat(Material.ColorProperty, 1f));
        Assert.Throws<ArgumentException>(() => m.EnableKeyword(" "));
        Assert.Throws<ArgumentException>(() => new Material(""));
    }
}
