/*
 * Checks how chapter managers come out of the chapter database, from the JSON that names the
 * templates to the provider that builds a copy of one. Loading is tested against the authored
 * content and against small JSON files written to a scratch directory, where each bad entry must
 * be named in the error. The provider is tested with a private chapter class that records its
 * injection and its calls. The remaining tests cover the placeholder's handling of stored flags
 * and the choice of announcements for a loaded game. Tests that need an engine create and dispose
 * their own host.
 */
using App.Chapters;
using App.CommonGameEvents;
using App.Players;
using App.Quests;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SceneRoutes.Data;
using App.Tests.Startup;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.Chapters;

/// <summary>Chapter managers made from the chapter database: the authored stand-in for every chapter, and the provider's build.</summary>
public sealed class ChapterManagerProviderTests : IDisposable
{
    /// <summary>
    /// The authored content is read from the folder beside the test binaries, so it must be copied
    /// there by the build.
    /// </summary>
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Each test case gets its own uniquely named directory, so JSON files written by different
    /// cases cannot meet.
    /// </summary>
    private readonly string _scratch = Directory.CreateTempSubdirectory("vorlen-chapters-").FullName;

    /// <summary>
    /// Deletion is recursive because the database test writes into a subfolder.
    /// </summary>
    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Fact]
    public void The_authored_database_gives_every_chapter_the_placeholder_that_starts_in_the_placeholder_scene()
    {
        using var host = ContentHost();
        // The route loader takes the scene registry, which ContentHost has filled by the time the
        // host is returned.
        var routes = new SceneRouteLoader(host.Engine.Assets, host.Engine.Scenes.Registry);

        // The templates are loaded first because the database only names them; each name is
        // matched against this set.
        var database = ChapterDatabaseLoader.Load(host.Engine.Assets, ChapterManagerTemplates.Load(routes));

        // The count is compared with the constant of the save data, so adding a chapter on one
        // side alone makes this test fail.
        Assert.Equal(SaveRankData.ChapterCount, database.ChapterManagers.Count);
        Assert.All(database.ChapterManagers, t => Assert.Equal(ChapterManagerTemplates.Placeholder, t.Name));
        // Follows the address through to the load request, so a route that exists but leads to
        // another scene is caught as well.
        Assert.Equal(ChapterPlaceholderScene.Name, routes.Load(ChapterPlaceholderScene.RouteAddress).BuildLoadRequest().MainSceneField!.SceneName);
    }

    /// <summary>
    /// An empty list and a missing key give the same message. Entries are counted from zero: in the
    /// third case entry 0 is known and entry 1 fails. A null entry is reported as an empty name.
    /// </summary>
    [Theory]
    [InlineData("""{ "chapterManagers": [] }""", "chapterManagers lists no chapter")]
    [InlineData("""{ }""", "chapterManagers lists no chapter")]
    [InlineData("""{ "chapterManagers": ["PlaceholderChapterManager", "Ep1ChapterManager"] }""", "chapterManagers[1] names \"Ep1ChapterManager\"")]
    [InlineData("""{ "chapterManagers": [null] }""", "chapterManagers[0] names \"\"")]
    public void A_database_that_leaves_a_chapter_without_a_known_template_fails_naming_the_entry(string json, string reason)
    {
        // The loader asks for the address 'chapters/ChapterDatabase' under the asset root, so the
        // file has to lie in this subfolder under this name.
        Directory.CreateDirectory(Path.Combine(_scratch, "chapters"));
        File.WriteAllText(Path.Combine(_scratch, "chapters", "ChapterDatabase.json"), json);
        // Only the placeholder's name is known here, which makes any other name in the JSON an
        // unknown template.
        var templates = new Dictionary<string, GameObjectTemplate> { [ChapterManagerTemplates.Placeholder] = GameObjectTemplate.Of<PlaceholderChapterManager>("x") };

        var error = Assert.Throws<ChapterDatabaseDataException>(() => ChapterDatabaseLoader.Load(new AssetDatabase(_scratch), templates));

        Assert.Contains("'chapters/ChapterDatabase'", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_resolved_manager_is_a_new_copy_kept_in_the_application_base_injected_initialised_and_not_entered()
    {
        using var host = GameHost.Create();
        host.Run(() =>
        {
            var applicationBase = host.Engine.Scenes.CreateScene("ApplicationBase");
            var rig = new GameMasterRig();
            // The provider's constructor takes no scene, so the application base is made known
            // through the scene router, and this has to come before the first resolve.
            rig.GameMaster.SceneRouter.SetApplicationBaseScene(applicationBase);
            var main = host.Engine.Scenes.CreateScene("Main");
            // With Main active, a new object would not land in the application base by default;
            // finding the manager there shows that it was placed on purpose.
            host.Engine.Scenes.SetActiveScene(main);
            var player = new GameObject("Player").AddComponent<PlayerCore>();
            var quests = new QuestOrderManager();
            // The same template fills indices 0 and 1, so 1 is the last valid index and 2 the
            // first refused one. It also makes the two resolved managers differ only by being
            // separate copies.
            var template = GameObjectTemplate.Of<InjectedChapter>("Chapter");
            var provider = new ChapterManagerProvider(
                new ChapterDatabase([template, template]), quests, player, host.Engine.ProjectContext.Resolve<IInstantiator>());

            var first = (InjectedChapter)provider.ResolveChapterManagerBy(1);
            var second = provider.ResolveChapterManagerBy(1);

            Assert.NotSame(first, second);
            Assert.Same(applicationBase, first.GameObject.Scene);
            Assert.True(first.IsInjected);
            Assert.Same(quests, first.QuestOrderManager);
            Assert.Same(player, first.PlayerCore);
            // Neither an entry nor a reflection of flags may have happened: resolving only builds
            // the manager, and giving it flags and entering it are left to the caller.
            Assert.Empty(first.Calls);
            Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => provider.ResolveChapterManagerBy(2)).ParamName);
            Assert.Throws<ArgumentOutOfRangeException>(() => provider.ResolveChapterManagerBy(-1));
        });
    }

    [Fact]
    public void The_placeholder_keeps_the_stored_flags_as_they_were_given()
    {
        using var host = GameHost.Create();
        var flags = new[] { true, false };
        var chapter = host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("ApplicationBase");
            var manager = new GameObject("Chapter").AddComponent<PlaceholderChapterManager>();
            manager.ReflectProgressBy(flags);
            // The array is changed after it was handed over; the flags read below must still be
            // the old ones, which holds only if the manager copied them.
            flags[0] = false;
            return manager;
        });

        Assert.Equal([true, false], chapter.GetCurrentFlagList());
        // Writes into the returned array and reads again, which shows that the getter hands out a
        // copy too.
        chapter.GetCurrentFlagList()[1] = true;
        Assert.Equal([true, false], chapter.GetCurrentFlagList());
        // The manager was added by hand, without the provider; starting the game on it must throw
        // and leave it not entered.
        Assert.Throws<InvalidOperationException>(chapter.StartGame);
        Assert.False(chapter.IsEntered);
    }

    /// <summary>
    /// The cases sit around the chapters where something becomes due: re-order is absent at 1 and
    /// present at 2, the tailor is present by 5, and the Endless Dungeon is absent at 22 and
    /// present at 23. The last case has all three already shown, so nothing remains.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false, "")]
    [InlineData(2, false, false, false, "re-order opening")]
    [InlineData(5, false, false, false, "tailor opening, re-order opening")]
    [InlineData(22, false, false, false, "tailor opening, re-order opening")]
    [InlineData(23, false, false, false, "tailor opening, Endless Dungeon opening, re-order opening")]
    [InlineData(23, true, true, true, "")]
    public void The_announcements_a_loaded_game_is_due_follow_the_chapter_and_what_was_shown(int chapter, bool tailor, bool endless, bool reorder, string expected)
    {
        // Only the first flag of each record varies, as the mark that its opening was shown; the
        // others stay false and must not affect the result.
        var progresses = new CommonGameEventsProgresses(
            default,
            new TailorEventProgress(tailor, false, false, false),
            new EndlessDungeonEventProgress(endless, false),
            new ReorderQuestEventProgress(reorder));

        // Joining the names checks their order along with their presence.
        Assert.Equal(expected, string.Join(", ", PlaceholderGameEventMessagePlayer.DueAnnouncements(chapter, progresses)));
    }

    /// <summary>
    /// The scenes are registered as the host is created, because routes to them are resolved
    /// against that registry.
    /// </summary>
    private static GameHost ContentHost() => GameHost.Create(o =>
    {
        o.ContentRoot = ContentRoot;
        GameScenes.RegisterAll(o.Scenes);
    });

    /// <summary>
    /// A chapter that only records. Contract is called by the container and by nothing else here,
    /// so IsInjected tells whether the manager went through injection.
    /// </summary>
    private sealed class InjectedChapter : BaseChapterManager
    {
        public bool IsInjected { get; private set; }

        public List<string> Calls { get; } = [];

        [Inject]
        public void Contract(IInstantiator instantiator) => IsInjected = instantiator is not null;

        public override void Enter(bool isResume) => Calls.Add("enter");

        public override void Exit() => Calls.Add("exit");

        public override void EndGame() => Calls.Add("end");

        public override bool[] GetCurrentFlagList() => [];

        public override void ReflectProgressBy(bool[] flagList) => Calls.Add("reflect");
    }
}
