using App.Systems.Audio;
using App.Talks;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;
using Platform.Logging;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.UI.HUD;

/// <summary>
/// Hands out the toasts of one stack: the first one not showing, else the one used longest ago, which is taken over.
/// The newest toast stands at the bottom and pushes the others up.
/// </summary>
public sealed class ToastMessageViewList : Behaviour
{
    private readonly Lock _arrayInsertLock = new();
    private ToastMessageView?[] _toastMessageViews = [];
    private List<int> _toastMessageViewIndices = new();

    /// <summary>The toasts; as many show at once.</summary>
    public ToastMessageView?[] ToastMessageViews
    {
        get => _toastMessageViews;
        set => _toastMessageViews = value ?? [];
    }

    /// <summary>The toasts' indices, the one used last first.</summary>
    public IReadOnlyList<int> ToastMessageViewIndices => _toastMessageViewIndices;

    public void Initialize()
    {
        lock (_arrayInsertLock)
        {
            _toastMessageViewIndices = [.. Enumerable.Range(0, _toastMessageViews.Length)];
        }
    }

    /// <exception cref="InvalidOperationException">The stack has no toast.</exception>
    public ToastMessageView GetUsableItem()
    {
        lock (_arrayInsertLock)
        {
            if (_toastMessageViewIndices.Count != _toastMessageViews.Length)
            {
                _toastMessageViewIndices = [.. Enumerable.Range(0, _toastMessageViews.Length)];
            }

            var index = Array.FindIndex(_toastMessageViews, static v => v is { IsDisplaying: false });
            if (index < 0)
            {
                index = _toastMessageViewIndices.Count > 0 ? _toastMessageViewIndices[^1] : -1;
            }

            if (index < 0 || _toastMessageViews[index] is not { } view)
            {
                throw new InvalidOperationException($"The toast stack '{GameObject.Name}' has no toast to show.");
            }

            _toastMessageViewIndices.Remove(index);
            _toastMessageViewIndices.Insert(0, index);
            return view;
        }
    }

    /// <summary>Moves every toast showing up one place, then starts <paramref name="messageView"/>'s life at the bottom.</summary>
    public void InsertToFirst(ToastMessageView messageView)
    {
        ArgumentNullException.ThrowIfNull(messageView);
        ScrollUp();
        messageView.StartFadeLifeCycle().Forget();
    }

    public void ScrollUp()
    {
        foreach (var view in _toastMessageViews)
        {
            if (view is { IsDisplaying: true })
            {
                view.ScrollUp();
            }
        }
    }

    public void ClearViewContents()
    {
        foreach (var view in _toastMessageViews)
        {
            view?.ClearContents();
        }
    }
}

/// <summary>
/// Talk lines as toasts, one after another: each line shows in the frame after the last one, and a voiced line holds
/// the next back for its display time while its voice plays. Lines that arrive while the component is off are lost.
/// </summary>
public sealed class ActorToastMessageViewerComponent : BasePlayerHUDComponent, IDisposable
{
    private readonly CompositeDisposable _disposables = new();
    private readonly Queue<HUDTalkMessageRequest> _requestQueue = new();
    private CancellationTokenSource? _dequeueLoopCts;

    public ToastMessageViewList? ToastMessageViewList { get; set; }

    public ToastMessageViewAnimationParameter Parameter { get; set; } = new(70f, 14f, 4f, 0.85f, 0.25f);

    /// <summary>Speaks the lines' voices.</summary>
    public AudioSource? VoiceSource { get; set; }

    /// <summary>Where the lines come from; the game's default broker unless told otherwise.</summary>
    public ITaskMessageReceiver Broker { get; set; } = TaskMessageBroker.Default;

    public int QueuedCount => _requestQueue.Count;

    public override void OnActivate()
    {
        ToastMessageViewList?.Initialize();
        base.OnActivate();
        ResetViews();
        _disposables.Clear();
        _requestQueue.Clear();
        Broker.Subscribe<HUDTalkMessageRequest>(MessageReceiver).AddTo(_disposables);
        _dequeueLoopCts?.Cancel();
        _dequeueLoopCts?.Dispose();
        _dequeueLoopCts = new CancellationTokenSource();
        DequeueLoop(_dequeueLoopCts.Token).Forget();
    }

    public override void OnDeActivate()
    {
        base.OnDeActivate();
        ResetViews();
        _disposables.Clear();
        _dequeueLoopCts?.Cancel();
        _dequeueLoopCts?.Dispose();
        _dequeueLoopCts = null;
        _requestQueue.Clear();
        VoiceSource?.Stop();
    }

