using System.Globalization;
using App.DevTools;
using Autofac;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;

namespace FirstQuest;

/// <summary>
/// Plays a new player's road in a window (under Xvfb, drawing nothing) from a fresh data folder: first the press scripts given (the first minutes, as
/// tools/screens/first_minutes.sh plays them), then, from the frame after their last press, the first quest as a
/// practised desktop player; writes what it pressed as a press script and the frames of its stops, so that a windowed
/// run given the same scripts, this one after them, the same step and seed plays it again frame for frame
/// (tools/screens/first_quest.sh).
///
///   FirstQuest DATADIR PRESS_OUT STOPS_OUT SEED PRESS_FILE...
///
/// DATADIR must be a fresh folder. STOPS_OUT gets one "name:frame" a line. Exit 0 once the road is played to its end,
/// 1 with the reason when it stops on the way, 2 when the arguments cannot be read.
/// </summary>
internal static class Program
{
    public const string FixedDelta = "0.0139";

    // The road is some 24 000 frames; a run that has not ended by this has lost its way.
    private const int MaxFrames = 60_000;

    public static int Main(string[] args)
    {
        if (args.Length < 5 || !int.TryParse(args[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            Console.Error.WriteLine("usage: FirstQuest DATADIR PRESS_OUT STOPS_OUT SEED PRESS_FILE...");
            return 2;
        }

        var before = new List<TimedPress>();
        foreach (var file in args[4..])
        {
            if (!File.Exists(file))
            {
                Console.Error.WriteLine($"error: there is no press script {file}");
                return 2;
            }

            if (!PressScriptOption.TryParse(File.ReadAllText(file).Replace("\n", string.Empty, StringComparison.Ordinal), before, out var reason))
            {
                Console.Error.WriteLine($"error: the press script {file} cannot be read: {reason}");
                return 2;
            }
        }

        if (before.Any(static p => p.At.IsSeconds || p.Hold.IsSeconds))
        {
            Console.Error.WriteLine("error: the press scripts before the quest must count whole frames, so that the road knows where they end");
            return 2;
        }

        var road = new FirstQuestRoad { StartsAfter = before.Count == 0 ? 0 : before.Max(static p => (int)(p.At.Value + p.Hold.Value)) };
        var hands = (RecordedHands?)null;
        var delta = double.Parse(FixedDelta, CultureInfo.InvariantCulture);
        var code = App.Program.Run(
            // In a window, as the photographed run plays; drawing only the frames that run saves keeps the recording quick.
            ["--frames", MaxFrames.ToString(CultureInfo.InvariantCulture), "--fixed-delta", FixedDelta, "--seed", args[3], "--data-dir", args[0], "--uncapped",
                "--screenshot", Path.Combine(args[0], "shots", "shot.png"), "--screenshot-every", Road.ShotEvery.ToString(CultureInfo.InvariantCulture), "--shots-only"],
            setup => setup with
            {
                Installers = [.. setup.Installers, new DelegateInstaller(b => b.RegisterBuildCallback(scope => road.Engine ??= scope.ResolveOptional<Engine>()))],
                OverlayInput = input => hands = road.Hands = new RecordedHands(new TimedPressInput(input, before, delta), frame =>
                {
                    road.Step(frame);
                    if (road.Done)
                    {
                        Finish(road, args[1], args[2]);
                    }
                }),
            });
        Console.Error.WriteLine($"error: the game ended (exit code {code}) at frame {hands?.Frame} before the road was played");
        return 1;
    }

    private static void Finish(FirstQuestRoad road, string pressPath, string stopsPath)
    {
        foreach (var note in road.Notes)
        {
            Console.WriteLine(note);
        }

        File.WriteAllText(pressPath, road.Hands.Script() + Environment.NewLine);
        File.WriteAllLines(stopsPath, road.Stops.Select(static s => $"{s.Name}:{s.Frame}"));
        if (road.Failure is { } failure)
        {
            Console.Error.WriteLine($"error: the road stopped at {failure}");
            Environment.Exit(1);
        }

        Console.WriteLine($"played to frame {road.Hands.Frame}; {road.Stops.Count} stops");
        Environment.Exit(0);
    }
}
