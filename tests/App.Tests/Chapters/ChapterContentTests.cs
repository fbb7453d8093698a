/*
 * Loads the chapter and quest databases from the content folder and checks that the managers made
 * from them refer to the right objects. The constructor creates the host, then loads the quests
 * into a field that the container reads on demand, so the quests must be in place before a manager
 * is instantiated. Two tests instantiate templates through the container's IInstantiator and
 * compare references, and the third writes broken databases to a scratch folder and checks the
 * error text.
 */
using App.Chapters;
using App.Players.Equipments;
using App.Quests;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Tests.Localization;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.Chapters;

/// <summary>
/// The authored chapters: 27 templates, each the manager its index needs, every route and quest they name resolving to
/// the game's own objects, the chain of next chapters from 0 to 26, and the last two quests' drivers naming the very
/// quest and square the chapters hold.
/// </summary>
public sealed class ChapterContentTests : IDisposable
{
    /// <summary>
    /// Chapters missing from this map are expected to be a StandardChapterManager, so a chapter
    /// that gets its own manager needs an entry here.
    /// </summary>
    private static readonly Dictionary<int, Type> Special = new()
    {
        [0] = typeof(Ep0TutorialChapterManager),
        [1] = typeof(Ep1ChapterManager),
        [2] = typeof(Ep2ChapterManager),
        [3] = typeof(Ep3ChapterManager),
        [4] = typeof(Ep4ChapterManager),
        [8] = typeof(Ep8ChapterManager),
        [25] = typeof(Ep25ChapterManager),
        [26] = typeof(Ep26ChapterManager),
    };

    private readonly GameHost _host;
    /// <summary>
    /// Null until the constructor's last line, since loading needs the assets of a host that
    /// already exists.
    /// </summary>
    private QuestDatabase? _quests;

