using System.Globalization;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace FirstQuest;

/// <summary>
/// Plays the first quest's road headless from a data folder and writes what was pressed as a --press script, with the
/// frames of the stops to photograph, so that a windowed run given the same folder, step and seed plays it again frame
/// for frame (tools/screens/first_quest.sh).
///
///   FirstQuest DATADIR PRESS_OUT STOPS_OUT SEED
///
/// DATADIR is played in place (give it a copy). STOPS_OUT gets one "name:frame" a line. Exit 0 once the road is played
/// to its end, 1 with the reason when it stops on the way.
/// </summary>
internal static class Program
{
    public const string FixedDelta = "0.0139";

    // The road is some 25 000 frames; a run that has not ended by this has lost its way.
    private const int MaxFrames = 60_000;

    public static int Main(string[] args)
    {
        if (args.Length != 4 || !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Console.Error.WriteLine("usage: FirstQuest DATADIR PRESS_OUT STOPS_OUT SEED");
            return 2;
        }

        var road = new FirstQuestRoad();
        var hands = (RecordedHands?)null;
        var code = App.Program.Run(
            ["--headless", "--frames", MaxFrames.ToString(CultureInfo.InvariantCulture), "--fixed-delta", FixedDelta, "--seed", args[3], "--data-dir", args[0]],
            setup => setup with
            {
                Installers = [.. setup.Installers, new DelegateInstaller(b => b.RegisterBuildCallback(scope => road.Engine ??= scope.ResolveOptional<Engine>()))],
                OverlayInput = input => hands = road.Hands = new RecordedHands(input, frame =>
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
