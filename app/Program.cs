using App.DevTools;
using App.Localizations;
using App.Graphics;
using App.Systems;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;
using Platform.Raylib;

namespace App;

public static class Program
{
    public const string Title = "Vorlen Quessel";

    /// <summary>Opens the engine test scene instead of booting the game.</summary>
    public const string TestSceneOption = "--test-scene";

    /// <summary>Opens the add-on content check (the download dialog against the local store) instead of booting the game.</summary>
    public const string AddOnCheckOption = "--add-on-check";

    public static int Main(string[] args)
    {
        if (!LanguageCheckOption.TryTake(args, out args, out var language, out var languageError))
        {
            return UsageError(languageError!);
        }

        if (!ModalCheckOption.TryTake(args, out args, out var modalCheck, out var modalCheckError))
        {
            return UsageError(modalCheckError!);
        }

        var testScene = args.Contains(TestSceneOption, StringComparer.Ordinal);
        var addOnCheck = args.Contains(AddOnCheckOption, StringComparer.Ordinal);
        if ((language is not null ? 1 : 0) + (testScene ? 1 : 0) + (addOnCheck ? 1 : 0) + (modalCheck is not null ? 1 : 0) > 1)
        {
            // Each opens its own start scene; taking one silently would run a check the developer did not ask for.
            return UsageError($"{LanguageCheckOption.Flag}, {ModalCheckOption.Flag}, {TestSceneOption} and {AddOnCheckOption} each choose the start scene; give only one");
        }

        var parsed = CommandLine.Parse(args.Where(a => a != TestSceneOption && a != AddOnCheckOption).ToArray());
        if (parsed.Options is not { } options)
        {
            return UsageError(parsed.Error!);
        }

        if (options.Help)
        {
            Console.WriteLine($"{Title}{Environment.NewLine}{Environment.NewLine}{CommandLine.HelpText}");
            Console.WriteLine(CommandLine.HelpLine(TestSceneOption, "open the engine test scene instead of booting the game"));
            Console.WriteLine(CommandLine.HelpLine(AddOnCheckOption, "open the add-on content check (download dialog against the local store)"));
            Console.WriteLine(CommandLine.HelpLine(LanguageCheckOption.Flag + " TAG", "open the language check panel in one language (ja, en, zh-Hans, ko, fr, de, es, it)"));
            Console.WriteLine(CommandLine.HelpLine(ModalCheckOption.Flag + " VIEW", $"open the dialog check on one view ({ModalCheckOption.Names})"));
            return ExitCodes.Ok;
        }

        // The game boots from the entry scene; the engine test scene stays a developer check behind --test-scene.
        var scenes = new SceneRegistry();
        GameScenes.RegisterAll(scenes);
        scenes.Register(TestScene.Name, TestScene.Build);
        scenes.Register(LanguageCheckScene.Name, context => LanguageCheckScene.Build(context, language ?? LocaleType.Japanese));
        scenes.Register(ModalCheckScene.Name, context => ModalCheckScene.Build(context, modalCheck ?? ModalCheckView.Confirm));
        var start = language is not null ? LanguageCheckScene.Name : modalCheck is not null ? ModalCheckScene.Name
            : testScene ? TestScene.Name : addOnCheck ? AddOnContentCheck.Name : ApplicationEntryScene.Name;
        var setup = new GameSetup(Title, scenes, start)
        {
            Installers = [new StartupServicesInstaller()],
            OpenAudio = RaylibAudioBackend.OpenOrSilent,
        };
        var runner = new GameRunner(setup, settings => new RaylibBackend(settings, graphics: GraphicStartupSettings.ForWindow(settings.ContentRoot)));
        return runner.Run(options);
    }

    /// <summary>Every mistake on the command line ends with the same pointer to the list of options.</summary>
    internal static int UsageError(string message)
    {
        Console.Error.WriteLine($"error: {message}");
        Console.Error.WriteLine("Run with --help for the options.");
        return ExitCodes.Usage;
    }
}
