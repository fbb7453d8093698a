/*
 * Checks that a particle system which is already playing obeys edits to its settings at its next
 * step or draw. The tests step a system, edit the settings object it holds, step again and compare
 * particle counts, the newest particle's start values, velocities or the recorded draw. The two
 * data tables pair a label with an edit and the result expected, and the label goes into the
 * failure message. A step lasts 0.05 s, so counts follow from rate times time on top of what was
 * there before the edit.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;

namespace Platform.Tests.Particles;

/// <summary>
/// A system keeps what its step reads of its settings at hand; whatever way the settings change under a playing system,
/// its next step follows them.
/// </summary>
public sealed class ParticleSettingsChangeTests : ParticleScene
{
    // Ten particles a second, half a second before the change and half a second after it: 5 + 5 unchanged.
    public static TheoryData<string, Action<ParticleSystemSettings>, int> Changes => new()
    {
        { "nothing", _ => { }, 10 },
        { "a faster rate", s => s.Emission.RateOverTime = 30f, 20 },
        { "emission off", s => s.Emission.Enabled = false, 5 },
        { "time stopped", s => s.Main.SimulationSpeed = 0f, 5 },
        { "the pool lowered in the settings themselves", s => s.Main.MaxParticles = 7, 7 },
        { "the cycle ending sooner", s => s.Main.Duration = 0.6f, 6 },
        { "a burst list put in", s => s.Emission.Bursts = [Burst(0.7f, 4)], 14 },
        { "the emission part replaced", s => s.Emission = new ParticleEmissionSettings { RateOverTime = 30f }, 20 },
        { "the main part replaced", s => s.Main = new ParticleMainSettings { StartLifetime = 10f, Looping = false, Duration = 2f, SimulationSpeed = 0f }, 5 },
        { "its part changed through other settings sharing it", s => new ParticleSystemSettings { Emission = s.Emission }.Emission.RateOverTime = 30f, 20 },
        { "a part it no longer holds changed", s => Detached(s).RateOverTime = 30f, 10 },
    };

    /// <summary>
    /// Ten steps give 10 × 0.5 s = 5 particles; the edit then decides the second half. At 30 a
    /// second that half adds 15, for 20 in all, while a duration of 0.6 s leaves only 0.1 s of
    /// emission, one more particle, for 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_playing_system_follows_its_settings_changed_under_it(string change, Action<ParticleSystemSettings> edit, int expected)
    {
        var system = Make("smoke", s => s.Emission.RateOverTime = 10f);
        Host.Step(10);
        // Fixes the starting point: without these 5 particles a wrong total could come from the
        // first half rather than from the edit.
        Assert.Equal(5, system.ParticleCount);

        edit(system.Settings);
        Host.Step(10);

        Assert.True(system.ParticleCount == expected, $"{change}: {system.ParticleCount} particles, {expected} expected");
    }

    // What the newest particle starts with once its system's start values or shape were changed.
    public static TheoryData<string, Action<ParticleSystemSettings>, Func<Particle, float>, float> StartChanges => new()
    {
        { "its size", s => s.Main.StartSize = 0.7f, p => p.StartSize, 0.7f },
        { "its lifetime", s => s.Main.StartLifetime = 0.3f, p => p.StartLifetime, 0.3f },
        { "its speed", s => s.Main.StartSpeed = 3f, p => p.Velocity.Length(), 3f },
        { "its colour", s => s.Main.StartColor = new Color(0.25f, 0.5f, 1f), p => p.StartColor.R, 0.25f },
        { "the shape moved", s => s.Shape.Position = new Vector3(0f, 2f, 0f), p => p.Position.Y, 2f },
        { "the shape replaced", s => s.Shape = new ParticleShapeSettings { Type = ParticleShapeType.Box, BoxSize = Vector3.Zero, Position = Vector3.UnitX }, p => p.Position.X, 1f },
    };

    /// <summary>
    /// Particles born before the edit are still in the list with their old start values, so only
    /// one born after it can show the change.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartChanges))]
    public void New_particles_start_as_the_settings_now_say(string change, Action<ParticleSystemSettings> edit, Func<Particle, float> probe, float expected)
    {
        var system = Make("smoke", s => s.Emission.RateOverTime = 10f);
        Host.Step(10);

        edit(system.Settings);
        // At 10 a second one particle is due every 0.1 s, so two steps are the fewest that are
        // sure to bring a new one.
        Host.Step(2);

        // Particles are kept oldest first, which makes the last entry the one born after the edit.
        var newest = Particles(system)[^1];
        Assert.True(MathF.Abs(probe(newest) - expected) < 1e-4f, $"{change}: {probe(newest)}, {expected} expected");
    }

    /// <summary>
    /// The particle is already in flight when gravity and drag are set, so they must act on its
    /// present velocity and not just on new particles. Drag 1 over a 0.05 s step keeps 0.95 of the
    /// speed. The Z comparison is strict, so it needs a particle that has some speed along Z to
    /// lose.
    /// </summary>
    [Fact]
    public void Gravity_and_drag_set_under_moving_particles_bend_and_slow_them_from_the_next_step()
    {
        var system = Make("sparks", s =>
        {
            s.Main.StartSpeed = 2f;
            s.Emission.Bursts = [Burst(0f, 1)];
        });
        Host.Step(2);
        var before = Particles(system)[0].Velocity;

        system.Settings.Main.GravityModifier = 1f;
        system.Settings.Main.Drag = 1f;
        Host.Step();

        var after = Particles(system)[0].Velocity;
        Assert.True(after.Y < before.Y, $"{after} does not fall");
        Assert.True(MathF.Abs(after.Z) < MathF.Abs(before.Z), $"{after} is not slowed");
    }

    /// <summary>
    /// Sharing is by reference: an edit made through the first system's settings must reach the
    /// second, while the instantiated copy has settings of its own. The copy is made before the
    /// steps, so the three run for the same time.
    /// </summary>
    [Fact]
    public void One_settings_shared_by_two_systems_changes_both_and_a_copy_keeps_its_own()
    {
        var first = Make("first", s => s.Emission.RateOverTime = 10f);
        var second = new GameObject("second").AddComponent<ParticleSystem>();
        second.Settings = first.Settings;
        second.Play();
        var copy = EngineObject.Instantiate(first.GameObject).GetComponent<ParticleSystem>()!;
        Host.Step(10);

        first.Settings.Emission.RateOverTime = 0f;
        copy.Settings.Emission.RateOverTime = 30f;
        Host.Step(10);

        Assert.Equal(5, first.ParticleCount);
        Assert.Equal(5, second.ParticleCount);
        // 5 from the first half plus 30 × 0.5 s = 15 make 20; one fewer is also accepted.
        Assert.InRange(copy.ParticleCount, 19, 20);
    }

    /// <summary>
    /// Blend, mode, texture and simulation space are edited between two frames, and the second
    /// frame's draw must show the new values.
    /// </summary>
    [Fact]
    public void The_next_draw_follows_the_look_and_space_set_after_the_last()
    {
        var system = Make("glow", s =>
        {
            s.Emission.Bursts = [Burst(0f, 2)];
            s.Main.SimulationSpace = ParticleSimulationSpace.Local;
        }, position: new Vector3(3f, 0f, 0f));
        Host.Step(2);
        // Single also requires exactly one draw from this system in the frame.
        var drawn = Host.LastFrame.Particles.Single(d => d.Source == system);
        Assert.Equal(EffectBlend.Additive, drawn.Blend);
        Assert.Equal(3f, drawn.Center.X, 4);

        var renderer = system.Settings.Renderer;
        renderer.Blend = EffectBlend.Alpha;
        renderer.Mode = ParticleRenderMode.StretchedBillboard;
        renderer.Texture = "effects/smoke";
        system.Settings.Main.SimulationSpace = ParticleSimulationSpace.World;
        Host.Step();

        drawn = Host.LastFrame.Particles.Single(d => d.Source == system);
        Assert.Equal(EffectBlend.Alpha, drawn.Blend);
        Assert.Equal(ParticleRenderMode.StretchedBillboard, drawn.Mode);
        Assert.Equal("effects/smoke", drawn.Texture);
        // The stored positions are not converted when the space changes. They lie around x = 0
        // relative to the object at x = 3, so read as world positions they move the centre from 3
        // to 0.
        Assert.Equal(0f, drawn.Center.X, 4);
    }

    /// <summary>
    /// Swaps in a clone and hands back the part the system held until then. An edit to the returned
    /// part must not reach the system, so its row expects 5 + 5 = 10 and not 20.
    /// </summary>
    private static ParticleEmissionSettings Detached(ParticleSystemSettings settings)
    {
        var old = settings.Emission;
        settings.Emission = old.Clone();
        return old;
    }
}
