using System.Numerics;
using App.Dungeons;
using App.Enemies;
using App.Items.Repositories;
using App.Magics;
using App.Players.Equipments;
using App.Quests;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using Autofac;
using Platform.Storage;

namespace Flows;

/// <summary>
/// The last chapter's boss, fought and not hooked: a game at chapter 26 holding what the story's quests 1 to 25 grant
/// (their magics, equipment, ultimate abilities and items, the last gauntlet and the standard shield worn), its quest
/// ordered from the board, the gallery walked, and the guild master fought at the keyboard and mouse with his own brain.
/// </summary>
public sealed class LastBossFlowTests : IDisposable
{
    private const int LastChapter = 26;

    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void With_what_the_story_grants_she_fights_the_guild_master_who_comes_at_her_with_his_own_brain()
    {
        StartGameAtTheLastChapter();
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        var player = new StoryPlayer(flow);
        player.PlayUntil(() => Area(flow) is { GameObject.Scene.Name: "Dungeon_Ep26_1" }, 72 * 240, "the gallery");
        var game = new DesktopPlayer(flow.Host);
        Assert.Equal((7, 10), (game.Player.EquipmentSystem.CurrentEquipmentManager.BuildCurrentEquipmentIdInfo().GauntletId, game.Player.EquipmentSystem.CurrentEquipmentManager.BuildCurrentEquipmentIdInfo().ShieldId));

        // The gallery is walked to its far door; in the hall his entrance plays before he comes down to fight.
        var hall = PractisedFighter.WalkOn(game, Area(flow)!, "Dungeon_Ep26_2");
        var boss = flow.Host.Run(() => hall.GameObject.Scene!.FindAll<EnemyCore>().Single(static e => e.GameObject.Name == "Boss"));
        player.PlayUntil(() => boss.GameObject.ActiveInHierarchy && game.Player.PlayerBattleSystem.IsActive, 72 * 120, "the guild master's fight");

        var from = boss.Transform.Position;
        var fight = PractisedFighter.Fight(game, hall, maxSeconds: 45, byTheHealSpot: true);

        // He leaves the dais's foot and comes at her, his homing volleys fly, her blinks take her out of their way, and
        // her shots wear him down.
        Assert.True(Vector3.Distance(from, boss.Transform.Position) > 3f, $"The guild master stayed where he stood: {from} to {boss.Transform.Position}.");
        Assert.True(fight.Dodged > 0, $"No volley of his came at her: {fight}.");
        Assert.True(boss.IsDisposed || boss.ParameterManager!.CurrentParameter.Health < boss.ParameterManager.MaxParameter.Health, $"She never hurt him: {fight}.");
        Assert.Empty(flow.Failures);
    }

    // A new game on slot 0, then its save moved to the last chapter with every grant of the quests before it.
    private void StartGameAtTheLastChapter()
    {
        QuestDatabase quests;
        EquipmentDatabase equipment;
        using (var first = TitleFlowHost.BootToRootMenu(_device))
        {
            first.Click(first.Title.NewGameButton!);
            first.Click(first.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
            first.Click(first.Title.SelectDifficultyViewManager!.NormalButton!);
            TutorialOneFlow.Ready(first);
            quests = first.ApplicationBase.Resolve<QuestDatabase>();
            equipment = first.ApplicationBase.Resolve<EquipmentDatabase>();
        }

        var store = new SaveFileStore(_device);
        store.AddJsonTypeInfoResolver(SaveDataJsonContext.Default);
        var key = ES3SaveDataRepository.KeyOf(0);
        store.Save(key, Granted(store.Load<SaveData>(key), quests, equipment));
    }

    /// <summary>The save at the last chapter, holding what quests 1 to 25 give as their common rewards, the newest gauntlet and ultimate worn.</summary>
    private static SaveData Granted(SaveData save, QuestDatabase quests, EquipmentDatabase equipment)
    {
        var at = save.CloneWithOverwriteChapterIndex(LastChapter);
        var items = at.PlayerItemRepositoryColumns.ToDictionary(static c => c.ItemId, static c => c.Count);
        var owned = at.PlayerEquipmentsRepositoryColumns.Select(static c => c.EquipmentId).ToList();
        for (var id = 1; id < LastChapter; id++)
        {
            var quest = quests.GetItemById(id)!;
            at.PlayerMagicIds.AddRange(quest.QuestCommonRewardMagicIds.Except(at.PlayerMagicIds));
            at.PlayerUltimateAbilityIds.AddRange(quest.QuestCommonRewardUltimateAbilityIds.Except(at.PlayerUltimateAbilityIds));
            owned.AddRange(quest.QuestCommonRewardEquipmentIds.Except(owned));
            foreach (var line in quest.QuestCommonRewardItemIds)
            {
                items[line.ItemId] = items.GetValueOrDefault(line.ItemId) + line.Count;
            }
        }

        var gauntlet = owned.Last(o => equipment.GetEquipmentById(o) is GauntletMasterData);

        // In the two skill slots the homing shot and the point explosion, both aimed at what she looks at.
        var skills = new[] { 14, 13 };
        Assert.All(skills, id => Assert.Contains(id, at.PlayerMagicIds));
        var worn = at.PlayerCurrentEquipmentIdInfo with { GauntletId = gauntlet };
        return new SaveData(
            at.GameDifficulty, at.PlayerName, at.OdoStoneCount, at.LowEnhancementOdoStoneCount, at.HighEnhancementOdoStoneCount, at.GameChapterProgress,
            at.CommonGameEventsProgresses, [.. items.Select(static i => new ItemRepositoryColumn(i.Key, i.Value))], [.. owned.Select(static o => new EquipmentRepositoryColumn(o))],
            at.PlayerEquipmentLevelInfo, worn, at.PlayerMagicIds, new PlayerEquipmentMagicInfo(at.PlayerEquipmentMagicInfo.PrimaryMagicId, skills), at.PlayerUltimateAbilityIds, at.PlayerUltimateAbilityIds.LastOrDefault(),
            LastChapter, at.PlayerCurrentApplyingVevevadBuffId, at.PlayGameElapsedTimeSecond, at.NorivaSkinSettingInfo);
    }

    private static DungeonAreaManager? Area(TitleFlowHost flow)
        => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true, IsDestroyed: false } area ? area : null;
}
