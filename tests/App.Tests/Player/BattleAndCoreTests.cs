/*
 * Puts a whole player on the check ground and checks hits, death, restart and the holoport. Most
 * hits go to a damageable point on her body and reach the intake, PlayerDamageManager, which
 * scales them, raises OnDamaged and sets the overlay; a few checks call the intake directly.
 * Results of body hits show only after frames are stepped, so a Step stands between a hit and its
 * checks. Each test that needs a player builds its own rig, and nothing is shared between them.
 */
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Players;
using App.Players.BattleSystems;
using App.Players.Cameras;
using App.Players.MoveSystems;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Services;
using Platform.XR;
using R3;

namespace App.Tests.Player;

/// <summary>Hits on the player through her intake, her death and restart, and the holoport, on the whole player.</summary>
public sealed class BattleAndCoreTests
{
    /// <summary>
    /// The first number is health in percent of the maximum. The upper bounds belong to the lower
    /// band: 30 is already LowHealth and 10 already LittleHealth. Zero gives Clear, as does 31 when
    /// health has gone up.
    /// </summary>
    [Theory]
    [InlineData(31, false, PlayerDamageState.OnDamage)]
    [InlineData(31, true, PlayerDamageState.Clear)]
    [InlineData(30, false, PlayerDamageState.LowHealth)]
    [InlineData(11, false, PlayerDamageState.LowHealth)]
    [InlineData(10, false, PlayerDamageState.LittleHealth)]
    [InlineData(1, false, PlayerDamageState.LittleHealth)]
    [InlineData(0, false, PlayerDamageState.Clear)]
    public void The_overlay_s_state_follows_health_against_the_maximum(int health, bool increase, PlayerDamageState state)
    {
        using var rig = new PlayerCheckGroundRig();
        var intake = rig.Player.PlayerBattleSystem.DamageManager;
        var max = rig.Player.ParameterManager.MaxParameter.Health;
        // The percentage becomes points and the cast drops a fraction: with a maximum of 250, 31
        // percent would be 77.5 and is passed as 77, which still lies above 30 percent.
        Assert.Equal(state, intake.CalculatePlayerDamageStateAndPlayEffect((int)(health * max / 100f), increase));
        // OnDamage does not count as damaged; only the two low bands do.
        Assert.Equal(state is PlayerDamageState.LowHealth or PlayerDamageState.LittleHealth, intake.IsDamaged);
        Assert.Equal(state, rig.Avatar.MainCameraRig.FilterProvider.DamageCameraFilter.CurrentState);
    }

    [Fact]
    public void A_bolt_on_her_body_is_scaled_by_her_defence_felt_recorded_and_taken_and_the_overlay_turns_red_when_health_is_low()
    {
        using var rig = new PlayerCheckGroundRig();
        rig.Enter(PlayerState.Battle);
        var intake = rig.Player.PlayerBattleSystem.DamageManager;
        var parameters = rig.Player.ParameterManager;
        var damages = new List<Damage>();
        using var subscription = intake.OnDamaged.Subscribe(damages.Add);
        var defence = parameters.CurrentParameter.DefenceDamageMultiplyValue.Value;
        var before = parameters.CurrentParameter.Health;
        var vest = (HapticVestRecorder)rig.Host.Engine.HapticVest;
        // Counted before the hit, so the checks look at the increase and not at a total that may
        // include earlier plays.
        var felt = vest.Played.Count(p => p.PatternName == PlayerDamageManager.ImpactHapticPattern);

        var body = rig.Avatar.Components.DamageablePointsManager!.ShieldFailBackDamageTo!;
        body.WaitApplyDamage(Damage.GenerateOneShotHealthDamage(40, rig.Post.Attacker!, CueInfo.Empty()), body.Transform.Position, DamageEffectType.Default);
        rig.Host.Step(3);

        var taken = Assert.Single(damages);
        // Effects carry the loss as a negative number: with a multiplier of 0.5 a hit of 40 would
        // be -20. Precision 0 compares whole points, and the health check below one decimal.
        Assert.Equal(-40 * defence, taken.ParameterEffects.GetHealthDamageSum(), 0);
        Assert.Equal(before - (40 * defence), parameters.CurrentParameter.Health, 1);
        Assert.Equal(felt + 1, vest.Played.Count(p => p.PatternName == PlayerDamageManager.ImpactHapticPattern));

        // The player's own hits are taken without the vest.
        intake.WaitApplyDamage(Damage.GenerateOneShotHealthDamage(1, rig.Player.PlayerBattleSystem.AttackerManager.CastedAttacker, CueInfo.Empty()), default);
        Assert.Equal(felt + 1, vest.Played.Count(p => p.PatternName == PlayerDamageManager.ImpactHapticPattern));

        // Sized to leave about a fifth of the maximum, inside the LowHealth band between 10 and 30
        // percent. The sum leaves her defence out, so a multiplier far from 1 would miss the band.
        body.WaitApplyDamage(Damage.GenerateOneShotHealthDamage((int)(parameters.CurrentParameter.Health - (0.2f * parameters.MaxParameter.Health)), rig.Post.Attacker!, CueInfo.Empty()), default, DamageEffectType.Default);
        rig.Host.Step(3);
        Assert.Equal(PlayerDamageState.LowHealth, intake.CurrentDamageState);
    }

