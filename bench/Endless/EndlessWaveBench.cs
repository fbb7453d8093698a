namespace Bench.Endless;

/// <summary>
/// "endless": the Endless Dungeon's densest wave against its empty stage in one run, each warmed up and measured as
/// the frame-cost runs are; the wave's logic cost is given as a multiple of the empty stage's.
/// </summary>
public static class EndlessWaveBench
{
    public const string Command = "endless";
    public const int Frames = 2_000;

    public static int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var results = new List<(string Name, double Ms, double Bytes, bool Settled)>();
        foreach (var withWave in (ReadOnlySpan<bool>)[false, true])
        {
            using var scenario = new EndlessWaveScenario(withWave);
            var warmup = FrameCost.WarmUp(scenario);
            var (ms, bytes) = FrameCost.Measure(scenario, Frames);
            results.Add((withWave ? $"the densest wave ({scenario.Description})" : "the empty stage", ms, bytes, warmup.Settled));
        }

        foreach (var (name, ms, bytes, settled) in results)
        {
            output.WriteLine($"{name}: {ms:F4} ms/frame, {bytes:F1} bytes/frame over {Frames} frames{(settled ? string.Empty : " (NOT settled)")}");
        }

        output.WriteLine($"the densest wave costs {results[1].Ms / results[0].Ms:F2} times the empty stage's logic, {results[1].Ms / 13.9 * 100:F1} % of the 72 Hz frame budget");
        return 0;
    }
}
