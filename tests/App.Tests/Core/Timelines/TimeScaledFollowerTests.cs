/*
 * Checks the components that copy a LocalClock's time scale to Animator.Speed and to a particle
 * system's simulation speed. The constructor builds one clock with its initializer for each test,
 * and followers do nothing until Initialize has been called on that initializer. A test then
 * changes the clock, steps the host by whole frames and reads the speeds. The tests also pin a
 * difference: the tiny animator follower keeps copying while disabled, whereas MagicTimeLine
 * pauses.
 */
using App.Utilities.Extensions.Chronos;
using App.Utilities.Extensions.Chronos.Constants;
using Platform.Animation;
using Platform.Clocks;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.Particles;

namespace App.Tests.Core.Timelines;

public sealed class TimeScaledFollowerTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);
    private readonly List<LogEntry> _log = new();
    private readonly LocalClock _clock;
    private readonly LocalClockInitializer _initializer;

    public TimeScaledFollowerTests()
    {
        _host.Engine.Scenes.CreateScene("Followers");
        _host.Engine.Clocks.RegisterGlobalClocks();
        _host.Engine.Console.MessageLogged += _log.Add;
        var go = new GameObject("clock");
        // The object is inactive while it is wired up, so IsInitializeOnAwake is already off when
        // activation comes. Otherwise the clock could be initialized before a test calls
        // Initialize itself.
        go.SetActive(false);
        _clock = go.AddComponent<LocalClock>();
        _initializer = go.AddComponent<LocalClockInitializer>();
        _initializer.Clock = _clock;
        _initializer.IsInitializeOnAwake = false;
        go.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_tiny_followers_wait_for_the_clock_then_copy_its_scale_even_while_disabled()
    {
        var go = Inactive("effect");
        var animator = go.AddComponent<Animator>();
        var particles = go.AddComponent<ParticleSystem>();
        var animatorFollower = go.AddComponent<TinyAnimatiorTimeline>();
        animatorFollower.Clock = _clock;
        animatorFollower.LocalClockInitializer = _initializer;
        animatorFollower.TargetAnimator = animator;
        var particleFollower = go.AddComponent<TinyParticleTimeline>();
        particleFollower.Clock = _clock;
        particleFollower.LocalClockInitializer = _initializer;
        particleFollower.TargetParticleSystem = particles;
        go.SetActive(true);
        _clock.LocalTimeScale = 0.5f;
        _host.Step(2);
        // Two frames have passed with the clock at 0.5, yet the speed is still 1: the follower is
        // waiting for the initializer, not for a frame.
        Assert.Equal(1f, animator.Speed);

        _initializer.Initialize(GlobalClockKeyName.Magic);
        _host.Step();
        Assert.Equal(0.5f, animator.Speed);
        Assert.Equal(0.5f, particles.Main.SimulationSpeed);

        // Only the animator follower is disabled, and it must still carry the pause over to its
        // animator as 0.
        animatorFollower.Enabled = false;
        _clock.Paused = true;
        _host.Step();
        Assert.Equal(0f, animator.Speed);
        Assert.Equal(0f, particles.Main.SimulationSpeed);

        // LocalTimeScale was not touched by the pause, so the speed returns to 0.5 without being
        // set again.
        _clock.Paused = false;
        _host.Step();
        Assert.Equal(0.5f, animator.Speed);
    }

    [Fact]
    public void A_follower_made_after_the_signal_follows_from_its_first_frame()
    {
        // Initialize runs before the follower exists, so the follower has to notice a signal
        // already given instead of waiting for a new one. One step must be enough.
        _initializer.Initialize();
        _clock.LocalTimeScale = 2f;
        var go = Inactive("late");
        var animator = go.AddComponent<Animator>();
        var follower = go.AddComponent<TinyAnimatiorTimeline>();
        follower.Clock = _clock;
        follower.LocalClockInitializer = _initializer;
        follower.TargetAnimator = animator;
        go.SetActive(true);
        _host.Step();

        Assert.Equal(2f, animator.Speed);
    }

    [Fact]
    public void A_magic_timeline_follows_while_enabled_and_again_after_a_re_enable()
    {
        var (timeline, animators, particles) = MakeMagic(withMissingSystem: false);
        _initializer.Initialize();
        _clock.LocalTimeScale = 0.5f;

        // The timeline starts in the first frame and follows from the one after.
        _host.Step(2);
        Assert.All(animators, a => Assert.Equal(0.5f, a.Speed));
        Assert.Equal(0.5f, particles[0].Main.SimulationSpeed);

        timeline.Enabled = false;
        _clock.LocalTimeScale = 0.25f;
        _host.Step(2);
        // While disabled the timeline leaves the last copied speed in place: 0.5, neither the new
        // 0.25 nor a reset to 1.
        Assert.All(animators, a => Assert.Equal(0.5f, a.Speed));

        timeline.Enabled = true;
        // A single frame suffices here, unlike the two after creation, and Initialize is not
        // called again.
        _host.Step();
        Assert.All(animators, a => Assert.Equal(0.25f, a.Speed));
        Assert.Equal(0.25f, particles[0].Main.SimulationSpeed);
    }

    [Fact]
    public void A_missing_particle_system_is_reported_once_and_the_others_still_follow()
    {
        var (timeline, animators, particles) = MakeMagic(withMissingSystem: true);
        _initializer.Initialize();
        _clock.LocalTimeScale = 0.75f;
        _host.Step(3);

        var errors = _log.Where(e => e.Type == LogType.Error || e.Type == LogType.Exception).ToList();
        // Three frames have run but one message is expected, so the missing reference must not be
        // reported per frame. The text is compared exactly.
        Assert.Equal(["不正なParticleSystemの参照があります"], errors.Select(e => e.Message));
        Assert.Same(timeline, errors[0].Context);
        Assert.Equal(0.75f, particles[0].Main.SimulationSpeed);
        Assert.Equal(0.75f, animators[1].Speed);
    }

    /// <summary>
    /// Builds an active timeline with two animators and one particle system. The timeline's object
    /// is activated last, when its fields are set. With withMissingSystem a null precedes the real
    /// system, so a loop that stopped at the null would leave it unscaled. The returned array never
    /// contains that null, so particles[0] is the real system in both cases.
    /// </summary>
    private (MagicTimeLine, Animator[], ParticleSystem[]) MakeMagic(bool withMissingSystem)
    {
        var go = Inactive("magic");
        Animator[] animators = [Inactive("a").AddComponent<Animator>(), Inactive("b").AddComponent<Animator>()];
        foreach (var a in animators)
        {
            a.GameObject.SetActive(true);
        }

        ParticleSystem[] particles = [new GameObject("p").AddComponent<ParticleSystem>()];
        var timeline = go.AddComponent<MagicTimeLine>();
        timeline.Clock = _clock;
        timeline.LocalClockInitializer = _initializer;
        timeline.TargetAnimators = animators;
        timeline.TargetParticleSystems = withMissingSystem ? new ParticleSystem?[] { null, particles[0] } : particles;
        go.SetActive(true);
        return (timeline, animators, particles);
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}
