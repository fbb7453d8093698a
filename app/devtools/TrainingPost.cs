using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Players;
using App.Players.Cameras;
using App.Systems;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.DevTools;

/// <summary>
/// A training post of the check ground: while the player is in battle it shoots a slow bolt at her head every few
/// seconds, from its muzzle, so that guarding, parrying, taking hits, the blink and the just avoid can be tried.
/// </summary>
public sealed class TrainingPost : Behaviour
{
    public const string BoltAddress = "prefabs/props/training_bolt";

    private AssetHandle<Prefab>? _boltHandle;
    private Prefab? _boltPrefab;
    private IMainCameraRig? _rig;
    private PlayerStateManager? _states;
    private DamageablePoint? _body;
    private readonly Stack<TrainingBolt> _pool = new();
    private Action<TrainingBolt>? _returnBolt;
    private App.Characters.Parameters.ParameterEffect[] _effects = [];
    private int _effectsDamage = -1;
    private float _untilNext;

    /// <summary>Seconds between two bolts.</summary>
    public float IntervalSecond { get; set; } = 3f;

    /// <summary>Health each bolt takes.</summary>
    public int Damage { get; set; } = 12;

    /// <summary>Metres per second.</summary>
    public float BoltSpeed { get; set; } = 3f;

    /// <summary>Where bolts leave from; the post itself when none.</summary>
    public Transform? Muzzle { get; set; }

    /// <summary>The post's own hit volume, which a parried bolt flies back to.</summary>
    public DamageablePoint? Body { get; set; }

    public EnemyAttacker? Attacker { get; private set; }

    /// <summary>Bolts fired so far.</summary>
    public int FiredCount { get; private set; }

    /// <summary>Hits the post took from parried bolts.</summary>
    public int HitCount { get; private set; }

    [Inject]
    public void Contract(IMainCameraRig rig, PlayerStateManager states)
    {
        _rig = rig;
        _states = states;
    }

    /// <summary>Fires one bolt now, whatever the state.</summary>
    public TrainingBolt? Fire()
    {
        if (_boltPrefab is not { } prefab || _rig is not { } rig || Attacker is not { } attacker)
        {
            return null;
        }

        var origin = (Muzzle ?? Transform).Position;

        // Bolts that have ended wait to fly again: a steady battle makes no new objects.
        if (!_pool.TryPop(out var bolt) || !bolt.IsAlive())
        {
            bolt = EngineObject.Instantiate(prefab).GetComponent<TrainingBolt>()
                ?? throw new InvalidOperationException($"The prefab '{BoltAddress}' has no {nameof(TrainingBolt)}.");
            bolt.ReturnTo = _returnBolt ??= _pool.Push;
        }

        if (_effectsDamage != Damage)
        {
            _effectsDamage = Damage;
            _effects = [App.Characters.Parameters.ParameterEffect.OneShotHealthDamageEffect(Damage)];
        }

        bolt.Speed = BoltSpeed;
        bolt.Launch(origin, rig.MainCameraTransform.Position + new Vector3(0f, -0.25f, 0f), attacker, _effects);
        FiredCount++;
        return bolt;
    }

    protected override void Awake()
    {
        _body = Body;
        Attacker = new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, _body);
        _boltHandle = Engine.Assets.Load<Prefab>(BoltAddress);
        _boltPrefab = _boltHandle.Asset;
        _untilNext = IntervalSecond;
    }

    protected override void Start()
    {
        _body?.OnDamaged.Subscribe(this, static (_, post) => post.HitCount++).RegisterTo(DestroyCancellationToken);
    }

    protected override void OnDestroy()
    {
        _boltHandle?.Dispose();
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (_states?.CurrentState.CurrentValue != PlayerState.Battle)
        {
            _untilNext = IntervalSecond;
            return;
        }

        _untilNext -= Time.DeltaTime;
        if (_untilNext <= 0f)
        {
            _untilNext += IntervalSecond;
            Fire();
        }
    }
}
