using BenchmarkDotNet.Running;
using Bench;

// "frames [part of a scene's name]" runs the frame-cost measurement; anything else goes to BenchmarkDotNet's switcher.
if (args.Length > 0 && args[0] == "frames")
{
    FrameCost.RunAll(Console.Out, args.Length > 1 ? args[1] : null);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameCost).Assembly).Run(args);
