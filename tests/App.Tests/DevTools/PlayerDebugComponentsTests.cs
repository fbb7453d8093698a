/*
 * Exercises the player debug components on bare objects in an empty scene with a main camera. The
 * log test appends more lines than the display keeps. The button tests call OnPress directly, with
 * no pointer, and read the engine setting or label that each press changed. Presses is the shared
 * helper for buttons that switch a number.
 */
using App.Players.DevelopUtilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.DevTools;

/// <summary>The player debug components: the event log's last five lines and what each button's press changes.</summary>
public sealed class PlayerDebugComponentsTests : IDisposable
{
    private readonly GameHost _host;
    private readonly Camera _camera;

    public PlayerDebugComponentsTests()
    {
        _host = GameHost.Create(static o => o.Scenes.Register("Room", static () => new DelegateSceneBuilder(static _ => { })));
        _host.LoadScene("Room");
        // The bloom button changes the main camera's culling mask, so the tagged camera has to
        // exist before any test runs.
        _camera = _host.Run(static () => new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_log_shows_the_last_five_lines_oldest_first()
    {
        var debugger = _host.Run(static () => new GameObject("Debugger").AddComponent<PlayerDebugger>());
        debugger.LogText = _host.Run(static () => new GameObject("Log").AddComponent<Text>());
        for (var i = 1; i <= 7; i++)
        {
            debugger.AppendLogToQueue($"line {i}");
        }

        Assert.Equal("line 3\nline 4\nline 5\nline 6\nline 7", debugger.LogText.Content);
    }

    /// <summary>
    /// From 0.5 upwards a press sets 0.000001, below that it sets 1. Starting at 0.2 gives 1 and
    /// then 0.000001. The stopped value is tiny but not zero.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0.000001f, 1f, 0.000001f })]
    [InlineData(0.5f, new[] { 0.000001f, 1f })]
    [InlineData(0.2f, new[] { 1f, 0.000001f })]
    public void Stop_the_world_stops_from_half_speed_up_and_starts_below_it(float start, float[] after)
        => Assert.Equal(after, Presses<StopTheWorldButton>(after.Length, () => _host.Engine.Time.TimeScale = start, () => _host.Engine.Time.TimeScale));

    /// <summary>
    /// A start of 1 or 1.5 goes to 0.9, while 0.5 and 0.9 go to 1. Even a start that is neither of
    /// the two values joins the alternation at the first press.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0.9f, 1f, 0.9f })]
    [InlineData(0.5f, new[] { 1f, 0.9f })]
    [InlineData(1.5f, new[] { 0.9f, 1f })]
    public void Render_scale_alternates_between_nine_tenths_and_full_from_any_start(float start, float[] after)
        => Assert.Equal(after, Presses<RenderScaleButton>(after.Length, () => _host.Engine.Rendering.Graphics.RenderScale = start, () => _host.Engine.Rendering.Graphics.RenderScale));

    [Fact]
    public void Anti_aliasing_goes_on_at_the_first_press_and_the_label_says_the_switch()
    {
        var button = _host.Run(static () => new GameObject("AA").AddComponent<AAButton>());
        button.Text = _host.Run(static () => new GameObject("Label").AddComponent<Text>());
        var seen = new List<(string?, AntialiasingMode)>();
        for (var i = 0; i < 2; i++)
        {
            _host.Run(button.OnPress);
            // The mode is read from the last rendered frame, so a frame has to run after the press
            // before it shows.
            _host.Step();
            seen.Add((button.Text.Content, _host.Engine.Rendering.LastFrame.Antialiasing));
        }

        // The label names the present state first and then the one the next press leads to.
        Assert.Equal([("AA On => Off", AntialiasingMode.FastApproximateAntialiasing), ("AA Off => On", AntialiasingMode.None)], seen);
    }

    [Fact]
    public void Ui_bloom_first_takes_the_ui_layer_out_of_the_main_camera_and_its_bloom_then_puts_both_back()
    {
        var button = _host.Run(static () => new GameObject("Bloom").AddComponent<UIBloomButton>());
        button.Text = _host.Run(static () => new GameObject("Label").AddComponent<Text>());

        _host.Run(button.OnPress);
        Assert.Equal("UI Bloom Off => On", button.Text.Content);
        Assert.False(_host.Engine.Rendering.Graphics.BloomAppliesToOverlayCanvases);
        // Bit 5 is the UI layer; the other bits of the mask are not checked here, apart from the
        // top one below.
        Assert.Equal(0, _camera.CullingMask & (1 << 5));
        // Bit 31 is the sign bit, so a clear bit means that the mask is not negative.
        Assert.Equal(0, _camera.CullingMask & (1 << 31));

        _host.Run(button.OnPress);
        Assert.Equal("UI Bloom On => Off", button.Text.Content);
        Assert.True(_host.Engine.Rendering.Graphics.BloomAppliesToOverlayCanvases);
        // The largest int has bits 0 to 30 set: the UI layer is back and bit 31 is still clear.
        Assert.Equal(int.MaxValue, _camera.CullingMask);
    }

    /// <summary>
    /// Makes the button, sets the start value and then reads the setting after each press. The
    /// callers pass the length of the expected array as the count, so both arrays have the same
    /// length.
    /// </summary>
    private float[] Presses<T>(int count, Action start, Func<float> read)
        where T : DebugPressButton, new()
    {
        var button = _host.Run(static () => new GameObject(typeof(T).Name).AddComponent<T>());
        // The start value is set after the button exists and before the first press, so nothing
        // done while creating it can replace the value.
        _host.Run(start);
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            _host.Run(button.OnPress);
            values[i] = _host.Run(read);
        }

        return values;
    }
}
