using App.Players.Items.Inventories;
using App.Magics;
using App.Players;
using App.Players.Quests;
using App.Quests;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using App.Towns;
using Autofac;
using Platform.Logging;
using Platform.Storage;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// The whole road on the headless host, through the desktop headset: a new game, Tutorial One, every chapter's quest
/// ordered, won (by the developer hook <see cref="StoryPlayer.EndBattleAsWon"/>) and saved, the thank-you screen, the
/// end roll and the title. At each chapter boundary the chapter, the ranks, the town's look and the slot read back from
/// the disk agree with the game; midway the game is closed and continued, and goes on from the saved chapter.
/// </summary>
public sealed class PlaythroughFlowTests : IDisposable
{
    // Where the road closes the game and continues it from the title, to check that a continue resumes in town.
    private const int ContinueAtChapter = 9;

    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_new_game_plays_every_chapter_saving_after_each_into_the_last_quest_and_a_continue_resumes_in_town()
    {
        var flow = PlayToTheLastQuest(out _);
        try
        {
            Assert.Empty(flow.Failures);
            Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Fact]
    public void A_new_game_plays_every_chapter_to_the_end_roll_and_the_title_and_the_cleared_game_continues_in_town()
    {
        var flow = PlayToTheLastQuest(out var player);
        try
        {
            // The last quest's end saves, thanks her and rolls the credits.
            player.PlayUntil(() => flow.TryFind<App.Scenes.EndRoll.EndRollSequencer>() is not null, 72 * 600, "the end roll");
            player.PlayUntil(() => flow.TryFind<TitleUIManager>() is { RootUIContainer.ActiveInHierarchy: true }, 72 * 300, "the title after the end roll");

            Assert.Equal(-1, flow.Host.Run(() => GameMaster.Instance.CurrentChapterIndex));
            var (save, ranks) = OnDisk();
            Assert.All(Enumerable.Range(1, 26), q => Assert.NotEqual(SaveRank.Empty, ranks.GetRankBy(q)));
            Assert.Equal(26, save.GameChapterProgress.ChapterIndex);
            Assert.Empty(flow.Failures);
            Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);

            // The cleared game continues in the square of the last chapter, the rain gone.
            flow.Click(flow.Title.ContinueGameButton!);
            flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
            new StoryPlayer(flow).PlayUntil(() => flow.TryFind<TownPlayerManager>() is { IsInitialized: true, IsDestroyed: false }, 72 * 120, "the square after the clear");
            Assert.Equal((GameScenes.Hiroba, 26), (flow.Find<TownPlayerManager>().GameObject.Scene!.Name, ChapterIndex(flow)));
            Assert.Equal(TownSituation.Common, flow.Host.Run(TownSituationManager.GetSituationType));
            Assert.Empty(flow.Failures);
            Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            flow.Dispose();
        }
    }