    public ValueTask MessageReceiver(HUDTalkMessageRequest request)
    {
        _requestQueue.Enqueue(request);
        return default;
    }

    public void ResetViews() => ToastMessageViewList?.ClearViewContents();

    public void Dispose()
    {
        _disposables.Dispose();
        _dequeueLoopCts?.Cancel();
        _dequeueLoopCts?.Dispose();
        _dequeueLoopCts = null;
    }

    protected override void OnDestroy() => Dispose();

    private async ValueTask DequeueLoop(CancellationToken cancellationToken)
    {
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            if (_requestQueue.TryDequeue(out var request))
            {
                await Display(request, cancellationToken);
            }
        }
    }

    private async ValueTask Display(HUDTalkMessageRequest request, CancellationToken cancellationToken)
    {
        if (ToastMessageViewList is not { } list)
        {
            return;
        }

        var view = list.GetUsableItem();
        view.ClearContents();
        var contents = PlayerCore is { } core ? core.PlayerNameDialogueStringProcessor.Process(request.ContentsText) : request.ContentsText;
        view.Initialize(Parameter, request.NameText, contents, request.IconSprite, request.TextColor);
        list.InsertToFirst(view);
        if (request.CueInfo.IsEmpty)
        {
            return;
        }

        if (VoiceSource is { } voice)
        {
            voice.PlayBy(request.CueInfo);
        }

        await Frame.Delay(request.DisplaySecond, false, FramePhase.Update, cancellationToken).SuppressCancellationThrow();
    }
}

/// <summary>
/// System messages as toasts, shown at once: warnings and logs for the normal time, errors for the error time.
/// Messages that arrive while the component is off are lost.
/// </summary>
public sealed class SystemToastMessageViewerComponent : BasePlayerHUDComponent, IDisposable
{
    private readonly CompositeDisposable _disposables = new();

    public ToastMessageViewList? ToastMessageViewList { get; set; }

    public ToastMessageViewAnimationParameter Parameter { get; set; } = new(70f, 14f, 4f, 0.85f, 0.25f);

    public float ErrorVisibleTime { get; set; } = 6f;

    public float NormalVisibleTime { get; set; } = 4f;

    public ITaskMessageReceiver Broker { get; set; } = TaskMessageBroker.Default;

    /// <summary>The colour a message of <paramref name="logType"/> is shown with; a kind outside the five shows as a log.</summary>
    public static Color ColorOf(LogType logType) => IsKnown(logType) ? logType.GetTypeColor() : LogType.Log.GetTypeColor();

    public override void OnActivate()
    {
        ToastMessageViewList?.Initialize();
        base.OnActivate();
        ResetViews();
        _disposables.Clear();
        Broker.Subscribe<SystemMessageRequest>(MessageReceiver).AddTo(_disposables);
    }

    public override void OnDeActivate()
    {
        base.OnDeActivate();
        ResetViews();
        _disposables.Clear();
    }

    public ValueTask MessageReceiver(SystemMessageRequest request)
    {
        OnReceive(request);
        return default;
    }

    public void OnReceive(SystemMessageRequest request)
    {
        if (ToastMessageViewList is not { } list)
        {
            return;
        }

        var view = list.GetUsableItem();
        view.ClearContents();
        view.Initialize(Parameter.WithFadeOutDuration(VisibleTimeBy(request.LogType)), request.Message, request.SubMessage, request.IconSprite, ColorOf(request.LogType));
        list.InsertToFirst(view);
    }

    /// <summary>
    /// Errors, asserts and exceptions show for <see cref="ErrorVisibleTime"/>; warnings, logs and any other kind for
    /// <see cref="NormalVisibleTime"/>, so a message of an unknown kind is still shown rather than failing its sender.
    /// </summary>
    public float VisibleTimeBy(LogType logType) => logType switch
    {
        LogType.Error or LogType.Assert or LogType.Exception => ErrorVisibleTime,
        _ => NormalVisibleTime,
    };

    public void ResetViews() => ToastMessageViewList?.ClearViewContents();

    public void Dispose() => _disposables.Dispose();

    protected override void OnDestroy() => Dispose();

    private static bool IsKnown(LogType logType) => logType is LogType.Error or LogType.Assert or LogType.Warning or LogType.Log or LogType.Exception;
}
