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
    public void A_new_game_plays_every_chapter_saving_after_each_to_the_end_roll_and_the_title_and_a_continue_resumes_in_town()
    {
        var flow = TitleFlowHost.BootToRootMenu(_device);
        try
        {
            flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
            flow.Click(flow.Title.NewGameButton!);
            flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
            flow.Click(flow.Title.SelectDifficultyViewManager!.NormalButton!);
            TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));
            var player = new StoryPlayer(flow);

            for (var chapter = 2; chapter <= 25; chapter++)
            {
                var next = chapter;
                player.PlayUntil(() => Index(flow) == next && IsBoardWaiting(flow), 72 * 600, $"chapter {next}'s board");
                CheckBoundary(flow, next);
                if (next == ContinueAtChapter)
                {
                    flow.Dispose();
                    flow = ContinueFromTitle();
                    CheckBoundary(flow, next);
                    player = new StoryPlayer(flow);
                }
            }

            // Chapter 25's clear goes straight on to the last quest; its end saves, thanks her and rolls the credits.
            player.PlayUntil(() => Index(flow) == 26 && flow.TryFind<App.Dungeons.DungeonAreaManager>() is { IsInitialized.CurrentValue: true, GameObject.Scene.Name: "Dungeon_Ep26_1" }, 72 * 600, "the last quest");
            Assert.Equal(26, OnDisk().Save.GameChapterProgress.ChapterIndex);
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
            Assert.Equal((GameScenes.Hiroba, 26), (flow.Find<TownPlayerManager>().GameObject.Scene!.Name, Index(flow)));
            Assert.Equal(TownSituation.Common, flow.Host.Run(TownSituationManager.GetSituationType));
            Assert.Empty(flow.Failures);
            Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            flow.Dispose();
        }
    }

    // The game at the start of a chapter, in the square with its quest on the board, against what the disk holds.
    private void CheckBoundary(TitleFlowHost flow, int chapter)
    {
        Assert.Equal(chapter, Index(flow));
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
        // Saved at the last quest's end: the chapter's quest was offered then, or is offered only after its town steps (chapter 4's tutorials).
        Assert.Contains(save.PlayerOrderableQuestId, (int[])[0, chapter]);
        var info = flow.ApplicationBase.Resolve<IPlayerInfoManager>();
        Assert.Equal((info.OdoStoneCount.CurrentValue, info.LowEnhancementOdoStoneCount.CurrentValue, info.HighEnhancementOdoStoneCount.CurrentValue), (save.OdoStoneCount, save.LowEnhancementOdoStoneCount, save.HighEnhancementOdoStoneCount));
        var items = flow.ApplicationBase.Resolve<PlayerItemInventory>();
        Assert.Equal(
            flow.Host.Run(() => items.StandardStoreColumns.Where(static c => c.Count > 0).Select(static c => (c.BaseMasterDataRef.Id, c.Count)).ToArray()),
            save.PlayerItemRepositoryColumns.Where(static c => c.Count > 0).Select(static c => (c.ItemId, c.Count)).ToArray());
        Assert.Equal(flow.Host.Run(() => flow.ApplicationBase.Resolve<IPlayerMagicManager>().Inventory.BuildAllMagicIds()), save.PlayerMagicIds);
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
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

    private static int Index(TitleFlowHost flow) => flow.Host.Run(() => GameMaster.Instance.CurrentChapterIndex);

    private static bool IsBoardWaiting(TitleFlowHost flow)
        => flow.TryFind<QuestBoardView>() is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } board && board.ViewController.IsWaitingOrder
            && flow.ApplicationBase.Resolve<IPlayerQuestManager>().OrderableQuestMasterData is not null;
}
