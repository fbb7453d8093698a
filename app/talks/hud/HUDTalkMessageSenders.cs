using App.Dungeons;
using App.Enemies;
using App.Stages.Flags;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Talks;

/// <summary>
/// Publishes its authored talk lines on the HUD once, in order, when its trigger fires; a sender destroyed before
/// that sends nothing.
/// </summary>
public abstract class HUDTalkMessageSenderBase : Behaviour
{
    private HUDTalkMessage[] _talkMessages = [];
    private bool _sent;

    public HUDTalkMessage[] TalkMessages
    {
        get => _talkMessages;
        set => _talkMessages = value ?? [];
    }

    public ITaskMessagePublisher Broker { get; set; } = TaskMessageBroker.Default;

    /// <summary>True once the lines went out.</summary>
    public bool HasSent => _sent;

    // The toast queues what it receives, so the lines show one after another without awaiting here.
    protected void SendTalkMessages()
    {
        if (_sent)
        {
            return;
        }

        _sent = true;
        foreach (var message in _talkMessages)
        {
            Broker.PublishAsync(message.ToRequest()).Forget();
        }
    }
}

/// <summary>Sends its lines as soon as it is made.</summary>
public sealed class HUDTalkMessageSenderByActive : HUDTalkMessageSenderBase
{
    protected override void Start() => SendTalkMessages();
}

/// <summary>Sends its lines the first time its flag is active, at once when it already is.</summary>
public sealed class HUDTalkMessageSenderByFlag : HUDTalkMessageSenderBase
{
    private IDisposable? _subscription;

    public BaseFlag? Flag { get; set; }

    protected override void Start()
    {
        var flag = Flag ?? throw new InvalidOperationException($"The talk sender on '{GameObject.Name}' has no flag.");
        _subscription = flag.IsActive.Where(static v => v).Take(1).Subscribe(this, static (_, self) => self.SendTalkMessages());
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>Sends its lines once the dungeon's areas are initialised.</summary>
public sealed class HUDTalkMessageSenderOnEnterDungeon : HUDTalkMessageSenderBase
{
    public BaseDungeonAreaManager? DungeonAreaManager { get; set; }

    protected override void Start()
    {
        var manager = DungeonAreaManager ?? throw new InvalidOperationException($"The talk sender on '{GameObject.Name}' has no area manager.");
        WaitAndSend(manager, DestroyCancellationToken).Forget();
    }

    private async ValueTask WaitAndSend(BaseDungeonAreaManager manager, CancellationToken ct)
    {
        // A manager destroyed first ends the wait without a value: nothing goes out then.
        var (canceled, ready) = await manager.IsInitialized.Where(static v => v).FirstOrDefaultAsync(false, ct).SuppressCancellationThrow();
        if (!canceled && ready)
        {
            SendTalkMessages();
        }
    }
}

/// <summary>
/// Sends its lines at the first health update of its enemy below a share of the enemy's maximum: a ratio of 3 means
/// below seven tenths. The maximum is read once the enemy is set up, so a sender made before its enemy still fires.
/// </summary>
public sealed class HUDTalkMessageSenderWhenHpDecreasing : HUDTalkMessageSenderBase
{
    private IDisposable? _initializeSubscription;
    private IDisposable? _healthSubscription;

    public EnemyCore? TargetEnemy { get; set; }

    /// <summary>Tenths of the maximum health lost before the lines go out.</summary>
    public int ShouldSendDecreaseRatio { get; set; }

    /// <summary>The health the enemy must fall below; none until the enemy is set up.</summary>
    public double? Threshold { get; private set; }

    public static double ThresholdOf(int ratio, float maxHealth) => (1d + (-0.1d * ratio)) * maxHealth;

    protected override void Start()
    {
        var enemy = TargetEnemy ?? throw new InvalidOperationException($"The talk sender on '{GameObject.Name}' has no enemy.");
        // The subject replays: an enemy already set up is watched at once.
        _initializeSubscription = enemy.InitializeAsyncSubject.Take(1).Subscribe((this, enemy), static (_, s) => s.Item1.Watch(s.enemy));
    }

    protected override void OnDestroy()
    {
        _initializeSubscription?.Dispose();
        _healthSubscription?.Dispose();
    }

    private void Watch(EnemyCore enemy)
    {
        if (enemy.ParameterManager is not { } parameters || enemy.IsDisposed)
        {
            return;
        }

        var threshold = ThresholdOf(ShouldSendDecreaseRatio, parameters.MaxParameter.Health);
        Threshold = threshold;
        _healthSubscription = parameters.OnUpdateCurrentParameter
            .Where(threshold, static (p, t) => t > p.Health)
            .Take(1)
            .Subscribe(this, static (_, self) => self.SendTalkMessages());
    }
}
