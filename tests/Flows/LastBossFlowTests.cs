using System.Numerics;
using App.Dungeons;
using App.Enemies;
using App.Items.MasterData;
using App.Items.Vevevads.Data;
using App.NorivaSkins.MasterData;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Quests;
using App.Shops.ShopItems;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using Autofac;
using Platform.Storage;
using R3;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// The last chapter's boss, fought and beaten without a hook: a game at chapter 26 holding what the road there gives
/// (<see cref="LastChapterSave"/>), its quest ordered from the board, the gallery walked, and the guild master fought at
/// the keyboard and mouse with his own brain, through his fall and his faster second half, to his defeat and the
/// chapter's clear.
/// </summary>
public sealed class LastBossFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void With_what_the_road_gives_she_beats_the_guild_master_through_both_halves_and_clears_the_last_chapter()
    {
        var save = StartGameAtTheLastChapter();

        // What the road gives: the newest gauntlet and the energy shield, both raised to the top level, and a full
        // pocket of large potions.
        Assert.Equal((7, 11), (save.PlayerCurrentEquipmentIdInfo.GauntletId, save.PlayerCurrentEquipmentIdInfo.ShieldId));
        Assert.Equal((3, 3), (save.PlayerEquipmentLevelInfo.GauntletLevel, save.PlayerEquipmentLevelInfo.EnergyShieldLevel));
        Assert.Contains(new App.Items.Repositories.ItemRepositoryColumn(103, 5), save.PlayerItemRepositoryColumns);

        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        var player = new StoryPlayer(flow) { EndsBattles = false };
        player.PlayUntil(() => Area(flow) is { GameObject.Scene.Name: "Dungeon_Ep26_1" }, 72 * 240, "the gallery");
        var game = new DesktopPlayer(flow.Host);

        // The gallery is walked to its far door; in the hall his entrance plays before he comes down to fight.
        var hall = PractisedFighter.WalkOn(game, Area(flow)!, "Dungeon_Ep26_2");
        var boss = flow.Host.Run(() => hall.GameObject.Scene!.FindAll<EnemyCore>().Single(static e => e.GameObject.Name == "Boss"));
        player.PlayUntil(() => boss.GameObject.ActiveInHierarchy && game.Player.PlayerBattleSystem.IsActive, 72 * 120, "the guild master's fight");

        // Whatever of his reaches her or her shield once he is below half: after his fall he rises and comes on.
        var half = boss.ParameterManager!.MaxParameter.Health / 2f;
        var shield = game.Resolve<PlayerEquippedShieldManager>().EquippedShieldRef!;
        var laterHits = 0;
        var died = false;
        using var hurt = game.Resolve<PlayerDamageManager>().OnDamaged.Subscribe(_ => laterHits += boss.ParameterManager.CurrentParameter.Health < half ? 1 : 0);
        using var guarded = shield.OnGuard.Subscribe(_ => laterHits += boss.ParameterManager.CurrentParameter.Health < half ? 1 : 0);
        using var parried = shield.OnParry.Subscribe(_ => laterHits += boss.ParameterManager.CurrentParameter.Health < half ? 1 : 0);
        using var death = boss.OnDieAsync.Subscribe(_ => died = true);
        var fight = BossFighter.Fight(game, boss, maxSeconds: 150);

        Assert.True(fight.Won, $"The guild master still stands at {Health(boss)} of {boss.ParameterManager.MaxParameter.Health}: {fight}.");
        Assert.True(died, $"He was taken away without falling: {fight}.");
        Assert.True(laterHits > 0, $"After his fall he never came at her again: {fight}.");
        Assert.True(fight.Parried > 0, $"She never sent a round of his back: {fight}.");

        // His fall ends the quest: its result, ranked, and saved in slot 0.
        player.PlayUntil(() => flow.ApplicationBase.Resolve<SaveManager>().GetRankData().GetRankBy(LastChapterSave.LastChapter) != SaveRank.Empty && RanksOnDisk().GetRankBy(LastChapterSave.LastChapter) != SaveRank.Empty, 72 * 120, "the last quest's result");
        Assert.Empty(flow.Failures);
    }

    // A new game on slot 0, then its save moved to the last chapter with what the road there gives.
    private SaveData StartGameAtTheLastChapter()
    {
        LastChapterSave.Content content;
        using (var first = TitleFlowHost.BootToRootMenu(_device))
        {
            NewGame(first);
            TutorialOneFlow.Ready(first);
            var app = first.ApplicationBase;
            var library = new ShopItemsContainerLibrary(first.Engine.Assets, app.Resolve<ItemDatabase>(), app.Resolve<EquipmentDatabase>(), app.Resolve<VevevadDatabase>(), app.Resolve<NorivaSkinDatabase>());
            content = new LastChapterSave.Content(
                app.Resolve<QuestDatabase>(), app.Resolve<ItemDatabase>(), app.Resolve<EquipmentDatabase>(), app.Resolve<EquipmentLevelUpCostDatabase>(), library.Load("shops/ZevivarivShopItems", drinksOnly: false));
        }

        var store = Store();
        var key = ES3SaveDataRepository.KeyOf(0);
        var save = LastChapterSave.From(store.Load<SaveData>(key), content);
        store.Save(key, save);
        return save;
    }

    private SaveFileStore Store()
    {
        var store = new SaveFileStore(_device);
        store.AddJsonTypeInfoResolver(SaveDataJsonContext.Default);
        return store;
    }

    private SaveRankData RanksOnDisk()
    {
        var store = Store();
        return store.Load(ES3SaveRankDataRepository.KeyOf(0), SaveRankData.CreateEmptyRankData(), ES3SaveRankDataRepository.RankSaveDataFileName);
    }

    private static float Health(EnemyCore boss) => boss.IsDisposed ? 0f : boss.ParameterManager!.CurrentParameter.Health;
}
