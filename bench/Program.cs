using BenchmarkDotNet.Running;
using Bench;
using Bench.Boot;

// "frames [part of a scene's name]" runs the frame-cost measurement, "ui-frames" the canvases', "boot [--window] [--runs N]
// [--settings] [--published]" the boot of the real game in fresh processes (--published: beside its ready-to-run publish),
// "render [--quick]" the renderer against bare Raylib (in a window: run it under xvfb-run), "story-engine" the text
// reveal and the faded material slots against opaque ones, "quest" a fight with a quest's bookkeeping against the same
// fight with none; anything else goes to
// BenchmarkDotNet's switcher.
switch (args.FirstOrDefault())
{
    case "frames":
        FrameCost.RunAll(Console.Out, args.Length > 1 ? args[1] : null);
        return 0;
    case "ui-frames":
        Bench.UI.CanvasFrameCost.RunAll(Console.Out);
        return 0;
    case "render":
        Bench.Rendering.RenderBench.RunAll(Console.Out, quick: args.Contains("--quick"));
        return 0;
    case Bench.Story.StoryEngineBench.Command:
        Bench.Story.StoryEngineBench.Run(Console.Out);
        return 0;
    case BootBench.Command:
        return BootBench.Run(args[1..], Console.Out);
    case Bench.Quests.QuestBookkeepingBench.Command:
        return Bench.Quests.QuestBookkeepingBench.Run(Console.Out);
    case BootRun.Command:
        return BootRun.Run(args.Contains("--window"), Console.Out);
    default:
        BenchmarkSwitcher.FromAssembly(typeof(FrameCost).Assembly).Run(args);
        return 0;
}