    // A new game through the tutorial and every chapter's quest, closed and continued midway, to the last quest's
    // first area; each chapter boundary checked on the way.
    private TitleFlowHost PlayToTheLastQuest(out StoryPlayer player)
    {
        var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        NewGame(flow);
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));
        var first = flow;
        player = new StoryPlayer(flow) { Saved = () => RecordSaved(first) };
        for (var chapter = 2; chapter <= 25; chapter++)
        {
            var next = chapter;
            var current = flow;
            player.PlayUntil(() => ChapterIndex(current) == next && IsBoardWaiting(current), 72 * 600, $"chapter {next}'s board");
            CheckBoundary(flow, next);
            if (next == ContinueAtChapter)
            {
                flow.Dispose();
                flow = ContinueFromTitle();
                CheckBoundary(flow, next);
                var continued = flow;
                player = new StoryPlayer(flow) { Saved = () => RecordSaved(continued) };
            }
        }

        // Chapter 25's clear goes straight on to the last quest, saved as chapter 26.
        var last = flow;
        player.PlayUntil(() => ChapterIndex(last) == 26 && last.TryFind<App.Dungeons.DungeonAreaManager>() is { IsInitialized.CurrentValue: true, GameObject.Scene.Name: "Dungeon_Ep26_1" }, 72 * 600, "the last quest");
        Assert.Equal(26, OnDisk().Save.GameChapterProgress.ChapterIndex);
        return flow;
    }

    // The game at the start of a chapter, in the square with its quest on the board, against what the disk holds.
    private void CheckBoundary(TitleFlowHost flow, int chapter)
    {
        Assert.Equal(chapter, ChapterIndex(flow));
        Assert.Equal(chapter, flow.ApplicationBase.Resolve<IPlayerQuestManager>().OrderableQuestMasterData?.Id);
        Assert.False(flow.ApplicationBase.Resolve<QuestOrderManager>().IsOrderingQuest);

        // The town looks as the chapter has it: the midnight square in chapter 24, the rain in 25, day or night otherwise.
        var look = chapter switch { 24 => TownSituation.MidNight, 25 => TownSituation.Rainy, _ => TownSituation.Common };
        Assert.Equal((chapter, look), flow.Host.Run(() => (TownSituationManager.ChapterIndexForSituation, TownSituationManager.GetSituationType())));
        string[] skies = look switch
        {
            TownSituation.MidNight => [GameScenes.TownMidNight],
            TownSituation.Rainy => [GameScenes.TownRainy],
            _ => [GameScenes.TownNoon, GameScenes.TownNight],
        };
        Assert.Contains(flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.Select(static s => s.Name).ToArray()), skies.Contains);

        // Every quest before the chapter has a rank and none after it; the disk agrees with the game.
        var (save, ranks) = OnDisk();
        var live = flow.ApplicationBase.Resolve<App.Systems.SaveData.SaveManager>().GetRankData();
        for (var quest = 1; quest <= 26; quest++)
        {
            Assert.True((quest < chapter) == (live.GetRankBy(quest) != SaveRank.Empty), $"chapter {chapter}: quest {quest} is ranked {live.GetRankBy(quest)}");
            Assert.Equal(live.GetRankBy(quest), ranks.GetRankBy(quest));
        }

        Assert.Equal(chapter, save.GameChapterProgress.ChapterIndex);

        // Chapter 1 asked her name on the on-screen keyboard; the story and the save keep it.
        Assert.Equal((StoryPlayer.PlayerName, StoryPlayer.PlayerName), (flow.ApplicationBase.Resolve<IPlayerInfoManager>().PlayerName, save.PlayerName));

        // Saved at the last quest's end: the chapter's quest was offered then, or is offered only after its town steps (chapter 4's tutorials).
        Assert.Contains(save.PlayerOrderableQuestId, (int[])[0, chapter]);
        // The player as she was when the save was written (chapter 4's tutorials give the camera after it) is the player on disk.
        Assert.Equal(_atSave, (save.OdoStoneCount, save.LowEnhancementOdoStoneCount, save.HighEnhancementOdoStoneCount,
            string.Join(" ", save.PlayerItemRepositoryColumns.Where(static c => c.Count > 0).Select(static c => $"{c.ItemId}x{c.Count}")), string.Join(" ", save.PlayerMagicIds)));
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    // The player's stones, items and magics, as the save after a quest writes them.
    private (int, int, int, string, string) _atSave;

    private void RecordSaved(TitleFlowHost flow)
    {
        var info = flow.ApplicationBase.Resolve<IPlayerInfoManager>();
        var items = flow.ApplicationBase.Resolve<PlayerItemInventory>();
        _atSave = flow.Host.Run(() => (info.OdoStoneCount.CurrentValue, info.LowEnhancementOdoStoneCount.CurrentValue, info.HighEnhancementOdoStoneCount.CurrentValue,
            string.Join(" ", items.StandardStoreColumns.Where(static c => c.Count > 0).Select(static c => $"{c.BaseMasterDataRef.Id}x{c.Count}")),
            string.Join(" ", flow.ApplicationBase.Resolve<IPlayerMagicManager>().Inventory.BuildAllMagicIds())));
    }

    // Closes nothing: boots a new game host on the same folder and continues slot 0 into its chapter's square.
    private TitleFlowHost ContinueFromTitle()
    {
        var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        new StoryPlayer(flow).PlayUntil(() => IsBoardWaiting(flow), 72 * 120, "the square after continuing");
        Assert.Equal(GameScenes.Hiroba, flow.Find<TownPlayerManager>().GameObject.Scene!.Name);
        return flow;
    }

    // Slot 0 as another run of the game would read it: a store of its own on the same folder.
    private (SaveData Save, SaveRankData Ranks) OnDisk()
    {
        var store = new SaveFileStore(_device);
        store.AddJsonTypeInfoResolver(SaveDataJsonContext.Default);
        return (store.Load<SaveData>(ES3SaveDataRepository.KeyOf(0)), store.Load<SaveRankData>(ES3SaveRankDataRepository.KeyOf(0), ES3SaveRankDataRepository.RankSaveDataFileName));
    }
}
