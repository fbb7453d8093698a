/*
 * Checks what a particle system emits: how many, when, where, with which start values, and which
 * settings it refuses. Tests build systems through the inherited Make, which wakes them with their
 * settings in place, so most start playing without a call to Play. They then advance the inherited
 * Host in frames of 0.05 s and compare live counts, or particles copied out by Particles, with
 * figures worked out from rates, durations and lifetimes. Expected numbers therefore depend on the
 * frame length and on Make's defaults, chiefly its 10 s lifetime, which keeps particles alive for
 * the whole of a test that sets no other.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;

namespace Platform.Tests.Particles;

public sealed class ParticleEmissionTests : ParticleScene
{
    /// <summary>
    /// Columns are bursts, duration, looping, pool size and expected count. In the third row four
    /// cycles at 0.2, 0.3, 0.4 and 0.5 s give 4 × 3 = 12. The fourth asks for 50 but the pool holds
    /// 20. The fifth loops every 0.5 s, so its burst of 4 comes at 0, 0.5 and 1 s. The last is due
    /// at 3 s, after the run and the 2 s cycle have ended.
    /// </summary>
    public static TheoryData<ParticleBurst[], float, bool, int, int> BurstCases => new()
    {
        { [Burst(0f, 10)], 2f, false, 1000, 10 },
        { [Burst(0f, 5), Burst(0.5f, 7)], 2f, false, 1000, 12 },
        { [Burst(0.2f, 3, cycles: 4, interval: 0.1f)], 2f, false, 1000, 12 },
        { [Burst(0f, 50)], 2f, false, 20, 20 },
        { [Burst(0f, 4)], 0.5f, true, 1000, 12 },
        { [Burst(3f, 9)], 2f, false, 1000, 0 },
    };

    [Theory]
    [MemberData(nameof(BurstCases))]
    public void Bursts_emit_their_counts_at_their_times_within_the_cycle_and_the_pool(ParticleBurst[] bursts, float duration, bool looping, int maxParticles, int expected)
    {
        var system = Make("sparks", s =>
        {
            s.Emission.Bursts = bursts;
            s.Main.Duration = duration;
            s.Main.Looping = looping;
            s.Main.MaxParticles = maxParticles;
        });

        // 1.05 s: three cycles of half a second have begun.
        Host.Step(21);

        // No particle has reached its 10 s lifetime, so the live count equals the number emitted.
        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void Rates_emit_over_time_and_over_the_distance_moved()
    {
        var timed = Make("smoke", s => s.Emission.RateOverTime = 20f);
        var trail = Make("sparks", s => s.Emission.RateOverDistance = 2f);
        Host.Step();
        // The baseline is taken after the first step, so only the 19 steps that follow count
        // towards the timed rate.
        var before = timed.ParticleCount;
        for (var i = 1; i <= 5; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            Host.Step();
        }

        Host.Step(14);

        // 5 + 14 steps of 0.05 s are 0.95 s, and 20 per second over that makes 19; the range
        // leaves room for one more from rounding.
        Assert.InRange(timed.ParticleCount - before, 19, 20);
        // Five units at 2 per unit, however many frames the move took.
        Assert.Equal(10, trail.ParticleCount);

        // Spread along the way the object came, not heaped where it ended each frame.
        var xs = Particles(trail).Select(p => p.Position.X).Order().ToArray();
        // Ten particles over five units lie 0.5 apart. Heaped at the frame ends, the lowest would
        // be at 1 and fail the first bound.
        Assert.InRange(xs[0], 0f, 0.6f);
        Assert.InRange(xs[^1], 4.4f, 5f);
    }

    [Fact]
    public void Particles_live_their_lifetimes_and_a_one_cycle_system_then_stops()
    {
        var fixedLife = Make("flash", s =>
        {
            s.Main.StartLifetime = 0.5f;
            s.Main.Duration = 0.2f;
            s.Emission.Bursts = [Burst(0f, 6)];
        });
        var spread = Make("embers", s =>
        {
            s.Main.StartLifetime = new FloatRange(0.2f, 1f);
            s.Emission.Bursts = [Burst(0f, 50)];
        });

        // 0.4 s is past the 0.2 s duration but short of the 0.5 s lifetime, so the system has
        // ceased emitting yet still counts as playing while its six particles live.
        Host.Step(8);
        Assert.Equal(6, fixedLife.ParticleCount);
        Assert.True(fixedLife.IsPlaying);
        Assert.False(fixedLife.IsEmitting);
        // The particles are about 0.35 s old, so with lifetimes drawn evenly from 0.2 to 1 s about
        // a fifth have died, leaving some 40 of 50. The wide range absorbs the random draw.
        Assert.InRange(spread.ParticleCount, 25, 45);
        Assert.All(Particles(spread), p => Assert.InRange(p.StartLifetime, 0.2f, 1f));

        Host.Step(4);
        Assert.Equal(0, fixedLife.ParticleCount);
        Assert.True(fixedLife.IsStopped);
        Assert.False(fixedLife.IsPlaying);

        // 22 steps in all make 1.1 s, longer than the longest lifetime of 1 s.
        Host.Step(10);
        Assert.Equal(0, spread.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleShapeType.Point)]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Hemisphere)]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Box)]
    [InlineData(ParticleShapeType.Edge)]
    public void Shapes_place_particles_in_their_volume_and_send_them_their_way(ParticleShapeType type)
    {
        // Turned a quarter about y, so the shape's forward (-z) points along -x in the world.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var system = Make("shape", s =>
        {
            s.Shape.Type = type;
            s.Shape.Radius = 2f;
            // With zero thickness the round shapes emit from their surface or rim only, which lets
            // the cases below ask for a distance of exactly 2.
            s.Shape.RadiusThickness = 0f;
            s.Shape.Angle = 30f;
            s.Shape.BoxSize = new Vector3(2f, 4f, 6f);
            s.Main.StartSpeed = 1f;
            s.Emission.Bursts = [Burst(0f, 200)];
        });
        system.Transform.Rotation = turn;
        system.Play();
        // Emitting by hand after the turn, with no frame stepped, leaves the particles at their
        // birth places; a single step would already carry them 0.05 units at speed 1.
        system.Emit(200);
        var back = Quaternion.Inverse(turn);

        foreach (var p in Particles(system))
        {
            // Undoing the turn brings positions and velocities back to the shape's own axes, so
            // each case can be stated with forward as -z. The object sits at the origin, so there
            // is no offset to remove.
            var at = Vector3.Transform(p.Position, back);
            var towards = Vector3.Transform(p.Velocity, back);
            // A start speed of 1 makes the velocity a unit vector, so its dot products and
            // components below read directly as cosines.
            Assert.Equal(1f, towards.Length(), 3);
            switch (type)
            {
                case ParticleShapeType.Point:
                    Assert.Equal(Vector3.Zero, at);
                    Assert.Equal(-1f, towards.Z, 3);
                    break;
                case ParticleShapeType.Sphere:
                    Assert.Equal(2f, at.Length(), 3);
                    Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(at), towards), 3);
                    break;
                case ParticleShapeType.Hemisphere:
                    Assert.Equal(2f, at.Length(), 3);
                    // The small allowance covers rounding from turning there and back.
                    Assert.True(at.Z <= 1e-4f && towards.Z <= 1e-4f, $"{at} is behind the hemisphere");
                    break;
                case ParticleShapeType.Cone:
                    Assert.Equal(0f, at.Z, 4);
                    Assert.Equal(2f, new Vector2(at.X, at.Y).Length(), 3);
                    // Particles from the rim leave at the full 30 degrees from the axis, so the
                    // forward part is cos 30°, about 0.866.
                    Assert.Equal(MathF.Cos(30f * MathF.PI / 180f), -towards.Z, 3);
                    break;
                case ParticleShapeType.Box:
                    // BoxSize holds full widths, so 2 × 4 × 6 reaches 1, 2 and 3 either side of
                    // the centre.
                    Assert.True(MathF.Abs(at.X) <= 1f && MathF.Abs(at.Y) <= 2f && MathF.Abs(at.Z) <= 3f, $"{at} is outside the box");
                    Assert.Equal(-1f, towards.Z, 3);
                    break;
                case ParticleShapeType.Edge:
                    // A turn about y leaves y untouched, so it can be compared exactly, while z
                    // picks up rounding.
                    Assert.True(MathF.Abs(at.X) <= 2f && at.Y == 0f && MathF.Abs(at.Z) < 1e-5f, $"{at} is off the edge");
                    break;
            }
        }
    }

    [Fact]
    public void Gravity_pulls_drag_slows_and_start_values_are_drawn_within_their_ranges()
    {
        var falling = Make("falling", s =>
        {
            s.Main.GravityModifier = 1f;
            s.Emission.Bursts = [Burst(0f, 1)];
        });
        var slowed = Make("slowed", s =>
        {
            s.Main.Drag = 1f;
            s.Main.StartSpeed = 10f;
            s.Main.StartSize = new FloatRange(0.1f, 0.3f);
            s.Main.StartColor = new ColorRange(Color.Red, Color.Blue);
            s.Emission.Bursts = [Burst(0f, 30)];
        });

        // A burst particle is born at the end of its first step, so 21 frames give it a second of falling.
        Host.Step(21);

        Assert.Equal(-9.81f, Particles(falling)[0].Velocity.Y, 2);
        var sample = Particles(slowed);
        // One second at drag 1 takes 10 down to about 3.7 by exponential decay, or 3.6 if cut by
        // 5% in each of 20 steps; the range admits both.
        Assert.All(sample, p => Assert.InRange(p.Velocity.Length(), 3f, 4f));
        Assert.All(sample, p => Assert.InRange(p.StartSize, 0.1f, 0.3f));
        // A colour on the line from red to blue has R = 1 - t and B = t, so the sum stays 1 only
        // if one t drives both channels.
        Assert.All(sample, p => Assert.Equal(1f, p.StartColor.R + p.StartColor.B, 4));
        // Shows that each particle draws its own size instead of sharing one per burst.
        Assert.True(sample.Select(p => p.StartSize).Distinct().Count() > 20);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_move_with_their_object_and_world_ones_stay(ParticleSimulationSpace space, float drawnX)
    {
        var system = Make("muzzle", s =>
        {
            s.Main.SimulationSpace = space;
            s.Emission.Bursts = [Burst(0f, 3)];
        });
        // The burst has to come out before the object moves; born after it, particles of both
        // spaces would be drawn at 5.
        Host.Step();

        system.Transform.Position = new Vector3(5f, 0f, 0f);
        Host.Step();

        var drawn = Host.LastFrame.VerticesOf(Host.LastFrame.Particles.Single()).ToArray();
        Assert.All(drawn, v => Assert.Equal(drawnX, v.Position.X, 4));
    }

    [Fact]
    public void A_prewarmed_loop_starts_full_and_a_copy_is_a_fresh_system_with_its_own_settings()
    {
        var system = Make("fire", s =>
        {
            s.Main.Looping = true;
            s.Main.Prewarm = true;
            s.Main.Duration = 1f;
            s.Main.StartLifetime = 5f;
            s.Emission.RateOverTime = 10f;
        });
        // One 1 s cycle at 10 per second has been run before any frame is stepped. The 5 s
        // lifetime could hold 50, so prewarming covers a duration, not a lifetime.
        Assert.InRange(system.ParticleCount, 9, 10);

        var copy = EngineObject.Instantiate(system);
        // Changed after the copy prewarmed at the old rate, so its count still starts at 9 or 10.
        copy.Settings.Emission.RateOverTime = 50f;

        Assert.Equal(10f, system.Settings.Emission.RateOverTime);
        Assert.InRange(copy.ParticleCount, 9, 10);
        Assert.True(copy.IsPlaying);
        Host.Step(20);
        // Over one second the copy gains 50 and the source 10, and none is old enough to die, so
        // they differ by 40, give or take one.
        Assert.InRange(copy.ParticleCount - system.ParticleCount, 39, 41);
    }

    /// <summary>
    /// Each row spoils one field and gives the path the error must report, including the index for
    /// a list entry: the second burst is Bursts[1].
    /// </summary>
    public static TheoryData<Action<ParticleSystemSettings>, string> BadSettings => new()
    {
        { s => s.Main.Duration = 0f, "Main.Duration" },
        { s => s.Main.StartLifetime = new FloatRange(1f, -1f), "Main.StartLifetime" },
        { s => s.Main.MaxParticles = 5_000_000, "Main.MaxParticles" },
        { s => s.Main.StartSize = float.NaN, "Main.StartSize" },
        { s => s.Emission.Bursts = [Burst(0f, 3), Burst(1f, -2)], "Emission.Bursts[1].Count" },
        { s => s.Emission.Bursts = null!, "Emission.Bursts" },
        { s => s.Shape.Angle = 95f, "Shape.Angle" },
        { s => s.Shape.Type = (ParticleShapeType)42, "Shape.Type" },
        { s => s.SizeOverLifetime = new FloatCurve(new CurveKey(0.5f, 1f), new CurveKey(0.2f, 0f)), "SizeOverLifetime" },
        { s => s.Collision.LifetimeLoss = 2f, "Collision.LifetimeLoss" },
        { s => s.Renderer = null!, "Renderer" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Settings_out_of_range_are_refused_naming_the_field(Action<ParticleSystemSettings> spoil, string field)
    {
        var system = new GameObject("sparks").AddComponent<ParticleSystem>();
        // Starts from the defaults so that the spoiled field is the only reason for refusal.
        var settings = new ParticleSystemSettings();
        spoil(settings);

        var error = Assert.Throws<ParticleSettingsException>(() => system.Settings = settings);

        Assert.Equal(field, error.Field);
        Assert.Contains(field, error.Message);
        // The throw must come before the assignment takes effect, leaving the system without the
        // refused object.
        Assert.NotSame(settings, system.Settings);
    }
}
