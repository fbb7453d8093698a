using App.Dungeons.StageParts;
using App.Items.EventItems;
using App.Players.Gazes;
using App.Stages;
using App.Stages.Flags;
using App.Systems.Inputs;
using App.Talks.FreeTalks;
using App.UI.Attentions;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Talks.Playables;

/// <summary>A condition that ends a playable scene once; it can be authored unarmed and armed later.</summary>
public abstract class BaseSceneFinisher : Behaviour
{
    private readonly ReactiveProperty<bool> _isArmed = new(true);

    /// <summary>Whether the finisher is armed; authored per finisher.</summary>
    public bool IsActive
    {
        get => _isArmed.Value;
        set => _isArmed.Value = value;
    }

    public AttentionViewer? AttentionViewer { get; set; }

    public QuestPlayableScenarioPlayerManager? PlayerManager { get; set; }

    /// <summary>True once it has fired.</summary>
    public bool IsFired { get; private set; }

    /// <summary>Arms the finisher and shows its marker.</summary>
    public virtual void Activate()
    {
        IsActive = true;
        AttentionViewer?.Show();
    }

    /// <summary>Armed and the scene ready, every time either changes: the finishers watch this rather than a single change.</summary>
    protected Observable<bool> ArmedAndReady
        => _isArmed.CombineLatest(Manager.IsInitialized, static (armed, ready) => armed && ready);

    protected QuestPlayableScenarioPlayerManager Manager
        => PlayerManager ?? throw new InvalidOperationException($"The finisher on '{GameObject.Name}' has no player manager.");

    protected void Fire()
    {
        if (IsFired)
        {
            return;
        }

        IsFired = true;
        AttentionViewer?.Hide();
        Manager.FinishSceneProcess();
    }

    protected void ShowMarkerIfArmed()
    {
        if (IsActive)
        {
            AttentionViewer?.Show();
        }
    }

    protected void HighlightWhile(Observable<bool> condition)
        => condition.Subscribe(this, static (on, f) =>
        {
            if (on)
            {
                f.AttentionViewer?.Highlight();
            }
            else
            {
                f.AttentionViewer?.UnHighlight();
            }
        }).RegisterTo(DestroyCancellationToken);

    protected override void OnDestroy() => _isArmed.Dispose();
}

/// <summary>
/// Ends the scene when she is inside its area while it is armed and the scene is ready: also when she already stands
/// there as it becomes so, not only when she walks in.
/// </summary>
public sealed class SceneFinisherByEnterArea : BaseSceneFinisher
{
    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    protected override void Start()
    {
        var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The finisher on '{GameObject.Name}' has no area detector.");
        ShowMarkerIfArmed();
        HighlightWhile(detector.IsInPlayer);
        detector.IsInPlayer.CombineLatest(ArmedAndReady, static (inside, armed) => inside && armed)
            .Where(static v => v)
            .Take(1)
            .Subscribe(this, static (_, f) => f.Fire())
            .RegisterTo(DestroyCancellationToken);
    }
}

/// <summary>Ends the scene at the first accept press she makes inside its area while it is armed and the scene is ready.</summary>
public sealed class SceneFinisherByPressAcceptInput : BaseSceneFinisher
{
    private SystemGameInputEventProvider? _input;

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    [Inject]
    public void Contract(SystemGameInputEventProvider systemGameInputEventProvider)
    {
        ArgumentNullException.ThrowIfNull(systemGameInputEventProvider);
        _input = systemGameInputEventProvider;
    }

    protected override void Start()
    {
        var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The finisher on '{GameObject.Name}' has no area detector.");
        var input = _input ?? throw new InvalidOperationException($"The finisher on '{GameObject.Name}' was not injected.");
        ShowMarkerIfArmed();
        HighlightWhile(detector.IsInPlayer);
        input.AcceptInput
            .Where(this, static (pressed, f) => pressed && f.IsActive && f.Manager.IsInitialized.CurrentValue && f.PlayerIsInAreaDetector!.IsInPlayer.CurrentValue)
            .Take(1)
            .Subscribe(this, static (_, f) => f.Fire())
            .RegisterTo(DestroyCancellationToken);
    }
}

/// <summary>Ends the scene when she looks at it and presses OK while it is armed and the scene is ready.</summary>
public sealed class SceneFinisherByPlayerAsk : BaseSceneFinisher, IPlayerGazeTarget
{
    private readonly ReactiveProperty<bool> _isGazingByPlayer = new(false);
    private bool _isProcessed;

    public void Ask()
    {
        if (_isProcessed || !IsActive || !Manager.IsInitialized.CurrentValue)
        {
            return;
        }

        _isProcessed = true;
        Fire();
    }

    public void UpdateIsGazingStatusTo(bool value) => _isGazingByPlayer.Value = value;

    protected override void Start()
    {
        ShowMarkerIfArmed();
        HighlightWhile(_isGazingByPlayer);
    }

    protected override void OnDestroy()
    {
        _isGazingByPlayer.Dispose();
        base.OnDestroy();
    }
}

/// <summary>Ends the scene at the first talk of its place that ends once the scene is ready.</summary>
public sealed class SceneFinisherByFreeTalkEnd : Behaviour
{
    public FreeTalkArea? FreeTalkArea { get; set; }

