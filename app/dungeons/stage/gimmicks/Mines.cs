/*
 * Runs a mine from its first counted hit to its blast. MineDamageCountManager counts down the hits
 * its ConflictRule admits and reports the last one through a replaying subject. Mine waits for
 * that report from Start on, then shows the effect, plays the cue, damages what is in range and
 * destroys its object. The blast comes from a StageAttacker, so it also counts as a hit on other
 * mines in reach whose rule admits stage hits.
 */
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Utilities;
using App.Dungeons.StageParts.Gimmicks.BreakableWalls;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Dungeons.StageParts.Gimmicks.Mines;

/// <summary>Counts the hits a mine takes; the last of them sets it off, once.</summary>
public sealed class MineDamageCountManager : Behaviour
{
    private readonly Lock _damageLock = new();
    /// <summary>
    /// Replays the report, so a mine set off before Mine.Start has subscribed still explodes.
    /// </summary>
    private readonly ReplaySubject<TinyUnit> _brokenAsyncSubject = new(1);
    private IDisposable? _subscription;
    private int _remainDamageDurabilityPoint;

    /// <summary>
    /// Needs to be 1 or more, since OnHit turns away every hit while the remaining count is 0 or
    /// less. It is read once, in Awake.
    /// </summary>
    public int BreakDamageCount { get; set; } = 1;

    public DamageablePoint? DamageablePoint { get; set; }

    public ConflictRule Conflicts { get; set; } = ConflictRule.All;

    public int RemainDamageDurabilityPoint => _remainDamageDurabilityPoint;

    public Observable<TinyUnit> OnBrokenAsync => _brokenAsyncSubject;

    public bool CanConflict(IAttacker? attacker) => Conflicts.CanConflict(attacker);

    protected override void Awake()
    {
        _remainDamageDurabilityPoint = BreakDamageCount;
        var point = DamageablePoint ?? throw new InvalidOperationException($"The mine on '{GameObject.Name}' has no hit volume.");
        _subscription = point.OnDamaged.Subscribe(this, static (hit, self) => self.OnHit(hit.Damage));
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _brokenAsyncSubject.Dispose();
    }

    private void OnHit(Damage damage)
    {
        lock (_damageLock)
        {
            if (_remainDamageDurabilityPoint <= 0 || !CanConflict(damage.Attacker))
            {
                return;
            }

            // With a count of 3 the hits leave 2, 1 and 0, and the third reports the break. The
            // count is already 0 by then, so if the blast reaches this mine's own hit volume, that
            // hit is turned away.
            _remainDamageDurabilityPoint--;
            if (_remainDamageDurabilityPoint <= 0)
            {
                _subscription?.Dispose();
                _brokenAsyncSubject.OnNext(TinyUnit.Default);
                _brokenAsyncSubject.OnCompleted();
            }
        }
    }
}

/// <summary>
/// A mine: when its count manager fires it shows its explosion, plays the bomb cue, hits every hit volume within its
/// radius on the target layers (once per volume, at most 100) and removes itself.
/// </summary>
public sealed class Mine : Behaviour
{
    public const int GrenadeBombCueId = 2;
    public const int MaxTargets = 100;

    /// <summary>
    /// Reused by each burst to avoid a new array; its length is what limits the number of colliders
    /// one blast can reach.
    /// </summary>
    private readonly Collider[] _overlaps = new Collider[MaxTargets];
    private StageAttacker? _stageAttacker;
    private AudioBank? _itemAcb;

    public float ExplosionScale { get; set; } = 1f;

    /// <summary>The health the blast takes from each volume it reaches.</summary>
    public int HealthDamage { get; set; } = 100;

    /// <summary>
    /// The default has every bit set, so it covers all layers.
    /// </summary>
    public int TargetLayerMask { get; set; } = ~0;

    public MineDamageCountManager? DamageCountManager { get; set; }

    public GameObject? OnExplosionEffect { get; set; }

    public AudioSource? SoundSource { get; set; }

    public void Explosion()
    {
        // The effect is detached and the damage dealt while the mine still exists, because Burst
        // reads its position; destroying the object comes last.
        PlayExplosionEffect();
        SoundSource?.PlayBy(_itemAcb, GrenadeBombCueId);
        Burst();
        Destroy(GameObject);
    }

    public void PlayExplosionEffect() => StageEffects.Play(OnExplosionEffect, detach: true);

    public void Burst()
    {
        var center = Transform.Position;
        // ExplosionScale is the radius of the sphere. Trigger colliders are included, so hit
        // volumes that are triggers are found as well.
        var count = Engine.GetPhysics().OverlapSphereNonAlloc(center, ExplosionScale, _overlaps, TargetLayerMask, QueryTriggerInteraction.Collide);
        for (var i = 0; i < count; i++)
        {
            var collider = _overlaps[i];
            if (collider.GameObject.GetComponent<IDamageablePoint>() is { } target)
            {
                ApplyDamageTo(target, collider.Transform.Position);
            }

            // Clears the used slot, so the buffer does not keep a collider alive after the burst.
            _overlaps[i] = null!;
        }
    }

    public void ApplyDamageTo(IDamageablePoint target, System.Numerics.Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Created here if needed, since this public method can be called before Start has set the
        // attacker.
        var attacker = _stageAttacker ??= new StageAttacker(GameObject.Layer, null);
        var damage = new Damage(attacker, [ParameterEffect.OneShotHealthDamageEffect(HealthDamage)], Damage.GetDefaultOnHitCueInfo(), null);
        target.WaitApplyDamage(damage, position, DamageEffectType.Default).Forget();
    }

    protected override void Start()
    {
        _itemAcb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Items);
        _stageAttacker = new StageAttacker(GameObject.Layer, null);
        // Started last, because a replayed break can lead to the explosion at once, which needs
        // the cue bank loaded above.
        WaitForBreak(DestroyCancellationToken).Forget();
    }

    private async ValueTask WaitForBreak(CancellationToken ct)
    {
        var manager = DamageCountManager ?? throw new InvalidOperationException($"The mine on '{GameObject.Name}' has no count manager.");
        // Each report is mapped to true, so the default of false can only mean that the stream
        // ended without a break. Cancellation comes back as a flag instead of an exception.
        var (canceled, broken) = await manager.OnBrokenAsync.Select(static _ => true).FirstOrDefaultAsync(false, ct).SuppressCancellationThrow();
        if (!canceled && broken && !IsDestroyed)
        {
            Explosion();
        }
    }
}
