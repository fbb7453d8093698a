using BenchmarkDotNet.Running;
using Bench;

// "frames" runs the quick frame-cost measurement; anything else goes to BenchmarkDotNet's switcher.
if (args.Length > 0 && args[0] == "frames")
{
    FrameCost.RunAll(Console.Out);
    return;
}

if (args.Length > 0 && args[0] == "ui-frames")
{
    Bench.UI.CanvasFrameCost.RunAll(Console.Out);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameCost).Assembly).Run(args);
