using BenchmarkDotNet.Running;
using Bench;

// "frames" runs the quick frame-cost measurement ("frames WORD" only the scenarios named with WORD); anything else goes to BenchmarkDotNet's switcher.
if (args.Length > 0 && args[0] == "frames")
{
    FrameCost.RunAll(Console.Out, args.Length > 1 ? args[1] : null);
    return;
}

if (args.Length > 0 && args[0] == "ui-frames")
{
    Bench.UI.CanvasFrameCost.RunAll(Console.Out);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameCost).Assembly).Run(args);
