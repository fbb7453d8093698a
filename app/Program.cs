using App.DevTools;
using Platform.Engine;
using Platform.Hosting;
using Platform.Raylib;

namespace App;

public static class Program
{
    public const string Title = "Vorlen Quessel";

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            Console.Error.WriteLine("Run with --help for the options.");
            return ExitCodes.Usage;
        }

        if (options.Help)
        {
            Console.WriteLine($"{Title}{Environment.NewLine}{Environment.NewLine}{CommandLine.HelpText}");
            return ExitCodes.Ok;
        }

        // Until the boot chain exists, the game opens on the engine test scene.
        var scenes = new SceneRegistry();
        scenes.Register(TestScene.Name, TestScene.Build);
        var setup = new GameSetup(Title, scenes, TestScene.Name);
        var runner = new GameRunner(setup, settings => new RaylibBackend(settings));
        return runner.Run(options);
    }
}
