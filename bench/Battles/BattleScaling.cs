using System.Diagnostics;
using System.Globalization;

namespace Bench.Battles;

/// <summary>
/// Whether a battle's cost grows in proportion to its size: the two dense battles built side by side in one process,
/// each warmed up over the frames bench's fixed warm-up, then measured in alternating batches, so that what the rest of
/// the machine does moves both alike. Each round gives the larger battle's cost per enemy or fire ball against the
/// smaller one's; the figure is the median round's, with the quartiles beside it.
/// </summary>
public static class BattleScaling
{
    public const string Command = "scaling";

    private const int DefaultRounds = 14;
    private const int DefaultBatch = 250;

    public static int Run(string[] args, TextWriter output)
    {
        var rounds = DefaultRounds;
        var batch = DefaultBatch;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--rounds" or "--batch" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                if (args[i] == "--rounds")
                {
                    rounds = n;
                }
                else
                {
                    batch = n;
                }

                i++;
                continue;
            }

            output.WriteLine($"usage: {Command} [--rounds N (default {DefaultRounds})] [--batch FRAMES (default {DefaultBatch})]");
            return 2;
        }

        using var small = new DenseBattleScenario(30, 200);
        FrameCost.WarmUp(small);
        using var large = new DenseBattleScenario(60, 500);
        FrameCost.WarmUp(large);
        output.WriteLine($"{Command}: 30/200 and 60/500 warmed up over {FrameCost.BattleWarmUpFrames:N0} frames each, then {rounds} rounds of {batch} frames of each in turn");

        var smallTimes = new double[rounds];
        var largeTimes = new double[rounds];
        var ratios = new double[rounds];
        long smallBytes = 0;
        long largeBytes = 0;
        for (var round = 0; round < rounds; round++)
        {
            // Which battle runs first alternates, so neither always meets the caches the other left.
            if (round % 2 == 0)
            {
                smallTimes[round] = TimeBatch(small, batch, ref smallBytes);
                largeTimes[round] = TimeBatch(large, batch, ref largeBytes);
            }
            else
            {
                largeTimes[round] = TimeBatch(large, batch, ref largeBytes);
                smallTimes[round] = TimeBatch(small, batch, ref smallBytes);
            }

            ratios[round] = (largeTimes[round] / large.Actors) / (smallTimes[round] / small.Actors);
        }

        var frames = (double)rounds * batch;
        output.WriteLine($"30/200: {Median(smallTimes):F4} ms/frame, {smallBytes / frames:F1} bytes/frame; 60/500: {Median(largeTimes):F4} ms/frame, {largeBytes / frames:F1} bytes/frame (medians of the rounds)");
        Array.Sort(ratios);
        output.WriteLine($"{Command}: cost per enemy or fire ball, 560 against 230: {Median(ratios):F3}x (quartiles {Quantile(ratios, 0.25):F3}-{Quantile(ratios, 0.75):F3}, {rounds} rounds)");
        return 0;
    }

    private static double TimeBatch(DenseBattleScenario battle, int frames, ref long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            battle.Frame();
        }

        var perFrame = Stopwatch.GetElapsedTime(started).TotalMilliseconds / frames;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return perFrame;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return Quantile(sorted, 0.5);
    }

    private static double Quantile(double[] sorted, double q)
    {
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }
}
