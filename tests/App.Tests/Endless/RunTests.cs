/*
 * Drives the run controller of the endless dungeon through a test rig and checks the run's state
 * beside an ordered log of what was asked of the player, the fades and the router. Tests that need
 * a run under way call Enter, which goes in and empties the log. Some then call StartBattle, which
 * hands back the battle's task still running, so that the test can kill the player or retire in
 * the middle. Run starts a task on the host and waits for its end. The order of the log is
 * asserted, so a test clears it before the step it wants to see alone.
 */
using App.EndlessDungeon.Battles;
using App.Players;
using App.Systems.SceneRoutes;

namespace App.Tests.Endless;

/// <summary>The run controller: entering a run, moving from stage to stage, and ending it once by defeat or retire.</summary>
public sealed class RunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no run, log or held fade
    /// carries over from one to the next.
    /// </summary>
    private readonly EndlessRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Entering_resets_the_run_and_routes_to_a_stage_behind_two_fades_forcing_the_reload_and_every_stage_change_does_the_same()
    {
        Assert.True(_rig.Master.CanRetire.CurrentValue);
        // Points added before the run give the later check for a total of 0 something to prove;
        // without them a score that was not reset would read 0 as well.
        _rig.Host.Run(() => _rig.Score.AddRemainActionPoint(3));

        Run(() => _rig.Master.EnterToEndlessDungeon(isEnterByDebugMode: false).AsTask());

        Assert.True(_rig.Master.IsEnteringEndlessDungeon);
        Assert.True(_rig.Retire.IsEntered);
        Assert.Equal(DungeonType.Endless, _rig.Retire.CurrentRetireDungeonType());
        Assert.Equal(0, _rig.Score.BuildScoreData().TotalScore);
        Assert.True(_rig.Score.IsRecording);
        Assert.Equal(1, _rig.Battle.CurrentBattleCount);
        Assert.Equal(0, _rig.Buffs.TotalBuffLevel);
        // The stage is read back from the battle info because the test does not fix which one is
        // chosen.
        var stage = _rig.Battle.CurrentBattleInfo.Stage.Name;
        // Only the first three entries belong to going in. From the first fade on, the list has
        // the same steps as the one for a stage change below.
        Assert.Equal(
            ["player restart", "drink paused", "gauge empty", "fade to black 2.0", "player restart", "parameters at least max", "enchants off", "fade to black 2.0", "state NotPlayable", "unload sub-scenes", $"route {stage} (reload)"],
            _rig.Log);

        _rig.Log.Clear();
        Run(() => _rig.Master.GotoNextStage().AsTask());

        Assert.Equal(2, _rig.Battle.CurrentBattleCount);
        // The total was 0 in battle 1, so one stage change raises it by 3.
        Assert.Equal(3, _rig.Buffs.TotalBuffLevel);
        Assert.Equal(["fade to black 2.0", "player restart", "parameters at least max", "enchants off", "fade to black 2.0", "state NotPlayable", "unload sub-scenes", $"route {_rig.Battle.CurrentBattleInfo.Stage.Name} (reload)"], _rig.Log);
        Assert.True(_rig.Master.CanRetire.CurrentValue);
    }

    [Fact]
    public void A_stage_opened_directly_enters_a_run_with_its_first_battle_built_and_no_route()
    {
        Run(() => _rig.Master.EnterToEndlessDungeon(isEnterByDebugMode: true).AsTask());

        Assert.True(_rig.Master.IsEnteringEndlessDungeon);
        Assert.Equal(1, _rig.Battle.CurrentBattleCount);
        Assert.DoesNotContain(_rig.Log, l => l.StartsWith("route", StringComparison.Ordinal) || l.StartsWith("fade", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lost_battle_ends_the_run_once_registering_its_result_then_leaving_for_the_lobby_with_the_player_out_of_play()
    {
        Enter();
        var battle = StartBattle();
        _rig.ClearWave();
        // The death has to fall inside a wave, so the test waits until enemies are there before it
        // kills the player.
        _rig.Host.StepUntil(() => _rig.WaveEnemies().Length > 0, 60);
        _rig.Host.Run(() => _rig.BattlePlayer.Die());
        Assert.False(_rig.Host.Await(battle, 300));
        _rig.Log.Clear();

        Run(() => _rig.Master.OnDefeat().AsTask());

        Assert.Equal(["state Explore", "fade to black 2.0", "drink on", "gauge empty", "player restart", "fade to black 2.0", "state NotPlayable", "unload sub-scenes", "route EndlessDungeonLobby (reload)"], _rig.Log);
        Assert.False(_rig.Master.IsEnteringEndlessDungeon);
        Assert.False(_rig.Retire.IsEntered);
        Assert.False(_rig.Score.IsRecording);
        Assert.Same(_rig.Executor, _rig.LoadedChain.PopTargetTypeAction(SceneRouteType.EndlessDungeonLobby));
        Assert.Equal(0, _rig.BattlePlayer.TimerTexts[^1]);

        _rig.Log.Clear();
        // Leaving again after the run has ended must add nothing to the log, or the lobby would be
        // routed to twice.
        _rig.Master.ExitFromEndlessDungeon();
        Assert.Empty(_rig.Log);
    }

    [Fact]
    public void A_retire_in_standby_ends_the_run_at_once()
    {
        Enter();

        _rig.Host.Run(() => _rig.Retire.TryRetire());
        // The test takes no task from TryRetire, so it steps the host until the router has reached
        // the lobby.
        _rig.Host.StepUntil(() => _rig.Router.Current == _rig.Lobby.Name, 60);

        Assert.False(_rig.Master.IsEnteringEndlessDungeon);
        Assert.Equal(1, _rig.Log.Count(l => l.StartsWith("route EndlessDungeonLobby", StringComparison.Ordinal)));
        Assert.NotNull(_rig.LoadedChain.PopTargetTypeAction(SceneRouteType.EndlessDungeonLobby));
    }

    [Fact]
    public void A_retire_in_battle_only_ends_the_battle_as_lost_and_the_stage_scenes_defeat_ends_the_run_once()
    {
        Enter();
        var battle = StartBattle();
        _rig.Host.StepUntil(() => _rig.WaveEnemies().Length > 0, 60);

        _rig.Host.Run(() => _rig.Retire.TryRetire());
        // Retiring here only makes the battle return false. The run is still on, with retire
        // switched off, until the OnDefeat call below leaves for the lobby.
        Assert.False(_rig.Host.Await(battle, 300));
        Assert.True(_rig.Master.IsEnteringEndlessDungeon);
        Assert.False(_rig.Master.CanRetire.CurrentValue);
        Assert.DoesNotContain(_rig.Log, l => l.StartsWith("route EndlessDungeonLobby", StringComparison.Ordinal));

        Run(() => _rig.Master.OnDefeat().AsTask());
        Assert.Equal(1, _rig.Log.Count(l => l.StartsWith("route EndlessDungeonLobby", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("stage change")]
    [InlineData("defeat")]
    public void While_a_stage_change_or_the_runs_end_fades_retire_is_off_and_ignored_so_the_run_goes_one_way_once(string during)
    {
        Enter();
        // With the fade held, the first call stays halfway through its work, which is when another
        // call could start a rival route.
        _rig.Blinder.HoldFade();
        var first = _rig.Host.Run(() => (during == "defeat" ? _rig.Master.OnDefeat() : _rig.Master.GotoNextStage()).AsTask());
        Assert.False(_rig.Master.CanRetire.CurrentValue);
        Assert.False(_rig.Retire.CanRetire.CurrentValue);

        var retire = _rig.Host.Run(() => _rig.Master.Retire().AsTask());
        // The other of the two ways on is tried against the first. Both late calls must be
        // complete while the fade is still held, which shows that they were dropped and not queued
        // behind it.
        var second = _rig.Host.Run(() => (during == "defeat" ? _rig.Master.GotoNextStage() : _rig.Master.OnDefeat()).AsTask());
        Assert.True(retire.IsCompleted && second.IsCompleted);
        _rig.Host.Run(() => _rig.Blinder.FinishFade());
        _rig.Host.Await(first, 300);

        // For "stage change" the one route is a stage, the run goes on with retire back on, and
        // the count goes from 1 to 2. For "defeat" the one route is the lobby, the run is over and
        // the count stays 1.
        var route = Assert.Single(_rig.Log, l => l.StartsWith("route", StringComparison.Ordinal));
        Assert.Equal(during == "defeat", route.StartsWith("route EndlessDungeonLobby", StringComparison.Ordinal));
        Assert.Equal(during != "defeat", _rig.Master.IsEnteringEndlessDungeon);
        Assert.Equal(during != "defeat", _rig.Retire.CanRetire.CurrentValue);
        Assert.Equal(during == "defeat" ? 1 : 2, _rig.Battle.CurrentBattleCount);
    }

    [Fact]
    public void A_stage_that_fails_to_load_is_reported_once_and_the_run_is_left_for_the_lobby_with_the_view_lifted()
    {
        Enter();
        // All the stages are broken, so the change fails whichever one is drawn.
        foreach (var stage in _rig.Stages)
        {
            _rig.Router.Broken.Add(stage.Name);
        }

        _rig.Log.Clear();
        Run(() => _rig.Master.GotoNextStage().AsTask());

        Assert.Equal("InvalidOperationException", Assert.Single(_rig.Failures).GetType().Name);
        _rig.Failures.Clear();
        Assert.False(_rig.Master.IsEnteringEndlessDungeon);
        // The filter keeps just the lobby route and the lifting of the view, whose order matters:
        // the black view is lifted after the lobby has been routed to.
        Assert.Equal(["route EndlessDungeonLobby (reload)", "fade in 2.0"], _rig.Log.Where(l => l.StartsWith("route EndlessDungeon", StringComparison.Ordinal) || l.StartsWith("fade in", StringComparison.Ordinal)));
        Assert.Equal(_rig.Lobby.Name, _rig.Router.Current);
    }

    [Fact]
    public void Content_that_cannot_make_its_battles_is_refused_at_the_first_stage_change_while_the_view_is_black()
    {
        // The problem is set before entering, because going in already makes the first stage
        // change. The refusal comes before a battle is built, so the count below stays 0.
        _rig.Check.Problem = "prefabs/endless/stage_enemy_groups/x: settings[1] asks for 2 BossEnemy wave(s); the stage holds 1 such group(s).";

        Run(() => _rig.Master.EnterToEndlessDungeon(isEnterByDebugMode: false).AsTask());

        Assert.Contains("settings[1] asks for 2 BossEnemy", Assert.Single(_rig.Failures).Message, StringComparison.Ordinal);
        _rig.Failures.Clear();
        Assert.Equal(0, _rig.Battle.CurrentBattleCount);
        Assert.False(_rig.Master.IsEnteringEndlessDungeon);
        Assert.Equal(_rig.Lobby.Name, _rig.Router.Current);
        Assert.Equal("fade in 2.0", _rig.Log[^1]);
    }

    private void Enter()
    {
        Run(() => _rig.Master.EnterToEndlessDungeon(isEnterByDebugMode: false).AsTask());
        _rig.Log.Clear();
    }

    /// <summary>
    /// Returns the task without waiting for it; its result is false when the battle is lost.
    /// </summary>
    private Task<bool> StartBattle() => _rig.Host.Run(() => _rig.Master.StartBattlePhase(CancellationToken.None, _rig.EnemyParent).AsTask());

    private void Run(Func<Task> start) => _rig.Host.Await(_rig.Host.Run(start), 600);
}
