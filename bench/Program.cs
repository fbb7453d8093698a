using BenchmarkDotNet.Running;
using Bench;

// "frames" runs the quick frame-cost measurement, "ui-frames" the canvases', "render" the renderer's (in a window); anything else goes to BenchmarkDotNet's switcher.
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

// "render" draws in a window: run it under xvfb-run.
if (args.Length > 0 && args[0] == "render")
{
    Bench.Rendering.RenderBench.RunAll(Console.Out, quick: args.Contains("--quick"));
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameCost).Assembly).Run(args);
