using App.Chapters;
using App.Players;
using App.Players.Items.Inventories;
using App.Quests;
using App.Scenes.TutorialOne.Installers;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using Autofac;
using Platform.Logging;
using Platform.Storage;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// A new game closed before quest 1's result, which is the first save a player is asked for: once as chapter 1 begins
/// after the tutorial, once when chapter 1's opening has played. Each time the game is continued from the title in a
/// new run on the same folder and goes on where it was left, with her name, difficulty and belongings as they were.
/// </summary>
public sealed class FirstChapterContinueFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_game_closed_after_the_tutorial_and_again_after_chapter_1s_opening_continues_each_time_where_it_was_left()
    {
        // A new game on Hard, the tutorial played, closed as soon as chapter 1 has begun.
        string afterTutorial;
        using (var first = Boot())
        {
            first.Click(first.Title.NewGameButton!);
            first.Click(first.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
            first.Click(first.Title.SelectDifficultyViewManager!.HardButton!);
            TutorialOneFlow.PlayThrough(first, TutorialOneFlow.Ready(first));
            Assert.Equal(1, ChapterIndex(first));
            afterTutorial = Live(first);
            AssertNoFailure(first);
        }

        var saved = OnDisk();
        Assert.Equal("1 False", Progress(saved));
        Assert.Equal(afterTutorial, Described(saved));

        // Continued: the slot shows chapter 1, and the game goes on at chapter 1's opening, not the tutorial again.
        string afterOpening;
        using (var second = Boot())
        {
            var loaded = Watch(second);
            ContinueSlot0(second, saved.PlayerName, "CH:1");
            second.StepUntil(() => second.Log.Any(static e => e.Message.StartsWith("[Sequence] Ep1_1:", StringComparison.Ordinal)), 72 * 60);
            Assert.Equal(afterTutorial, Live(second));
            Assert.DoesNotContain(TutorialOneInstaller.SceneName, loaded);

            // The opening: her name typed, the hat taken; the quest starts by itself when it ends.
            var orders = second.ApplicationBase.Resolve<QuestOrderManager>();
            new StoryPlayer(second) { EndsBattles = false }.PlayUntil(() => orders.OrderingQuestMasterData?.Id == 1, 72 * 300, "quest 1 after the opening");
            Assert.Equal(StoryPlayer.PlayerName, second.ApplicationBase.Resolve<IPlayerInfoManager>().PlayerName);
            afterOpening = Live(second);
            AssertNoFailure(second);
        }

        saved = OnDisk();
        Assert.Equal("1 True", Progress(saved));
        Assert.Equal(afterOpening, Described(saved));
        Assert.True(saved.PlayGameElapsedTimeSecond > 0f, "The play time was not kept.");

        // Continued again: straight into quest 1's cave, no opening played, her name and all else kept.
        using var third = Boot();
        ContinueSlot0(third, StoryPlayer.PlayerName, "CH:1");
        ReadyArea(third, "Dungeon_Cave_1", 72 * 300);
        var chapter = Assert.IsType<Ep1ChapterManager>(third.Host.Run(() => GameMaster.Instance.CurrentChapterManager));
        Assert.True(chapter.IsPlayedOpening);
        Assert.Equal(1, third.ApplicationBase.Resolve<QuestOrderManager>().OrderingQuestMasterData?.Id);
        Assert.Equal(afterOpening, Live(third));
        Assert.DoesNotContain(third.Log, static e => e.Message.StartsWith("[Sequence] Ep1_1", StringComparison.Ordinal));
        Assert.True(third.Host.Run(() => third.ApplicationBase.Resolve<IGamePlayTimeTracker>().CurrentPlayTime.CurrentValue) >= saved.PlayGameElapsedTimeSecond);
        AssertNoFailure(third);
    }

    private static string Progress(SaveData save) => $"{save.GameChapterProgress.ChapterIndex} {string.Join(" ", save.GameChapterProgress.ChapterFlagList ?? [])}";

    private TitleFlowHost Boot()
    {
        var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        return flow;
    }

    // The slot's button as the player reads it, then pressed.
    private static void ContinueSlot0(TitleFlowHost flow, string name, string chapterText)
    {
        flow.Click(flow.Title.ContinueGameButton!);
        var list = flow.Title.SaveDataListViewManager!;
        Assert.True(list.IsSavedAt(0), "Slot 0 is not listed as saved.");
        var slot = list.SaveDataViews[0];
        Assert.Equal((name, chapterText), (slot.UserNameText!.Content, slot.ChapterText!.Content));
        flow.Click(slot.Button);
    }

    private static List<string> Watch(TitleFlowHost flow)
    {
        var loaded = new List<string>();
        flow.Engine.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        return loaded;
    }

    // What a save holds of her, read from the running game.
    private static string Live(TitleFlowHost flow) => flow.Host.Run(() =>
    {
        var core = flow.ApplicationBase.Resolve<IPlayerCore>();
        var items = flow.ApplicationBase.Resolve<PlayerItemInventory>();
        var info = core.InfoManager;
        var equipment = core.EquipmentSystem.CurrentEquipmentManager.BuildCurrentEquipmentIdInfo();
        var magic = core.BattleSystem.MagicManager;
        var equipped = magic.MagicEquipManager.BuildEquipmentMagicInfo();
        return Describe(
            GameMaster.Instance.GameDifficulty, info.PlayerName, info.OdoStoneCount.CurrentValue,
            items.StandardStoreColumns.Select(static c => (c.BaseMasterDataRef.Id, c.Count)),
            (equipment.CloakId, equipment.GauntletId, equipment.ShieldId), magic.Inventory.BuildAllMagicIds(), equipped.PrimaryMagicId, equipped.SkillMagicIds);
    });

    private static string Described(SaveData save)
        => Describe(
            save.GameDifficulty, save.PlayerName, save.OdoStoneCount, save.PlayerItemRepositoryColumns.Select(static c => (c.ItemId, c.Count)),
            (save.PlayerCurrentEquipmentIdInfo.CloakId, save.PlayerCurrentEquipmentIdInfo.GauntletId, save.PlayerCurrentEquipmentIdInfo.ShieldId),
            save.PlayerMagicIds, save.PlayerEquipmentMagicInfo.PrimaryMagicId, save.PlayerEquipmentMagicInfo.SkillMagicIds);

    private static string Describe(GameDifficulty difficulty, string name, int odo, IEnumerable<(int Id, int Count)> items, (int, int, int) worn, IEnumerable<int> magics, int primary, IEnumerable<int> skills)
        => $"{difficulty} {name} odo {odo} items {string.Join(" ", items.Where(static i => i.Count > 0).Select(static i => $"{i.Id}x{i.Count}"))} "
            + $"wears {worn} magics {string.Join(" ", magics)} equipped {primary} [{string.Join(" ", skills)}]";

    // Slot 0 as another run of the game reads it: a store of its own on the same folder.
    private SaveData OnDisk()
    {
        var store = new SaveFileStore(_device);
        store.AddJsonTypeInfoResolver(SaveDataJsonContext.Default);
        return store.Load<SaveData>(ES3SaveDataRepository.KeyOf(0));
    }

    private static void AssertNoFailure(TitleFlowHost flow)
    {
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, static e => e.Type is LogType.Error or LogType.Exception);
    }
}