    public QuestPlayableScenarioPlayerManager? PlayerManager { get; set; }

    [Inject]
    public void Contract()
    {
    }

    protected override void Start()
    {
        var area = FreeTalkArea ?? throw new InvalidOperationException($"The finisher on '{GameObject.Name}' has no free-talk place.");
        var manager = PlayerManager ?? throw new InvalidOperationException($"The finisher on '{GameObject.Name}' has no player manager.");
        area.OnPlayEnd.Where(manager, static (_, m) => m.IsInitialized.CurrentValue)
            .Take(1)
            .Subscribe(manager, static (_, m) => m.FinishSceneProcess())
            .RegisterTo(DestroyCancellationToken);
    }
}

/// <summary>Ends the scene once every listed item is got, and not before the scene is ready.</summary>
public sealed class SceneFinisherByGotItems : Behaviour
{
    private GettableItem[] _gettableItems = [];

    public QuestPlayableScenarioPlayerManager? PlayerManager { get; set; }

    public GettableItem[] GettableItems
    {
        get => _gettableItems;
        set => _gettableItems = value ?? [];
    }

    protected override void Start() => WaitAndFinish(DestroyCancellationToken).Forget();

    private async ValueTask WaitAndFinish(CancellationToken ct)
    {
        var manager = PlayerManager ?? throw new InvalidOperationException($"The finisher on '{GameObject.Name}' has no player manager.");

        // An empty list or items already got would finish a scene that has not yet placed her.
        Task[] waits = [.. _gettableItems.Select(item => item.IsGot.Where(static v => v).FirstOrDefaultAsync(false, ct)), Ready(manager, ct)];
        try
        {
            await Frame.WhenAll(waits);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (!ct.IsCancellationRequested)
        {
            manager.FinishSceneProcess();
        }
    }

    private static Task<bool> Ready(QuestPlayableScenarioPlayerManager manager, CancellationToken ct)
        => manager.IsInitialized.Where(static v => v).FirstOrDefaultAsync(false, ct);
}

/// <summary>Ends the scene when its item is held (already at the start, or at its first grab), once the scene is ready.</summary>
public sealed class SceneFinisherByGrabItem : Behaviour
{
    public BaseGrabbableEventItem? TargetItem { get; set; }

    public GameObject? AttentionObject { get; set; }

    public QuestPlayableScenarioPlayerManager? PlayerManager { get; set; }

    protected override void Start()
    {
        var item = TargetItem ?? throw new InvalidOperationException($"The finisher on '{GameObject.Name}' has no item.");
        var manager = PlayerManager ?? throw new InvalidOperationException($"The finisher on '{GameObject.Name}' has no player manager.");
        item.GrabbableObject.IsGrabbing.CombineLatest(manager.IsInitialized, static (held, ready) => held && ready)
            .Where(static v => v)
            .Take(1)
            .Subscribe(this, static (_, f) =>
            {
                f.AttentionObject?.SetActive(false);
                f.PlayerManager!.FinishSceneProcess();
            })
            .RegisterTo(DestroyCancellationToken);
    }
}

/// <summary>Arms its finisher at every true value of its flag, at once for a flag already active.</summary>
public sealed class SceneFinisherActivatorByFlag : Behaviour
{
    public Flag? Flag { get; set; }

    public BaseSceneFinisher? SceneFinisher { get; set; }

    protected override void Start()
    {
        var flag = Flag ?? throw new InvalidOperationException($"The activator on '{GameObject.Name}' has no flag.");
        flag.IsActive.Where(static v => v).Subscribe(this, static (_, a) => a.SceneFinisher?.Activate()).RegisterTo(DestroyCancellationToken);
    }
}

/// <summary>Opens its free-talk place at every true value of its flag, at once for a flag already active.</summary>
public sealed class FreeTalkAreaActivatorByFlag : Behaviour
{
    public BaseFlag? Flag { get; set; }

    public FreeTalkArea? FreeTalkArea { get; set; }

    protected override void Start()
    {
        var flag = Flag ?? throw new InvalidOperationException($"The activator on '{GameObject.Name}' has no flag.");
        flag.IsActive.Where(static v => v).Subscribe(this, static (_, a) => a.FreeTalkArea?.UpdateCanTalkStatus(true)).RegisterTo(DestroyCancellationToken);
    }
}

/// <summary>Activates its flag once every listed place has finished a talk after the activator was made.</summary>
public sealed class FlagActivatorByPlayFreeTalk : Behaviour
{
    private FreeTalkArea[] _freeTalkAreas = [];

    public Flag? Flag { get; set; }

    public FreeTalkArea[] FreeTalkAreas
    {
        get => _freeTalkAreas;
        set => _freeTalkAreas = value ?? [];
    }

    protected override void Start()
    {
        var flag = Flag ?? throw new InvalidOperationException($"The activator on '{GameObject.Name}' has no flag.");
        if (_freeTalkAreas.Length == 0)
        {
            flag.Activate();
            return;
        }

        WaitAndActivate(flag, DestroyCancellationToken).Forget();
    }

    private async ValueTask WaitAndActivate(Flag flag, CancellationToken ct)
    {
        try
        {
            await Frame.WhenAll([.. _freeTalkAreas.Select(a => (Task)a.OnPlayEnd.FirstAsync(ct))]);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        flag.Activate();
    }
}
