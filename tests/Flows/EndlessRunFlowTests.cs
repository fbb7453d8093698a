using System.Numerics;
using App.DevTools;
using App.Dungeons;
using App.EndlessDungeon;
using App.EndlessDungeon.Battles;
using App.EndlessDungeon.Rankings;
using App.EndlessDungeon.Results;
using App.EndlessDungeon.UI.Standbys;
using App.Enemies;
using App.Players;
using App.Scenes.EndlessDungeon.GameManagers;
using App.Systems;
using App.Systems.Pause;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities;
using Platform.Engine;
using Platform.Services;
using Platform.Tasks;
using Platform.UI;
using Platform.XR;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// "--endless" on the whole game: a new game goes from its chapter to the lobby, whose counter opens on the rules; the
/// player enters, walks into the first stage and wins it, the standby before the second keeps a piece and buys items and
/// an enhancement through its pages, the second is given up from the pause menu, and the run ends in the lobby with its
/// result: its best kept, its score posted to the leaderboard (after the service failed twice and was retried), its
/// rank rolled in, the leaderboard showing her entry at its place, and her own loadout back.
/// </summary>
public sealed class EndlessRunFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_run_from_the_lobby_wins_its_first_stage_is_retired_in_the_second_and_ends_in_the_lobby_with_its_best_kept_and_posted_at_its_rank()
    {
        // Five players far ahead on the board, and this device's profile.
        File.WriteAllText(Path.Combine(_device, LocalHeadsetPlatformService.ProfileFileName), """{ "userId": 4242, "displayName": "<b>Alva</b>" }""");
        var boards = Directory.CreateDirectory(Path.Combine(_device, LocalHeadsetLeaderboardService.FolderName)).FullName;
        var others = string.Join(", ", Enumerable.Range(1, 5).Select(static n => $$"""{ "userId": {{n}}, "displayName": "Rival {{n}}", "score": {{10_000_000 - n}}, "write": {{n - 1}} }"""));
        File.WriteAllText(Path.Combine(boards, EndlessDungeonOculusRankingClient.APIName + ".json"), $$"""{ "version": 1, "nextWrite": 5, "entries": [ {{others}} ] }""");
        using var flow = TitleFlowHost.BootToRootMenu(_device, builder =>
        {
            _fakes.Install(builder);
            Autofac.RegistrationExtensions.RegisterInstance(builder, new DeveloperEndlessRequest());
        });
        NewGame(flow);
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 0);
        // A story past its first chapter, where the pause menu offers to give a dungeon up.
        flow.Host.Run(() => GameMaster.Instance.CurrentChapterIndex = 3);
        var routes = flow.ApplicationBase.Resolve<SceneRouteLoader>();
        var chapter = routes.Load(App.Systems.SceneRoutes.Data.SceneRouteIds.AddressOf(App.Systems.SceneRoutes.Data.SceneRouteIds.Hiroba));
        flow.Host.Run(() => GameMaster.Instance.SceneRouter.RouteTo(chapter, shouldReloadIfSameRoute: false).Forget());
        var master = flow.ApplicationBase.Resolve<EndlessDungeonMaster>();
        var states = flow.ApplicationBase.Resolve<PlayerStateManager>();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var score = flow.ApplicationBase.Resolve<EndlessDungeonScoreManager>();
        var leaderboards = flow.ApplicationBase.Resolve<LocalHeadsetLeaderboardService>();

        var current = flow.ApplicationBase.Resolve<App.Players.Equipments.PlayerCurrentEquipmentManager>();
        var inventory = flow.ApplicationBase.Resolve<App.Players.Items.Inventories.PlayerItemInventory>();
        var ownPieces = Worn(flow, current);
        var ownItems = Items(flow, inventory.Columns);

        // The counter opens the lobby on its rules the first time; past them, the player enters.
        ClickWhenShown(flow, () => flow.TryFind<EndlessDungeonDescriptionDialog>()?.AcceptButton, 60 * 20);
        ClickWhenShown(flow, () => flow.TryFind<EndlessDungeonLobbyRootView>()?.EnterDungeonButton);
        ClickWhenShown(flow, () => flow.TryFind<EndlessDungeonEnterConfirmDialog>()?.AcceptButton);

        // The run's first standby only asks to finish, with no way to the menu.
        var confirm = WaitForPage<ConfirmFinishStandbyView>(flow, v => v.AcceptButton);
        Assert.False(flow.Host.Run(() => confirm.CancelButton!.Interactable && confirm.CancelButton.GameObject.ActiveInHierarchy));
        Press(flow, confirm.AcceptButton);

        // The first stage is fought with one wave.
        var first = ReadyToWalkIn(flow);
        Assert.True(master.IsEnteringEndlessDungeon);
        Assert.Equal(1, master.BattleManager.CurrentBattleCount);
        Assert.Equal(PlayerState.Battle, states.CurrentState.CurrentValue);
        WalkIntoTheBattleArea(flow, first);
        var wave = WaitForWave(flow);
        Assert.Equal(BattleState.Playing, master.BattleManager.State.CurrentValue);
        var eliminated = flow.Host.Run(() => wave.Sum(e => e.DataReference!.EndlessDungeonScore));
        flow.Host.Run(() =>
        {
            foreach (var enemy in wave)
            {
                enemy.Kill();
            }
        });

        // The clear notice, two fades, and the second stage's standby with two points: one piece kept, the next loadout
        // looked at, the run's items, a set of items and an enhancement bought, a partner too dear, then to battle.
        var carry = WaitForPage<SelectCarryEquipmentView>(flow, v => v.ChargeMagicButton?.Button);
        var kept = master.StandbyManager.PlayerMagicManager.EquippedPrimaryMagic;
        Press(flow, carry.ChargeMagicButton!.Button);
        Press(flow, carry.ConfirmButton);
        Assert.Same(kept, master.StandbyManager.PlayerMagicManager.EquippedPrimaryMagic);
        Press(flow, WaitForPage<CheckNextEquipmentView>(flow, v => v.AcceptButton).AcceptButton);
        var menu = WaitForPage<StandbyMenuView>(flow, v => v.OpenInventoryButton);
        Press(flow, menu.OpenInventoryButton);
        Press(flow, WaitForPage<App.Players.UI.ModalViews.ItemInventoryMenu.Views.ItemCountListModalView>(flow, v => v.BackButton).BackButton);
        var runItems = Items(flow, inventory.Columns).Sum(c => c.Count);
        Press(flow, WaitForPage<StandbyMenuView>(flow, v => v.RequestItemButton?.Button).RequestItemButton!.Button);
        var items = WaitForPage<RequestItemView>(flow, v => v.HealItemSetButton?.Button);
        Press(flow, items.HealItemSetButton!.Button);
        Press(flow, items.ConfirmButton);
        Press(flow, WaitForPage<RequestItemView>(flow, v => v.CompleteButton).CompleteButton);
        Assert.True(Items(flow, inventory.Columns).Sum(c => c.Count) > runItems, "The bought set is not in the run's items.");
        Press(flow, WaitForPage<StandbyMenuView>(flow, v => v.EnhanceButton?.Button).EnhanceButton!.Button);
        var enhance = WaitForPage<EnhanceEquipmentView>(flow, v => v.CloakButton?.Button);
        Press(flow, enhance.CloakButton!.Button);
        Press(flow, enhance.ConfirmButton);
        Press(flow, WaitForPage<EnhanceEquipmentView>(flow, v => v.CompleteButton).CompleteButton);
        Assert.Equal(21, Worn(flow, current).Cloak);
        Assert.Equal(0, master.StandbyManager.ActionPointManager.ActionPoint.CurrentValue);
        menu = WaitForPage<StandbyMenuView>(flow, v => v.FinishButton);
        Assert.False(flow.Host.Run(() => menu.RequestPartnerButton!.Button!.Interactable), "A partner was offered for no points.");
        Press(flow, menu.FinishButton);
        Press(flow, WaitForPage<ConfirmFinishStandbyView>(flow, v => v.AcceptButton).AcceptButton);

        // The second stage, with the enemies one buff level up and more from the prices paid.
        var second = ReadyToWalkIn(flow, notOf: first);
        Assert.Equal(2, master.BattleManager.CurrentBattleCount);
        var afterFirst = score.BuildScoreData();
        Assert.Equal(eliminated, afterFirst.EliminateEnemyScore);
        Assert.True(afterFirst.TimeBonusScore > 0, "The first stage earned no time bonus.");
        WalkIntoTheBattleArea(flow, second);
        var secondWave = WaitForWave(flow);
        var strongest = flow.Host.Run(() => secondWave.Max(e => e.ParameterManager!.MaxParameter.Health));
        Assert.True(strongest > 0f);

        // Given up from the pause menu's dungeon page: the battle ends lost, the run ends once, in the lobby, where its
        // result shows while the leaderboard is down for the first two requests.
        PressMenu(flow);
        flow.StepUntil(() => flow.TryFind<PauseModalView>() is { EndlessDungeonRetireButton.GameObject.ActiveInHierarchy: true }, 600);
        flow.Click(flow.Find<PauseModalView>().EndlessDungeonRetireButton!);
        flow.StepUntil(() => flow.TryFind<ExitDungeonModalView>() is { AcceptButton.GameObject.ActiveInHierarchy: true }, 600);
        leaderboards.FailNextRequests(2);
        flow.Click(flow.Find<ExitDungeonModalView>().AcceptButton!);
        flow.StepUntil(() => flow.TryFind<EndlessDungeonResultRootView>() is { OkInputPrompt.ActiveInHierarchy: true }, 60 * 60);
        var total = score.BuildScoreData().TotalScore;
        Assert.Equal(flow.Host.Run(() => App.Localizations.LocaleNumbers.Whole(total)), flow.Find<EndlessDungeonResultRootView>().TotalScoreText!.Content);
        flow.PressOk();

        // Each failure shows the error page; a retry reads her rank, posts, reads it again.
        for (var failure = 0; failure < 2; failure++)
        {
            flow.StepUntil(() => flow.TryFind<EndlessDungeonResultSendScoreDialog>() is { AttentionPage.ActiveInHierarchy: true }, 60 * 30);
            flow.Click(flow.Find<EndlessDungeonResultSendScoreDialog>().AcceptButton!);
        }

        // The rank rolls to 6th and waits for OK; then the leaderboard's first page has her in its sixth row, her name as
        // plain text.
        flow.StepUntil(() => flow.TryFind<EndlessDungeonResultRankingRollDialog>() is { OkInputAttention.ActiveInHierarchy: true }, 60 * 30);
        Assert.Equal("6", flow.Find<EndlessDungeonResultRankingRollDialog>().RankingText!.Content);
        flow.PressOk();
        flow.StepUntil(() => flow.TryFind<EndlessDungeonRankingDialog>() is { CloseButton: { Interactable: true, GameObject.ActiveInHierarchy: true } }, 60 * 60);
        var ranking = flow.Find<EndlessDungeonRankingDialog>();
        Assert.Equal(new string?[] { "<b>Alva</b>", "6" }, new[] { ranking.Viewers[5].NameText!.Content, ranking.Viewers[5].RankText!.Content });
        Assert.False(ranking.Viewers[5].NameText!.RichText);
        Assert.Equal(new string?[] { "<b>Alva</b>", "6" }, new[] { ranking.OwnRankingViewer!.NameText!.Content, ranking.OwnRankingViewer.RankText!.Content });
        flow.Click(ranking.CloseButton!);
        flow.StepUntil(() => flow.TryFind<EndlessDungeonLobbyPlayerManager>() is { IsReady: true } && second.IsDestroyed, 60 * 30);

        Assert.False(master.IsEnteringEndlessDungeon);
        Assert.Equal(PlayerState.Explore, states.CurrentState.CurrentValue);
        var result = flow.ApplicationBase.Resolve<EndlessDungeonResultSequenceInterceptor>().LastResult!.Value;
        Assert.True(result.IsUpdated);
        var posted = flow.ApplicationBase.Resolve<EndlessDungeonResultSequenceInterceptor>().LastRankingData!.Value;
        Assert.Equal((0L, 6L, true), (posted.BeforeRank, posted.AfterRank, posted.IsUpdatedRank()));

        Assert.Equal(score.BuildScoreData().TotalScore, result.Score.TotalScore);
        var store = new PlayerPrefsEndlessDungeonResultScoreRepository(flow.ApplicationBase.Resolve<EncryptedPlayerPrefs>());
        Assert.Equal(result.Score.TotalScore, flow.Host.Await(store.Load()));
        Assert.False(player.IsDead);
        Assert.Equal(ownPieces, Worn(flow, current));
        Assert.Equal(ownItems, Items(flow, inventory.Columns));
        Assert.Equal(0, flow.Host.Run(() => Engine(flow).Scenes.PersistentScene.FindAll<App.EndlessDungeon.Stages.EndlessDungeonStageEnemyGroups>().Count));

        // Nothing failed, and no crash report was written.
        Assert.Empty(flow.Failures);
        var reports = Path.Combine(_device, FileCrashReporter.ReportsFolderName);
        Assert.False(Directory.Exists(reports) && Directory.EnumerateFiles(reports).Any(), "A crash report was written.");
    }

    private static Engine Engine(TitleFlowHost flow) => flow.Engine;

    // The standby page of that kind once its button can be pressed.
    private static T WaitForPage<T>(TitleFlowHost flow, Func<T, Button?> button)
        where T : Component
    {
        flow.StepUntil(() => flow.TryFind<T>() is { } page && button(page) is { Interactable: true, GameObject.ActiveInHierarchy: true }, 60 * 20);
        flow.Step(20);
        return flow.Find<T>();
    }

    private static void Press(TitleFlowHost flow, Button? button)
    {
        Assert.NotNull(button);
        flow.Click(button);
        flow.Step(10);
    }

    private static (int Cloak, int Gauntlet, int Shield) Worn(TitleFlowHost flow, App.Players.Equipments.PlayerCurrentEquipmentManager current)
        => flow.Host.Run(() => (current.Cloak?.DataReference.Id ?? 0, current.Gauntlet?.DataReference.Id ?? 0, current.Shield?.DataReference.Id ?? 0));

    private static (int Id, int Count)[] Items(TitleFlowHost flow, IReadOnlyList<App.Players.Items.Inventories.Columns.IPlayerItemInventoryColumn> columns)
        => flow.Host.Run(() => columns.Select(c => (c.BaseMasterDataRef.Id, c.Count)).ToArray());

    // The next stage's loop waits at the open gate.
    private static EndlessDungeonAreaManager ReadyToWalkIn(TitleFlowHost flow, EndlessDungeonAreaManager? notOf = null)
    {
        flow.StepUntil(() => flow.TryFind<EndlessDungeonAreaManager>() is { Phase: EndlessDungeonStagePhase.Preparation } area && !ReferenceEquals(area, notOf), 60 * 60);
        return flow.Find<EndlessDungeonAreaManager>();
    }

    // Forward with the left stick, through the gate, until the battle area has her.
    private static void WalkIntoTheBattleArea(TitleFlowHost flow, EndlessDungeonAreaManager area)
    {
        var detector = area.BattleAreaManager!.PlayerIsInAreaDetector!;
        flow.Step(90);
        flow.Host.Headset.SetStick(RawAxis2D.LThumbstick, new Vector2(0f, 1f));
        flow.StepUntil(() => detector.IsInPlayer.CurrentValue, 60 * 10);
        flow.Step(20);
        flow.Host.Headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        Assert.True(detector.IsInPlayer.CurrentValue, "She stopped in the gate.");
    }

    // After the count-down the wave's enemies stand in the area.
    private static EnemyCore[] WaitForWave(TitleFlowHost flow)
    {
        flow.StepUntil(() => flow.TryFind<EndlessDungeonAreaManager>() is { } area && area.GetComponentsInChildren<EnemyCore>().Length > 0, 60 * 10);
        return flow.Host.Run(() => flow.Find<EndlessDungeonAreaManager>().GetComponentsInChildren<EnemyCore>());
    }

    // A button of the lobby's views once it shows and takes presses.
    private static void ClickWhenShown(TitleFlowHost flow, Func<Platform.UI.Button?> button, int maxFrames = 60 * 10)
    {
        flow.StepUntil(() => button() is { Interactable: true, GameObject.ActiveInHierarchy: true }, maxFrames);
        flow.Click(button()!);
    }
}
