/*
 * Plays stage parts as a player meets them, mostly by holding the left thumbstick until a trigger
 * reports her and then letting it go, since a stick left pushed would walk her on. Dungeons are
 * entered either directly through DungeonMaster or by a developer request that takes effect on the
 * way to the chapter, and the training stage is reached by its own route. Scene objects are looked
 * up only after ReadyArea or a wait has shown that their stage is up. Waits carry limits, and each
 * test ends by checking that the flow gathered no failures.
 */
using System.Numerics;
using App.Damages;
using App.DevTools;
using App.Characters.Parameters;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Dungeons.StageParts.Gimmicks;
using App.Players;
using App.Quests;
using App.Scenes.BattleTrainingStage.Players;
using App.Systems.SceneRoutes.Data;
using App.Stages;
using App.Systems;
using Autofac;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using Platform.XR;
using R3;
using Vorlen.TestSupport;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>The authored gimmicks in play: the ruins' warp pads carry the player across, the tower's ember floor burns who stands on it.</summary>
public sealed class DungeonGimmickFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_ruins_warp_pad_puts_the_player_on_its_partner_and_the_tower_floor_burns_a_body_standing_on_it()
    {
        using var flow = NewGameAtChapter();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var dungeons = flow.ApplicationBase.Resolve<DungeonDatabase>();
        var avatar = flow.ApplicationBase.Resolve<PlayerCore>().AvatarManager;

        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(dungeons.Load("Ruins"), CountingQuest.Create(flow.Host)), 0, null, false)));
        var ruins = ReadyArea(flow, "Dungeon_Ruins_1");
        // ToDictionary throws on a repeated key, so each warp pad in this area needs a name of its
        // own.
        var pads = flow.Host.Run(() => ruins.GameObject.Scene!.FindAll<WarpArea>().ToDictionary(p => p.GameObject.Name));
        Assert.Same(pads["WarpPadNorth"], pads["WarpPadSouth"].GotoWarpArea);
        Assert.Same(pads["WarpPadSouth"], pads["WarpPadNorth"].GotoWarpArea);
        // She walks from the start onto the south pad, ahead and to her left.
        var headset = flow.Host.Headset;
        // Only the direction of (-4, 6) matters: its length is about 7.21, and dividing by it
        // gives roughly (-0.55, 0.83), a push of length 1.
        headset.SetStick(RawAxis2D.LThumbstick, Vector2.Normalize(new Vector2(-4f, 6f)));
        // The flag is read on the north pad, where she lands, not on the south pad she steps on.
        flow.StepUntil(() => pads["WarpPadNorth"].IsWarped, 60 * 6);
        headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);

        // Put on the partner pad (the stick held through that frame carries her a step on), and not sent back.
        flow.Step(30);
        // The landing point is written out here, so moving the north pad in the scene means
        // changing these numbers too.
        Assert.True(Vector3.Distance(new Vector3(-5.5f, 0f, -10f), avatar.Transform.Position) < 0.1f, $"she stands at {avatar.Transform.Position}");
        Assert.True(pads["WarpPadNorth"].IsWarped);
        flow.Host.Run(() => master.ExitFromEnteringDungeon(false));

        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(dungeons.Load("Tower"), CountingQuest.Create(flow.Host)), 0, null, false)));
        var tower = ReadyArea(flow, "Dungeon_Tower_1");
        var floor = flow.Host.Run(() => tower.GameObject.Scene!.FindAll<GimmickDamageArea>().Single());
        var burns = 0;
        flow.Host.Run(() =>
        {
            var body = new GameObject("Standing") { Layer = LayerNumber.Player };
            // With a radius of 0.3 the sphere spans 0.2 to 0.8 above the floor's own position, so
            // the damage area has to reach higher than 0.2 for the body to be hit.
            body.Transform.Position = floor.Transform.Position + new Vector3(0f, 0.5f, 0f);
            body.AddComponent<SphereCollider>().Radius = 0.3f;
            body.AddComponent<Rigidbody>().IsKinematic = true;
            body.AddComponent<DamageablePoint>().OnDamaged.Subscribe(_ => burns++);
        });
        flow.Host.StepSeconds(3);
        // Exactly 2 hits in 3 seconds: the floor burns again while the body stays, but not on each
        // step, so a change to its pace or to the time stepped changes this number.
        Assert.Equal(2, burns);
        flow.Host.Run(() => master.ExitFromEnteringDungeon(false));
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void The_developer_route_to_the_training_stage_stands_the_player_in_battle_there_and_its_exit_leads_back_to_the_chapter()
    {
        using var flow = NewGameAtChapter();
        var states = flow.ApplicationBase.Resolve<PlayerStateManager>();

        var route = flow.ApplicationBase.Resolve<SceneRouteLoader>().Load(DeveloperDungeonEntrance.TrainingStageRouteAddress);
        flow.Host.Run(() => GameMaster.Instance.SceneRouter.RouteTo(route, shouldReloadIfSameRoute: false).Forget());
        // The pattern is false for null too, so the wait covers the time before the manager exists
        // as well as the time before it is ready.
        flow.StepUntil(() => flow.TryFind<BattleTrainingStagePlayerManager>() is { IsReady: true }, 2000);
        Assert.Equal(PlayerState.Battle, states.CurrentState.CurrentValue);

        // She backs onto the exit plate behind her start with the stick, is asked, and leaves.
        var exit = flow.Find<BattleTrainingStageExitArea>();
        var headset = flow.Host.Headset;
        headset.SetStick(RawAxis2D.LThumbstick, new Vector2(0f, -1f));
        flow.StepUntil(() => exit.PlayerIsInAreaDetector!.IsInPlayer.CurrentValue, 60 * 5);
        headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        flow.StepUntil(() => flow.TryFind<ExitTrainingStageModalView>() is { AcceptButton.GameObject.ActiveInHierarchy: true }, 300);
        var chapter = flow.ApplicationBase.Resolve<SceneRouteLoader>().Load(App.Systems.SceneRoutes.Data.SceneRouteIds.AddressOf(App.Systems.SceneRoutes.Data.SceneRouteIds.Hiroba));
        flow.Click(flow.Find<ExitTrainingStageModalView>().AcceptButton!);
        // Right after the click she must still be in battle; the way out runs in the steps that
        // follow.
        Assert.Equal(PlayerState.Battle, states.CurrentState.CurrentValue);
        // Routes are compared by reference, so this relies on the loader giving the same object
        // for the same address. The second condition waits until the stage's manager has gone as
        // well.
        flow.StepUntil(() => ReferenceEquals(GameMaster.Instance.SceneRouter.CurrentSceneRoute, chapter) && flow.TryFind<BattleTrainingStagePlayerManager>() is null, 2000);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void A_player_who_falls_in_the_developer_dungeon_and_gives_up_at_the_retry_question_is_back_whole_at_the_chapter()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device, builder =>
        {
            _fakes.Install(builder);
            // The request has to be registered before the container is built, so this test boots
            // the game itself and does not use NewGameAtChapter. Area 1 counts from 0 and so is
            // Dungeon_Cave_2.
            builder.RegisterInstance(new DeveloperDungeonRequest("Cave", 1));
        });
        NewGame(flow);
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 0);
        var routes = flow.ApplicationBase.Resolve<SceneRouteLoader>();
        var chapter = routes.Load(App.Systems.SceneRoutes.Data.SceneRouteIds.AddressOf(App.Systems.SceneRoutes.Data.SceneRouteIds.Hiroba));
        // No EnterDungeonTo call follows: with the request registered, routing to the chapter is
        // what brings her into the hall.
        flow.Host.Run(() => GameMaster.Instance.SceneRouter.RouteTo(chapter, shouldReloadIfSameRoute: false).Forget());
        var hall = ReadyArea(flow, "Dungeon_Cave_2");
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var states = flow.ApplicationBase.Resolve<PlayerStateManager>();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();

        flow.Host.Run(() =>
        {
            var parameters = player.ParameterManager;
            // The default leaves the other parameters at zero, so the subtraction touches only
            // health. Twice the maximum is more than she can hold: with a maximum of 100, 200 is
            // taken, which fells her from any health.
            parameters.ApplyToCurrentParameter(default(CharacterParameter).OverwriteHealth(2f * parameters.MaxParameter.Health), CalculateMethodType.Minus, out _);
        });
        flow.Step();
        Assert.True(player.IsDead);
        Assert.Equal(PlayerState.NotPlayable, states.CurrentState.CurrentValue);

        // Her fall asks whether to retry the hall, with both retries left; she gives up.
        flow.StepUntil(() => flow.TryFind<App.UI.QuestRestartPlayerModalView>() is { GameObject.ActiveInHierarchy: true }, 600);
        var question = flow.Find<App.UI.QuestRestartPlayerModalView>();
        Assert.Equal("Retry (Remaining 2)", question.AcceptButtonText!.Content);
        flow.Click(question.CancelButton!);
        flow.StepUntil(() => master.EnteringDungeonManager is null && hall.IsDestroyed && ReferenceEquals(GameMaster.Instance.SceneRouter.CurrentSceneRoute, chapter), 2000);

        Assert.False(player.IsDead);
        Assert.Equal(player.ParameterManager.MaxParameter.Health, player.ParameterManager.CurrentParameter.Health);

        // At the square's arrival point, not where she fell, once the square has placed her.
        flow.StepUntil(() => flow.TryFind<App.Towns.TownPlayerManager>() is { IsInitialized: true }, 600);
        var arrival = flow.Find<App.Towns.TownPlayerManager>().InitialPosition;
        Assert.True(Vector3.Distance(arrival, player.AvatarManager.Components.GameObject.Transform.Position) < 0.1f, $"she stands at {player.AvatarManager.Components.GameObject.Transform.Position}");
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void A_hurt_player_walking_onto_the_caves_healing_spot_is_healed_and_the_spot_lets_her_go_when_she_walks_off()
    {
        using var flow = NewGameAtChapter();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave"), CountingQuest.Create(flow.Host)), 0, null, false)));
        var cave = ReadyArea(flow, "Dungeon_Cave_1");
        var spot = flow.Host.Run(() => cave.GameObject.Scene!.FindAll<HealAreaParts>().Single());
        var detector = spot.PlayerIsInAreaDetector!;
        var parameters = player.ParameterManager;
        // Half the maximum leaves a player who starts whole hurt but alive, for example 100 down
        // to 50, so the heal has something to restore.
        flow.Host.Run(() => parameters.ApplyToCurrentParameter(default(CharacterParameter).OverwriteHealth(0.5f * parameters.MaxParameter.Health), CalculateMethodType.Minus, out _));
        flow.Step();
        // She must start off the spot, or the wait below would end at once and prove nothing about
        // walking onto it.
        Assert.False(detector.IsInPlayer.CurrentValue);

        // The spot lies to the right of her start.
        var headset = flow.Host.Headset;
        headset.SetStick(RawAxis2D.LThumbstick, new Vector2(1f, 0f));
        flow.StepUntil(() => detector.IsInPlayer.CurrentValue, 60 * 6);
        headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        flow.Step(30);
        // Still 1 after 30 more steps on the spot: the heal comes with entering, not with staying.
        Assert.Equal(1, spot.HealCount);
        Assert.Equal(parameters.MaxParameter.Health, parameters.CurrentParameter.Health);

        // Standing on it heals no more; walking back off lets her go, and coming back heals again.
        headset.SetStick(RawAxis2D.LThumbstick, new Vector2(-1f, 0f));
        flow.StepUntil(() => !detector.IsInPlayer.CurrentValue, 60 * 3);
        // Walking on for 20 steps takes her further from the edge before she turns, so the return
        // is a clear second entry.
        flow.Step(20);
        headset.SetStick(RawAxis2D.LThumbstick, new Vector2(1f, 0f));
        flow.StepUntil(() => detector.IsInPlayer.CurrentValue, 60 * 3);
        headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        // Checked without a further step, so the second heal must be counted by the time the
        // detector reports her.
        Assert.Equal(2, spot.HealCount);
        flow.Host.Run(() => master.ExitFromEnteringDungeon(false));
        Assert.Empty(flow.Failures);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, as the tests do with using. Waiting
    /// for the first chapter call gets the new game past the menu before a test enters a dungeon or
    /// starts a route.
    /// </summary>
    private TitleFlowHost NewGameAtChapter()
    {
        var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
        NewGame(flow);
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 0);
        return flow;
    }
}
