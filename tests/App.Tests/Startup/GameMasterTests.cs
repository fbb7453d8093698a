/*
 * Checks GameMaster through the start, change, restore and end of a game. Each test gets a new
 * GameHost with one scene, then either uses GameMaster.Instance bare, to see it before Initialize,
 * or makes a GameMasterRig, which fills it. Chapter managers are real objects in that scene, so
 * tests run a frame before asking whether a replaced one is destroyed. FakeExecutor, at the end,
 * is a scene action whose runs, removal requests and disposals can be observed.
 */
using App.Chapters;
using App.Players.BattleSystems;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.Utilities;
using Platform.Hosting;
using R3;

namespace App.Tests.Startup;

/// <summary>The game master's life: a game's end and reset, the story position, difficulty and the clear check.</summary>
public sealed class GameMasterTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();

    /// <summary>
    /// FakeChapters puts its objects in the current scene, so one has to exist before a test
    /// restores or changes a chapter.
    /// </summary>
    public GameMasterTests() => _host.Engine.Scenes.CreateScene("ApplicationBase");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Before_start_up_fills_it_the_game_master_holds_its_initial_values()
    {
        var master = GameMaster.Instance;

        Assert.Same(master, GameMaster.Instance);
        Assert.Same(SceneRouter.Default, master.SceneRouter);
        // An unfilled game master stands at chapter 0, unlike one that has been reset, which
        // stands at -1.
        Assert.Equal((0, GameEnvironment.Production, GameDifficulty.Normal, false), (master.CurrentChapterIndex, master.GameEnvironment, master.GameDifficulty, master.IsInQuestProgress));
        Assert.Null(master.CurrentChapterManager);
    }

    [Fact]
    public void Reset_ends_the_game_once_renews_the_signal_and_token_and_clears_the_state()
    {
        var rig = new GameMasterRig();
        var master = rig.GameMaster;
        // The play time, executor and chapter are all given values other than their cleared ones,
        // so that each check after the reset is able to fail.
        rig.Tracker.StartTrack(120);
        var executor = new FakeExecutor();
        master.SceneLoadedActionInterceptor.RegisterAction(SceneRouteType.Hiroba, executor);
        master.RestoreChapterManagerBy(new GameChapterProgress(7, [true]));
        var chapter = rig.Chapters.Made.Single();
        var ends = new List<string>();
        using var during = master.OnGameEndAsync.Subscribe(_ => ends.Add("value"), _ => ends.Add("completed"));
        // The token is taken before the reset because the reset replaces its source: the old token
        // ends cancelled while the source then found on the master is not.
        var token = master.OnGameEndCts.Token;

        master.Reset();
        // This subscribes to the renewed signal. If the reset had kept or replayed the old one,
        // "late value" could appear in the list below.
        using var after = master.OnGameEndAsync.Subscribe(_ => ends.Add("late value"));
        _host.Step();

        Assert.Equal(["value", "completed"], ends);
        Assert.True(token.IsCancellationRequested);
        Assert.False(master.OnGameEndCts.IsCancellationRequested);
        Assert.Equal(-1, master.CurrentChapterIndex);
        Assert.Null(master.CurrentChapterManager);
        Assert.True(chapter.IsDestroyed);
        Assert.Equal(1, executor.Disposals);
        // The action was not only disposed but also taken off the interceptor, so a later visit to
        // the same route can't run it.
        Assert.Null(master.SceneLoadedActionInterceptor.PopTargetTypeAction(SceneRouteType.Hiroba));
        Assert.Equal(0f, rig.Tracker.CurrentPlayTime.CurrentValue);
        Assert.Equal(1, rig.Endless.Exits);
        // Exactly one update is expected, and it is forced, with all restrictions lifted.
        Assert.Equal([(PlayerBattleSystemRestrictInfo.NotRestrictData(), true)], rig.Player.Restrictions);
        Assert.Equal([true], rig.Player.EnhancementStatuses);
    }

    [Theory]
    [InlineData(GameEnvironment.Production, false, true)]
    [InlineData(GameEnvironment.Debug, true, false)]
    public void Only_outside_debug_does_reset_close_the_forced_districts_and_cancel_the_end_token(GameEnvironment environment, bool openAfterReset, bool tokenCancelled)
    {
        var rig = new GameMasterRig(environment);
        var town = rig.GameMaster.TownSituationManager;
        var token = rig.GameMaster.OnGameEndCts.Token;
        // In Debug all three districts are open from the start. For Production this shows only
        // that at least one of them is closed.
        Assert.Equal(environment == GameEnvironment.Debug, town.IsOpenZevivariv() && town.CanMoveToUraroji() && town.IsOpenTomarigi());

        // Opening the district by force gives the Production reset something to close, so the
        // result does not depend on how the district began.
        town.OpenZevivarivForce();
        rig.GameMaster.Reset();

        Assert.Equal(openAfterReset, town.IsOpenZevivariv());
        Assert.Equal(tokenCancelled, token.IsCancellationRequested);
        // The Debug reset leaves the player's restrictions alone, so nothing is recorded there.
        Assert.Equal(environment == GameEnvironment.Production ? 1 : 0, rig.Player.Restrictions.Count);
    }

    [Fact]
    public void Ending_a_game_lets_the_chapter_end_it_first_and_without_a_chapter_only_resets()
    {
        var rig = new GameMasterRig();
        // No chapter manager exists yet, so ending the game has nothing to notify and goes on to
        // the reset, seen in the index of -1.
        rig.GameMaster.OnEndGame();
        Assert.Equal(-1, rig.GameMaster.CurrentChapterIndex);

        rig.GameMaster.RestoreChapterManagerBy(new GameChapterProgress(2, []));
        var chapter = rig.Chapters.Made.Single();
        rig.GameMaster.OnEndGame();

        // "reflect" comes from the restore and "end game" from ending the game. The chapter gets
        // no exit call on this path.
        Assert.Equal(["reflect", "end game"], chapter.Calls);
        Assert.Null(rig.GameMaster.CurrentChapterManager);
    }

    [Fact]
    public void Changing_chapter_makes_the_new_manager_current_destroys_the_old_one_and_moves_the_town_on()
    {
        var rig = new GameMasterRig();
        var master = rig.GameMaster;
        master.RestoreChapterManagerBy(new GameChapterProgress(3, [true, false]));
        var first = rig.Chapters.Made.Single();
        var restored = master.BuildCurrentGameChapterProgress();
        Assert.Equal(3, restored.ChapterIndex);
        Assert.Equal([true, false], restored.ChapterFlagList);
        Assert.Equal(1, master.TownSituationManager.ZevivarivCurrentProgress);

        // The town's progress follows the chapter: Zevivariv stood at 1 in chapter 3, and both
        // districts stand at 2 in chapter 9.
        master.ChangeChapterManagerTo(9);
        _host.Step();

        var second = rig.Chapters.Made[1];
        Assert.Same(second, master.CurrentChapterManager);
        Assert.Equal(9, master.CurrentChapterIndex);
        Assert.True(first.IsDestroyed);
        // Changing chapter neither enters the new manager nor gives it flags, whereas a restore
        // would have logged "reflect".
        Assert.Empty(second.Calls);
        Assert.Equal((2, 2), (master.TownSituationManager.ZevivarivCurrentProgress, master.TownSituationManager.UrarojiCurrentProgress));
    }

    [Fact]
    public void Restoring_over_a_live_chapter_manager_destroys_the_one_it_replaces()
    {
        var rig = new GameMasterRig();
        rig.GameMaster.RestoreChapterManagerBy(new GameChapterProgress(1, []));
        // No reset happens in between, so the restore itself has to remove the manager of chapter
        // 1.
        rig.GameMaster.RestoreChapterManagerBy(new GameChapterProgress(4, [true]));
        _host.Step();

        Assert.True(rig.Chapters.Made[0].IsDestroyed);
        Assert.False(rig.Chapters.Made[1].IsDestroyed);
        Assert.Equal([true], rig.GameMaster.BuildCurrentGameChapterProgress().ChapterFlagList);
    }

    [Fact]
    public void Missing_references_fail_with_a_clear_error()
    {
        var master = GameMaster.Instance;

        // These three checks must come before the rig below, which initialises the game master and
        // so removes the error they expect.
        Assert.Contains("Initialize", Assert.Throws<InvalidOperationException>(master.Reset).Message);
        Assert.Contains("Initialize", Assert.Throws<InvalidOperationException>(() => master.IsClearGame()).Message);
        Assert.Contains("Initialize", Assert.Throws<InvalidOperationException>(() => master.TownSituationManager).Message);

        var rig = new GameMasterRig();
        Assert.Contains("no current chapter manager", Assert.Throws<InvalidOperationException>(() => rig.GameMaster.ChangeChapterManagerTo(2)).Message);
        Assert.Contains("no chapter manager", Assert.Throws<InvalidOperationException>(() => rig.GameMaster.BuildCurrentGameChapterProgress()).Message);
        // The change failed before the provider was asked, so no stray chapter object was left in
        // the scene.
        Assert.Empty(rig.Chapters.Made);
    }

    [Fact]
    public void Difficulty_and_language_are_published_every_time_they_are_set()
    {
        var master = GameMaster.Instance;
        var difficulties = new List<GameDifficulty>();
        var locales = 0;
        using var a = master.OnUpdateGameDifficulty.Subscribe(difficulties.Add);
        using var b = master.OnChangeLocale.Subscribe(_ => locales++);

        // Normal is already the initial difficulty, yet it is expected in the list, so repeated
        // values are not filtered out. The list also shows that subscribing alone publishes
        // nothing.
        master.SetDifficulty(GameDifficulty.Normal);
        master.SetDifficulty(GameDifficulty.Hard);
        master.ChangeLocaleTo(App.Localizations.LocaleType.German);
        master.ChangeLocaleTo(App.Localizations.LocaleType.German);

        Assert.Equal([GameDifficulty.Normal, GameDifficulty.Hard], difficulties);
        Assert.Equal(GameDifficulty.Hard, master.GameDifficulty);
        Assert.Equal(2, locales);
    }

    /// <summary>
    /// The rows separate the last chapter from the rest: S everywhere else does not clear the game,
    /// while a C in the last chapter alone does.
    /// </summary>
    [Theory]
    [InlineData(SaveRank.Empty, SaveRank.S, false)]
    [InlineData(SaveRank.C, SaveRank.Empty, true)]
    [InlineData(SaveRank.S, SaveRank.Empty, true)]
    public void The_game_is_cleared_when_the_last_chapter_has_a_rank(SaveRank last, SaveRank others, bool cleared)
    {
        var rig = new GameMasterRig();
        // LoadedData is still null here, and that counts as not cleared instead of failing.
        Assert.False(rig.GameMaster.IsClearGame());

        var ranks = Enumerable.Repeat(others, SaveRankData.ChapterCount).ToArray();
        // Every chapter first gets the common rank, then the last entry is overwritten.
        ranks[^1] = last;
        rig.Ranks.LoadedData = new SaveRankData(ranks);

        Assert.Equal(cleared, rig.GameMaster.IsClearGame());
    }

    [Fact]
    public void Quest_progress_follows_the_quest_order_manager()
    {
        var rig = new GameMasterRig();
        Assert.False(rig.GameMaster.IsInQuestProgress);

        // The value changes after it has been read once, so a game master that cached the first
        // answer would fail.
        rig.Quests.IsInQuestProgress = true;
        Assert.True(rig.GameMaster.IsInQuestProgress);
    }
}

/// <summary>
/// Returns the result fixed at construction and, when a log is given, adds "run" and its name
/// first, so that a test can compare the order of several executors.
/// </summary>
internal sealed class FakeExecutor : ISceneInterceptActionExecutor
{
    private readonly StepLog? _log;
    private readonly bool _result;

    public FakeExecutor(string name = "executor", StepLog? log = null, bool result = true)
    {
        Name = name;
        _log = log;
        _result = result;
    }

    public string Name { get; }

    public bool IsRequestedRemove { get; private set; }

    /// <summary>
    /// Can be changed at any time, and CanExecute reads it afresh on each call. Running the action
    /// does not check it.
    /// </summary>
    public bool Executable { get; set; } = true;

    public int Disposals { get; private set; }

    /// <summary>
    /// Completes at once and does not look at the token, so cancelling has no effect on it.
    /// </summary>
    public ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        _log?.Add("run " + Name);
        return ValueTask.FromResult(_result);
    }

    public bool CanExecute() => Executable;

    /// <summary>
    /// Only raises the flag. The executor does not remove or dispose itself.
    /// </summary>
    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose() => Disposals++;
}
