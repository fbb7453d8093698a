/*
 * Launches shock waves over ground built from boxes and follows where they run, what height they
 * keep and what ends them. Ground and the rig's walls, volumes and shields set the scene first,
 * then Launch casts from a muzzle and returns the controller, whose EmittedMagic is the moving
 * wave. Time is then stepped until the wave should have reached its target or ended. Waves run
 * towards -Z unless the hand is turned, and quakes are collected from a static message bus into
 * _quakes.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Entities.ShockWaveMagics;
using App.Systems;
using App.Systems.PointQuakes;
using Platform.Engine;
using R3;

namespace App.Tests.Magic;

/// <summary>A shock wave on the ground: slopes, steps, ledges and what stops it.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class ShockWaveTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1.2f, 0f);

    private readonly MagicRig _rig = new();
    private readonly StreamCaster _caster;
    /// <summary>
    /// Filled from a static bus, so quakes raised by another test running at the same time would
    /// land here too. The collection attribute on the class prevents that for the tests that share
    /// it, since xUnit does not run them in parallel.
    /// </summary>
    private readonly List<QuakeInfo> _quakes = new();
    private readonly IDisposable _quakeWatch;

    public ShockWaveTests()
    {
        _caster = new StreamCaster(_rig);
        _quakeWatch = PointQuakeMessageBus.OnQuake.Subscribe(_quakes.Add);
    }

    public void Dispose()
    {
        // The subscription hangs on a static bus and would outlive this instance, so it has to be
        // ended explicitly.
        _quakeWatch.Dispose();
        _rig.Dispose();
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    public void The_wave_runs_up_a_slope_on_its_surface_past_its_climb_height_and_strikes_what_stands_on_it(float degrees)
    {
        // A ramp rising towards -Z from z = -3, 1.5 m high after its run.
        var angle = degrees * MathF.PI / 180f;
        // Horizontal run needed to rise 1.5 m. At 30 degrees it is 1.5 / 0.577 = 2.6 m, and the
        // sloping length is 2.6 / 0.866 + 0.4 = 3.4 m, the extra 0.4 letting the ramp overshoot by
        // 0.2 at each end.
        var run = 1.5f / MathF.Tan(angle);
        var length = (run / MathF.Cos(angle)) + 0.4f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        var topMiddle = new Vector3(0f, 0.75f, -3f - (run / 2f));
        Ground(0f);
        // The box is 0.2 thick, so its centre is moved 0.1 back along the normal to make its top
        // face pass through topMiddle.
        var ramp = _rig.Wall(topMiddle - (normal * 0.1f), new Vector3(3f, 0.2f, length), TagName.Floor);
        ramp.Transform.Rotation = rotation;
        // Expected ground height at a given z: 0 at the foot (z = -3), 0.75 at the middle and 1.5
        // at the top. At 0.8 of the run, where the target stands, it is 1.2.
        float Surface(float z) => MathF.Max(0f, topMiddle.Y - (MathF.Tan(angle) * (z - topMiddle.Z)));
        var log = new HitLog();
        _rig.Volume(new Vector3(0f, Surface(-3f - (run * 0.8f)) + 0.3f, -3f - (run * 0.8f)), radius: 0.3f, log: log);

        var wave = Launch([(0f, 6f, 0.3f, 12)], Hand).EmittedMagic!;
        var highest = 0f;
        // Stops at the first hit, when the wave is gone, or after 200 frames, so a wave that never
        // arrives cannot hang the test. Aliveness is checked again after the step because the wave
        // may end during that frame.
        for (var i = 0; i < 200 && log.Hits.Count == 0 && wave.IsAlive(); i++)
        {
            _rig.Frames(1);
            if (wave.IsAlive() && wave.Transform.Position.Z < -0.5f)
            {
                var position = wave.Transform.Position;
                Assert.InRange(position.Y - Surface(position.Z), -0.03f, 0.03f);
                highest = MathF.Max(highest, position.Y);
            }
        }

        Assert.Equal([12], log.Hits.Select(h => h.Health));
        // The climb height is 0.3, so going higher shows that it limits a single rise and not the
        // total height gained.
        Assert.True(highest > 0.3f, $"the wave should have climbed past its climb height, it reached {highest}");
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.33f, false)]
    [InlineData(0.8f, false)]
    public void A_step_up_to_the_climb_height_is_climbed_and_a_taller_one_removes_the_wave_without_damage(float height, bool climbs)
    {
        Ground(0f);
        // The block's front face is at z = -4 and its top at the given height. Against a climb
        // height of 0.3, a step of exactly 0.3 still passes and 0.33 does not.
        _rig.Wall(new Vector3(0f, height / 2f, -6f), new Vector3(3f, height, 4f), TagName.Floor);
        var log = new HitLog();
        _rig.Volume(new Vector3(0f, height + 0.3f, -6f), radius: 0.3f, log: log);

        var controller = Launch([(0f, 6f, 0.3f, 12)], Hand);
        var wave = controller.EmittedMagic!;
        // At speed 6 the wave could cover 7.2 m in this time, enough to pass the target at z = -6.
        _rig.Seconds(1.2);

        Assert.Equal(climbs ? 1 : 0, log.Hits.Count);
        Assert.True(MagicRig.HasEnded(controller));
        if (!climbs)
        {
            Assert.True(MagicRig.HasEnded(wave));
            Assert.Empty(_quakes);
        }
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(14f, -14f)]
    [InlineData(16f, 0f)]
    public void Off_a_ledge_the_wave_drops_onto_the_ground_within_reach_or_keeps_its_height(float drop, float height)
    {
        // A platform under the hand whose edge is 2 m ahead, over ground `drop` below it.
        _rig.Wall(new Vector3(0f, -0.05f, 0f), new Vector3(3f, 0.1f, 4f), TagName.Floor);
        Ground(-drop);

        var wave = Launch([(0f, 6f, 0.3f, 12)], Hand).EmittedMagic!;
        // The wave covers about 3.6 m, which puts it well beyond the edge at z = -2. Ground 14 m
        // below is still found and the wave drops to it; at 16 m none is found and it stays at the
        // platform's height of 0.
        _rig.Seconds(0.6);

        Assert.InRange(wave.Transform.Position.Z, -4.2f, -3f);
        Assert.Equal(height, wave.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_wave_launched_from_a_tilted_hand_runs_level_along_the_hand_s_heading()
    {
        Ground(0f);
        var hand = _rig.Muzzle(Hand);
        hand.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 6f, -0.7f, 0.4f);
        var data = new ShockWaveMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.ShockWave), [StreamMagicRig.ShockWave([(0f, 6f, 0.3f, 12)])]);
        _caster.Cast(data, _rig.Player, hand, 0.05);
        var wave = ((ShockWaveMagicController)Assert.Single(_caster.Emitted)).EmittedMagic!;
        // The starting point is taken after two frames, so the distance measured covers only the
        // run itself and not the launch.
        _rig.Frames(2);
        var from = wave.Transform.Position;

        _rig.Seconds(0.5);

        var travelled = wave.Transform.Position - from;
        Assert.Equal(0f, wave.Transform.Forward.Y, 3);
        Assert.Equal(0f, travelled.Y, 3);
        // The hand's forward direction with its vertical part removed and brought back to length
        // 1, so pitch and roll must not affect the course.
        var heading = Vector3.Normalize(new Vector3(hand.Transform.Forward.X, 0f, hand.Transform.Forward.Z));
        Assert.InRange(Vector3.Dot(Vector3.Normalize(travelled), heading), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData(GameObject.Untagged, false)]
    [InlineData(TagName.IgnoreByMagic, true)]
    [InlineData(TagName.Floor, true)]
    public void Scenery_removes_the_wave_without_damage_or_quake_unless_it_is_floor_or_passed_through(string tag, bool passes)
    {
        Ground(0f);
        // The obstacle is 0.2 high, lower than the climb height of 0.3, so its height cannot be
        // what stops the wave; the tag alone decides.
        _rig.Wall(new Vector3(0f, 0.1f, -3f), new Vector3(3f, 0.2f, 0.1f), tag);
        var log = new HitLog();
        _rig.Volume(new Vector3(0f, 0.3f, -6f), radius: 0.3f, log: log);

        var controller = Launch([(0f, 6f, 0.3f, 12)], Hand, quake: 1f);
        _rig.Seconds(1.2);

        Assert.Equal(passes ? 1 : 0, log.Hits.Count);
        // A wave that strikes raises exactly one quake, and one removed by scenery raises none.
        Assert.Equal(passes ? [0.2f] : [], _quakes.Select(q => q.Impact));
        Assert.True(MagicRig.HasEnded(controller));
    }

    [Fact]
    public void A_parrying_shield_guards_the_wave_and_never_sends_it_back()
    {
        Ground(0f);
        var shield = _rig.Shield(new Vector3(0f, 0.3f, -3f), _rig.Player, (_, _) => MagicGuardResult.SuccessByParry(null));
        var casterLog = new HitLog();
        // Stands at (0, 0.2, 1), behind the hand and on the caster's layer, where a wave sent back
        // along its path would run into it.
        _rig.Volume(Hand + new Vector3(0f, -1f, 1f), layer: LayerNumber.Enemy, log: casterLog);

        var controller = Launch([(0f, 6f, 0.3f, 12)], Hand, caster: _rig.Enemy);
        _rig.Seconds(1.5);

        Assert.Equal(1, shield.Asked);
        Assert.Equal(1, shield.Told);
        Assert.True(MagicRig.HasEnded(controller));
        // The controller may already have let go of its wave, so either no wave or an ended one is
        // accepted.
        Assert.True(controller.EmittedMagic is null || MagicRig.HasEnded(controller.EmittedMagic));
        Assert.Empty(casterLog.Hits);
    }

    [Fact]
    public void A_wave_stopped_by_a_tall_step_comes_back_fresh_on_the_next_cast_and_runs_at_its_own_speed_to_what_it_strikes()
    {
        Ground(0f);
        var step = _rig.Wall(new Vector3(0f, 0.4f, -3f), new Vector3(3f, 0.8f, 0.1f));
        var log = new HitLog();
        _rig.Volume(new Vector3(0f, 0.3f, -6f), radius: 0.3f, log: log);
        var data = new ShockWaveMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.ShockWave), [StreamMagicRig.ShockWave([(0f, 6f, 0.3f, 12)])]);
        var cast = _caster.Cast(data, _rig.Player, _rig.Muzzle(Hand), 0.05);
        _rig.Seconds(1.0);
        var first = (ShockWaveMagicController)_caster.Emitted[0];
        Assert.True(MagicRig.HasEnded(first));
        Assert.Empty(log.Hits);

        // Removed at once rather than at the end of the frame, so that the next cast does not meet
        // the step again.
        EngineObject.DestroyImmediate(step);
        _caster.Again(cast, 0.05);
        var second = (ShockWaveMagicController)_caster.Emitted[1];
        var wave = second.EmittedMagic!;
        var from = wave.Transform.Position.Z;
        _rig.Seconds(0.25);
        var travelled = from - wave.Transform.Position.Z;
        _rig.Seconds(1.0);

        // The same controller comes back from the pool, so anything left over from the stopped
        // wave would show in the checks that follow.
        Assert.Same(first, second);
        // Speed 6 for 0.25 s gives 1.5 m, with 0.3 m allowed either way.
        Assert.InRange(travelled, 1.2f, 1.8f);
        Assert.Equal([12], log.Hits.Select(h => h.Health));
        Assert.True(MagicRig.HasEnded(second));
    }

    // Floor from behind the hand to far ahead, its top at the height.
    private void Ground(float top) => _rig.Wall(new Vector3(0f, top - 0.5f, -15f), new Vector3(8f, 1f, 40f), TagName.Floor);

    /// <summary>
    /// Holds for just 0.05 s and uses the player when no caster is given. It also checks that the
    /// launch itself raised no quake, and, as it expects a single emission, it can be called once
    /// per test.
    /// </summary>
    private ShockWaveMagicController Launch((float Time, float Speed, float Cross, int Damage)[] levels, Vector3 hand, float quake = 0f, App.Attackers.IAttacker? caster = null)
    {
        var data = new ShockWaveMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.ShockWave), [StreamMagicRig.ShockWave(levels, quake)]);
        _caster.Cast(data, caster ?? _rig.Player, _rig.Muzzle(hand), 0.05);
        Assert.Empty(_quakes);
        return (ShockWaveMagicController)Assert.Single(_caster.Emitted);
    }
}