    [Fact]
    public void Health_at_the_minimum_is_one_death_told_to_her_parts_and_the_restart_fills_her_and_watches_for_the_next()
    {
        using var rig = new PlayerCheckGroundRig();
        rig.Enter(PlayerState.Battle);
        var player = rig.Player;
        var deaths = 0;
        using var first = player.OnDieAsync.Subscribe(_ => deaths++);
        var body = rig.Avatar.Components.DamageablePointsManager!.ShieldFailBackDamageTo!;
        // Large enough to kill even after scaling by defence. Each hit gets its own copy, so
        // nothing done to one Damage carries over to the next.
        var lethal = Damage.GenerateOneShotHealthDamage(10_000, rig.Post.Attacker!, CueInfo.Empty());
        body.WaitApplyDamage(lethal.CreateCopy(), default, DamageEffectType.Default);
        rig.Host.Step(3);
        // A second lethal hit on a player already dead must not raise another death.
        body.WaitApplyDamage(lethal.CreateCopy(), default, DamageEffectType.Default);
        rig.Host.Step(3);

        Assert.True(player.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(PlayerState.Dead, rig.States.CurrentState.CurrentValue);
        // Death also has to reach the movement side, which is asked here through its own checker.
        Assert.False(rig.Resolve<App.Players.MoveSystems.Movers.PlayerMoveControllableChecker>().CanMoveViewPoint());

        rig.Director.StandUp();
        var secondDeaths = 0;
        // Subscribed anew after the restart, because a subscription serves one life: at the end
        // the first has still counted 1, although she has died twice. Code that wants the next
        // death must subscribe again after StandUp.
        using var second = player.OnDieAsync.Subscribe(_ => secondDeaths++);
        Assert.False(player.IsDead);
        Assert.Equal(player.ParameterManager.MaxParameter.Health, player.ParameterManager.CurrentParameter.Health);
        Assert.Equal(PlayerState.Battle, rig.States.CurrentState.CurrentValue);

        body.WaitApplyDamage(lethal.CreateCopy(), default, DamageEffectType.Default);
        rig.Host.Step(3);
        Assert.Equal((1, 1), (deaths, secondDeaths));
    }

    [Fact]
    public void No_hit_reaches_her_while_an_ultimate_ability_is_released()
    {
        using var rig = new PlayerCheckGroundRig();
        rig.Enter(PlayerState.Battle);
        var ultimate = rig.Resolve<App.DevTools.UnarmedUltimateAbilityManager>();
        var health = rig.Player.ParameterManager.CurrentParameter.Health;
        var damages = 0;
        using var subscription = rig.Player.PlayerBattleSystem.DamageManager.OnDamaged.Subscribe(_ => damages++);
        // The flag is set by hand, so no real ability has to be played out. While it is set, a hit
        // must neither raise OnDamaged nor take health.
        ultimate.SetEmitting(true);
        var body = rig.Avatar.Components.DamageablePointsManager!.ShieldFailBackDamageTo!;
        body.WaitApplyDamage(Damage.GenerateOneShotHealthDamage(30, rig.Post.Attacker!, CueInfo.Empty()), default, DamageEffectType.Default);
        rig.Host.Step(3);
        Assert.Equal((0, health), (damages, rig.Player.ParameterManager.CurrentParameter.Health));

        ultimate.SetEmitting(false);
        // The same hit lands once the flag is cleared, which shows that the flag stopped the first
        // one and not a bad target.
        body.WaitApplyDamage(Damage.GenerateOneShotHealthDamage(30, rig.Post.Attacker!, CueInfo.Empty()), default, DamageEffectType.Default);
        rig.Host.Step(3);
        Assert.Equal(1, damages);
    }

    /// <summary>
    /// The angle runs from straight ahead, positive to the right. The length of the push does not
    /// matter, as -0.25 gives the full -90, and a centred stick gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-0.25f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0f, 0f, 0f)]
    public void The_holoport_turns_her_by_the_stick_s_angle_from_ahead(float x, float y, float angle)
        => Assert.Equal(angle, PlayerHoloportMoveController.Vec2ToAngle(new System.Numerics.Vector2(x, y)), 3);

    [Fact]
    public void The_holoport_aims_past_a_third_of_the_stick_lands_on_floor_and_a_switch_of_scheme_mid_aim_takes_the_marker_away()
    {
        using var rig = new PlayerCheckGroundRig();
        rig.Settings.SetMoveControllerType(PlayerMoveControllerType.Holoport);
        var holoport = rig.MoveControllers.HoloportMoveController;
        Assert.True(holoport.IsActive);
        var arc = rig.Resolve<Draskel.IDraskelHoloportController>();
        Assert.Equal((30f, 1.5f, 1.5f, 769), (arc.HoloportRadius, arc.HoloportClimbLimit, arc.HoloportDescendLimit, arc.HoloportLayerMask));

        // 0.3 lies just below a third of the full push, so the aim must not start; the 0.9 used
        // later is well past it.
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, new System.Numerics.Vector2(0f, 0.3f));
        rig.Host.Step(3);
        Assert.False(holoport.IsHoloportActive, "a third of the stick is not yet an aim");

        // Aim down-left at the open field, away from the wall.
        rig.Host.Headset.Look(new System.Numerics.Vector2(-50f, -18f));
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, new System.Numerics.Vector2(0f, 0.9f));
        rig.Host.Step(5);
        Assert.True(holoport.IsHoloportActive);
        // Checked before the stick is let go, since the move expected below needs a place to land.
        Assert.True(holoport.CanLanding);
        var visualizer = rig.Avatar.Components.PlayerHoloportVisualizer!;
        Assert.True(visualizer.IsShown && visualizer.IsShowingPositive);

        var start = rig.Body.Position;
        var moves = 0;
        // Subscribed while the aim is still held, so the single move counted is the one made by
        // the release.
        using var subscription = holoport.OnMove.Subscribe(_ => moves++);
        // Returning the stick to the centre ends the aim and carries out the move.
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, System.Numerics.Vector2.Zero);
        rig.Host.Step(3);
        Assert.Equal(1, moves);
        Assert.True(rig.GroundDistanceFrom(start) > 1f);

        // She aims again and the stick stays pushed during the switch of scheme, so only the
        // switch can have removed the marker.
        rig.Host.Headset.SetStick(RawAxis2D.LThumbstick, new System.Numerics.Vector2(0f, 0.9f));
        rig.Host.Step(5);
        Assert.True(visualizer.IsShown);
        rig.Settings.SetMoveControllerType(PlayerMoveControllerType.Direct);
        rig.Host.Step(2);
        Assert.False(visualizer.IsShown, "no marker is left standing by a scheme switched off");
        Assert.False(holoport.IsHoloportActive);
    }
}
