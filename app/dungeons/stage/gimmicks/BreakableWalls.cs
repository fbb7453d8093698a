/*
 * Turns the hits on a wall into its wear, its warning look and its removal.
 * BreakableWallDurabilityManager listens to the hit volume, filters each hit through a
 * ConflictRule, and reports damage, the almost-broken state and the break, in that order.
 * BreakableWall subscribes to these three in Awake and only reacts: it holds no durability itself.
 * Once the wall is broken, both classes ignore what still arrives.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Utilities;
using Platform.Engine;
using Platform.Rendering;
using R3;

namespace App.Dungeons.StageParts.Gimmicks.BreakableWalls;

/// <summary>Which attackers' hits a gimmick counts: player, enemy and stage hits each by a switch; any other always.</summary>
public readonly record struct ConflictRule(bool Player, bool Enemy, bool Stage)
{
    public static readonly ConflictRule All = new(true, true, true);

    /// <summary>
    /// An attacker of another kind, or null, falls to the last case and counts. With only Player
    /// set, a player's hit counts and an enemy's does not, but a hit without an attacker still
    /// does.
    /// </summary>
    public bool CanConflict(IAttacker? attacker) => attacker switch
    {
        PlayerAttacker => Player,
        EnemyAttacker => Enemy,
        StageAttacker => Stage,
        _ => true,
    };
}

/// <summary>
/// A wall's durability: each counted hit lowers it by the hit's health damage; at 20 % or less the wall is almost
/// broken, and at 0 or less it breaks, once. Hits after the break are not counted.
/// </summary>
public sealed class BreakableWallDurabilityManager : Behaviour
{
    public const float AlmostBreakRatio = 0.2f;

    /// <summary>
    /// Held while subscribers are notified too, so the reports of one hit are complete before
    /// another thread's hit is counted.
    /// </summary>
    private readonly Lock _deliveryLock = new();
    private readonly Subject<Vector3> _damagedSubject = new();
    /// <summary>
    /// Keeps the break for late subscribers: a wall that subscribes after it still hears of it.
    /// </summary>
    private readonly ReplaySubject<TinyUnit> _brokenAsyncSubject = new(1);
    private readonly ReactiveProperty<bool> _isAlmostBreak = new(false);
    private IDisposable? _subscription;
    /// <summary>
    /// Copied from MaxDurability in Awake; setting that property later changes neither the
    /// durability nor the alert threshold.
    /// </summary>
    private float _maxDurability;
    private float _durability;
    private bool _isBroken;

    public float MaxDurability { get; set; } = 300f;

    public DamageablePoint? DamageablePoint { get; set; }

    public ConflictRule Conflicts { get; set; } = ConflictRule.All;

    public float Durability => _durability;

    public Observable<Vector3> OnDamaged => _damagedSubject;

    public Observable<TinyUnit> OnBrokenAsync => _brokenAsyncSubject;

    public ReadOnlyReactiveProperty<bool> IsAlmostBreak => _isAlmostBreak;

    public bool CanConflict(IAttacker? attacker) => Conflicts.CanConflict(attacker);

    protected override void Awake()
    {
        _maxDurability = _durability = MaxDurability;
        var point = DamageablePoint ?? throw new InvalidOperationException($"The breakable wall on '{GameObject.Name}' has no hit volume.");
        _subscription = point.OnDamaged.Subscribe(this, static (hit, self) => self.OnHit(hit.Damage, hit.DamagedInfo));
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _damagedSubject.Dispose();
        _brokenAsyncSubject.Dispose();
        _isAlmostBreak.Dispose();
    }

    private void OnHit(Damage damage, DamagedInfo info)
    {
        lock (_deliveryLock)
        {
            if (_isBroken || !CanConflict(damage.Attacker))
            {
                return;
            }

            _durability += damage.ParameterEffects.GetHealthDamageSum();
            _damagedSubject.OnNext(info.Position);
            // With a maximum of 300 the threshold is 60, so 61 left is false and 60 is true. A
            // single hit that takes the wall from 300 to 0 also sets this before the break is
            // reported.
            _isAlmostBreak.Value = _durability <= AlmostBreakRatio * _maxDurability;
            if (_durability <= 0f)
            {
                // Set before subscribers hear of the break, because the lock lets the same thread
                // in again: a hit caused by one of them would otherwise be counted and could
                // report a second break.
                _isBroken = true;
                _subscription?.Dispose();
                _brokenAsyncSubject.OnNext(TinyUnit.Default);
                _brokenAsyncSubject.OnCompleted();
            }
        }
    }
}

/// <summary>The wall itself: a hit effect where it is hit, the alert material while almost broken, and its break.</summary>
public sealed class BreakableWall : Behaviour
{
    private readonly List<IDisposable> _subscriptions = new();
    private Material? _defaultMaterial;
    private bool _isBroken;

    public BreakableWallDurabilityManager? DurabilityManager { get; set; }

    public GameObject? OnBreakEffect { get; set; }

    public GameObject? OnDamageEffect { get; set; }

    public Material? AlertMaterial { get; set; }

    public MeshRenderer? WallRenderer { get; set; }

    public bool IsBroken => _isBroken;

    /// <summary>
    /// The one effect object is moved to each hit and played again.
    /// </summary>
    public void PlayOnDamageEffect(Vector3 position) => StageEffects.Play(OnDamageEffect, detach: false, position);

    public void ChangeMaterialTo(Material? material)
    {
        // Without a material the wall keeps its present one, so a wall with no AlertMaterial
        // simply shows no warning.
        if (WallRenderer is { IsDestroyed: false } renderer && material is not null)
        {
            renderer.SharedMaterial = material;
        }
    }

    /// <summary>Marks the wall broken, sets its break effect free in the world and removes the wall.</summary>
    public void BreakWall()
    {
        // Set first, so that the damage and alert subscriptions, which check it, leave the wall
        // alone from here on.
        _isBroken = true;
        StageEffects.Play(OnBreakEffect, detach: true);

        // Comes after the effect has been detached; an effect still parented to the wall would be
        // removed with it.
        Destroy(GameObject);
    }

    protected override void Awake()
    {
        var manager = DurabilityManager ?? throw new InvalidOperationException($"The breakable wall on '{GameObject.Name}' has no durability manager.");
        // Read before subscribing to IsAlmostBreak, which delivers its current value at once and
        // may already put on the alert material.
        _defaultMaterial = WallRenderer?.SharedMaterial;
        _subscriptions.Add(manager.OnDamaged.Subscribe(this, static (position, self) =>
        {
            if (!self._isBroken)
            {
                self.PlayOnDamageEffect(position);
            }
        }));
        _subscriptions.Add(manager.IsAlmostBreak.Subscribe(this, static (almost, self) =>
        {
            if (!self._isBroken)
            {
                self.ChangeMaterialTo(almost ? self.AlertMaterial : self._defaultMaterial);
            }
        }));
        _subscriptions.Add(manager.OnBrokenAsync.Take(1).Subscribe(this, static (_, self) => self.BreakWall()));
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions)
        {
            subscription.Dispose();
        }
    }
}