    public ChapterContentTests()
    {
        _host = GameHost.Create(o =>
        {
            o.ContentRoot = ContentAssets.Root;
            o.Installers.Add(new StartupServicesInstaller());
            o.Installers.Add(new DelegateInstaller(b =>
            {
                // The lambda reads the field when a QuestDatabase is resolved, not when it is
                // registered, which is why registering before the quests are loaded works.
                // ExternallyOwned keeps the container from disposing an object it did not make.
                b.Register(_ => _quests!).AsSelf().ExternallyOwned();
                b.Register(static c => new App.Dungeons.DungeonDatabase(c.Resolve<AssetDatabase>(), c.Resolve<SceneRouteLoader>())).AsSelf().SingleInstance();
            }));
            GameScenes.RegisterAll(o.Scenes);
        });
        _host.Run(() => _host.Engine.Scenes.SetActiveScene(_host.Engine.Scenes.CreateScene("Check")));
        _quests = _host.Run(() => QuestDatabaseLoader.Load(_host.Engine.Assets, EquipmentDatabase.Load(_host.Engine.Assets)));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Twenty_seven_chapters_load_each_its_manager_resolving_every_name_and_the_next_chapters_chain_from_0_to_26()
    {
        var database = _host.Run(() => ChapterDatabaseLoader.Load(_host.Engine.Assets));
        var routes = _host.Engine.ProjectContext.Resolve<SceneRouteLoader>();
        Assert.Equal(27, database.ChapterManagers.Count);

        // Instantiating through the container's IInstantiator lets the managers receive their
        // injected services. Select is lazy, so ToArray has to stay inside Run: without it the
        // templates would be instantiated later, outside the host's call.
        var managers = _host.Run(() => database.ChapterManagers
            .Select(t => _host.Engine.ProjectContext.Resolve<IInstantiator>().Instantiate(t).GetComponent<BaseChapterManager>()!)
            .ToArray());

        var next = new int[27];
        for (var i = 0; i < managers.Length; i++)
        {
            var manager = managers[i];
            // Compares exact types, so a manager derived from the expected one does not pass. The
            // message names the chapter, which a bare failure inside the loop would not.
            Assert.True(manager.GetType() == (Special.TryGetValue(i, out var special) ? special : typeof(StandardChapterManager)), $"chapter {i} is a {manager.GetType().Name}");
            var quest = QuestOf(manager);
            // Chapter 0 offers no quest, and chapter i offers the quest with id i. ReferenceEquals
            // demands the very object in the loaded database, so an equal copy would fail.
            Assert.True(i == 0 ? quest is null : ReferenceEquals(quest, _quests!.GetItemById(i)), $"chapter {i} offers {quest}");
            // Special managers are matched before StandardChapterManager, as a derived type would
            // otherwise be caught by the general arm. Chapter 8 has no arm of its own and has to
            // match the standard one. The -1 equals no expected index, so an unknown manager
            // breaks the chain check. The plain numbers 3, 4 and 0 are not read from the managers
            // and must be kept in step by hand.
            next[i] = manager switch
            {
                Ep0TutorialChapterManager => Ep0TutorialChapterManager.FollowingChapterIndex,
                Ep1ChapterManager => Ep1ChapterManager.FollowingChapterIndex,
                Ep2ChapterManager => 3,
                Ep3ChapterManager => 4,
                Ep4ChapterManager => Ep4ChapterManager.FollowingChapterIndex,
                Ep26ChapterManager => 0,
                Ep25ChapterManager => Ep25ChapterManager.FollowingChapterIndex,
                StandardChapterManager standard => standard.NextChapterIndex,
                _ => -1,
            };
        }

        // The expected list is 1, 2, up to 26 and then 0: entry i holds the chapter after i, and
        // the last one leads back to the start.
        Assert.Equal([.. Enumerable.Range(1, 26), 0], next);
        // Assert.Same requires the route loader to hand out one object per address, so chapter and
        // loader share the same route.
        Assert.Same(routes.Load("routes/Hiroba"), ((StandardChapterManager)managers[12]).OnStartGameSceneRoute);
        Assert.Equal(SceneRouteType.Tutorial, ((Ep0TutorialChapterManager)managers[0]).TutorialSceneRoute!.GetSceneRouteType());
        var four = (Ep4ChapterManager)managers[4];
        Assert.Equal(SceneRouteType.QuestPlayableScenario, four.PreEquipEnhanceTutorialPlayableActorSceneRoute!.GetSceneRouteType());
        Assert.Equal(["Ep4_EnhanceTutorial", "Ep4_EquipEnhance", "Zevivariv"], four.Ep4ZevivarivSequences.Select(static r => r.Name));
        Assert.IsType<ZevivarivSceneRoute>(four.Ep4ZevivarivSequences[^1]);
        Assert.IsType<UrarojiSceneRoute>(four.UrarojiSceneRoute);
        var last = (Ep26ChapterManager)managers[26];
        Assert.Same(routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.SplashScreen)), last.SplashScreenSceneRoute);
        Assert.Equal(("ThankYou", "EndRoll"), (last.ThankYouSceneRoute?.Name, last.EndRollSceneRoute?.Name));
    }

    [Fact]
    public void The_last_two_quests_finish_in_place_and_chapter_25s_driver_goes_on_to_the_very_quest_chapter_26_offers()
    {
        var database = _host.Run(() => ChapterDatabaseLoader.Load(_host.Engine.Assets));
        var instantiator = _host.Engine.ProjectContext.Resolve<IInstantiator>();
        var chapter26 = _host.Run(() => (Ep26ChapterManager)instantiator.Instantiate(database.ChapterManagers[26]).GetComponent<BaseChapterManager>()!);
        var (ep25, ep26) = _host.Run(() => (
            instantiator.Instantiate(_quests!.GetItemById(25)!.QuestManagerPrefab!).GetComponent<Ep25QuestManager>()!,
            instantiator.Instantiate(_quests!.GetItemById(26)!.QuestManagerPrefab!).GetComponent<Ep26QuestManager>()!));

        // Chapter 26 and the driver of quest 25 name the quest separately in the content. If they
        // came to hold different objects, the driver would go on to a quest other than the one the
        // chapter offers.
        Assert.Same(chapter26.QuestMasterData, ep25.Ep26QuestMasterData);
        Assert.Equal("Hiroba", ep25.HirobaSceneRoute!.Name);
        Assert.Equal(["Ep25"], new[] { ep25.DungeonMasterData!.Name });
        Assert.Equal(["Ep26_1", "Ep26_2"], ep26.DungeonMasterData!.AreaSceneRoutes.Select(static r => r.Name));
    }

    /// <summary>
    /// An empty list and a missing one give the same message, while an entry that is null and one
    /// that does not load are told apart. Both entry messages carry the index, here 0.
    /// </summary>
    [Fact]
    public void A_database_that_names_no_template_or_one_that_does_not_load_fails_naming_the_entry()
    {
        var scratch = Directory.CreateTempSubdirectory("vorlen-chapters-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(scratch, "chapters"));
            foreach (var (json, reason) in new[]
            {
                ("""{ "chapterManagers": [] }""", "chapterManagers lists no chapter"),
                ("""{ }""", "chapterManagers lists no chapter"),
                ("""{ "chapterManagers": ["chapters/Nowhere"] }""", "chapterManagers[0]: the template \"chapters/Nowhere\" does not load"),
                ("""{ "chapterManagers": [null] }""", "chapterManagers[0] names no template"),
            })
            {
                File.WriteAllText(Path.Combine(scratch, "chapters", "ChapterDatabase.json"), json);
                // A new host for each case, created after the file is written, so nothing loaded
                // for an earlier case can answer for this one. It is disposed at the end of each
                // pass, before the scratch folder is deleted.
                using var host = GameHost.Create(o =>
                {
                    o.ContentRoot = scratch;
                    o.Installers.Add(new StartupServicesInstaller());
                });
                var error = Assert.Throws<ChapterDatabaseDataException>(() => host.Run(() => ChapterDatabaseLoader.Load(host.Engine.Assets)));
                Assert.Contains("'chapters/ChapterDatabase'", error.Message, StringComparison.Ordinal);
                Assert.Contains(reason, error.Message, StringComparison.Ordinal);
            }
        }
        finally
        {
            // In a finally block so that the folder goes away even when an assertion throws.
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Reads the quest through whichever base type or manager declares it. Null means that no arm
    /// matched, which the caller accepts for chapter 0 and treats as a failure for the others.
    /// </summary>
    private static QuestMasterData? QuestOf(BaseChapterManager manager) => manager switch
    {
        StandardChapterManager standard => standard.QuestMasterData,
        Ep1ChapterManager one => one.QuestMasterData,
        EarlyStoryChapterManager early => early.QuestMasterData,
        Ep4ChapterManager four => four.QuestMasterData,
        _ => null,
    };
}
