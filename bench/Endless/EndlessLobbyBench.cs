namespace Bench.Endless;

/// <summary>
/// "endless-lobby": the lobby's window open at its root against the bare hall in one run, each warmed up and measured as
/// the frame-cost runs are; the window's cost is given as a multiple of the hall's.
/// </summary>
public static class EndlessLobbyBench
{
    public const string Command = "endless-lobby";
    public const int Frames = 2_000;

    public static int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var results = new List<(string Name, double Ms, double Bytes, bool Settled)>();
        foreach (var withLobby in (ReadOnlySpan<bool>)[false, true])
        {
            using var scenario = new EndlessLobbyScenario(withLobby);
            var warmup = FrameCost.WarmUp(scenario);
            var (ms, bytes) = FrameCost.Measure(scenario, Frames);
            results.Add((withLobby ? "the hall with the lobby's window at its root" : "the bare hall", ms, bytes, warmup.Settled));
        }

        foreach (var (name, ms, bytes, settled) in results)
        {
            output.WriteLine($"{name}: {ms:F4} ms/frame, {bytes:F1} bytes/frame over {Frames} frames{(settled ? string.Empty : " (NOT settled)")}");
        }

        output.WriteLine($"the lobby's window costs {results[1].Ms / results[0].Ms:F2} times the bare hall's frame");
        return 0;
    }
}
