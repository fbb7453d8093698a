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
            Console.Error.WriteLine($"error: {languageError}");
            return ExitCodes.Usage;
        }

        if (!ModalCheckOption.TryTake(args, out args, out var modalCheck, out var modalCheckError))
        {
            Console.Error.WriteLine($"error: {modalCheckError}");
            return ExitCodes.Usage;
        }

        var testScene = args.Contains(TestSceneOption, StringComparer.Ordinal);
        var addOnCheck = args.Contains(AddOnCheckOption, StringComparer.Ordinal);
        var enemyGallery = args.Contains(EnemyGallery.Flag, StringComparer.Ordinal);
        if ((language is not null ? 1 : 0) + (testScene ? 1 : 0) + (addOnCheck ? 1 : 0) + (modalCheck is not null ? 1 : 0) + (enemyGallery ? 1 : 0) > 1)
        {
            // Each opens its own start scene; taking one silently would run a check the developer did not ask for.
            Console.Error.WriteLine($"error: {LanguageCheckOption.Flag}, {ModalCheckOption.Flag}, {TestSceneOption}, {AddOnCheckOption} and {EnemyGallery.Flag} each choose the start scene; give only one");
            return ExitCodes.Usage;
        }

        var parsed = CommandLine.Parse(args.Where(a => a != TestSceneOption && a != AddOnCheckOption && a != EnemyGallery.Flag).ToArray());
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            Console.Error.WriteLine("Run with --help for the options.");
            return ExitCodes.Usage;
        }

        if (options.Help)
        {
            Console.WriteLine($"{Title}{Environment.NewLine}{Environment.NewLine}{CommandLine.HelpText}");
            Console.WriteLine($"  {TestSceneOption}         open the engine test scene instead of booting the game");
            Console.WriteLine($"  {AddOnCheckOption}       open the add-on content check (download dialog against the local store)");
            Console.WriteLine($"  {LanguageCheckOption.Flag} TAG      open the language check panel in one language (ja, en, zh-Hans, ko, fr, de, es, it)");
            Console.WriteLine($"  {ModalCheckOption.Flag} VIEW  open the dialog check on one view ({ModalCheckOption.Names})");
            Console.WriteLine($"  {EnemyGallery.Flag}      open the gallery of every enemy kind, side by side with their names");
            return ExitCodes.Ok;
        }

        // The game boots from the entry scene; the engine test scene stays a developer check behind --test-scene.
        var scenes = new SceneRegistry();
        GameScenes.RegisterAll(scenes);
        scenes.Register(TestScene.Name, TestScene.Build);
        scenes.Register(LanguageCheckScene.Name, context => LanguageCheckScene.Build(context, language ?? LocaleType.Japanese));
        scenes.Register(ModalCheckScene.Name, context => ModalCheckScene.Build(context, modalCheck ?? ModalCheckView.Confirm));
        scenes.Register(EnemyGallery.Name, EnemyGallery.Build);
        var start = language is not null ? LanguageCheckScene.Name : modalCheck is not null ? ModalCheckScene.Name
            : testScene ? TestScene.Name : addOnCheck ? AddOnContentCheck.Name : enemyGallery ? EnemyGallery.Name : ApplicationEntryScene.Name;
        var setup = new GameSetup(Title, scenes, start)
        {
            Installers = [new StartupServicesInstaller()],
            OpenAudio = RaylibAudioBackend.OpenOrSilent,
        };
        var runner = new GameRunner(setup, settings => new RaylibBackend(settings, graphics: GraphicStartupSettings.ForWindow(settings.ContentRoot)));
        return runner.Run(options);
    }
}
