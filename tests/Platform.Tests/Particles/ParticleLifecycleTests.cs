/*
 * Checks how particle systems affect one another and how they end: sub-emitters fired by births
 * and deaths, control calls passed down to child systems, and the action taken when a system
 * finishes. Tests link systems by transform parenting, by sub-emitter registration or by both,
 * then step the inherited Host and compare state at chosen times. Those times follow from
 * lifetimes and durations in 0.05 s frames, with burst particles born at the end of the first
 * step.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Particles;

namespace Platform.Tests.Particles;

public sealed class ParticleLifecycleTests : ParticleScene
{
    [Fact]
    public void Death_sub_emitters_burst_where_each_particle_dies_and_birth_ones_where_each_is_born()
    {
        var parent = Make("shell", s =>
        {
            s.Main.StartLifetime = 0.25f;
            s.Main.StartSpeed = 4f;
            s.Emission.Bursts = [Burst(0f, 3)];
        });
        var sparks = Make("sparks", s =>
        {
            // The second burst's time is ignored for a sub-emitter. Shells die at about 0.3 s and
            // the test ends at 0.55 s, too soon for a burst 0.5 s later, yet each death must leave
            // all 2 + 2.
            s.Emission.Bursts = [Burst(0f, 2), Burst(0.5f, 2)];
            s.Emission.RateOverTime = 100f;
        }, parent: parent.Transform);
        var puffs = Make("puffs", s => s.Emission.RateOverTime = 100f, parent: parent.Transform);
        // Both systems woke and could play on their own before being registered, so they are
        // emptied to keep the counts below to what the parent causes.
        sparks.Clear();
        puffs.Clear();
        parent.AddDeathSubEmitter(sparks);
        parent.AddSubEmitter(puffs, ParticleSubEmitterTrigger.Birth);
        // Rewinds the parent alone, so that its burst at time 0 comes again after Play, now with
        // the sub-emitters attached.
        parent.Stop(withChildren: false, ParticleSystemStopBehavior.StopEmittingAndClear);

        parent.Play();
        Host.Step();
        // With no bursts set, a sub-emitter gives one particle per event. Its own rate of 100 per
        // second would have added 5 in this frame.
        Assert.Equal(3, puffs.ParticleCount);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.True(sparks.IsSubEmitter);

        Host.Step(10);

        // Four per death, nothing of their own rate, at the place each shell reached: 4 m/s for a quarter second.
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(12, sparks.ParticleCount);
        Assert.All(Particles(sparks), p => Assert.Equal(-1f, p.Position.Z, 1));
        Assert.Equal(3, puffs.ParticleCount);
    }

    [Fact]
    public void A_system_cannot_emit_into_itself_through_its_sub_emitters()
    {
        var a = Make("a", _ => { });
        var b = Make("b", _ => { });
        a.AddDeathSubEmitter(b);

        // a already feeds b, so this link would close a loop; the next line tries the shortest
        // loop, a system feeding itself.
        Assert.Throws<ArgumentException>(() => b.AddSubEmitter(a, ParticleSubEmitterTrigger.Birth));
        Assert.Throws<ArgumentException>(() => a.AddDeathSubEmitter(a));
        Assert.True(a.RemoveSubEmitter(b));
        Assert.False(b.IsSubEmitter);
    }

    [Fact]
    public void Clear_stop_pause_and_play_act_on_the_children_too()
    {
        var parent = Make("blast", s =>
        {
            s.Main.StartSpeed = 1f;
            s.Emission.Bursts = [Burst(0f, 5)];
        });
        // A child by transform only, not a sub-emitter: the calls below are made on the parent and
        // must reach it through the hierarchy.
        var child = Make("smoke", s => s.Emission.RateOverTime = 20f, parent: parent.Transform);
        Host.Step(4);
        Assert.Equal(5, parent.ParticleCount);
        Assert.True(child.ParticleCount > 0);

        parent.Pause();
        var held = Particles(parent)[0].Position;
        Host.Step(4);
        // At speed 1 four running frames would have moved the particle 0.2 units.
        Assert.Equal(held, Particles(parent)[0].Position);
        Assert.True(parent.IsPaused && child.IsPaused);

        parent.Play();
        parent.Stop();
        Host.Step(4);
        // A plain Stop ends emission only. The particles live out their 10 s, and the system
        // counts as playing while they do.
        Assert.Equal(5, parent.ParticleCount);
        Assert.True(parent.IsPlaying);
        Assert.False(parent.IsEmitting);
        Assert.False(child.IsEmitting);

        parent.Clear();
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);

        parent.Play();
        Host.Step();
        // The burst belongs to time 0, so five new particles show that Play began the cycle afresh
        // after the stop and clear.
        Assert.Equal(5, parent.ParticleCount);
        parent.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.IsStopped);
        Assert.True(child.IsStopped);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.Callback)]
    public void A_finished_system_takes_its_stop_action_once_its_sub_emitters_are_done_too(ParticleSystemStopAction action)
    {
        var system = Make("hit", s =>
        {
            s.Main.StopAction = action;
            s.Main.Duration = 0.1f;
            s.Main.StartLifetime = 0.2f;
            s.Emission.Bursts = [Burst(0f, 2)];
        });
        var listener = system.GameObject.AddComponent<StopListener>();
        // Having no burst, it leaves one spark per death, and those outlive the hit by 0.5 s.
        // Being a child as well, it shares its parent's destruction.
        var sparks = Make("sparks", s => s.Main.StartLifetime = 0.5f, parent: system.Transform);
        system.AddDeathSubEmitter(sparks);

        // The hit's own particles are gone by 0.25 s, the sparks they leave by 0.75 s.
        Host.Step(8);
        Assert.Equal(0, system.ParticleCount);
        // At 0.4 s the system has no particles left but its sparks still live, which must hold
        // back both the stopped state and the stop action.
        Assert.True(system.IsPlaying);
        Assert.True(system.GameObject.ActiveSelf);

        Host.Step(10);

        Assert.Equal(action == ParticleSystemStopAction.Destroy, system.GameObject.IsDestroyed);
        // Only Disable may leave the object inactive; the second operand excuses the destroyed
        // object from having to be active.
        Assert.Equal(action != ParticleSystemStopAction.Disable, system.GameObject.ActiveSelf || system.GameObject.IsDestroyed);
        // Exactly one call, although frames go on being stepped after the sparks have died.
        Assert.Equal(action == ParticleSystemStopAction.Callback ? 1 : 0, listener.Calls);
        Assert.True(system.IsStopped);
        Assert.True(sparks.GameObject.IsDestroyed == (action == ParticleSystemStopAction.Destroy));
    }

    /// <summary>
    /// Sits on the same object as the system and counts the notices it gets, so a repeated callback
    /// would show as well as a missing one.
    /// </summary>
    private sealed class StopListener : Behaviour, IParticleSystemStoppedHandler
    {
        public int Calls { get; private set; }

        public void OnParticleSystemStopped(ParticleSystem system) => Calls++;
    }
}
