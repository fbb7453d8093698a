using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Particles;

// Meeting colliders: each particle's move of the step is a ray against the chosen layers; a hit bounces it, may take
// life from it, and is kept as an event of the step, which the object's behaviours hear of once per object met.
public sealed partial class ParticleSystem
{
    private ParticleCollisionEvent[] _events = [];
    private int _eventCount;
    private List<GameObject> _collided = new();

    /// <summary>How many meetings the last simulation step had.</summary>
    public int CollisionEventCount => _eventCount;

    /// <summary>The last simulation step's meetings with colliders, in the order they happened, read in place.</summary>
    public ReadOnlySpan<ParticleCollisionEvent> CollisionEvents => _events.AsSpan(0, _eventCount);

    /// <summary>
    /// Fills <paramref name="events"/> (cleared first) with the last step's meetings with colliders of
    /// <paramref name="other"/>, in the order they happened; returns how many. A list with room for them allocates nothing.
    /// </summary>
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        events.Clear();
        for (var i = 0; i < _eventCount; i++)
        {
            if (_events[i].IsWith(other))
            {
                events.Add(_events[i]);
            }
        }

        return events.Count;
    }

    /// <summary>Writes up to the buffer's length of the last step's meetings with <paramref name="other"/>; returns how many.</summary>
    public int GetCollisionEvents(GameObject other, Span<ParticleCollisionEvent> events)
    {
        var n = 0;
        for (var i = 0; i < _eventCount && n < events.Length; i++)
        {
            if (_events[i].IsWith(other))
            {
                events[n++] = _events[i];
            }
        }

        return n;
    }

    /// <summary>Moves <paramref name="p"/> towards <paramref name="next"/> up to what it meets; false when the meeting ends its life.</summary>
    private bool Collide(PhysicsWorld physics, ref Particle p, ref Vector3 next, bool local, Vector3 emitterPosition, Quaternion emitterRotation)
    {
        var collision = _settings.Collision;
        var from = ToWorld(p.Position, local, emitterPosition, emitterRotation);
        var to = ToWorld(next, local, emitterPosition, emitterRotation);
        var move = to - from;
        var length = move.Length();
        if (!(length > 1e-6f))
        {
            return true;
        }

        var radius = collision.Radius;
        if (!physics.Raycast(from, move / length, out var hit, length + radius, collision.CollidesWith, collision.MeetsTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore))
        {
            return true;
        }

        var velocity = local ? Vector3.Transform(p.Velocity, emitterRotation) : p.Velocity;
        AddEvent(new ParticleCollisionEvent(hit.Point, hit.Normal, velocity, hit.Collider));

        var into = Vector3.Dot(velocity, hit.Normal);
        if (into < 0f)
        {
            var normalPart = hit.Normal * into;
            velocity = (velocity - normalPart - (normalPart * collision.Bounce)) * (1f - collision.Dampen);
        }
        else
        {
            velocity *= 1f - collision.Dampen;
        }

        var rest = hit.Point + (hit.Normal * radius);
        if (local)
        {
            var inverse = Quaternion.Inverse(emitterRotation);
            next = Vector3.Transform(rest - emitterPosition, inverse);
            p.Velocity = Vector3.Transform(velocity, inverse);
        }
        else
        {
            next = rest;
            p.Velocity = velocity;
        }

        if (collision.LifetimeLoss > 0f)
        {
            p.RemainingLifetime -= collision.LifetimeLoss * p.StartLifetime;
            if (p.RemainingLifetime <= 0f)
            {
                EmitDeath(hit.Point);
                return false;
            }
        }

        return true;
    }

    // A system that meets colliders has room for a step's meetings from the start: one for each particle its pool holds
    // (a particle meets one collider a step), and as many objects met. A pool grown later grows the buffer as it needs.
    private void ReserveCollisionEvents()
    {
        if (!_settings.Collision.Enabled)
        {
            return;
        }

        var room = _particles.Length;
        if (_events.Length < room)
        {
            Array.Resize(ref _events, room);
        }

        _collided.EnsureCapacity(room);
    }

    // The buffer grows to the pool's size at most (a particle meets one collider a step), then stays.
    private void AddEvent(in ParticleCollisionEvent e)
    {
        if (_eventCount == _events.Length)
        {
            var size = Math.Max(_events.Length * 2, 16);
            Array.Resize(ref _events, Math.Min(size, Math.Max(_settings.Main.MaxParticles, 16)));
            if (_eventCount == _events.Length)
            {
                return;
            }
        }

        _events[_eventCount++] = e;
    }

    private void DeliverCollisions()
    {
        _collided.Clear();
        for (var i = 0; i < _eventCount; i++)
        {
            var other = _events[i].Collider.GameObject;
            if (!_collided.Contains(other))
            {
                _collided.Add(other);
            }
        }

        var components = GameObject.Components;
        for (var o = 0; o < _collided.Count; o++)
        {
            var other = _collided[o];
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour { IsActiveAndEnabled: true } b || b is not IParticleCollisionHandler handler)
                {
                    continue;
                }

                try
                {
                    handler.OnParticleCollision(this, other);
                }
                catch (Exception e)
                {
                    Engine.Console.LogException(e, $"{b.GetType().Name} on '{Name}'");
                }
            }
        }
    }
}
