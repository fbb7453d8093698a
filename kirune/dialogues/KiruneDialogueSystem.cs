using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Tweening;
using Platform.UI;
using R3;
using Tolvane.Kirunes.Dialogues.Animations;
using Tolvane.Kirunes.Utilities;

namespace Tolvane.Kirunes.Dialogues;

/// <summary>
/// The dialogue window: one scenario line at a time (the talker's name, face icon and window frame in the talker's
/// colour, the text revealed character by character and scrolled when it overflows), a choice of up to four answers,
/// a small icon with an arrow while the speaker stands far off, and the host's hold-to-skip state. It never reads the
/// advance input itself: every advance arrives through <see cref="CallToNext"/>. Each line goes to the message log as
/// it starts. The newest line wins: a line played while another shows ends that one. Its parts come from its prefab
/// (<c>prefabs/story/kirune_dialogue_window</c>).
/// </summary>
public sealed partial class KiruneDialogueSystem : Behaviour, IKiruneDialogueSystem
{
    /// <summary>The answer buttons every window has: a scenario file may offer no more answers than these.</summary>
    public const int SelectionCapacity = 4;

    private Subject<TinyUnit> _onCalledToNextSubject = new();
    private AsyncGate _playTextSemaphore = new();
    private bool _allowAllSkip;
    private KiruneDialogueSystemUIMode _currentUIMode;
    private Transform? _currentTalkerTransform;
    private int _defaultCanvasSortingOrder;
    private int _currentLanguageId;
    private int _currentWindowSpriteId;
    private IKiruneDialogueTextStringProcessor? _textStringProcessor;
    private bool _isOpen;
    private bool _isMinified;
    private Vector2 _initIconPosition;
    private RectTransform? _mainTextRectTransform;
    private RectTransform? _textWindowRectTransform;
    private Color _defaultTextColor;
    private KiruneDialogueAnimationFactory? _dialogueAnimationFactory;
    private TweenSequence? _changeWindowSizeSequence;
    private RectTransform? _selectionPanelRectTransform;
    private float _selectionItemHeight;
    private CancellationTokenSource _toggleActiveCts = new();
    private CancellationTokenSource? _choiceCts;
    private CancellationToken _onDestroyCt;
    private CancellationTokenSource? _playTextCts;
    private KiruneDialogueCanvasFitter? _fitter;

    public bool IsOpen => _isOpen;

    public bool IsMinified => _isMinified;

    public bool AllowAllSkip => _allowAllSkip;

    public KiruneDialogueSystemUIMode CurrentUIMode => _currentUIMode;

    public int CurrentLanguageId => _currentLanguageId;

    public int CurrentWindowSpriteId => _currentWindowSpriteId;

    public Transform? CurrentTalkerTransform => _currentTalkerTransform;

    /// <summary>The order the main canvas had when the window was made.</summary>
    public int DefaultCanvasSortingOrder => _defaultCanvasSortingOrder;

    /// <summary>Names and texts of later lines are read in this language (an index into every scenario text).</summary>
    public void ChangeLanguageTo(int languageId) => _currentLanguageId = languageId;

    /// <summary>
    /// The player's request to go on: during a reveal it completes the text, after it it ends the line. It counts only
    /// for a wait already listening; a request while no line listens (a skip-restricted line, a choice) is lost.
    /// </summary>
    public void CallToNext() => _onCalledToNextSubject.OnNext(TinyUnit.Default);

    /// <summary>Takes effect at the next line.</summary>
    public void ChangeUIModeTo(KiruneDialogueSystemUIMode mode) => _currentUIMode = mode;

    /// <summary>Fades the whole window in; at once when it is open or opening.</summary>
    public async ValueTask Open()
    {
        if (_isOpen)
        {
            return;
        }

        _isOpen = true;
        await CanvasAnimator.WaitFadeCanvasTo(Required(CommonCanvasGroup), 1f, ToggleWindowOpenDurationSecond, RenewToggleActiveToken());
    }

    /// <summary>Fades the whole window out; at once when it is closed or closing.</summary>
    public async ValueTask Close()
    {
        if (!_isOpen)
        {
            return;
        }

        _isOpen = false;
        await CanvasAnimator.WaitFadeCanvasTo(Required(CommonCanvasGroup), 0f, ToggleWindowOpenDurationSecond, RenewToggleActiveToken());
    }

    public void OpenImmediate() => ToggleImmediate(true);

    public void CloseImmediate() => ToggleImmediate(false);

    public void RegisterTextStringProcessor(IKiruneDialogueTextStringProcessor? processor) => _textStringProcessor = processor;

    public void SetCanvasSortingOrderToDefault() => SetSortingOrder(_defaultCanvasSortingOrder);

    public void SetCanvasSortingOrderToForeground() => SetSortingOrder(ForegroundCanvasSortingOrder);

    /// <summary>How far the host's hold-to-skip has got, 0 to 1, shown on both skip icons.</summary>
    public void UpdatePressSkipProgress(float progress)
    {
        DefaultSkipIcon?.SetProgressTo(progress);
        OnAutoPlaySkipIcon?.SetProgressTo(progress);
    }

    public void UpdateAllowAllSkipStatusTo(bool value)
    {
        _allowAllSkip = value;
        DefaultSkipIcon?.UpdateIsDisallowStatus(!value);
        OnAutoPlaySkipIcon?.UpdateIsDisallowStatus(!value);
    }

