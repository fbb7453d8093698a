/*
 * Steps one dense battle frame by frame and, at a fixed interval, records its object count and
 * managed heap after forced collections. The first sample is the baseline: its census by path is
 * kept to list what has grown by the end, and its figures set the tolerance for the closing
 * verdict. That verdict is only printed; the return value tells a finished run (0) from bad
 * arguments (2).
 */
using System.Diagnostics;
using System.Globalization;

namespace Bench.Battles;

/// <summary>
/// The densest battle left to run for a long time: every so many frames, after a full blocking collection, the loaded
/// objects and the heap that is left. Pools that reuse what they have keep both flat once the battle has filled them.
/// </summary>
public static class BattleSoak
{
    public const string Command = "soak";

    private const int DefaultFrames = 200_000;
    private const int DefaultEvery = 20_000;

    // Flat: within this share of the first sample taken once the pools have filled.
    private const double FlatWithin = 0.01;

    public static int Run(string[] args, TextWriter output)
    {
        var frames = DefaultFrames;
        var every = DefaultEvery;
        for (var i = 0; i < args.Length; i++)
        {
            // Both options need a positive whole number after them; NumberStyles.None takes digits
            // only, so 20000 passes while 20,000 and -5 end in the usage text.
            if (args[i] is "--frames" or "--every" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                if (args[i] == "--frames")
                {
                    frames = n;
                }
                else
                {
                    every = n;
                }

                i++;
                continue;
            }

            output.WriteLine($"usage: {Command} [--frames N (default {DefaultFrames})] [--every N (default {DefaultEvery})]");
            return 2;
        }

        using var battle = new DenseBattleScenario(30, 200);
        output.WriteLine($"{Command}: 30 enemies hunting, 200 fire balls in flight, {frames:N0} frames; after a full collection every {every:N0} frames:");
        output.WriteLine("frame      objects   heap MB   ms/frame");
        var samples = new List<(int Frame, int Objects, double Heap)>();
        Dictionary<string, int>? firstPaths = null;
        var watch = Stopwatch.StartNew();
        for (var frame = 1; frame <= frames; frame++)
        {
            battle.Frame();
            // Frames past the last full interval get no sample: 50,000 frames at every 20,000
            // sample at 20,000 and 40,000.
            if (frame % every != 0)
            {
                continue;
            }

            // Read before the collections, and restarted after the printing, so neither counts as
            // frame time.
            var perFrame = watch.Elapsed.TotalMilliseconds / every;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            // Finalizers run between the two collections, so the second can reclaim what they let
            // go.
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            var objects = BattleCensus.Objects(battle.Host.Engine);
            var heap = GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0);
            samples.Add((frame, objects, heap));
            firstPaths ??= BattleCensus.ByPath(battle.Host.Engine);
            output.WriteLine($"{frame,9:N0} {objects,10:N0} {heap,9:F1} {perFrame,10:F3}");
            output.Flush();
            watch.Restart();
        }

        // A path absent from the first census counts from zero, so new objects show in full; only
        // the eight largest gains are printed.
        if (firstPaths is not null)
        {
            // What grew after the first sample, by where it sits.
            foreach (var (path, count) in BattleCensus.ByPath(battle.Host.Engine)
                .Select(p => (p.Key, p.Value - firstPaths.GetValueOrDefault(p.Key)))
                .Where(p => p.Item2 > 0).OrderByDescending(p => p.Item2).Take(8))
            {
                output.WriteLine($"  grew by {count,5:N0}: {path}");
            }
        }

        // A single sample has no spread to judge.
        if (samples.Count >= 2)
        {
            var first = samples[0];
            var (objectsLow, objectsHigh) = (samples.Min(s => s.Objects), samples.Max(s => s.Objects));
            var (heapLow, heapHigh) = (samples.Min(s => s.Heap), samples.Max(s => s.Heap));
            // The spread is the highest sample less the lowest: with 5,000 objects at first, up to
            // 50 is flat.
            var objectsFlat = objectsHigh - objectsLow <= first.Objects * FlatWithin;
            var heapFlat = heapHigh - heapLow <= first.Heap * FlatWithin;
            output.WriteLine($"from frame {first.Frame:N0}: objects {objectsLow:N0}-{objectsHigh:N0} ({(objectsFlat ? "flat" : "GROWING")} within 1 %), "
                + $"heap {heapLow:F1}-{heapHigh:F1} MB ({(heapFlat ? "flat" : "GROWING")} within 1 %)");
        }

        return 0;
    }
}
