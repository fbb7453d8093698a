using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Tasks;

namespace Platform.Physics;

/// <summary>
/// One engine's physics: a Jitter world holding the enabled colliders and rigid bodies, stepped once per fixed step
/// after the behaviours' fixed updates. Before the step, static colliders and kinematic bodies take their poses from
/// their transforms; after it, dynamic bodies write theirs back, and the trigger and collision callbacks go out.
/// Queries read the world as the last step or <see cref="SyncTransforms"/> left it, and allocate nothing.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    // Below this speed (m/s, rad/s) for a second a body may go to sleep.
    private const float SleepSpeed = 0.1f;

    private readonly Engine.Engine _engine;
    private readonly World _world;
    private readonly IDisposable _system;
    private readonly ContactReporter _reporter;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();

    // Counts the bodies coming into and leaving the world, for the static colliders' owner checks.
    private int _bodiesVersion;

    // With its shape beside it, which stays the same while it is in the list: the step's tests of the many that meet
    // nothing read the shape alone.
    private readonly List<PlacedTrigger> _triggers = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<Collider> _resync = new();
    private readonly List<ArbiterKey> _staleContacts = new();
    private bool _disposed;

    internal PhysicsWorld(Engine.Engine engine)
    {
        _engine = engine;
        _world = new World
        {
            Gravity = DefaultGravity.ToJitter(),
            BroadPhaseFilter = new PairFilter(this),
            NarrowPhaseFilter = null,

            // The regular solver takes contacts in the order their pairs were found, which hangs on what the world
            // held before (the same fight played in another process, or after another scene, came out otherwise);
            // this one solves them in a fixed order, so a run repeats to the bit.
            SolveMode = SolveMode.Deterministic,
        };
        _reporter = new ContactReporter(engine.Console);
        _sweepPre = AcceptsProxy;
        _sweepPost = AcceptsSweepHit;
        _system = engine.Loop.AddSystem(FramePhase.FixedUpdate, 200, "physics", Step);
        engine.ProjectContext.Scope.Disposer.AddInstanceForDisposal(this);
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Gravity), value, "Gravity must be finite.");
            }

            _world.Gravity = value.ToJitter();
        }
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers. True by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Which layers collide; also which layers' triggers see each other.</summary>
    public LayerCollisionMatrix LayerCollisions { get; } = new();

    public int RigidbodyCount => _bodies.Count;

    public int ColliderCount => _byShape.Count;

    /// <summary>Collider pairs that touched or overlapped at the last step.</summary>
    public int ContactPairCount => _reporter.ActivePairCount;

    public bool IsDisposed => _disposed;

    /// <summary>
    /// Moves static colliders to their transforms, applies size and scale changes, and teleports dynamic bodies whose
    /// transforms were set, so that queries see them before the next step. Kinematic bodies catch up at the step.
    /// </summary>
    public void SyncTransforms()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        SyncPoses(0f);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _system.Dispose();
        foreach (var collider in _byShape.Values)
        {
            collider.World = null;
            collider.Shape = null;
            collider.Body = null;
            collider.Attached = null;
            collider.StaticSlot = -1;
            collider.TriggerSlot = -1;
            collider.CountedSolid = false;
        }

        foreach (var body in _bodies)
        {
            body.World = null;
            body.Body = null;
            body.Colliders.Clear();
            body.SolidColliders = 0;
            body.OnlyOwnCollider = false;
            body.Slot = -1;
        }

        _byShape.Clear();
        _bodies.Clear();
        _statics.Clear();
        _triggers.Clear();
        _world.Dispose();
    }

    private void Step()
    {
        if (_disposed)
        {
            return;
        }

        var dt = _engine.Time.FixedDeltaTime;
        SyncPoses(dt);
        _world.Step(dt, multiThread: false);
        WriteBack();
        GatherContacts();
        GatherTriggers();
        _reporter.Flush();
    }

    private readonly record struct PlacedTrigger(Collider Collider, ColliderShape Shape);

    /// <summary>Jitter tests only pairs this lets through: solid colliders, at least one dynamic body, layers that collide.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            {
                return false;
            }

            var ca = a.Collider;
            var cb = b.Collider;
            return !ca.IsTrigger && !cb.IsTrigger
                && (a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic)
                && _owner.LayerCollisions.CollidesUnchecked(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
