/*
 * Pins the rules of the graphics settings: which values are taken, which are refused, and what is
 * there by default. Most tests work on a bare settings object, set a value and read it back, and
 * for a refused value check that the earlier one is still there. Two need a headless host, one for
 * the engine's own settings object and one for a camera's options component.
 */
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class GraphicsSettingsTests
{
    /// <summary>
    /// The cases sit on both sides of the switch: one below LitLod still gives the unlit program,
    /// and LitLod itself already gives the lit one. The extremes show that any integer between them
    /// is meant to be accepted.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, ShaderPrograms.Unlit)]
    [InlineData(101, ShaderPrograms.Unlit)]
    [InlineData(102, ShaderPrograms.Unlit)]
    [InlineData(ShaderPrograms.LitLod - 1, ShaderPrograms.Unlit)]
    [InlineData(ShaderPrograms.LitLod, ShaderPrograms.Lit)]
    [InlineData(401, ShaderPrograms.Lit)]
    [InlineData(GraphicsSettings.UnlimitedShaderLod, ShaderPrograms.Lit)]
    public void The_detail_ceiling_picks_the_lit_program_or_falls_back_to_unlit(int ceiling, string expected)
        => Assert.Equal(expected, ShaderPrograms.SurfaceProgramFor(ceiling));

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(8, true)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(16, false)]
    public void Msaa_takes_the_pipeline_s_sample_counts_only(int samples, bool taken)
    {
        var graphics = new GraphicsSettings();
        if (taken)
        {
            graphics.MsaaSamples = samples;
            Assert.Equal(samples, graphics.MsaaSamples);
            return;
        }

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => graphics.MsaaSamples = samples);
        // Inside a setter the parameter would be called value; the check wants the property's
        // name, so the message tells the caller which setting was wrong.
        Assert.Equal(nameof(GraphicsSettings.MsaaSamples), error.ParamName);
        // Still the default, so the check comes before the store.
        Assert.Equal(GraphicsSettings.DefaultMsaaSamples, graphics.MsaaSamples);
    }

    [Fact]
    public void The_runtime_levels_are_kept_as_set_and_out_of_range_values_are_refused()
    {
        // The highest foveation level is 4, as the next check shows, which makes the 5 below the
        // first value out of range.
        var graphics = new GraphicsSettings { CpuLevel = 4, GpuLevel = 3, FixedFoveatedRenderingLevel = GraphicsSettings.MaxFoveationLevel };

        Assert.Equal((4, 3, 4), (graphics.CpuLevel, graphics.GpuLevel, graphics.FixedFoveatedRenderingLevel));
        Assert.Throws<ArgumentOutOfRangeException>(() => graphics.FixedFoveatedRenderingLevel = 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => graphics.CpuLevel = -1);
        // One component that is not a number is enough for the whole colour to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => graphics.ScreenFilterColor = new Color(float.NaN, 0f, 0f));
        Assert.Throws<ArgumentNullException>(() => graphics.Device = null!);
        Assert.Equal((4, 3), (graphics.CpuLevel, graphics.GpuLevel));
    }

    [Fact]
    public void A_headless_engine_reports_a_desktop_without_a_window_and_keeps_one_settings_object()
    {
        using var host = GameHost.Create();
        var graphics = host.Engine.Rendering.Graphics;

        Assert.Same(graphics, host.Engine.Rendering.Graphics);
        Assert.Same(GraphicsDevice.Desktop, graphics.Device);
        Assert.Equal((string.Empty, 0, false), (graphics.Device.DisplayName, graphics.Device.HeadsetType, graphics.Device.IsAndroid));
        Assert.False(graphics.FixedFoveatedRenderingSupported);
        // Zero stands for having no window, and is not a sample count the setting itself would
        // take.
        Assert.Equal(0, graphics.WindowMsaaSamples);
        Assert.Equal(GraphicsSettings.UnlimitedShaderLod, graphics.MaximumShaderLod);
    }

    [Fact]
    public void Global_colours_are_one_table_by_name_or_id()
    {
        var graphics = new GraphicsSettings();
        // The id is fetched before any colour is set under the name, so the name must lead to the
        // same entry afterwards.
        var id = ShaderPropertyIds.PropertyToId("_GraphicsTestTint");

        graphics.SetGlobalColor("_GraphicsTestTint", Color.Red);

        Assert.Equal(Color.Red, graphics.GetGlobalColor(id));
        // A name never set reads as clear and does not throw.
        Assert.Equal(Color.Clear, graphics.GetGlobalColor("_GraphicsTestUnset"));
    }

    [Fact]
    public void A_camera_s_pipeline_options_are_added_once_with_their_defaults()
    {
        using var host = GameHost.Create();
        host.Engine.Scenes.CreateScene("Cameras");
        var camera = new GameObject("Camera").AddComponent<Camera>();

        var options = camera.GetGraphicsSettings();

        // The second call must find the component the first one added; a second component would
        // lose options set on the first.
        Assert.Same(options, camera.GetGraphicsSettings());
        Assert.Single(camera.GameObject.GetComponents<CameraGraphicsSettings>());
        Assert.Equal((true, true, false, AntialiasingMode.None), (options.AllowMsaa, options.AllowHdr, options.RenderPostProcessing, options.Antialiasing));
    }
}
