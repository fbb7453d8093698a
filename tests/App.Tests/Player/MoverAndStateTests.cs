/*
 * Checks on the fully built player which mover each state puts in force, and which systems
 * entering it switches on or off. A test builds a PlayerCheckGroundRig, changes state through it
 * and reads the results from the move system, the battle system, the blink and the avatar's wall
 * detectors. The rig's Enter changes the state and then grants the new mover permission to walk,
 * while States.ChangeStateTo only changes the state. Tests choose between the two on purpose,
 * because CanMove depends on that permission.
 */
using App.Players;
using App.Players.BattleSystems;
using App.Players.MoveSystems.Movers;
using R3;

namespace App.Tests.Player;

/// <summary>The movers in force per state, and what entering each state switches, on the whole player.</summary>
// Each test builds its own ground inside its body: the host's main-thread context must not be the test class's.
public sealed class MoverAndStateTests
{

    /// <summary>
    /// Sequence is the row where the two answers differ: she may look around but not walk.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.NotPlayable, typeof(NotPlayablePlayerMover), false, false)]
    [InlineData(PlayerState.Explore, typeof(ExplorePlayerMover), true, true)]
    [InlineData(PlayerState.Battle, typeof(BattlePlayerMover), true, true)]
    [InlineData(PlayerState.Sequence, typeof(SequencePlayerMover), false, true)]
    public void Each_state_has_its_mover_which_says_whether_she_may_walk_and_turn_and_the_pause_stops_both(
        PlayerState state, Type mover, bool canMove, bool canTurn)
    {
        using var _rig = new PlayerCheckGroundRig();
        var checker = _rig.Resolve<PlayerMoveControllableChecker>();
        // A checker made here has been given no mover, whereas the resolved one has already
        // followed the rig's start-up.
        Assert.False(new PlayerMoveControllableChecker().CanMove(), "before any mover nothing moves");
        // The rig starts out exploring, so this detour makes the Explore row a real change of
        // state as well.
        _rig.Enter(PlayerState.NotPlayable);
        // Enter grants walking in every row, so a false canMove comes from the mover itself and
        // not from a missing permission.
        _rig.Enter(state);

        Assert.IsType(mover, _rig.MoveSystem.CurrentMover);
        Assert.Equal((canMove, canTurn), (checker.CanMove(), checker.CanMoveViewPoint()));

        _rig.Pause.Pause();
        Assert.Equal((false, false), (checker.CanMove(), checker.CanMoveViewPoint()));
        _rig.Pause.ExitPause();
        // Nothing is granted again after the pause, so it must only mask the mover's answers and
        // leave its permission in place.
        Assert.Equal((canMove, canTurn), (checker.CanMove(), checker.CanMoveViewPoint()));
    }

    [Fact]
    public void In_battle_death_stops_moving_and_turning_until_the_restart_and_a_new_battle_starts_with_walking_off()
    {
        using var _rig = new PlayerCheckGroundRig();
        var checker = _rig.Resolve<PlayerMoveControllableChecker>();
        _rig.Enter(PlayerState.Battle);
        // Death is told to the move system directly and the state stays Battle, so the restart has
        // to lift the block without any state being entered.
        _rig.MoveSystem.OnDiePlayer();
        Assert.Equal((false, false), (checker.CanMove(), checker.CanMoveViewPoint()));
        _rig.MoveSystem.RequestRestart();
        Assert.Equal((true, true), (checker.CanMove(), checker.CanMoveViewPoint()));

        // ChangeStateTo replaces Enter here because Enter would grant the very permission whose
        // absence is checked.
        _rig.States.ChangeStateTo(PlayerState.Explore);
        _rig.States.ChangeStateTo(PlayerState.Battle);
        Assert.False(checker.CanMove(), "each battle waits for the scene to allow walking");
        Assert.True(checker.CanMoveViewPoint());

        // Exploring keeps its permission across a sequence.
        _rig.Enter(PlayerState.Explore);
        // The walking permission was granted on entering Explore just above. Coming back through
        // ChangeStateTo grants nothing, so the final true can only be the permission that was
        // kept.
        _rig.States.ChangeStateTo(PlayerState.Sequence);
        Assert.False(checker.CanMove());
        _rig.States.ChangeStateTo(PlayerState.Explore);
        Assert.True(checker.CanMove());
    }

    [Fact]
    public void A_temporary_walking_speed_lasts_until_the_next_walking_mover_starts_and_never_changes_turning()
    {
        using var _rig = new PlayerCheckGroundRig();
        var checker = _rig.Resolve<PlayerMoveControllableChecker>();
        var speeds = _rig.Resolve<PlayerMoverParameterProvider>();
        var turning = speeds.RotateSpeed;
        // The value 1 replaces the walking speed alone; turning was read beforehand to show that
        // it stays.
        speeds.OverwriteMoveSpeedTemporaryTo(1f);
        Assert.Equal((1f, turning), (speeds.MoveSpeed, speeds.RotateSpeed));

        // NotPlayable has a mover that does not walk, and starting it leaves the temporary speed
        // in force.
        _rig.States.ChangeStateTo(PlayerState.NotPlayable);
        Assert.Equal(1f, speeds.MoveSpeed);

        // Battle's mover walks, so its start drops the 1 and the speed comes from the current
        // parameters again.
        _rig.States.ChangeStateTo(PlayerState.Battle);
        Assert.Equal(_rig.Player.ParameterManager.CurrentParameter.MoveSpeed, speeds.MoveSpeed);
    }

