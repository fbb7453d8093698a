/*
 * Runs two objects side by side through a named disturbance and compares them after every frame.
 * Shot builds them alike except for a RestlessPart on the twin; the theory lets them settle, calls
 * Disturb at frame 3 and Follow at frame 6, and has AssertSame check speeds and body state. Both
 * objects live in one engine and read the same clocks, so a clock change reaches both. A second
 * test covers copies made from a settled timeline.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Clocks;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace Platform.Tests.Clocks;

/// <summary>
/// A timeline whose parts hold the scale it last gave them leaves them alone while the scale stands. Frame for frame its
/// animators and bodies must stand as a twin's do whose timeline also drives a part that never settles (so it gives
/// every part its scale each frame), whatever is done to both.
/// </summary>
public sealed class SettledTimelineTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);

    public SettledTimelineTests() => _host.Engine.Scenes.CreateScene("Timelines");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("nothing")]
    [InlineData("speed set")]
    [InlineData("speed set to the scale")]
    [InlineData("speed set every frame")]
    [InlineData("scale changed")]
    [InlineData("paused and resumed")]
    [InlineData("part added")]
    [InlineData("part replaced")]
    [InlineData("parts cleared")]
    [InlineData("body restarted")]
    [InlineData("second timeline")]
    [InlineData("second timeline at the same scale")]
    [InlineData("clock key changed")]
    public void A_settled_timeline_drives_its_parts_as_one_that_never_settles(string disturbance)
    {
        var root = _host.Engine.Clocks.Add("Root");
        root.LocalTimeScale = 0.5f;
        // With Root at 0.5, Slow comes to 0.5 × 0.25 = 0.125 and Same stays at 0.5, so a second
        // timeline can either compete with the first for the speed or agree with it.
        _host.Engine.Clocks.Add("Slow", "Root").LocalTimeScale = 0.25f;
        _host.Engine.Clocks.Add("Same", "Root");
        var shot = Shot("shot", new Vector3(0f, 0f, 0f), twin: false);
        // The 50 units between the objects do not count as a difference, because AssertSame leaves
        // position out.
        var twin = Shot("twin", new Vector3(0f, 0f, 50f), twin: true);
        _host.Step(2);
        // These two checks guard the comparison itself: if both timelines were settled, or
        // neither, equal results would prove nothing.
        Assert.True(shot.Timeline.IsSettled);
        Assert.False(twin.Timeline.IsSettled);

        for (var frame = 0; frame < 12; frame++)
        {
            if (frame == 3)
            {
                // A clock disturbance is applied twice here, once for each object. That changes
                // nothing, as it sets a fixed value on a shared clock.
                Disturb(shot, disturbance);
                Disturb(twin, disturbance);
            }

            // Frames 3, 4 and 5 have run under the disturbance by now.
            if (frame == 6)
            {
                Follow(shot, disturbance);
                Follow(twin, disturbance);
            }

            // Written before each step with the values 0 to 11, none of which equals the scale of
            // 0.5, so there is something to put back in every frame.
            if (disturbance == "speed set every frame")
            {
                shot.Animator.Speed = frame;
                twin.Animator.Speed = frame;
            }

            _host.Step();
            AssertSame(twin, shot, frame);
        }
    }

    [Fact]
    public void A_copy_of_a_settled_timeline_drives_its_own_parts()
    {
        _host.Engine.Clocks.Add("Root").LocalTimeScale = 0.5f;
        var shot = Shot("shot", Vector3.Zero, twin: false);
        _host.Step(2);
        Assert.True(shot.Timeline.IsSettled);

        // Copied while settled: if the copy took over that state as its own, its timeline would
        // leave the 3 below standing.
        var copy = EngineObject.Instantiate(shot.Animator.GameObject);
        var copyAnimator = copy.GetComponent<Animator>()!;
        copyAnimator.Speed = 3f;
        _host.Step();
        Assert.Equal(0.5f, copyAnimator.Speed);

        // The copy's writes are not the original's: its timeline stays settled, and its own speed set again is put back.
        Assert.True(shot.Timeline.IsSettled);
        shot.Animator.Speed = 2f;
        _host.Step();
        Assert.Equal(0.5f, shot.Animator.Speed);
        Assert.Equal(0.5f, copyAnimator.Speed);
    }

    private Driven Shot(string name, Vector3 at, bool twin)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = at;
        var animator = go.AddComponent<Animator>();
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var timeline = go.AddComponent<Timeline>();
        // The place in this order matters: after the first timeline and before any second one,
        // which Disturb adds later.
        var reader = go.AddComponent<SpeedReader>();
        // On an object of its own, this animator is not among the timeline's components. It is
        // driven only once Disturb makes a part for it.
        var extra = new GameObject(name + " extra").AddComponent<Animator>();
        if (twin)
        {
            // The object still sleeps, so the list is filled by hand before the restless part
            // joins it.
            timeline.CacheComponents();
            timeline.Parts.Add(new RestlessPart());
        }

        go.SetActive(true);
        body.Velocity = new Vector3(2f, 0f, 1f);
        return new Driven(animator, body, timeline, extra, reader, twin);
    }

    /// <summary>
    /// Names without a case, such as "nothing" and "speed set every frame", pass through without
    /// effect.
    /// </summary>
    private static void Disturb(Driven driven, string disturbance)
    {
        switch (disturbance)
        {
            case "speed set":
                driven.Animator.Speed = 3f;
                break;
            case "speed set to the scale":
                // Equals the scale already given, so this is a write that leaves the value as it
                // was.
                driven.Animator.Speed = 0.5f;
                break;
            case "scale changed":
                driven.Animator.Engine.Clocks.Get("Root").LocalTimeScale = 2f;
                break;
            case "paused and resumed":
                driven.Animator.Engine.Clocks.Get("Root").Paused = true;
                break;
            case "part added":
                driven.Timeline.Parts.Add(new AnimatorTimelinePart(driven.Extra));
                break;
            case "part replaced":
                // The replaced part is gone from the list and the extra animator joins it, so the
                // speed of 3 set next tells whether the timeline still reaches its own animator.
                driven.Timeline.Parts[0] = new AnimatorTimelinePart(driven.Extra);
                driven.Animator.Speed = 3f;
                break;
            case "parts cleared":
                // This takes the twin's restless part away too, so neither timeline holds a part
                // when the speed becomes 3.
                driven.Timeline.Parts.Clear();
                driven.Animator.Speed = 3f;
                break;
            case "body restarted":
                driven.Timeline.RigidbodyPart!.Initialize();
                break;
            case "second timeline" or "second timeline at the same scale":
                var second = driven.Animator.GameObject.AddComponent<Timeline>();
                second.GlobalClockKey = disturbance == "second timeline" ? "Slow" : "Same";
                // The second timeline could settle as well. Without a restless part of its own,
                // the twin would stop being a yardstick in this case.
                if (driven.Twin)
                {
                    second.Parts.Add(new RestlessPart());
                }

                break;
            case "clock key changed":
                driven.Timeline.GlobalClockKey = "Slow";
                break;
        }
    }

    // What comes of a disturbance a few frames later.
    private static void Follow(Driven driven, string disturbance)
    {
        switch (disturbance)
        {
            case "paused and resumed":
                driven.Animator.Engine.Clocks.Get("Root").Paused = false;
                break;
            case "second timeline at the same scale":
                // Two timelines now share the animator at one scale, and a speed from outside must
                // be handled as it is on the twin.
                driven.Animator.Speed = 3f;
                break;
        }
    }

    private static void AssertSame(Driven expected, Driven actual, int frame)
    {
        // Compared bit by bit, so even 0 and −0 count as different.
        Assert.True(
            BitConverter.SingleToInt32Bits(expected.Animator.Speed) == BitConverter.SingleToInt32Bits(actual.Animator.Speed),
            $"frame {frame}: speed {actual.Animator.Speed}, the twin's {expected.Animator.Speed}");
        Assert.Equal(expected.Extra.Speed, actual.Extra.Speed);
        // Seen holds a reading from each update so far, so a difference inside a frame shows even
        // when the speeds at its end agree.
        Assert.Equal(expected.Reader.Seen, actual.Reader.Seen);
        Assert.Equal(expected.Body.Velocity, actual.Body.Velocity);
        Assert.Equal(expected.Body.AngularVelocity, actual.Body.AngularVelocity);
        Assert.Equal(expected.Body.IsKinematic, actual.Body.IsKinematic);
    }

    private sealed record Driven(Animator Animator, Rigidbody Body, Timeline Timeline, Animator Extra, SpeedReader Reader, bool Twin);

    // The speed as a behaviour between the timelines of its object sees it.
    private sealed class SpeedReader : Behaviour
    {
        public List<float> Seen { get; } = [];

        protected internal override void Update() => Seen.Add(GetComponent<Animator>()!.Speed);
    }

    // Never settles, so the twin's timeline gives every part its scale each frame.
    private sealed class RestlessPart : ITimelinePart
    {
        public void Apply(float timeScale)
        {
        }
    }
}
