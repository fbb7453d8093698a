/*
 * Drops streams of particles onto a floor collider and checks which meetings are reported, what a
 * meeting does to the particle and that reading the events adds no allocation. Stream and Floor
 * build the two sides; a handler component on the system's object is called during the host's
 * steps and pulls the events from the system. The handler must be attached before the steps in
 * which the floor is met, or it misses them.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Particles;
using Platform.Physics;

namespace Platform.Tests.Particles;

public sealed class ParticleCollisionTests : ParticleScene
{
    private const int TargetLayer = 3;

    // A stream from 2 m up, straight down at 10 m/s onto a floor whose top is at y = 0.
    private ParticleSystem Stream(Action<ParticleCollisionSettings> collision, int count = 5, float gravity = 0f)
    {
        var system = Make("stream", s =>
        {
            s.Main.GravityModifier = gravity;
            s.Main.StartSpeed = 10f;
            s.Shape.Type = ParticleShapeType.Edge;
            s.Shape.Radius = 0.5f;
            s.Emission.Bursts = [Burst(0f, count)];
            s.Collision.Enabled = true;
            collision(s.Collision);
        }, position: new Vector3(0f, 2f, 0f));
        // Particles leave along the local -Z axis, and this quarter turn about x brings that to
        // -Y. It is set before Play so that the burst goes downwards.
        system.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        system.Play();
        return system;
    }

    private static BoxCollider Floor(int layer = TargetLayer, bool trigger = false)
    {
        var go = new GameObject("target floor") { Layer = layer };
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 1f, 10f);
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void Each_particle_that_meets_a_collider_is_reported_with_its_point_once_per_object_and_step()
    {
        var floor = Floor();
        // A loss of 1 takes the whole life at the first meeting, so a particle can be reported
        // only once and none are left at the end.
        var system = Stream(c => c.LifetimeLoss = 1f);
        var log = system.GameObject.AddComponent<CollisionLog>();
        Host.Step(8);

        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(5, log.Events.Count);
        Assert.All(log.Calls, other => Assert.Same(floor.GameObject, other));
        // With one object to meet, a second call in the same step would repeat a frame number and
        // make the distinct count smaller.
        Assert.Equal(log.Calls.Count, log.Steps.Distinct().Count());
        Assert.All(log.Events, e =>
        {
            Assert.Equal(0f, e.Intersection.Y, 3);
            Assert.InRange(e.Intersection.X, -0.5f, 0.5f);
            Assert.Equal(1f, e.Normal.Y, 3);
            // The event carries the velocity of arrival, before the meeting changes it.
            Assert.Equal(-10f, e.Velocity.Y, 3);
            Assert.Same(floor, e.Collider);
        });
    }

    [Theory]
    [InlineData(TargetLayer, false, false, 5)]
    [InlineData(1, false, false, 0)]
    [InlineData(TargetLayer, true, false, 0)]
    [InlineData(TargetLayer, true, true, 5)]
    [InlineData(1, true, true, 0)]
    public void Only_colliders_on_the_chosen_layers_are_met_and_triggers_only_when_asked(int floorLayer, bool trigger, bool meetsTriggers, int expected)
    {
        Floor(floorLayer, trigger);
        var system = Stream(c =>
        {
            c.LifetimeLoss = 1f;
            // The mask has one bit per layer: layer 3 gives 8, so a floor on layer 1 is not met.
            c.CollidesWith = 1 << TargetLayer;
            c.MeetsTriggers = meetsTriggers;
        });
        var log = system.GameObject.AddComponent<CollisionLog>();

        Host.Step(8);

        Assert.Equal(expected, log.Events.Count);
        // Those that meet the floor die of it; the others fall past it and live on.
        Assert.Equal(5 - expected, system.ParticleCount);
    }

    [Fact]
    public void A_particle_bounces_by_the_bounce_and_dies_of_a_meeting_that_takes_its_last_life()
    {
        Floor();
        var bouncy = Stream(c => c.Bounce = 1f, count: 1);
        var dull = Stream(
            c =>
            {
                c.Bounce = 0f;
                c.LifetimeLoss = 0.5f;
            },
            count: 1,
            gravity: 1f);
        var sparks = Make("sparks", s => s.Emission.Bursts = [Burst(0f, 3)], parent: dull.Transform);
        dull.AddDeathSubEmitter(sparks);
        bouncy.GameObject.AddComponent<CollisionLog>();

        // Born at the end of the first frame, 2 m up at 10 m/s: the floor is met in the fifth.
        Host.Step(5);
        Assert.Equal(1, dull.ParticleCount);
        // Without bounce it is left just above the floor, with half its life.
        Assert.Equal(0.02f, Particles(dull)[0].Position.Y, 2);
        Assert.Equal(0, sparks.ParticleCount);

        // Gravity brings it to the floor again, and that meeting takes the other half of its life.
        Host.Step();
        Assert.Equal(0, dull.ParticleCount);
        Assert.Equal(3, sparks.ParticleCount);
        Assert.All(Particles(sparks), p => Assert.Equal(0f, p.Position.Y, 2));
        var bounced = Particles(bouncy)[0];
        // A full bounce turns -10 into 10, and the frame since then has carried the particle about
        // 0.5 m up.
        Assert.Equal(10f, bounced.Velocity.Y, 2);
        Assert.True(bounced.Position.Y > 0.4f, $"the bounced particle is at {bounced.Position}");
    }

    [Fact]
    public void A_copy_meets_colliders_for_the_first_time_without_allocating_and_reads_its_meetings_in_place()
    {
        // A stream played first, so that the frame's own lists and the physics queries have grown.
        Floor();
        var warm = Stream(c => c.LifetimeLoss = 1f);
        Host.Step(8);
        var copy = EngineObject.Instantiate(warm.GameObject).GetComponent<ParticleSystem>()!;
        var reader = copy.GameObject.AddComponent<InPlaceReader>();
        // This frame takes the start of the new components, so that its cost is not measured with
        // the meetings.
        Host.Step();

        copy.Play();
        var meeting = AllocatedBy(() => Host.Step(8));
        var idle = AllocatedBy(() => Host.Step(8));

        Assert.Equal(5, reader.Read);
        Assert.True(reader.SameAsListed);
        // Compared with idle frames rather than with 0, so that whatever a frame allocates anyway
        // cancels out.
        Assert.Equal(idle, meeting);
    }

    private static long AllocatedBy(Action action)
    {
        // The counter covers the calling thread only, so allocations on other threads do not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class InPlaceReader : Behaviour, IParticleCollisionHandler
    {
        /// <summary>
        /// Room for 8 means that five events do not grow the list within the measured frames.
        /// </summary>
        private readonly List<ParticleCollisionEvent> _buffer = new(8);

        public int Read { get; private set; }

        /// <summary>
        /// It stays true when no call comes, so Read has to be checked along with it. One mismatch
        /// turns it false for good.
        /// </summary>
        public bool SameAsListed { get; private set; } = true;

        public void OnParticleCollision(ParticleSystem system, GameObject other)
        {
            system.GetCollisionEvents(other, _buffer);
            var events = system.CollisionEvents;
            SameAsListed &= events.Length == _buffer.Count;
            // Bounded by both lengths, so a difference in count shows as false instead of as an
            // exception.
            for (var i = 0; i < events.Length && i < _buffer.Count; i++)
            {
                SameAsListed &= events[i].Intersection == _buffer[i].Intersection && ReferenceEquals(events[i].Collider, _buffer[i].Collider);
            }

            Read += events.Length;
        }
    }

    private sealed class CollisionLog : Behaviour, IParticleCollisionHandler
    {
        private readonly List<ParticleCollisionEvent> _buffer = new();

        public List<GameObject> Calls { get; } = new();

        public List<long> Steps { get; } = new();

        public List<ParticleCollisionEvent> Events { get; } = new();

        public void OnParticleCollision(ParticleSystem system, GameObject other)
        {
            Calls.Add(other);
            Steps.Add(Engine.Time.FrameCount);
            system.GetCollisionEvents(other, _buffer);
            // The events are copied out, since the buffer is used again at the next call.
            Events.AddRange(_buffer);
        }
    }
}
