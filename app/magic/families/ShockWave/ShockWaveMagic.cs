using System.Numerics;
using App.Attackers;
using App.Systems;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.ShockWaveMagics;

/// <summary>
/// The travelling wave: a trigger volume that slides along its heading over the ground, each frame settling onto the
/// surface under its next place and climbing steps up to its cross-over height. A taller obstacle ahead stops it.
/// Everything that enters its volume goes out on its hit stream. It moves by its transform; no body drives it.
/// </summary>
public sealed class ShockWaveMagic : Behaviour, IReusableMagicShot, IAvoidableAttack, ITriggerEnterHandler, IPrefabComponent<ShockWaveMagic>
{
    /// <summary>How far above the base height the floor probe starts when the climb height is lower, as the ground may rise that much in a frame.</summary>
    public const float FloorProbeRaise = 0.1f;

    /// <summary>How far below the raised start the floor probe reaches beyond the start's height over the base: 14.9 below the base.</summary>
    public const float FloorProbeReach = 15f;

    /// <summary>The obstacle probe runs this high over the base (at most half the climb height), so the ground it stands on is not taken for an obstacle.</summary>
    public const float ObstacleProbeLift = 0.05f;

    private const int RaycastCapacity = 20;
    private const int TopCapacity = 4;
    private const float TopProbeMargin = 0.01f;

    // Float error on a top exactly at the climb height.
    private const float HeightTolerance = 1e-4f;

    private Collider? _ownCollider;
    private MagicConflictable? _ownMagicConflictable;
    private AudioSource? _criAtomSource;
    private Subject<GameObject> _hitSubject = new();
    private ReplaySubject<TinyUnit> _failedCrossOverAsyncSubject = new(1);
    private bool _isBursted;
    private bool _isFailedCrossOver;
    private bool _isArmed;
    private Transform? _transform;
    private float _currentMoveSpeed;
    private float _crossOverableHeight;
    private RaycastHit[] _raycastHits = new RaycastHit[RaycastCapacity];
    private RaycastHit[] _topHits = new RaycastHit[TopCapacity];
    private Action<IReusableMagicShot>? _onFinished;
    private int _launch;

    public Collider? OwnCollider
    {
        get => _ownCollider;
        set => _ownCollider = value;
    }

    public MagicConflictable? OwnMagicConflictable
    {
        get => _ownMagicConflictable;
        set => _ownMagicConflictable = value;
    }

    public AudioSource? CriAtomSource
    {
        get => _criAtomSource;
        set => _criAtomSource = value;
    }

    /// <summary>Everything that entered the wave's volume.</summary>
    public Observable<GameObject> OnHit => _hitSubject;

    /// <summary>Once, when an obstacle ahead was too tall to climb; late subscribers hear it too.</summary>
    public Observable<TinyUnit> OnFailedCrossOverAsync => _failedCrossOverAsyncSubject;

    public IAttacker Attacker { get; private set; } = null!;

    public bool IsBursted => _isBursted;

