using BenchmarkDotNet.Running;
using Bench;
using Bench.Boot;

// "frames [parts of scene names, split by |]" runs the frame-cost measurement, "profile NAME SECONDS" warms one of its scenes up
// and then runs it for that long for a profiler to attach to, "soak [--frames N] [--every N]" the densest battle for
// 200,000 frames with its loaded objects and heap after full collections, "scaling [--rounds N] [--batch N]" the two dense
// battles side by side in alternating batches for the cost per enemy or fire ball, "ui-frames" the canvases', "boot [--window] [--runs N]
// [--settings] [--published]" the boot of the real game in fresh processes (--published: beside its ready-to-run publish),
// "render [--quick]" the renderer against bare Raylib (in a window: run it under xvfb-run), "story-engine" the text
// reveal and the faded material slots against opaque ones, "quest" a fight with a quest's bookkeeping against the same
// fight with none, "endless" the Endless Dungeon's densest wave against its empty stage, "pellira" the story cast on
// Pellira graphs against plain animators, "town-load [--runs N] [--published] [--exe PATH]" the boot and a continue into the square,
// worst frame of each; anything else goes to
// BenchmarkDotNet's switcher.
switch (args.FirstOrDefault())
{
    case "frames":
        FrameCost.RunAll(Console.Out, args.Length > 1 ? args[1] : null);
        return 0;
    case Bench.Battles.BattleSoak.Command:
        return Bench.Battles.BattleSoak.Run(args[1..], Console.Out);
    case Bench.Battles.BattleScaling.Command:
        return Bench.Battles.BattleScaling.Run(args[1..], Console.Out);
    case FrameCost.ProfileCommand:
        return FrameCost.Profile(args[1..], Console.Out);
    case "ui-frames":
        Bench.UI.CanvasFrameCost.RunAll(Console.Out);
        return 0;
    case "render":
        Bench.Rendering.RenderBench.RunAll(Console.Out, quick: args.Contains("--quick"), only: args.Skip(1).FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)));
        return 0;
    case Bench.Graphics.RenderScaleBench.Command:
        return Bench.Graphics.RenderScaleBench.Run(Console.Out);
    case Bench.Story.StoryEngineBench.Command:
        Bench.Story.StoryEngineBench.Run(Console.Out);
        return 0;
    case Bench.Pellira.PelliraBench.Command:
        Bench.Pellira.PelliraBench.Run(Console.Out);
        return 0;
    case Bench.Endless.EndlessWaveBench.Command:
        return Bench.Endless.EndlessWaveBench.Run(Console.Out);
    case Bench.Endless.EndlessStandbyBench.Command:
        return Bench.Endless.EndlessStandbyBench.Run(Console.Out);
    case BootBench.Command:
        return BootBench.Run(args[1..], Console.Out);
    case Bench.Quests.QuestBookkeepingBench.Command:
        return Bench.Quests.QuestBookkeepingBench.Run(Console.Out);
    case BootRun.Command:
        return BootRun.Run(args.Contains("--window"), Console.Out);
    case Bench.Town.TownLoadBench.Command:
        return Bench.Town.TownLoadBench.Run(args[1..], Console.Out);
    case Bench.Town.TownLoadBench.RunCommand when args.Length == 2:
        return Bench.Town.TownLoadBench.RunOnce(args[1], Console.Out);
    default:
        BenchmarkSwitcher.FromAssembly(typeof(FrameCost).Assembly).Run(args);
        return 0;
}
