namespace Bench.UI;

/// <summary>
/// "ui-frames": milliseconds and bytes per frame of the canvas scenario, headless and (with a display, e.g. under
/// xvfb-run) drawn by Raylib uncapped, steady and with one label changing each frame.
/// </summary>
public static class CanvasFrameCost
{
    // Each scenario first warms up until its JIT has settled (see FrameCost.WarmUp).
    private const int Frames = 3000;

    // Drawn frames cost milliseconds.
    private const int WindowedFrames = 300;

    public static void RunAll(TextWriter output)
    {
        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        foreach (var drawn in window ? [false, true] : new[] { false })
        {
            foreach (var panels in new[] { 0, 100, 1000 })
            {
                foreach (var change in panels == 0 ? [false] : new[] { false, true })
                {
                    using var scenario = new CanvasScenario(panels, change, drawn);
                    var settled = FrameCost.WarmUp(scenario).Settled;
                    var (ms, bytes) = FrameCost.Measure(scenario, drawn ? WindowedFrames : Frames);
                    output.WriteLine($"{(drawn ? "raylib" : "headless")}, {panels} panels ({panels * 3} elements), {(change ? "one label changes" : "steady")}: {ms:F4} ms/frame, {bytes:F1} bytes/frame"
                        + (settled ? " (after the JIT settled)" : " (the JIT had NOT settled)"));
                }
            }
        }
    }
}
