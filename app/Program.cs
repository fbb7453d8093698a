/*
 * Turns the command line into a configured game, runs it and hands back its exit code. Run passes
 * the arguments through a chain of option parsers, refuses combinations that contradict each
 * other, and gives what is left to CommandLine.Parse. It then picks the start scene, has Setup
 * build the scene registry, and adds the developer's requests to that set-up as installers, so the
 * booted game can find them in its container. GameRunner gets the finished set-up and a factory
 * for the window. A mistake found on the way leaves through UsageError before a window is opened.
 */
using App.DevTools;
using App.Localizations;
using App.Graphics;
using App.Systems;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;
using Platform.Raylib;

namespace App;

/// <summary>
/// Keeps no state between calls: the parsed options live in the locals of Run, and the lambdas made
/// there capture them for use once the game boots.
/// </summary>
public static class Program
{
    public const string Title = "Vorlen Quessel";

    /// <summary>
    /// Passes neither hook, so a normal start runs the plain set-up in an unwrapped window. The
    /// value returned becomes the exit code of the process.
    /// </summary>
    public static int Main(string[] args) => Run(args);

    /// <summary>
    /// The game as the command line asks; a tool that records it may add to its set-up and wrap its window (the clip
    /// recorder in tools/VideoGen does both).
    /// </summary>
    public static int Run(string[] args, Func<GameSetup, GameSetup>? adjustSetup = null, Func<IPlatformBackend, IPlatformBackend>? wrapWindow = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Each TryTake in this chain reads the arguments the one before it handed on and replaces
        // args with its own output. An option must therefore have its turn before
        // CommandLine.Parse sees the rest. False means the option was given wrongly, and then the
        // error text is set; an absent option is no failure and leaves its value empty.
        if (!LanguageCheckOption.TryTake(args, out args, out var language, out var languageError))
        {
            return UsageError(languageError!);
        }

        if (!ModalCheckOption.TryTake(args, out args, out var modalCheck, out var modalCheckError))
        {
            return UsageError(modalCheckError!);
        }

        // This option yields two values: a flag that the check was asked for, and the shield id,
        // which may be left out. The flag takes part in choosing the start scene, while the id is
        // checked against the game's data further down.
        if (!EquipmentCheckOption.TryTake(args, out args, out var equipmentCheck, out var checkedShieldId, out var equipmentCheckError))
        {
            return UsageError(equipmentCheckError!);
        }

        if (!HudCheckOption.TryTake(args, out args, out var hudCheck, out var hudCheckError))
        {
            return UsageError(hudCheckError!);
        }

        if (!AvatarCheckOption.TryTake(args, out args, out var avatarCheck, out var avatarCheckError))
        {
            return UsageError(avatarCheckError!);
        }

        if (!PlayerCheckOption.TryTake(args, out args, out var playerCheck, out var playerCheckError))
        {
            return UsageError(playerCheckError!);
        }

        if (!DungeonEntryOption.TryTake(args, out args, out var dungeonEntry, out var dungeonEntryError))
        {
            return UsageError(dungeonEntryError!);
        }

        // Reading a quest needs the game's content, and the general options are not parsed yet at
        // this point, so the default content root is used.
        if (!QuestEntryOption.TryTake(args, GameRunner.DefaultContentRoot, out args, out var questEntry, out var questEntryError))
        {
            return UsageError(questEntryError!);
        }

        // Tested as soon as both values are known. The later tests of this kind add one
        // destination at a time, so a new destination option needs its own test against those
        // already taken.
        if (dungeonEntry is not null && questEntry is not null)
        {
            return UsageError($"{DungeonEntryOption.Flag} and {QuestEntryOption.Flag} each choose what a loaded game enters; give only one");
        }

        if (!SequenceEntryOption.TryTake(args, GameRunner.DefaultContentRoot, out args, out var sequenceEntry, out var sequenceEntryError))
        {
            return UsageError(sequenceEntryError!);
        }

        if (sequenceEntry is not null && (dungeonEntry is not null || questEntry is not null))
        {
            return UsageError($"{DungeonEntryOption.Flag}, {QuestEntryOption.Flag} and {SequenceEntryOption.Flag} each take the loaded game somewhere; give only one");
        }

        // The permitted stages come from the installer's own list, which the help text prints too,
        // so the parser and the help agree when a stage is added.
        if (!EndlessEntryOption.TryTake(args, Scenes.EndlessDungeon.Installers.EndlessDungeonInstaller.Stages, out args, out var endlessEntry, out var endlessEntryError))
        {
            return UsageError(endlessEntryError!);
        }

        if ((dungeonEntry is not null || questEntry is not null) && endlessEntry is not null)
        {
            return UsageError($"{DungeonEntryOption.Flag}, {QuestEntryOption.Flag} and {EndlessEntryOption.Flag} each take the loaded game somewhere; give only one");
        }

        if (!LeaderboardCheckOption.TryTake(args, out args, out var leaderboardCheck, out var leaderboardCheckError))
        {
            return UsageError(leaderboardCheckError!);
        }

        if (leaderboardCheck is not null && (dungeonEntry is not null || questEntry is not null || endlessEntry is not null))
        {
            return UsageError($"{LeaderboardCheckOption.Flag} takes the loaded game to its own scene; it does not go with {DungeonEntryOption.Flag}, {QuestEntryOption.Flag} or {EndlessEntryOption.Flag}");
        }

        // A leaderboard request travels as an endless entry from here on and is bound by the same
        // installer below. The test above has ruled out both being given, so no real entry is
        // hidden. The later tests on endlessEntry now cover the leaderboard as well: together with
        // the shop check, for example, it is refused.
        endlessEntry ??= leaderboardCheck;

        if (!ShopCheckOption.TryTake(args, out args, out var shopCheck, out var shopCheckError))
        {
            return UsageError(shopCheckError!);
        }

        if ((dungeonEntry is not null || questEntry is not null || endlessEntry is not null) && shopCheck is not null)
        {
            return UsageError($"{DungeonEntryOption.Flag}, {QuestEntryOption.Flag}, {EndlessEntryOption.Flag} and {ShopCheckOption.Flag} each take the loaded game somewhere; give only one");
        }

        if (!TownEntryOption.TryTake(args, out args, out var townEntry, out var townEntryError))
        {
            return UsageError(townEntryError!);
        }

        if (!App.Stories.StoryScreenOption.TryTake(args, out args, out var storyScreen, out var storyScreenError))
        {
            return UsageError(storyScreenError!);
        }

        // Gives a list rather than a single request; an empty one means no script, and the input
        // is then left as it is.
        if (!PressScriptOption.TryTake(args, out args, out var presses, out var pressError))
        {
            return UsageError(pressError!);
        }

        if (!CheckSceneOption.TryTake(args, out args, out var checkScene, out var checkSceneError))
        {
            return UsageError(checkSceneError!);
        }

        // This test has to come after the other destinations are taken, because it compares
        // against six of them at once. The flag in the message is read from the request, since
        // CheckSceneOption covers several checks with a flag each.
        if (checkScene is not null && (dungeonEntry is not null || questEntry is not null || sequenceEntry is not null || endlessEntry is not null || shopCheck is not null || townEntry is not null))
        {
            return UsageError($"{checkScene.Flag} takes the loaded game to its check scene; it does not go with {DungeonEntryOption.Flag}, {QuestEntryOption.Flag}, {SequenceEntryOption.Flag}, {EndlessEntryOption.Flag}, {ShopCheckOption.Flag} or {TownEntryOption.Flag}");
        }

        // Filters the list of scenes, not the arguments, so a flag typed twice counts once. The
        // comparison is ordinal: a flag in other letter case is not found here and stays among the
        // arguments for CommandLine.Parse.
        var flagged = DeveloperScenes.All.Where(d => args.Contains(d.Flag, StringComparer.Ordinal)).ToArray();

        // With the dialog, the HUD or the shop check, the language option chooses the language its views show in.
        var kiruneCheck = flagged.Any(static d => d.Flag == KiruneCheck.Flag || d.Flag == KiruneSampleCheck.Flag);
        var graphicsCheck = flagged.Any(static d => d.Flag == GraphicsComponentsCheck.Flag);
        // The language opens its own check scene only if none of the options listed here uses it
        // as a setting. An option that takes a language must be added to this condition, or giving
        // both would count as two start scenes in the sum below.
        var languageCheck = language is not null && modalCheck is null && hudCheck is null && !kiruneCheck && !graphicsCheck && shopCheck is null && sequenceEntry is null && storyScreen is null && checkScene is null;
        // Counts the requested start scenes; more than one is refused. A language with the HUD
        // check gives 0 + 1 = 1 and passes, while a language with the avatar check gives 1 + 1 = 2
        // and fails, because the avatar check is not among the exceptions above.
        if ((languageCheck ? 1 : 0) + (modalCheck is not null ? 1 : 0) + (equipmentCheck ? 1 : 0) + (hudCheck is not null ? 1 : 0) + (avatarCheck is not null ? 1 : 0) + (playerCheck is not null ? 1 : 0) + (checkScene is not null ? 1 : 0) + flagged.Length > 1)
        {
            // Each opens its own start scene; taking one silently would run a check the developer did not ask for.
            var flags = string.Join(", ", DeveloperScenes.All.Select(d => d.Flag));
            return UsageError($"{LanguageCheckOption.Flag}, {ModalCheckOption.Flag}, {EquipmentCheckOption.Flag}, {HudCheckOption.Flag}, {AvatarCheckOption.Flag}, {PlayerCheckOption.Flag}, {flags} each choose the start scene; give only one ({LanguageCheckOption.Flag} may go with {ModalCheckOption.Flag}, {HudCheckOption.Flag}, {KiruneCheck.Flag}, {KiruneSampleCheck.Flag} or {GraphicsComponentsCheck.Flag})");
        }

        // The developer scene flags are still in args, as the search above did not remove them.
        // They are dropped here, repeats included, so that the general parser does not meet them.
        var parsed = CommandLine.Parse(args.Where(a => !DeveloperScenes.All.Any(d => d.Flag == a)).ToArray());
        if (parsed.Options is not { } options)
        {
            return UsageError(parsed.Error!);
        }

        // What the options name must exist in the game's data: found out now, not a thousand frames into the run.
        if (DeveloperOptionContent.FindProblem(GameRunner.DefaultContentRoot, dungeonEntry, checkedShieldId) is { } contentProblem)
        {
            return UsageError(contentProblem);
        }

        // Has to wait until here, since the debug setting is known only after the general options
        // are parsed.
        if (townEntry is not null && !options.Debug)
        {
            return UsageError($"{TownEntryOption.Flag} takes the development game to the town; it goes with --debug");
        }

        // Help comes after the checks above, so a command line that also holds a mistake ends in a
        // usage error instead of the list.
        if (options.Help)
        {
            Console.Write(HelpText());
            return ExitCodes.Ok;
        }

        // At most one of these conditions holds, thanks to the count above, so their order does
        // not decide anything. With none of them the game boots from the entry scene; that is also
        // the case for a dungeon, quest or shop request, which acts through its installer instead.
        var start = languageCheck ? LanguageCheckScene.Name : modalCheck is not null ? ModalCheckScene.Name
            : equipmentCheck ? EquipmentCheck.Name
            : hudCheck is not null ? HudCheck.Name
            : avatarCheck is not null ? AvatarCheck.Name
            : playerCheck is not null ? PlayerCheckGround.Name
            : flagged.Length == 1 ? flagged[0].SceneName : ApplicationEntryScene.Name;
        var setup = Setup(start, scenes =>
            {
                // These scenes are registered whichever one starts, so values that were not given
                // need a fallback. The fallbacks differ: the HUD check falls back to English, the
                // others with a fixed language to Japanese, and the dialog check receives the
                // language even when it is null.
                scenes.Register(LanguageCheckScene.Name, context => LanguageCheckScene.Build(context, language ?? LocaleType.Japanese));
                scenes.Register(ModalCheckScene.Name, context => ModalCheckScene.Build(context, modalCheck ?? ModalCheckView.Confirm, language));
                scenes.Register(EquipmentCheck.Name, context => EquipmentCheck.Build(context, checkedShieldId));
                scenes.Register(HudCheck.Name, context => HudCheck.Build(context, hudCheck ?? HudCheckView.Battle, language ?? LocaleType.English));
                scenes.Register(KiruneCheck.Name, () => KiruneCheck.Builder(language ?? LocaleType.Japanese));
                scenes.Register(KiruneSampleCheck.Name, () => KiruneSampleCheck.Builder(language ?? LocaleType.Japanese));
                scenes.Register(GraphicsComponentsCheck.Name, context => GraphicsComponentsCheck.Build(context, language ?? LocaleType.Japanese));
                scenes.Register(AvatarCheck.Name, () => AvatarCheck.Builder(avatarCheck ?? AvatarCheckShot.None));
                scenes.Register(PlayerCheckGround.Name, () => PlayerCheckGround.Builder(playerCheck ?? PlayerCheckShot.None));
            });
        if (dungeonEntry is not null)
        {
            // Makes a copy of the set-up with one more installer at the end, which keeps the
            // start-up services first. The blocks below do the same for their own requests.
            setup = setup with { Installers = [.. setup.Installers, new Platform.Injection.DelegateInstaller(b => Platform.Injection.ContainerBuilderExtensions.BindInstance(b, dungeonEntry))] };
        }

        if (townEntry is not null)
        {
            setup = setup with { Installers = [.. setup.Installers, new Platform.Injection.DelegateInstaller(b => Platform.Injection.ContainerBuilderExtensions.BindInstance(b, townEntry))] };
        }

        if (questEntry is not null)
        {
            setup = setup with { Installers = [.. setup.Installers, new Platform.Injection.DelegateInstaller(b => Platform.Injection.ContainerBuilderExtensions.BindInstance(b, questEntry))] };
        }

        if (sequenceEntry is not null)
        {
            // The request was parsed without knowing the language, so it is filled in before the
            // game can read it. It stays null if no language was given.
            sequenceEntry.Language = language;
            setup = setup with { Installers = [.. setup.Installers, new Platform.Injection.DelegateInstaller(b => Platform.Injection.ContainerBuilderExtensions.BindInstance(b, sequenceEntry))] };
        }

        if (endlessEntry is not null)
        {
            setup = setup with { Installers = [.. setup.Installers, new Platform.Injection.DelegateInstaller(b => Platform.Injection.ContainerBuilderExtensions.BindInstance(b, endlessEntry))] };
        }

        if (shopCheck is not null)
        {
            // Here the language goes in through the constructor, so a new request with the same
            // shop replaces the parsed one.
            shopCheck = new DeveloperShopRequest(shopCheck.Shop, language);
            setup = setup with { Installers = [.. setup.Installers, new Platform.Injection.DelegateInstaller(b => Platform.Injection.ContainerBuilderExtensions.BindInstance(b, shopCheck))] };
        }

        if (checkScene is not null)
        {
            checkScene.Language = language;
            setup = setup with { Installers = [.. setup.Installers, new Platform.Injection.DelegateInstaller(b => Platform.Injection.ContainerBuilderExtensions.BindInstance(b, checkScene))] };
        }

        if (storyScreen is not null)
        {
            storyScreen.Language = language;
            setup = setup with { Installers = [.. setup.Installers, new Platform.Injection.DelegateInstaller(b => Platform.Injection.ContainerBuilderExtensions.BindInstance(b, storyScreen))] };
        }

        if (presses.Count > 0)
        {
            // Frames and seconds count alike with or without a window: a headless run steps as the runner steps it.
            var secondsPerFrame = options.FixedDelta ?? (options.Headless ? GameRunner.HeadlessFrameDelta : null);
            setup = setup with { OverlayInput = input => new Platform.Input.TimedPressInput(input, presses, secondsPerFrame) };
        }

        // Runs last, so the tool sees the installers and the press script already in place. It
        // should extend the set-up it receives: whatever its result leaves out is lost to the run.
        if (adjustSetup is not null)
        {
            setup = adjustSetup(setup);
        }

        // The runner gets a factory, not an open window, and calls it with its own settings. With
        // a wrapper, the real window is opened first and then handed to the tool.
        var runner = new GameRunner(setup, wrapWindow is null ? OpenWindow : settings => wrapWindow(OpenWindow(settings)));
        return runner.Run(options);
    }