    /// <summary>
    /// The battle column is expected of both the battle system and the blink. The two wall
    /// detectors take turns: each row has exactly one of them on.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.NotPlayable, false, false, true)]
    [InlineData(PlayerState.Explore, false, true, false)]
    [InlineData(PlayerState.Battle, true, true, false)]
    [InlineData(PlayerState.Sequence, false, false, true)]
    [InlineData(PlayerState.Dead, false, false, true)]
    public void Entering_a_state_switches_battle_blink_and_the_wall_detectors(PlayerState state, bool battle, bool wallPush, bool wallBlind)
    {
        using var _rig = new PlayerCheckGroundRig();
        var checker = _rig.Resolve<PlayerMoveControllableChecker>();
        // The state is left first so that entering it is a real change: NotPlayable is reached
        // from Explore, the others from NotPlayable. Dead is therefore entered with the battle
        // already off, which is why its row expects false.
        _rig.States.ChangeStateTo(state == PlayerState.NotPlayable ? PlayerState.Explore : PlayerState.NotPlayable);
        _rig.States.ChangeStateTo(state);

        var battleSystem = _rig.Player.PlayerBattleSystem;
        Assert.Equal(battle, battleSystem.IsActive);
        Assert.Equal(battle, _rig.Blink.IsActive.CurrentValue);
        Assert.Equal(wallPush, _rig.Avatar.WallInsideCollideDetector.IsActive);
        Assert.Equal(wallBlind, _rig.Avatar.WallInsideBlindDetector.IsActive);
    }

    [Fact]
    public void Death_keeps_the_battle_going_and_the_battle_mover_while_the_endless_states_switch_nothing()
    {
        using var _rig = new PlayerCheckGroundRig();
        var checker = _rig.Resolve<PlayerMoveControllableChecker>();
        _rig.Enter(PlayerState.Battle);
        // Entered from Battle, Dead leaves the battle system running and adds no mover of its own,
        // so what Battle set up stays in force.
        _rig.States.ChangeStateTo(PlayerState.Dead);
        Assert.True(_rig.Player.PlayerBattleSystem.IsActive);
        Assert.IsType<BattlePlayerMover>(_rig.MoveSystem.CurrentMover);
        Assert.Equal(PlayerState.Battle, _rig.States.PrevState);

        _rig.Enter(PlayerState.Explore);
        // The state and PrevState move on as usual, but the mover and the battle system stay as
        // Explore left them.
        _rig.States.ChangeStateTo(PlayerState.EndlessDungeonStandby);
        Assert.Equal((PlayerState.EndlessDungeonStandby, PlayerState.Explore), (_rig.States.CurrentState.CurrentValue, _rig.States.PrevState));
        Assert.IsType<ExplorePlayerMover>(_rig.MoveSystem.CurrentMover);
        Assert.False(_rig.Player.PlayerBattleSystem.IsActive);
    }

    [Fact]
    public void A_change_asked_for_while_one_runs_waits_for_it_so_the_last_asked_state_is_the_one_in_force()
    {
        using var _rig = new PlayerCheckGroundRig();
        var checker = _rig.Resolve<PlayerMoveControllableChecker>();
        var seen = new List<(PlayerState State, bool BattleOn)>();
        // Subscribing replays the current value at once; Skip(1) drops it so that only real
        // changes are recorded.
        using var subscription = _rig.States.CurrentState.Skip(1).Subscribe(state =>
        {
            seen.Add((state, _rig.Player.PlayerBattleSystem.IsActive));
            if (state == PlayerState.Battle)
            {
                // This request arrives while the change to Battle is still notifying its
                // subscribers, so it has to be queued and not run nested.
                _rig.States.ChangeStateTo(PlayerState.Explore);
            }
        });

        _rig.States.ChangeStateTo(PlayerState.Battle);

        // Subscribers hear first, entry actions run after; the queued change runs once Battle's are done.
        Assert.Equal([(PlayerState.Battle, false), (PlayerState.Explore, true)], seen);
        Assert.Equal(PlayerState.Explore, _rig.States.CurrentState.CurrentValue);
        // Had the queued change run inside the first one, Battle's entry actions would have come
        // last and left the battle on under Explore.
        Assert.False(_rig.Player.PlayerBattleSystem.IsActive);
        Assert.IsType<ExplorePlayerMover>(_rig.MoveSystem.CurrentMover);
    }

    [Fact]
    public void Battle_restrictions_set_outside_battle_apply_at_its_start()
    {
        using var _rig = new PlayerCheckGroundRig();
        var checker = _rig.Resolve<PlayerMoveControllableChecker>();
        var battle = _rig.Player.PlayerBattleSystem;
        var updates = 0;
        using var subscription = battle.OnUpdateRestrictInfo.Subscribe(_ => updates++);
        // She is still exploring here. The update is announced at once, but its effect on the
        // blink shows only when the battle starts.
        battle.UpdateRestrictInfo(PlayerBattleSystemRestrictInfo.AllRestrictData(), forceUpdate: false);
        Assert.Equal(1, updates);

        _rig.Enter(PlayerState.Battle);
        Assert.False(_rig.Blink.IsActive.CurrentValue, "the blink is withheld");
        Assert.False(_rig.Blink.CanJustAvoid);

        // Lifted during the battle, the restriction gives the blink back without entering the
        // state again, and with all its charges.
        battle.UpdateRestrictInfo(PlayerBattleSystemRestrictInfo.NotRestrictData(), forceUpdate: false);
        Assert.True(_rig.Blink.IsActive.CurrentValue);
        Assert.Equal(PlayerBlinkManagerCharges, _rig.Blink.RemainBlinkableCount.CurrentValue);
    }

    /// <summary>
    /// Taken from the blink manager's own limit, so the check follows if that number changes.
    /// </summary>
    private const int PlayerBlinkManagerCharges = App.Players.MoveSystems.PlayerBlinkManager.MaxBlinkableCount;
}
