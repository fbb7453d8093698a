using System.Numerics;
using Platform.Engine;
using Platform.Logging;

namespace Platform.Physics;

/// <summary>
/// Turns the pairs that touch after each step into enter, stay and exit callbacks: a pair enters the step it is
/// first seen, stays while it is seen again, and exits the step it is not (or when one of its colliders leaves the
/// world). Steady steps allocate nothing.
/// </summary>
internal sealed class ContactReporter
{
    private readonly EngineConsole _console;
    private readonly Collision _collision = new();
    // Room for a busy battle's pairs from the start, so that its steps do not grow the sets one new peak at a time.
    private const int StartCapacity = 128;

    private readonly List<PairEvent> _pendingExits = new(StartCapacity);
    private readonly List<PairEvent> _dispatch = new(StartCapacity);
    private HashSet<PairKey> _active = new(StartCapacity);
    private HashSet<PairKey> _seen = new(StartCapacity);
    private List<PairRecord> _activeList = new(StartCapacity);
    private List<PairRecord> _seenList = new(StartCapacity);

    public ContactReporter(EngineConsole console) => _console = console;

    private enum Transition
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>The pairs that touched at the last step, less those that left the world since.</summary>
    public int ActivePairCount => _activeList.Count;

    /// <summary>How many pairs a step holds before its lists and sets grow.</summary>
    public int PairRoom { get; private set; } = StartCapacity;

    /// <summary>
    /// Makes room for <paramref name="pairs"/> pairs a step, rounded up to a power of two so that a count creeping up
    /// grows the room in few steps; the room never shrinks.
    /// </summary>
    public void MakeRoom(int pairs)
    {
        if (pairs <= PairRoom)
        {
            return;
        }

        PairRoom = (int)BitOperations.RoundUpToPowerOf2((uint)pairs);
        _active.EnsureCapacity(PairRoom);
        _seen.EnsureCapacity(PairRoom);
        _activeList.EnsureCapacity(PairRoom);
        _seenList.EnsureCapacity(PairRoom);
        _dispatch.EnsureCapacity(PairRoom);
        _pendingExits.EnsureCapacity(PairRoom);
    }

    /// <summary>Notes a pair that touches after this step; the summary's normal points from <paramref name="a"/> towards <paramref name="b"/>.</summary>
    public void Report(Collider a, Collider b, bool trigger, in ContactSummary summary)
    {
        var key = PairKey.Of(a, b, trigger);
        if (_seen.Add(key))
        {
            _seenList.Add(new PairRecord(key, a, b, a.Attached, b.Attached, summary));
        }
    }

    /// <summary>Ends every pair of a collider that leaves the world; the exits go out after the next step.</summary>
    public void Forget(Collider collider)
    {
        var kept = 0;
        for (var i = 0; i < _activeList.Count; i++)
        {
            var record = _activeList[i];
            if (record.A == collider || record.B == collider)
            {
                _active.Remove(record.Key);
                _pendingExits.Add(new PairEvent(record, Transition.Exit));
            }
            else
            {
                _activeList[kept++] = record;
            }
        }

        _activeList.RemoveRange(kept, _activeList.Count - kept);
    }

    /// <summary>Compares this step's pairs with the last step's and calls the handlers.</summary>
    public void Flush()
    {
        _dispatch.Clear();
        _dispatch.AddRange(_pendingExits);
        _pendingExits.Clear();
        foreach (var record in _seenList)
        {
            _dispatch.Add(new PairEvent(record, _active.Contains(record.Key) ? Transition.Stay : Transition.Enter));
        }

        foreach (var record in _activeList)
        {
            if (!_seen.Contains(record.Key))
            {
                _dispatch.Add(new PairEvent(record, Transition.Exit));
            }
        }

        (_active, _seen) = (_seen, _active);
        (_activeList, _seenList) = (_seenList, _activeList);
        _seen.Clear();
        _seenList.Clear();

        // The two take turns: the one a new peak grew, the other takes the same room now rather than at its own next turn.
        _seen.EnsureCapacity(_active.Capacity);
        _seenList.EnsureCapacity(_activeList.Capacity);

        // Handlers may add or remove colliders; that only touches the active set and the next step's exits.
        for (var i = 0; i < _dispatch.Count; i++)
        {
            var e = _dispatch[i];
            Deliver(e, e.Record.A, e.Record.RigidbodyA, e.Record.B, e.Record.RigidbodyB, selfIsFirst: true);
            Deliver(e, e.Record.B, e.Record.RigidbodyB, e.Record.A, e.Record.RigidbodyA, selfIsFirst: false);
        }

        _dispatch.Clear();
    }

    private void Deliver(in PairEvent e, Collider self, Rigidbody? selfBody, Collider other, Rigidbody? otherBody, bool selfIsFirst)
    {
        if (!e.Record.Key.Trigger)
        {
            _collision.Set(self, other, otherBody, e.Transition == Transition.Exit ? default : e.Record.Summary, flip: selfIsFirst);
        }

        var own = self.GameObject;
        DeliverTo(own, e, other);
        if (selfBody is not null && selfBody.GameObject != own)
        {
            DeliverTo(selfBody.GameObject, e, other);
        }
    }

    private void DeliverTo(GameObject target, in PairEvent e, Collider other)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (e.Record.Key.Trigger)
                {
                    CallTrigger(behaviour, e.Transition, other);
                }
                else
                {
                    CallCollision(behaviour, e.Transition, _collision);
                }
            }
            catch (Exception ex)
            {
                _console.LogException(ex, $"{behaviour.GetType().Name} on '{target.Name}'");
            }
        }
    }

    private static void CallTrigger(Behaviour behaviour, Transition transition, Collider other)
    {
        switch (transition)
        {
            case Transition.Enter when behaviour is ITriggerEnterHandler h:
                h.OnTriggerEnter(other);
                break;
            case Transition.Stay when behaviour is ITriggerStayHandler h:
                h.OnTriggerStay(other);
                break;
            case Transition.Exit when behaviour is ITriggerExitHandler h:
                h.OnTriggerExit(other);
                break;
        }
    }

    private static void CallCollision(Behaviour behaviour, Transition transition, Collision collision)
    {
        switch (transition)
        {
            case Transition.Enter when behaviour is ICollisionEnterHandler h:
                h.OnCollisionEnter(collision);
                break;
            case Transition.Stay when behaviour is ICollisionStayHandler h:
                h.OnCollisionStay(collision);
                break;
            case Transition.Exit when behaviour is ICollisionExitHandler h:
                h.OnCollisionExit(collision);
                break;
        }
    }

    private readonly record struct PairKey(int Low, int High, bool Trigger)
    {
        public static PairKey Of(Collider a, Collider b, bool trigger)
            => a.InstanceId < b.InstanceId
                ? new PairKey(a.InstanceId, b.InstanceId, trigger)
                : new PairKey(b.InstanceId, a.InstanceId, trigger);
    }

    private readonly record struct PairRecord(PairKey Key, Collider A, Collider B, Rigidbody? RigidbodyA, Rigidbody? RigidbodyB, ContactSummary Summary);

    private readonly record struct PairEvent(PairRecord Record, Transition Transition);
}