    /// <summary>What <c>--help</c> prints: the runner's options, the developers' scenes and the checks that take a value.</summary>
    public static string HelpText()
    {
        // Copies the runner's rows into a new list, so the additions below do not change
        // CommandLine.HelpRows.
        var rows = new List<(string Option, string Meaning)>(CommandLine.HelpRows);
        rows.AddRange(DeveloperScenes.All.Select(d => (d.Flag, d.Help)));
        // The tags are written out by hand here, as are the ranges of shield ids and quests below,
        // and must be kept in step with the parsers. Rows built from a Names, Views or Districts
        // member follow their option by themselves.
        rows.Add((LanguageCheckOption.Flag + " TAG", "open the language check panel in one language (ja, en, zh-Hans, ko, fr, de, es, it)"));
        rows.Add((ModalCheckOption.Flag + " VIEW", $"open the dialog check on one view ({ModalCheckOption.Names}); with {LanguageCheckOption.Flag} TAG, in that language"));
        rows.Add((EquipmentCheckOption.Flag + " [ID]", "open the equipment check: a shield raised with its display (the standard shield, or the shield of equipment id ID: 10 to 15)"));
        rows.Add((HudCheckOption.Flag + " VIEW", $"open the HUD check on one view ({HudCheckOption.Names}); with {LanguageCheckOption.Flag} TAG, in that language (else English)"));
        rows.Add((DungeonEntryOption.Flag + " ID [AREA]", "enter dungeon ID (Cave, Ruins, Tower; Tutorial, the training halls) at area AREA (0 unless given) through the dungeon check, or the battle training stage (Training), once a game is loaded at the title; with --debug at once"));
        rows.Add((SequenceEntryOption.Flag + " ROUTE", "play sequence route ROUTE (Ep1_1 ...) once a loaded game reaches its town, then go back there; with --debug at once; in the language of --language TAG"));
        rows.Add((QuestEntryOption.Flag + " N [STEP]", "order quest N (1 to 26) through the quest check and start it at step STEP (0 unless given; the steps before it are not played), once a game is loaded at the title; with --debug at once"));
        rows.Add((TownEntryOption.Flag + " DISTRICT [TIME]", $"with --debug, go to a town district ({string.Join(", ", TownEntryOption.Districts)}) at a time of day ({string.Join(", ", TownEntryOption.Times)}; noon unless given)"));
        rows.Add((EndlessEntryOption.Flag + " [STAGE]", $"go to the Endless Dungeon's lobby once a game is loaded at the title, or open stage STAGE ({string.Join(", ", Scenes.EndlessDungeon.Installers.EndlessDungeonInstaller.Stages)}) and run there; with --debug at once"));
        rows.Add((LeaderboardCheckOption.Flag, "open the Endless Dungeon's leaderboard check (read the own entry, page through the board, post a score; answers in the log) once a game is loaded at the title; with --debug at once"));
        rows.Add((ShopCheckOption.Flag + " SHOP", $"go to the shop street once a game is loaded at the title (with --debug at once) and open SHOP's counter ({ShopCheckOption.Names}: the general store, the collaboration shop, the drink stand, the tailor's counter, the tailor's fitting); with {LanguageCheckOption.Flag} TAG, in that language"));
        rows.Add((App.Stories.StoryScreenOption.Flag + " ROUTE", $"once the title opens, go to one of the story's screens ({App.Stories.StoryScreenOption.Names}) and play it, in the language of --language TAG"));
        rows.AddRange(CheckSceneOption.Checks.Select(static c => (c.Flag, c.Help)));
        rows.Add((PressScriptOption.Flag + " SCRIPT", $"hold keys and mouse buttons at set times, as a player would, in a window or with --headless (the same frames, the pointer on a 1280x720 window): {PressScriptOption.Syntax}"));
        rows.Add((AvatarCheckOption.Flag + " [VIEW]", $"open the avatar check ground (a VIEW, {string.Join(", ", AvatarCheckOption.Views.Keys)}, sets itself up for a screenshot)"));
        rows.Add((PlayerCheckOption.Flag + " [VIEW]", $"open the player check ground: walk, teleport, blink, guard, parry and be hit by a training post (a VIEW, {string.Join(", ", PlayerCheckOption.Views.Keys)}, sets itself up for a screenshot)"));
        return $"{Title}{Environment.NewLine}{Environment.NewLine}Options:{Environment.NewLine}{HelpTable.Render(rows)}";
    }

