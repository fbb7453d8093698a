/*
 * Runs the scenarios one after another and writes their figures as text lines. Each measured
 * scenario is created, warmed up, measured and disposed inside Measure before the next one begins,
 * so two hosts are not alive together.
 */
namespace Bench.Story;

/// <summary>"story-engine": the text reveal, and the faded three-slot renderers against one opaque slot each, with their cost ratio.</summary>
public static class StoryEngineBench
{
    public const string Command = "story-engine";

    public static void Run(TextWriter output)
    {
        // A separate, unmeasured scenario supplies the counts: Drawn reads the last frame, so one
        // Frame call comes first.
        using (var probe = new TextRevealScenario())
        {
            probe.Frame();
            var (canvases, texts) = probe.Drawn();
            output.WriteLine($"(the reveal draws {canvases} canvases, {texts} of their texts character by character)");
        }

        var reveal = Measure(() => new TextRevealScenario(), 2_000);
        output.WriteLine($"200-character coloured line revealed a character a frame on 4 windows: {reveal.Ms:F4} ms/frame, {reveal.Bytes:F1} bytes/frame");
        var faded = Measure(() => new SlotRenderersScenario(threeFadedSlots: true), 2_000);
        var opaque = Measure(() => new SlotRenderersScenario(threeFadedSlots: false), 2_000);
        output.WriteLine($"300 renderers, three slots at _MasterAlpha 0.5: {faded.Ms:F4} ms/frame, {faded.Bytes:F1} bytes/frame");
        output.WriteLine($"300 renderers, one opaque slot: {opaque.Ms:F4} ms/frame, {opaque.Bytes:F1} bytes/frame");
        // Both times cover the whole host step, not the renderers alone: 0.6 ms against 0.2 ms
        // would print 3.00.
        output.WriteLine($"cost ratio (three faded slots / one opaque slot): {faded.Ms / opaque.Ms:F2}");
    }

    /// <summary>
    /// Takes a factory so that this method owns the scenario and disposes it even when measuring
    /// throws.
    /// </summary>
    private static (double Ms, double Bytes) Measure(Func<IFrameScenario> create, int frames)
    {
        using var scenario = create();
        FrameCost.WarmUp(scenario);
        var (ms, bytes) = FrameCost.Measure(scenario, frames);
        return (ms, bytes);
    }
}