    /// <summary>
    /// Names the keys the host binds: the one that advances under the advance icon, the one held to skip under the skip
    /// icons. None hides a caption; in the headset nothing needs naming.
    /// </summary>
    public void SetKeyCaptions(string? toNext, string? skip)
    {
        if (ToNextKeyCaption is { } caption)
        {
            caption.Content = toNext;
            caption.Enabled = !string.IsNullOrEmpty(toNext);
        }

        DefaultSkipIcon?.SetKeyCaption(skip);
        OnAutoPlaySkipIcon?.SetKeyCaption(skip);
    }

    protected override void Awake()
    {
        RequireParts();
        DefaultCanvasGroup!.Alpha = 0f;
        SelectionCanvasGroup!.Alpha = 0f;
        DefaultPanel!.SetActive(true);
        SelectionPanel!.SetActive(true);
        _defaultTextColor = MainText!.Color;
        _onDestroyCt = DestroyCancellationToken;
        _initIconPosition = IconImage!.RectTransform.AnchoredPosition;
        _mainTextRectTransform = MainText.RectTransform;
        _textWindowRectTransform = DefaultPanel.GetComponent<RectTransform>() ?? throw MissingPart("defaultPanel's RectTransform");
        _selectionPanelRectTransform = SelectionPanel.GetComponent<RectTransform>() ?? throw MissingPart("selectionPanel's RectTransform");
        _defaultCanvasSortingOrder = MainCanvas!.SortingOrder;
        SetCanvasSortingOrderToDefault();
        _dialogueAnimationFactory = new KiruneDialogueAnimationFactory(CustomDialogueAnimationProcessors);
        _fitter = GetComponentInChildren<KiruneDialogueCanvasFitter>(includeInactive: true);
        for (var i = 0; i < SelectionsItems.Count; i++)
        {
            SelectionsItems[i].OnHovered = FocusHoveredSelection;
        }

        if (SelectionsItems.Count > 0)
        {
            _selectionItemHeight = SelectionsItems[0].RectTransform.GetCanvasRect().Height;
        }

        WindowSizeLoop().Forget();
    }

    protected override void OnCloned(Component original)
    {
        _onCalledToNextSubject = new Subject<TinyUnit>();
        _playTextSemaphore = new AsyncGate();
        _toggleActiveCts = new CancellationTokenSource();
        _choiceCts = null;
        _playTextCts = null;
        _changeWindowSizeSequence = null;
    }

    protected override void OnDestroy()
    {
        _choiceCts?.Cancel();
        _choiceCts?.Dispose();
        _choiceCts = null;

        // A line still showing has nowhere to show: it ends where it stands.
        _playTextCts?.Cancel();
        _toggleActiveCts.Cancel();
        _changeWindowSizeSequence?.Kill();
        _onCalledToNextSubject.OnCompleted();
        _onCalledToNextSubject.Dispose();
    }

    // The running fade ends (at its end alpha, at the next frame) and the next one runs under a new source.
    private CancellationToken RenewToggleActiveToken()
    {
        _toggleActiveCts.Cancel();
        _toggleActiveCts.Dispose();
        _toggleActiveCts = CancellationTokenSource.CreateLinkedTokenSource(_onDestroyCt);
        return _toggleActiveCts.Token;
    }

    // A fade still running would set its own end alpha at the next frame, over this one: a zero-length fade to the
    // alpha asked for comes after it, so the window ends as it was told.
    private void ToggleImmediate(bool open)
    {
        if (_isOpen == open)
        {
            return;
        }

        _isOpen = open;
        var group = Required(CommonCanvasGroup);
        var alpha = open ? 1f : 0f;
        group.Alpha = alpha;
        CanvasAnimator.WaitFadeCanvasTo(group, alpha, 0f, RenewToggleActiveToken()).Forget();
    }

    private void SetSortingOrder(int order)
    {
        Required(MainCanvas).SortingOrder = order;
        Required(MainTextCanvas).SortingOrder = order + 1;

        // The arrow turns on a canvas of its own, which goes with the window.
        if (TargetArrowIndicator?.GetComponent<Canvas>() is { } arrow)
        {
            arrow.SortingOrder = order + 1;
        }
    }

    private T Required<T>(T? part, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(part))] string? name = null)
        where T : class
        => part ?? throw MissingPart(name ?? typeof(T).Name);

    private InvalidOperationException MissingPart(string name)
        => new($"The dialogue window '{GameObject.Name}' has no {name}; make it with {nameof(KiruneDialogueWindow)}.{nameof(KiruneDialogueWindow.Instantiate)} or from {KiruneDialogueWindow.PrefabAddress}.");

    private void RequireParts()
    {
        (object? Part, string Name)[] parts =
        [
            (CanvasTransform, "canvasTransform"), (MainCanvas, "mainCanvas"), (MainTextCanvas, "mainTextCanvas"), (DefaultPanel, "defaultPanel"),
            (SelectionPanel, "selectionPanel"), (CommonCanvasGroup, "commonCanvasGroup"), (DefaultCanvasGroup, "defaultCanvasGroup"),
            (SelectionCanvasGroup, "selectionCanvasGroup"), (MainTextPanelCanvasGroup, "mainTextPanelCanvasGroup"), (NameText, "nameText"),
            (MainText, "mainText"), (WindowImage, "windowImage"), (IconImage, "iconImage"), (ArrowContainerCanvasGroup, "arrowContainerCanvasGroup"),
            (TargetArrowIndicator, "targetArrowIndicator"), (ToNextIcon, "toNextIcon"), (AutoPlayIcon, "autoPlayIcon"),
            (DefaultSkipIcon, "defaultSkipIcon"), (OnAutoPlaySkipIcon, "onAutoPlaySkipIcon"),
        ];
        var missing = parts.Where(static p => p.Part is null).Select(static p => p.Name).ToArray();
        if (missing.Length > 0)
        {
            throw MissingPart(string.Join(", ", missing));
        }
    }
}
