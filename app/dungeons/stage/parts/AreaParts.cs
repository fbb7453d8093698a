using App.Enemies;
using App.Stages;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Dungeons.StageParts;

/// <summary>An exit: the first entry of the player while the area is initialised moves to another area. Fires once.</summary>
public sealed class GotoOtherAreaParts : Behaviour
{
    private IDisposable? _subscription;

    public int GotoAreaIndex { get; set; }

    public DungeonAreaManager? DungeonAreaManager { get; set; }

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    [Inject]
    public void Contract()
    {
        var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The exit on '{GameObject.Name}' has no detector.");
        var area = DungeonAreaManager ?? throw new InvalidOperationException($"The exit on '{GameObject.Name}' has no area manager.");

        // Entries before the area is ready are passed over: the player must leave and come back.
        _subscription = detector.IsInPlayer
            .Where(area, static (inside, area) => inside && area.IsInitialized.CurrentValue)
            .Take(1)
            .Subscribe(this, static (_, self) => self.MoveToOtherArea(self.GotoAreaIndex));
    }

    public void MoveToOtherArea(int moveToAreaIndex) => DungeonAreaManager?.TryMoveToOtherArea(moveToAreaIndex);

    /// <summary>Moves on at once, for the developers' skip.</summary>
    public void DebugMoveNext() => MoveToOtherArea(GotoAreaIndex);

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>Moves to another area 3 s after the last of its bosses has died. Fires once.</summary>
public sealed class GotoOtherAreaOnBossEliminated : Behaviour
{
    public const double DelaySecond = 3.0;

    private EnemyCore[] _targetEnemies = [];

    public int GotoAreaIndex { get; set; }

    public DungeonAreaManager? DungeonAreaManager { get; set; }

    public IReadOnlyList<EnemyCore> TargetEnemies
    {
        get => _targetEnemies;
        set => _targetEnemies = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    public void MoveToOtherArea(int moveToAreaIndex) => DungeonAreaManager?.TryMoveToOtherArea(moveToAreaIndex);

    protected override void Awake() => Run(DestroyCancellationToken).Forget();

    private async ValueTask Run(CancellationToken ct)
    {
        if (!await BossDeaths.WaitAll(_targetEnemies, DelaySecond, ct))
        {
            return;
        }

        MoveToOtherArea(GotoAreaIndex);
    }
}

/// <summary>Reports a quest step the first time the player walks in, whether or not the area is initialised. Fires once.</summary>
public sealed class UpdateQuestProgressAreaParts : Behaviour
{
    private IDisposable? _subscription;

    public int UpdateToProgress { get; set; }

    public DungeonAreaManager? DungeonAreaManager { get; set; }

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    public void UpdateQuestProgressTo(int progress) => DungeonAreaManager?.UpdateQuestProgressTo(progress);

    protected override void Awake()
    {
        var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The quest step on '{GameObject.Name}' has no detector.");
        _subscription = detector.IsInPlayer.Where(static v => v).Take(1).Subscribe(this, static (_, self) => self.UpdateQuestProgressTo(self.UpdateToProgress));
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>Reports a quest step 3 s after its boss has died. Fires once.</summary>
public sealed class UpdateQuestProgressOnBossEliminated : Behaviour
{
    public const double DelaySecond = 3.0;

    public int UpdateToProgress { get; set; }

    public DungeonAreaManager? DungeonAreaManager { get; set; }

    public EnemyCore? TargetEnemy { get; set; }

    public void UpdateQuestProgressTo(int progress) => DungeonAreaManager?.UpdateQuestProgressTo(progress);

    protected override void Awake() => Run(DestroyCancellationToken).Forget();

    private async ValueTask Run(CancellationToken ct)
    {
        var boss = TargetEnemy ?? throw new InvalidOperationException($"The quest step on '{GameObject.Name}' has no boss.");
        if (await BossDeaths.WaitAll([boss], DelaySecond, ct))
        {
            UpdateQuestProgressTo(UpdateToProgress);
        }
    }
}

/// <summary>A healing spot: every entry fills the player's health and plays the heal cue; its effect shows while she is in.</summary>
public sealed class HealAreaParts : Behaviour
{
    public const int HealCueId = 5;

    public static readonly int ShowHash = Animator.StringToHash("Show");
    public static readonly int HiddenHash = Animator.StringToHash("Hidden");

    private readonly Lock _deliveryLock = new();
    private IDungeonPlayer? _player;
    private IDisposable? _subscription;

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    public Animator? EffectAnimator { get; set; }

    public AudioSource? SoundSource { get; set; }

    /// <summary>Heals so far, for the checks.</summary>
    public int HealCount { get; private set; }

    [Inject]
    public void Contract(IDungeonPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
        var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The healing spot on '{GameObject.Name}' has no detector.");
        _subscription = detector.IsInPlayer.Subscribe(this, static (inside, self) =>
        {
            lock (self._deliveryLock)
            {
                self.ToggleAnimation(inside);
                if (inside)
                {
                    self.ExecuteHeal();
                }
            }
        });
    }

    public void ToggleAnimation(bool isActive) => EffectAnimator?.SetTrigger(isActive ? ShowHash : HiddenHash);

    public void ExecuteHeal()
    {
        _player?.FillUpHealth();
        HealCount++;
        SoundSource?.PlayBy(CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Battle), HealCueId);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>Removes an obstacle the first time the player walks in.</summary>
public sealed class ObjectRemoveAreaParts : Behaviour
{
    private IDisposable? _subscription;

    public GameObject? Target { get; set; }

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    protected override void Awake()
    {
        var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The obstacle remover on '{GameObject.Name}' has no detector.");
        _subscription = detector.IsInPlayer.Where(static v => v).Take(1).Subscribe(this, static (_, self) =>
        {
            if (self.Target is { IsDestroyed: false } target)
            {
                Destroy(target);
            }
        });
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>A pickup collected by walking into it: it hides itself and leaves its effect behind in the world.</summary>
public sealed class GettableItem : Behaviour
{
    private readonly ReactiveProperty<bool> _isGot = new(false);
    private IDisposable? _subscription;

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    public GameObject? OnGotEffect { get; set; }

    public ReadOnlyReactiveProperty<bool> IsGot => _isGot;

    protected override void Start()
    {
        var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The pickup on '{GameObject.Name}' has no detector.");
        _subscription = detector.IsInPlayer.Where(static v => v).Take(1).Subscribe(this, static (_, self) => self.Collect());
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _isGot.Dispose();
    }

    private void Collect()
    {
        _isGot.Value = true;
        GameObject.SetActive(false);
        if (OnGotEffect is { IsDestroyed: false } effect)
        {
            effect.Transform.SetParent(null, worldPositionStays: true);
            effect.SetActive(true);
        }
    }
}

/// <summary>Waits for the one-shot deaths of every listed enemy (earlier deaths deliver at once), then a delay.</summary>
internal static class BossDeaths
{
    /// <returns>False when the wait was cancelled or an enemy went without dying.</returns>
    public static async ValueTask<bool> WaitAll(IReadOnlyList<EnemyCore> enemies, double delaySecond, CancellationToken ct)
    {
        var deaths = enemies.Select(e => e.OnDieAsync.Select(static _ => true).FirstOrDefaultAsync(false, ct)).ToArray();
        var (canceled, died) = await Task.WhenAll(deaths).SuppressCancellationThrow();
        if (canceled || died.Any(static d => !d))
        {
            return false;
        }

        return !await Frame.Delay(delaySecond, ct).SuppressCancellationThrow();
    }
}