    public static void DescribePrefabFields(PrefabFields<ShockWaveMagic> fields) => fields
        .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v)
        .Reference<MagicConflictable>("ownMagicConflictable", static (c, v) => c._ownMagicConflictable = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v);

    /// <summary>Arms the wave: who it counts as, its speed and the tallest step it climbs; its volume reports from now on.</summary>
    public void Initialize(IAttacker attacker, float moveSpeed, float crossOverableHeight)
    {
        Attacker = attacker;
        _currentMoveSpeed = moveSpeed;
        _crossOverableHeight = crossOverableHeight;
        _isArmed = true;
    }

    /// <summary>Slides on until it bursts, fails to climb or is destroyed; not awaited.</summary>
    public async ValueTask InvokeMoveToForwardLoop()
    {
        var token = DestroyCancellationToken;
        var launch = _launch;
        var mask = LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Player, LayerNumber.PlayerEquipment, LayerNumber.Enemy, LayerNumber.EnemyEquipment, LayerNumber.Magic);
        while (!_isBursted && !_isFailedCrossOver)
        {
            // A wave used again runs the loop of its new launch only.
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow() || _isBursted || launch != _launch
                || Engine.GetPhysics() is not { IsDisposed: false } physics)
            {
                return;
            }

            StepForward(physics, mask, Time.DeltaTime);
        }
    }

    /// <summary>Goes at once, unless it burst already.</summary>
    public ValueTask Burst()
    {
        if (!_isBursted)
        {
            _isBursted = true;
            _isArmed = false;
            ReusableMagicShots.Finish(this, _onFinished);
        }

        return ValueTask.CompletedTask;
    }

    /// <summary>Told instead of destroying the wave when it bursts (a pooled controller takes it back); none destroys it.</summary>
    public void SetFinishHandler(Action<IReusableMagicShot>? onFinished) => _onFinished = onFinished;

    /// <summary>Back to a new copy's state, switched off and unarmed, before its controller is used again.</summary>
    public void ResetForReuse()
    {
        _launch++;
        if (_isFailedCrossOver)
        {
            // The stop was told once and for all: the next launch has its own.
            _failedCrossOverAsyncSubject.Dispose();
            _failedCrossOverAsyncSubject = new ReplaySubject<TinyUnit>(1);
        }

        _isBursted = false;
        _isFailedCrossOver = false;
        _isArmed = false;
        _currentMoveSpeed = 0f;
        _crossOverableHeight = 0f;
        Attacker = null!;
        Array.Clear(_raycastHits);
        Array.Clear(_topHits);
        GameObject.SetActive(false);
    }

    /// <summary>Goes at once at the end of its lifetime, unless it burst.</summary>
    public ValueTask OnTimeout() => Burst();

    public void OnTriggerEnter(Collider other)
    {
        if (_isArmed && !_isBursted && !_isFailedCrossOver && other.IsAlive())
        {
            _hitSubject.OnNext(other.GameObject);
        }
    }

    /// <summary>
    /// One frame's move. The heights come from where the probes strike the surfaces, so the wave follows a slope rather
    /// than jumping to the top of its collider.
    /// </summary>
    internal void StepForward(PhysicsWorld physics, int probeMask, float deltaTime)
    {
        var transform = OwnTransform;
        var origin = transform.Position;
        var baseHeight = origin.Y;
        var forward = transform.Forward;
        var distance = _currentMoveSpeed * deltaTime;
        if (!(distance > 0f))
        {
            return;
        }

        var next = origin + (forward * distance);
        if (!CanCrossObstaclesAhead(physics, probeMask, origin, forward, distance))
        {
            _isFailedCrossOver = true;
            _failedCrossOverAsyncSubject.OnNext(TinyUnit.Default);
            _failedCrossOverAsyncSubject.OnCompleted();
            return;
        }

        var raise = MathF.Max(FloorProbeRaise, _crossOverableHeight) + TopProbeMargin;
        var start = new Vector3(next.X, baseHeight + raise, next.Z);
        var height = physics.Raycast(start, -Vector3.UnitY, out var floor, raise + FloorProbeReach - FloorProbeRaise, probeMask, QueryTriggerInteraction.Ignore)
            ? floor.Point.Y
            : baseHeight;
        transform.Position = new Vector3(next.X, height, next.Z);
    }

    protected override void Awake() => _transform = Transform;

    protected override void OnCloned(Component original)
    {
        _hitSubject = new Subject<GameObject>();
        _failedCrossOverAsyncSubject = new ReplaySubject<TinyUnit>(1);
        _raycastHits = new RaycastHit[RaycastCapacity];
        _topHits = new RaycastHit[TopCapacity];
        _isBursted = false;
        _isFailedCrossOver = false;
        _isArmed = false;
        _onFinished = null;
        _launch = 0;
    }

    protected override void OnDestroy()
    {
        _criAtomSource?.Stop();
        _hitSubject.Dispose();
    }

    private Transform OwnTransform => _transform ??= Transform;

    // What the way ahead meets is measured from above where it was struck: a top within the climb height is crossed;
    // a probe from above that starts inside the obstacle finds no top, and it is too tall.
    private bool CanCrossObstaclesAhead(PhysicsWorld physics, int probeMask, Vector3 origin, Vector3 forward, float distance)
    {
        var lifted = origin + new Vector3(0f, MathF.Min(ObstacleProbeLift, _crossOverableHeight * 0.5f), 0f);
        var count = physics.RaycastNonAlloc(lifted, forward, _raycastHits, distance, probeMask, QueryTriggerInteraction.Ignore);
        var hits = _raycastHits.AsSpan(0, count);
        var crossable = true;
        for (var i = 0; i < hits.Length && crossable; i++)
        {
            crossable = MeasureTop(physics, probeMask, hits[i], forward, origin.Y) is { } top && top - origin.Y <= _crossOverableHeight + HeightTolerance;
        }

        hits.Clear();
        return crossable;
    }

    private float? MeasureTop(PhysicsWorld physics, int probeMask, in RaycastHit obstacle, Vector3 forward, float baseHeight)
    {
        var collider = obstacle.Collider;
        var inside = obstacle.Point + (forward * TopProbeMargin);
        var from = new Vector3(inside.X, baseHeight + _crossOverableHeight + TopProbeMargin, inside.Z);
        var count = physics.RaycastNonAlloc(from, -Vector3.UnitY, _topHits, _crossOverableHeight + (TopProbeMargin * 2f), probeMask, QueryTriggerInteraction.Ignore);
        float? top = null;
        for (var i = 0; i < count; i++)
        {
            if (_topHits[i].Collider == collider)
            {
                top = _topHits[i].Point.Y;
                break;
            }
        }

        Array.Clear(_topHits, 0, count);
        return top;
    }
}
