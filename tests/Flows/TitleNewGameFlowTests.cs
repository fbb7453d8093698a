/*
 * Runs the start-up bindings in two ways. The first test goes from an empty folder through
 * first-run set-up, the title and the tutorial into chapter one's dungeon, using the shared flow
 * helpers. The second builds its own host through DebugHost, with one scene swapped, and records
 * the game's state as the splash screen loads, since that moment has passed once the title is up.
 * Both end by requiring that no exception escaped and no error was logged.
 */
using App.Chapters;
using App.Dungeons;
using App.Quests;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.Boot;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Logging;

namespace Flows;

/// <summary>The game's own start-up bindings, with nothing faked: from a fresh device into the first chapters, and the debug build's boot.</summary>
public sealed class TitleNewGameFlowTests : IDisposable
{
    /// <summary>
    /// Left empty, unlike a device that has been through set-up, so the first boot has to ask the
    /// first-run questions.
    /// </summary>
    private readonly string _device = Directory.CreateTempSubdirectory("vorlen-newgame-").FullName;

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_new_game_from_a_fresh_device_leaves_the_tutorial_for_chapter_one_whose_opening_starts_its_quest_in_the_cave()
    {
        using var flow = TitleFlowHost.Boot(_device);
        var title = flow.Title;
        flow.AcceptFirstRunSetUp();
        flow.StepUntil(() => TitleFlowHost.Shown(title.RootUIContainer));

        flow.Click(title.NewGameButton!);
        flow.Click(title.SaveDataListViewManager!.SaveDataViews[0].Button);
        flow.Click(title.SelectDifficultyViewManager!.HardButton!);
        var tutorial = TutorialOneFlow.Ready(flow);
        TutorialOneFlow.PlayThrough(flow, tutorial);
        // The pattern is false both while no area manager exists and while one is still
        // initializing, so the wait covers the scene load and the set-up after it.
        flow.StepUntil(() => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true }, 3000);

        Assert.True(flow.Engine.SaveFiles.KeyExists("SaveData_0"));
        var chapter = Assert.IsType<Ep1ChapterManager>(flow.Host.Run(() => GameMaster.Instance.CurrentChapterManager));
        Assert.True(chapter.IsPlayedOpening);
        Assert.Equal((1, GameDifficulty.Hard), flow.Host.Run(() => (GameMaster.Instance.CurrentChapterIndex, GameMaster.Instance.GameDifficulty)));
        Assert.Equal(1, flow.ApplicationBase.Resolve<QuestOrderManager>().OrderingQuestMasterData?.Id);
        // The scene's name ties the quest that was started to the place she was brought to.
        Assert.Equal("Dungeon_Cave_1", flow.Find<DungeonAreaManager>().GameObject.Scene!.Name);
        Assert.True(tutorial.IsFinished);
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Both values must reach the title; the flag only decides whether chapter 3 has been entered
    /// by the splash screen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_build_restores_the_development_game_and_boots_to_the_title(bool shouldEnterChapterManager)
    {
        // This boot needs a device past its first-run set-up, so it makes one of its own and
        // deletes it in the finally block.
        var device = TitleFlowHost.DeviceAfterSetUp();
        try
        {
            using var host = DebugHost(device, shouldEnterChapterManager);
            var failures = new List<Exception>();
            var log = new List<LogEntry>();
            // Both handlers are attached before the first scene is loaded, so nothing raised
            // during the boot is missed.
            host.Engine.UnobservedException += failures.Add;
            host.Engine.Console.MessageLogged += log.Add;
            (int Index, bool Entered)? atSplash = null;
            // Keeps what the game held when the splash screen loaded. If that scene never loads
            // with chapter 3 current, atSplash stays null and the comparison below fails.
            host.Engine.Scenes.SceneLoaded += (scene, _) =>
            {
                // An entered chapter has told the town it is the chapter the town follows.
                if (scene.Name == GameScenes.SplashScreen && GameMaster.Instance.CurrentChapterManager is Ep3ChapterManager)
                {
                    atSplash = (GameMaster.Instance.CurrentChapterIndex, App.Towns.TownSituationManager.ChapterIndexForSituation == 3);
                }
            };

            host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);

            // The boot reads its files on other threads: on a loaded machine frames alone run out before they come back.
            var timeout = Record.Exception(() => host.StepUntil(
                () => host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<TitleUIManager>()).FirstOrDefault() is { RootUIContainer.ActiveInHierarchy: true }, 4000));
            // The timeout is caught rather than thrown, so the message can list the exceptions
            // that probably kept the menu from showing.
            Assert.True(timeout is null, $"the debug build did not reach the title menu. Failures: {string.Join(" | ", failures.Select(f => f.Message))}");

            // With the flag true this expects (3, true); with false, chapter 3 is still the
            // current one but the town does not follow it: (3, false).
            Assert.Equal((3, shouldEnterChapterManager), atSplash);
            Assert.Equal(GameEnvironment.Debug, host.Run(() => GameMaster.Instance.GameEnvironment));
            // Having a chapter restored must not take the boot into the square; it ends at the
            // title.
            Assert.DoesNotContain(host.Engine.Scenes.LoadedScenes, s => s.Name == GameScenes.Hiroba);
            Assert.Empty(failures);
            Assert.DoesNotContain(log, e => e.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            Directory.Delete(device, recursive: true);
        }
    }

    // The game as started with --debug; the environment scene's chapter switch is the one under test.
    private static GameHost DebugHost(string dataDirectory, bool shouldEnterChapterManager) => GameHost.Create(o =>
    {
        o.DataDirectory = dataDirectory;
        // A scratch registry receives the game's scenes first, so they can be copied to the host
        // one by one with a single one replaced.
        var game = new SceneRegistry();
        GameScenes.RegisterAll(game);
        foreach (var scene in game.All)
        {
            if (scene.Name == EnvironmentScene.DebugName)
            {
                // Name and address stay the same, so whatever loads this scene by either gets the
                // replacement with the flag under test.
                o.Scenes.Register(scene.Name, () => new EnvironmentScene(GameEnvironment.Debug, shouldEnterChapterManager), scene.Address);
            }
            else
            {
                o.Scenes.Register(scene.Name, scene.CreateBuilder, scene.Address);
            }
        }

        o.Installers.Add(new StartupServicesInstaller());
        o.Installers.Add(new DelegateInstaller(b => b.RegisterInstance(new CommandLineOptions { Debug = true }).AsSelf()));
    });
}
