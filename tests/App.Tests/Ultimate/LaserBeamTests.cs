/*
 * Drives the laser-beam ability through the rig with simulated time: a run starts charging, a
 * trigger press or the time limit fires the beams, and they strike at a fixed tick until the emit
 * duration is over. Most scenarios take one frame before pressing, so that the charge is already
 * listening. The rig's block-move count serves as the sign that the beams have started. Targets
 * log each hit, and the controller and beam prefabs are built in code by the helpers at the end.
 */
using System.Numerics;
using App.Damages;
using App.Players.Avatars.Hands;
using App.UltimateAbilities.Entities.LaserBeam;
using Platform.Engine;
using Platform.Rendering;
using R3;

namespace App.Tests.Ultimate;

/// <summary>The laser-beam ability: the charge, the beams' ticks and lifetime, whom they strike and how.</summary>
public sealed class LaserBeamTests : IDisposable
{
    private static readonly Color Tint = new(0.2f, 0.7f, 1f);

    private readonly ControllerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // The emit duration, then the ticks a target in the beams takes.
    public static TheoryData<float, int> Durations => new()
    {
        { 3f, 14 },
        { 1f, 4 },
        { 0.2f, 0 },
        { 0.1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void The_beams_strike_every_fifth_of_a_second_until_the_emit_duration_and_then_go(float duration, int ticks)
    {
        // The three volumes belong to one character and lie on both sides of the middle, so the
        // expected hit count also shows that a tick counts once per character.
        var target = _rig.Target("Both beams", new Vector3(-0.2f, 1.2f, -4f), new Vector3(0.2f, 1.2f, -4f), new Vector3(0f, 1.2f, -4.6f));
        var run = _rig.Run(Controller(duration));

        _rig.Host.Step();
        _rig.Input.PressPrimary();
        // The wait runs half a second past the emit duration, so a strike that came late would be
        // counted too. A strike due exactly at the end does not happen: 1 s gives ticks at 0.2,
        // 0.4, 0.6 and 0.8, which is 4, and 0.2 s gives none.
        _rig.Seconds(duration + 0.5);

        Assert.True(run.IsDone);
        Assert.Equal(ticks, target.Hits);
        Assert.Equal(1, _rig.BlockMoves);
        Assert.Empty(Scene().FindAll<LaserBeam>());
    }

    // What the hands do, then when it is looked at and whether the beams have started by then.
    public static TheoryData<string, double, bool> ChargeEnds => new()
    {
        { "nothing", 2.9, false },
        { "nothing", 3.1, true },
        { "primary", 0.05, true },
        { "secondary", 0.05, true },
        { "hold", 2.5, false },
    };

    [Theory]
    [MemberData(nameof(ChargeEnds))]
    public void The_charge_ends_on_a_new_press_of_either_index_trigger_or_after_three_seconds(string hands, double at, bool fired)
    {
        _rig.Run(Controller(3f));
        _rig.Host.Step();
        // A press is a new pull of the trigger, while a hold only keeps it down. Holding both
        // triggers must leave the charge running, so at 2.5 s nothing has fired. The "nothing"
        // rows need no case and bracket the three-second limit at 2.9 and 3.1.
        switch (hands)
        {
            case "primary":
                _rig.Input.PressPrimary();
                break;
            case "secondary":
                _rig.Input.PressSecondary();
                break;
            case "hold":
                _rig.Input.HoldPrimary();
                _rig.Input.HoldSecondary();
                break;
        }

        _rig.Seconds(at);

        Assert.Equal(fired ? 1 : 0, _rig.BlockMoves);
    }

    [Fact]
    public void Each_character_is_struck_once_a_tick_where_the_collider_is_with_the_ultimate_hit_effect_however_many_volumes_the_beams_cover()
    {
        // Two volumes of one character stand in the same beam, yet the count below must equal that
        // of the single-volume character on the right.
        var left = _rig.Target("Left", new Vector3(-0.35f, 1.2f, -3f), new Vector3(-0.35f, 1.2f, -3.5f));
        var right = _rig.Target("Right", new Vector3(0.35f, 1.2f, -6f));
        var effects = new List<DamageEffectType>();
        left.Points[0].OnDamaged.Subscribe(hit => effects.Add(hit.DamagedInfo.EffectType));
        // Level 3 picks the third damage set on the beams, hence the 9 expected for each hit, and
        // an emit duration of 1 s allows four ticks.
        var run = _rig.Run(Controller(1f), level: 3);

        _rig.Host.Step();
        _rig.Input.PressSecondary();
        _rig.Seconds(1.5);

        Assert.True(run.IsDone);
        Assert.Equal(4, left.Hits);
        Assert.Equal(4, right.Hits);
        Assert.All(left.Log.Hits.Concat(right.Log.Hits), static h => Assert.Equal(9, h.Health));
        // The hit position is the collider's own place rather than a point on the beam.
        Assert.All(right.Log.Hits, static h => Assert.Equal(new Vector3(0.35f, 1.2f, -6f), h.Position));
        Assert.All(effects, static e => Assert.Equal(DamageEffectType.UltimateAbility, e));
    }

    [Fact]
    public void A_target_gone_in_the_middle_of_the_firing_is_struck_no_more()
    {
        var target = _rig.Target("Leaving", new Vector3(0.2f, 1.2f, -4f));
        _rig.Run(Controller(3f));
        _rig.Host.Step();
        _rig.Input.PressPrimary();
        _rig.Seconds(0.5);
        // After half a second the ticks at 0.2 and 0.4 have struck, so the count is 2. It is kept
        // because the target is destroyed next, with most of the 3 s of firing still to come.
        var before = target.Hits;

        EngineObject.Destroy(target.Root);
        _rig.Seconds(1);

        Assert.Equal(2, before);
        Assert.Equal(before, target.Hits);
    }

    [Fact]
    public void The_hands_take_the_charge_pose_in_the_beams_colour_and_vibrate_each_on_its_own_controller_until_the_beams_are_gone()
    {
        var run = _rig.Run(Controller(0.6f));
        _rig.Host.Step();

        // Only the first two requests are compared, since the second anchor asks for the same arms
        // again. The tint is the controller's charged-to colour, passed on to the pose.
        Assert.Equal([(HandAnimationPattern.ChargeMagic, ArmSide.Left, (Color?)Tint, true), (HandAnimationPattern.ChargeMagic, ArmSide.Right, Tint, true)], _rig.Hands.Requests.Take(2));
        Assert.Equal(2, _rig.Vibrator.RunningSustains);
        Assert.Equal([App.Systems.Inputs.Vibrations.VibrationTarget.ControllerLeft, App.Systems.Inputs.Vibrations.VibrationTarget.ControllerRight],
            _rig.Vibrator.Started.Where(static s => s.Kind == "held").Select(static s => s.Target));

        _rig.Input.PressPrimary();
        // One second covers the 0.6 s of firing, after which the arms must be unlocked and the
        // sustained vibrations stopped.
        _rig.Seconds(1);

        Assert.True(run.IsDone);
        Assert.Empty(_rig.Hands.Locked);
        Assert.Equal(0, _rig.Vibrator.RunningSustains);
    }

    [Fact]
    public void A_release_cancelled_while_charging_resets_the_hands_and_never_fires()
    {
        var target = _rig.Target("Waiting", new Vector3(0.2f, 1.2f, -4f));
        var run = _rig.Run(Controller(3f));
        _rig.Seconds(1);

        // No trigger was pressed and only one of the three charging seconds has passed, so the
        // cancellation arrives before any beam exists.
        run.Cancellation.Cancel();
        _rig.Seconds(1);

        // The run may finish as cancelled or as completed, but not with an error.
        Assert.True(run.IsDone && !run.Task.IsFaulted);
        Assert.Equal(0, _rig.BlockMoves);
        Assert.Equal(0, target.Hits);
        Assert.Empty(_rig.Hands.Locked);
    }

    [Fact]
    public void A_level_outside_one_to_three_fails_at_the_first_strike_and_still_removes_the_beams()
    {
        // The level is not checked at the start: the charge and the firing go ahead, and the
        // exception comes from the first tick, 0.2 s after the beams start.
        var run = _rig.Run(Controller(3f), level: 4);
        _rig.Host.Step();
        _rig.Input.PressPrimary();
        _rig.Seconds(0.5);

        // A faulted task wraps its error in an AggregateException, so the real one is the inner
        // exception.
        var error = Assert.IsType<ArgumentOutOfRangeException>(run.Task.Exception?.InnerException);
        Assert.Equal("level", error.ParamName);
        // One more frame lets the removal of the beams take effect before the scene is searched.
        _rig.Host.Step();
        Assert.Empty(Scene().FindAll<LaserBeam>());
    }

    private static Scene Scene() => EngineContext.Current.Scenes.ActiveScene!;

    /// <summary>
    /// Builds an ability with both beam prefabs set. The duration is the only thing that differs
    /// between tests; the tint is fixed so that the pose test can recognise it.
    /// </summary>
    private static LaserBeamUltimateAbilityController Controller(float duration)
    {
        var controller = new GameObject("Laser").AddComponent<LaserBeamUltimateAbilityController>();
        controller.LaserBeamPrefab = Beam<LaserBeam>("Beam");
        controller.MergedLaserBeamPrefab = Beam<MergedLaserBeam>("Merged");
        controller.EmitDurationSecond = duration;
        controller.ChargedToColor = Tint;
        return controller;
    }

    // A beam 0.6 m across and 10 m long along the anchor's forward, its look hidden until it fires.
    private static GameObjectTemplate Beam<TBeam>(string name)
        where TBeam : LaserBeam, new()
        => GameObjectTemplate.FromBuilder(name, root =>
        {
            var area = new GameObject("HitArea", root.Transform);
            // With its centre at -5 and a length of 10, the area spans z from 0 to -10, so it
            // begins at the anchor and extends forward. Its width of 0.6 reaches 0.3 to each side.
            area.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
            area.Transform.LocalScale = new Vector3(0.6f, 0.6f, 10f);
            var effect = new GameObject("Effect", root.Transform);
            effect.SetActive(false);
            var beam = root.AddComponent<TBeam>();
            beam.HitAreaContainer = area.Transform;
            beam.Effect = effect;
            // One damage set for each level, in order: 5, 7 and 9. The differing numbers let a
            // test tell from a hit which level was used.
            beam.SetParameterEffects(ControllerRig.Damage(5), ControllerRig.Damage(7), ControllerRig.Damage(9));
        });
}