    /// <summary>
    /// The game for the runner, starting in <paramref name="start"/>. The game boots from the entry scene; the developer
    /// checks stay behind their flags, and <paramref name="checks"/> registers those that take an argument.
    /// </summary>
    public static GameSetup Setup(string start = ApplicationEntryScene.Name, Action<SceneRegistry>? checks = null)
    {
        var scenes = new SceneRegistry();
        GameScenes.RegisterAll(scenes);
        foreach (var d in DeveloperScenes.All)
        {
            // A developer scene without a builder is passed over and has to be registered through
            // the checks callback; otherwise its flag would start a scene the registry does not
            // know.
            if (d.Build is { } build)
            {
                scenes.Register(d.SceneName, build);
            }
        }

        // Comes after the game's and the developers' scenes; without a callback just those are
        // registered.
        checks?.Invoke(scenes);
        return new GameSetup(Title, scenes, start)
        {
            Installers = [new StartupServicesInstaller()],
            OpenAudio = RaylibAudioBackend.OpenOrSilent,
        };
    }

    /// <summary>Opens the desktop window with the graphics the content's start-up settings ask for.</summary>
    public static IPlatformBackend OpenWindow(WindowSettings settings)
        => new RaylibBackend(settings, graphics: GraphicStartupSettings.ForWindow(settings.ContentRoot));

    /// <summary>Every mistake on the command line ends with the same pointer to the list of options.</summary>
    internal static int UsageError(string message)
    {
        // Goes to the error stream, which keeps standard output for the help text.
        Console.Error.WriteLine($"error: {message}");
        Console.Error.WriteLine("Run with --help for the options.");
        // Run returns this value directly, so it reaches the shell as the exit code.
        return ExitCodes.Usage;
    }
}
