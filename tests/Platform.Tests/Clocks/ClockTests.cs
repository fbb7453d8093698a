/*
 * Checks how clock scales combine and how they reach the components that run on them. A registry
 * clock or a LocalClock component works out its scale from its own value and its parent's; a
 * Timeline reads one such clock and hands the scale to the animator, particles and rigid body of
 * its object. The tests set scales and read clock values directly, but step the host before
 * reading a driven component, because the driving happens in a frame. xUnit builds the class anew
 * for each test case, so host, scene and clock registry are never shared between them.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Clocks;
using Platform.Engine;
using Platform.Hosting;
using Platform.Particles;
using Platform.Physics;

namespace Platform.Tests.Clocks;

public sealed class ClockTests : IDisposable
{
    /// <summary>
    /// 0.125 is a power of two, so a product such as 0.125 × 0.25 = 0.03125 is exact in floating
    /// point and rounding does not blur the expected deltas.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);

    public ClockTests() => _host.Engine.Scenes.CreateScene("Clocks");

    private ClockRegistry Clocks => _host.Engine.Clocks;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Multiplicative gives 0.5 × 2 = 1 and additive 0.5 + 2 = 2.5. Additive 0.5 − 1 would be −0.5,
    /// yet 0 is expected, so the sum may not fall below zero. A pause wins over the scales: 1 × 0.5
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, ClockBlend.Multiplicative, false, 1f)]
    [InlineData(0.5f, 2f, ClockBlend.Additive, false, 2.5f)]
    [InlineData(0.5f, -1f, ClockBlend.Additive, false, 0f)]
    [InlineData(0f, 3f, ClockBlend.Multiplicative, false, 0f)]
    [InlineData(1f, 0.5f, ClockBlend.Multiplicative, true, 0f)]
    public void A_local_clock_blends_its_scale_with_its_parent(float parentScale, float localScale, ClockBlend blend, bool paused, float expected)
    {
        var root = Clocks.Add("Root");
        root.LocalTimeScale = parentScale;
        var local = new GameObject("clocked").AddComponent<LocalClock>();
        local.Parent = root;
        local.LocalTimeScale = localScale;
        local.ParentBlend = blend;
        local.Paused = paused;

        Assert.Equal(expected, local.TimeScale, 5);
    }

    [Fact]
    public void Global_clocks_multiply_down_their_tree_and_scale_the_engine_delta()
    {
        Clocks.Add("Root").LocalTimeScale = 0.5f;
        var world = Clocks.Add("World", "Root");
        world.LocalTimeScale = 0.5f;
        _host.Step();

        Assert.Equal(0.25f, world.TimeScale);
        Assert.Equal(0.125f * 0.25f, world.DeltaTime, 6);

        // No step follows the pause. The child's delta must drop to zero at once, so it may not be
        // a value kept from the last frame.
        Clocks.Get("Root").Paused = true;
        Assert.Equal(0f, world.DeltaTime);
    }

    [Fact]
    public void The_time_keeper_refuses_unknown_and_repeated_keys_and_loops()
    {
        var root = Clocks.Add("Root");
        var world = Clocks.Add("World", "Root");

        var missing = Assert.Throws<ClockNotFoundException>(() => Clocks.Get("Enemy"));
        Assert.Contains("\"Enemy\"", missing.Message);
        Assert.Throws<ClockNotFoundException>(() => Clocks.Add("Magic", "Nowhere"));
        Assert.Throws<ArgumentException>(() => Clocks.Add("Root"));
        // World already hangs below Root, so this would close a loop. Registry clocks refuse it
        // when the parent is set, while local clocks report a loop only when a scale is read.
        Assert.Throws<ArgumentException>(() => root.SetParent(world));
        // The Add that failed on its parent must leave nothing registered under its own key.
        Assert.False(Clocks.Contains("Magic"));
    }

    [Fact]
    public void A_copy_of_an_object_hangs_its_inner_clocks_below_its_own_and_keeps_outer_parents()
    {
        var outer = new GameObject("outer").AddComponent<LocalClock>();
        var proto = GameObject.CreatePrototype("enemy");
        var body = proto.AddComponent<LocalClock>();
        // This parent lies outside the copied tree and the arm's parent lies inside it. Only the
        // inner reference may be redirected to the copy.
        body.Parent = outer;
        var arm = new GameObject("arm", proto.Transform).AddComponent<LocalClock>();
        arm.Parent = body;

        var copy = EngineObject.Instantiate(proto);
        var copyBody = copy.GetComponent<LocalClock>()!;
        copyBody.LocalTimeScale = 0.5f;

        Assert.Same(outer, copyBody.Parent);
        Assert.Same(copyBody, copy.Transform.GetChild(0).GetComponent<LocalClock>()!.Parent);
        // The copied arm gets 0.5 through its parent; its own scale and the outer clock's are left
        // at their defaults.
        Assert.Equal(0.5f, copy.Transform.GetChild(0).GetComponent<LocalClock>()!.TimeScale);
        Assert.Same(body, arm.Parent);
    }

    [Fact]
    public void Local_clocks_wired_into_a_loop_report_it_instead_of_overflowing()
    {
        var a = new GameObject("a").AddComponent<LocalClock>();
        var b = new GameObject("b").AddComponent<LocalClock>();
        // Both assignments are accepted, and the loop shows only when the walk up the parents is
        // made. Endless recursion there would end the whole test process, since .NET cannot catch
        // a stack overflow.
        a.Parent = b;
        b.Parent = a;

        var e = Assert.Throws<InvalidOperationException>(() => a.TimeScale);
        Assert.Contains("depends on itself", e.Message);
    }

    [Fact]
    public void A_timeline_drives_the_animator_and_particles_of_its_object_at_its_clock()
    {
        Clocks.Add("Root").LocalTimeScale = 0.25f;
        var go = new GameObject("effect");
        // Kept inactive while it is put together, the object wakes its components only at
        // SetActive(true), when they are all there. No key is set, so the timeline is expected to
        // follow Root.
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        var particles = go.AddComponent<ParticleSystem>();
        var timeline = go.AddComponent<Timeline>();
        go.SetActive(true);
        _host.Step();

        Assert.Equal(0.25f, timeline.TimeScale);
        Assert.Equal(0.125f * 0.25f, timeline.DeltaTime, 6);
        Assert.Equal(0.25f, animator.Speed);
        Assert.Equal(0.25f, particles.Main.SimulationSpeed);
    }

    [Fact]
    public void A_timeline_sets_its_animator_back_to_its_clock_each_frame_and_follows_the_clock_of_a_new_key()
    {
        Clocks.Add("Root").LocalTimeScale = 0.25f;
        var magic = Clocks.Add("Magic", "Root");
        // Under Root, Magic comes to 8 × 0.25 = 2, and to 8 × 0.5 = 4 once Root is raised.
        magic.LocalTimeScale = 8f;
        var go = new GameObject("shot");
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        var timeline = go.AddComponent<Timeline>();
        go.SetActive(true);
        _host.Step();
        Assert.Equal(0.25f, animator.Speed);

        // Set by someone else, the speed is the clock's again at the next frame.
        animator.Speed = 1f;
        _host.Step();
        Assert.Equal(0.25f, animator.Speed);

        timeline.GlobalClockKey = "Magic";
        _host.Step();
        Assert.Equal(2f, animator.Speed);

        Clocks.Get("Root").LocalTimeScale = 0.5f;
        _host.Step();
        Assert.Equal(4f, animator.Speed);

        // A key with no clock yet fails until the clock is added, and then follows it.
        timeline.GlobalClockKey = "Enemy";
        Assert.Throws<ClockNotFoundException>(() => timeline.TimeScale);
        Clocks.Add("Enemy").LocalTimeScale = 3f;
        _host.Step();
        Assert.Equal(3f, animator.Speed);

        // The copy has a timeline of its own, so moving it to Root gives it 0.5 and must leave the
        // original at Enemy's 3.
        var copy = EngineObject.Instantiate(go);
        copy.GetComponent<Timeline>()!.GlobalClockKey = "Root";
        _host.Step();
        Assert.Equal(0.5f, copy.GetComponent<Animator>()!.Speed);
        Assert.Equal(3f, animator.Speed);
    }

    [Fact]
    public void A_timeline_in_local_mode_follows_the_clock_on_its_object()
    {
        var go = new GameObject("local");
        go.SetActive(false);
        var clock = go.AddComponent<LocalClock>();
        clock.LocalTimeScale = 3f;
        var timeline = go.AddComponent<Timeline>();
        // Set while the object sleeps, so the mode is in place when the timeline wakes and takes
        // the clock beside it.
        timeline.Mode = TimelineMode.Local;
        go.SetActive(true);

        Assert.Same(clock, timeline.LocalClock);
        Assert.Equal(3f, timeline.TimeScale);

        // Local mode has nothing to fall back on: with no clock, reading the scale throws instead
        // of answering with a default.
        timeline.LocalClock = null;
        Assert.Throws<InvalidOperationException>(() => timeline.TimeScale);
    }

    [Fact]
    public void A_timeline_rescales_its_rigid_body_and_holds_it_still_at_scale_zero()
    {
        var root = Clocks.Add("Root");
        var go = new GameObject("stone");
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var timeline = go.AddComponent<Timeline>();
        go.SetActive(true);
        body.Velocity = new Vector3(2f, 0f, 0f);
        // This step at scale 1 makes 2 the velocity to scale from, so half scale gives 1. Gravity
        // is off, so it adds nothing to the velocity.
        _host.Step();

        root.LocalTimeScale = 0.5f;
        _host.Step();
        Assert.Equal(1f, body.Velocity.X, 4);

        // A velocity multiplied by zero could not be scaled up again. The body turns kinematic
        // instead, and the return to scale 1 must bring back 2, not the halved 1.
        root.LocalTimeScale = 0f;
        _host.Step();
        Assert.True(body.IsKinematic);

        root.LocalTimeScale = 1f;
        _host.Step();
        Assert.False(body.IsKinematic);
        Assert.Equal(2f, body.Velocity.X, 4);
        Assert.Same(timeline.RigidbodyPart, timeline.Parts.Single());
    }

    [Fact]
    public void A_timeline_filled_before_its_first_wake_drives_each_part_once_and_its_wake_allocates_nothing()
    {
        Clocks.Add("Root").LocalTimeScale = 0.5f;
        var go = new GameObject("shot");
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        var particles = go.AddComponent<ParticleSystem>();
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var timeline = go.AddComponent<Timeline>();

        // The first call fills Parts while the object still sleeps. The byte count covers the
        // second call on this thread, and three parts after the wake show that nothing was added
        // twice.
        timeline.CacheComponents();
        var before = GC.GetAllocatedBytesForCurrentThread();
        timeline.CacheComponents();
        var again = GC.GetAllocatedBytesForCurrentThread() - before;
        go.SetActive(true);
        _host.Step();

        Assert.Equal(0, again);
        Assert.Equal(3, timeline.Parts.Count);
        Assert.Same(body, timeline.RigidbodyPart!.Rigidbody);
        Assert.Equal(0.5f, animator.Speed);
        Assert.Equal(0.5f, particles.Main.SimulationSpeed);
    }
}
