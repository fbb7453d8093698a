using App.Enemies;
using App.Magics;
using App.Stages;
using App.Stages.Flags;
using Platform.Engine;
using R3;

namespace App.Dungeons.StageParts.Flags;

/// <summary>Writes its status into a flag once every listed enemy has died, whatever killed it; earlier deaths count too.</summary>
public sealed class FlagActivatorByEnemiesEliminated : BaseDungeonGimmick
{
    private readonly Lock _incrementCountLock = new();
    private readonly List<IDisposable> _subscriptions = new();
    private EnemyCore[] _enemies = [];
    private int _currentEliminateCount;
    private int _flagActivateEliminateCount;

    public Flag? TargetFlag { get; set; }

    public bool SetFlagStatus { get; set; } = true;

    public IReadOnlyList<EnemyCore> Enemies
    {
        get => _enemies;
        set => _enemies = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    public int CurrentEliminateCount => _currentEliminateCount;

    /// <summary>Counts one death; the flag is written when the count reaches the number of listed enemies.</summary>
    public void OnEliminateTargetEnemy()
    {
        lock (_incrementCountLock)
        {
            _currentEliminateCount++;
            if (_flagActivateEliminateCount > 0 && _currentEliminateCount >= _flagActivateEliminateCount)
            {
                TargetFlag?.SetActive(SetFlagStatus);
            }
        }
    }

    protected override void OnInitialized()
    {
        _flagActivateEliminateCount = _enemies.Length;
        foreach (var enemy in _enemies)
        {
            _subscriptions.Add(enemy.OnDieAsync.Subscribe(this, static (_, self) => self.OnEliminateTargetEnemy()));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions)
        {
            subscription.Dispose();
        }
    }
}

/// <summary>Writes its status into a flag the first time the player is inside the detector; later entries do nothing.</summary>
public sealed class FlagActivatorByEnterPlayer : BaseDungeonGimmick
{
    private IDisposable? _subscription;

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    public Flag? Flag { get; set; }

    public bool SetFlagStatus { get; set; } = true;

    protected override void OnInitialized()
    {
        var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The activator on '{GameObject.Name}' has no detector.");
        detector.Initialize();
        _subscription = detector.IsInPlayer.Where(static v => v).Take(1).Subscribe(this, static (_, self) => self.Flag?.SetActive(self.SetFlagStatus));
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>A target that magic hits: the first hit toggles its flag, or every hit when it may toggle.</summary>
public sealed class FlagActivatorByHitMagic : Behaviour, IMagicHittable
{
    private readonly Lock _updateLock = new();
    private bool _hasHit;

    public bool CanToggle { get; set; }

    public Flag? Flag { get; set; }

    public Guid HittableId { get; set; } = Guid.NewGuid();

    public bool CanHit(int attackerLayerNumber) => CanToggle || Flag is not { IsActive.CurrentValue: true };

    public void OnHit(BaseMagic? magic)
    {
        lock (_updateLock)
        {
            if (!CanToggle && _hasHit)
            {
                return;
            }

            _hasHit = true;
            if (Flag is not { } flag)
            {
                return;
            }

            flag.SetActive(!flag.IsActive.CurrentValue);
        }
    }
}
