using App.Players;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Enemies.HealthBars;

/// <summary>
/// Placed in a boss area: once the battle begins it sends the start message for its bosses (one bar each, in their
/// order), then one update per health change. It does not close the bars: the area move, the boss's tree and the
/// restart flow send the end.
/// </summary>
public class HUDBossHpBarSender : Behaviour, IPrefabComponent<HUDBossHpBarSender>
{
    private readonly CompositeDisposable _disposables = new();
    private EnemyCore?[] _enemyCores = [];
    private PlayerStateManager? _stateManager;

    /// <summary>The bosses, in bar order.</summary>
    public EnemyCore?[] EnemyCores
    {
        get => _enemyCores;
        set => _enemyCores = value ?? [];
    }

    /// <summary>Starts itself a frame after the player first enters the battle state (true unless authored otherwise).</summary>
    public bool IsAutoInitialize { get; set; } = true;

    /// <summary>Where the messages go; the game's default broker unless told otherwise.</summary>
    public ITaskMessagePublisher Broker { get; set; } = TaskMessageBroker.Default;

    /// <summary>The processes of the last start, one per bar.</summary>
    public IHUDBossHpBarSenderProcess[] Processes { get; private set; } = [];

    public static void DescribePrefabFields(PrefabFields<HUDBossHpBarSender> fields) => DescribeSenderFields(fields);

    [Inject]
    public void Contract(PlayerStateManager stateManager)
    {
        ArgumentNullException.ThrowIfNull(stateManager);
        _stateManager = stateManager;
        if (!IsAutoInitialize)
        {
            return;
        }

        stateManager.CurrentState.Where(static s => s == PlayerState.Battle).Take(1)
            .Subscribe(this, static (_, sender) => sender.InitializeNextFrame().Forget())
            .AddTo(_disposables);
    }

    /// <summary>Sends the start message and then the updates; a boss's tree calls it on a second sender for a new phase. Fire and forget.</summary>
    public void Initialize() => InitializeAsync().Forget();

    /// <summary>One process per enemy; a missing enemy is an authoring error.</summary>
    protected virtual IHUDBossHpBarSenderProcess[] BuildProcesses()
    {
        var processes = new IHUDBossHpBarSenderProcess[_enemyCores.Length];
        for (var i = 0; i < _enemyCores.Length; i++)
        {
            processes[i] = new HUDBossHpBarSenderProcess(RequireEnemy(i), i);
        }

        return processes;
    }

    /// <summary>The fields every kind of sender is authored with.</summary>
    protected static void DescribeSenderFields<T>(PrefabFields<T> fields)
        where T : HUDBossHpBarSender
    {
        ArgumentNullException.ThrowIfNull(fields);
        fields.References<EnemyCore>("enemyCores", static (c, v) => c.EnemyCores = v)
            .Bool("isAutoInitialize", static (c, v) => c.IsAutoInitialize = v);
    }

    protected EnemyCore RequireEnemy(int index)
        => _enemyCores[index] ?? throw new InvalidOperationException($"The boss bar sender on '{GameObject.Name}' has no enemy at {index}.");

    protected override void OnDestroy() => _disposables.Dispose();

    private async ValueTask InitializeNextFrame()
    {
        if (await Frame.Next(FramePhase.Update, DestroyCancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        await InitializeAsync();
    }

    private async ValueTask InitializeAsync()
    {
        var processes = Processes = BuildProcesses();
        var bosses = new (float Fill, string Name)[processes.Length];
        var sources = new Observable<(int Index, float Fill)>[processes.Length];
        for (var i = 0; i < processes.Length; i++)
        {
            bosses[i] = processes[i].BuildStartBossBattleRequestParam();
            sources[i] = processes[i].OnUpdateHpBar;
        }

        await Broker.PublishAsync(new StartBossBattleRequest(bosses));
        if (IsDestroyed)
        {
            return;
        }

        sources.Merge()
            .Subscribe(this, static (update, sender) => sender.Broker.PublishAsync(new UpdateBossEnemyHpBarRequest(update.Index, update.Fill)).Forget())
            .AddTo(_disposables);
        foreach (var process in processes)
        {
            process.StartProcess();
        }
    }
}

/// <summary>A boss with phases made of several enemies: one bar of their summed health, named after the first.</summary>
public sealed class HUDHasPhaseBossHpBarSender : HUDBossHpBarSender, IPrefabComponent<HUDHasPhaseBossHpBarSender>
{
    public static void DescribePrefabFields(PrefabFields<HUDHasPhaseBossHpBarSender> fields) => DescribeSenderFields(fields);

    protected override IHUDBossHpBarSenderProcess[] BuildProcesses()
        => [new HUDHasPhaseBossHpBarSenderProcess([.. Enumerable.Range(0, EnemyCores.Length).Select(RequireEnemy)])];
}
