using App.Dungeons;
using App.Talks;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes.Timelines;
using Tolvane.Kirunes;

namespace App.Enemies.Eliminations;

/// <summary>
/// The episode-5 boss's finish: as slow motion begins, talk lines follow after a moment, and once they have been read
/// and the boss has died, the player moves to the next area. Should the boss's tree never kill her, the sequence kills
/// her itself when its time limit runs out, so the story always goes on.
/// </summary>
public sealed class Ep5MakiaEliminateEffectSequencer : EliminateEffectSender
{
    private readonly ReactiveProperty<bool> _isDeadMakia = new(false);
    private readonly CompositeDisposable _disposables = new();
    private HUDTalkMessage[] _talkMessages = [];

    public IDungeonAreaManager? DungeonAreaManager { get; set; }

    /// <summary>The boss whose death is awaited.</summary>
    public EnemyCore? Makia { get; set; }

    public int GotoAreaIndex { get; set; }

    /// <summary>Game seconds from the start of slow motion to the talk lines.</summary>
    public float SendTalkMessageDelaySecond { get; set; } = 2f;

    public HUDTalkMessage[] TalkMessages
    {
        get => _talkMessages;
        set => _talkMessages = value ?? [];
    }

    /// <summary>Game seconds given to read the lines.</summary>
    public float WaitMessageReadSecond { get; set; }

    /// <summary>Game seconds, from the lines on, that the death is waited for before the sequence kills the boss itself.</summary>
    public float DeathTimeLimitSecond { get; set; } = 30f;

    public ITaskMessagePublisher Broker { get; set; } = TaskMessageBroker.Default;

    public bool IsDeadMakia => _isDeadMakia.Value;

    protected override void Start()
    {
        base.Start();
        Makia?.OnDieAsync.Take(1).Subscribe(_isDeadMakia, static (_, dead) => dead.Value = true).AddTo(_disposables);
    }

    // Slow motion begins at once; the death sequence runs beside it.
    protected override ValueTask OnStartSlowMotionTask()
    {
        DeathSequence(DestroyCancellationToken).Forget();
        return default;
    }

    // The move to the next area lifts the block.
    protected override void OnCompleteSequence()
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _disposables.Dispose();
        _isDeadMakia.Dispose();
    }

    private async ValueTask DeathSequence(CancellationToken cancellationToken)
    {
        if (await Frame.Delay(SendTalkMessageDelaySecond, cancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        foreach (var message in _talkMessages)
        {
            Broker.PublishAsync(message.ToRequest()).Forget();
        }

        var read = Frame.Delay(WaitMessageReadSecond, cancellationToken).SuppressCancellationThrow();
        var death = WaitDeath(cancellationToken);
        var cancelled = await read;
        cancelled |= await death;
        if (cancelled || IsDestroyed)
        {
            return;
        }

        DungeonAreaManager?.TryMoveToOtherArea(GotoAreaIndex);
    }

    // True when cancelled; at the time limit the boss is killed, which announces her and signals her death.
    private async ValueTask<bool> WaitDeath(CancellationToken cancellationToken)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var timeout = TimeLimit(limit.Token).AsTask();
        var dead = Frame.WaitUntil(() => _isDeadMakia.Value, FramePhase.Update, limit.Token).SuppressCancellationThrow().AsTask();
        var first = await Frame.WhenAny(timeout, dead);
        limit.Cancel();
        if (cancellationToken.IsCancellationRequested)
        {
            return true;
        }

        if (first == 0 && !_isDeadMakia.Value)
        {
            Engine.Console.LogWarning($"The boss of '{GameObject.Name}' was not killed within {DeathTimeLimitSecond} s; the sequence kills her to go on.");
            Makia?.Kill();
            _isDeadMakia.Value = true;
        }

        return false;
    }

    private async ValueTask<bool> TimeLimit(CancellationToken cancellationToken) => await Frame.Delay(DeathTimeLimitSecond, cancellationToken).SuppressCancellationThrow();
}

/// <summary>
/// The episode-25 dragon's finish: as slow motion begins, the dragon's body goes, the dragon is killed, its death
/// timeline plays, and then the player moves to the next area.
/// </summary>
public sealed class Ep25DragonEliminateEffectSequencer : EliminateEffectSender
{
    public const int DeathClipId = 1;

    public GameObject? Dragon { get; set; }

    public EnemyCore? DragonEnemyCore { get; set; }

    /// <summary>Holds the death timeline; inactive until it plays.</summary>
    public GameObject? TimelineObject { get; set; }

    public KiruneTimelineController? TimelineController { get; set; }

    public IDungeonAreaManager? DungeonAreaManager { get; set; }

    public int GotoAreaIndex { get; set; }

    protected override void Start()
    {
        base.Start();
        TimelineController?.Initialize();
    }

    protected override ValueTask OnStartSlowMotionTask()
    {
        DeathTimeline().Forget();
        return default;
    }

    // The move to the next area lifts the block.
    protected override void OnCompleteSequence()
    {
    }

    private async ValueTask DeathTimeline()
    {
        Dragon?.SetActive(false);
        DragonEnemyCore?.Kill();
        TimelineObject?.SetActive(true);
        if (TimelineController is { } timeline)
        {
            await timeline.PlayControllableClip(DeathClipId, isPlayOnLoop: false);
        }

        if (!IsDestroyed)
        {
            DungeonAreaManager?.TryMoveToOtherArea(GotoAreaIndex);
        }
    }
}
