using Platform.Assets;
using Platform.Engine;
using Platform.Tweening;
using Platform.UI;
using R3;

namespace Tolvane.Kirunes.Dialogues;

/// <summary>
/// One answer button of the dialogue window's choice, on the button's own object: its text, its fade in and out, the
/// next press of a pointer on it, and the mark that shows it is the answer keys would choose.
/// </summary>
public sealed class KiruneDialogueSelectionItem : Behaviour, IPrefabComponent<KiruneDialogueSelectionItem>, IPointerDownHandler, IPointerEnterHandler
{
    public const float FadeSecond = 0.2f;

    private Subject<Unit> _pointerDownTrigger = new();
    private TweenSequence? _toggleActiveSequence;
    private bool _isFocused;

    public Button? SelectionButton { get; set; }

    public Text? DisplayText { get; set; }

    public CanvasGroup? CommonCanvasGroup { get; set; }

    /// <summary>Shown while this answer has the keys' focus.</summary>
    public GameObject? FocusMark { get; set; }

    /// <summary>The button's rect; the window places it.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Shown, or appearing.</summary>
    public bool IsActive { get; set; }

    public bool IsFocused => _isFocused;

    /// <summary>Called when a pointer comes over the button, so the keys' focus follows the pointer.</summary>
    public Action<KiruneDialogueSelectionItem>? OnHovered { get; set; }

    public static void DescribePrefabFields(PrefabFields<KiruneDialogueSelectionItem> fields) => fields
        .Reference<Button>("selectionButton", static (c, v) => c.SelectionButton = v)
        .Reference<Text>("displayText", static (c, v) => c.DisplayText = v)
        .Reference<CanvasGroup>("commonCanvasGroup", static (c, v) => c.CommonCanvasGroup = v)
        .Reference<GameObject>("focusMark", static (c, v) => c.FocusMark = v);

    public void Initialize(string displayString)
    {
        if (DisplayText is { } text)
        {
            text.Content = displayString;
        }
    }

    /// <summary>Completes at the next press of a pointer on the button; cancelled, it ends cancelled.</summary>
    public async ValueTask WaitPointerDown(CancellationToken cancellationToken) => await _pointerDownTrigger.FirstAsync(cancellationToken);

    public async ValueTask Show()
    {
        if (IsActive)
        {
            return;
        }

        IsActive = true;
        TakeRays(true);
        await FadeTo(1f);
    }

    public async ValueTask Hide()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        TakeRays(false);
        await FadeTo(0f);
    }

    public void HideImmediate()
    {
        IsActive = false;
        _toggleActiveSequence?.Kill();
        _toggleActiveSequence = null;
        if (CommonCanvasGroup is { } group)
        {
            group.Alpha = 0f;
        }

        TakeRays(false);
    }

    public void SetFocused(bool focused)
    {
        _isFocused = focused;
        FocusMark?.SetActive(focused);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (SelectionButton is not { } button || button.IsInteractable())
        {
            _pointerDownTrigger.OnNext(Unit.Default);
        }
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => OnHovered?.Invoke(this);

    protected override void Awake() => SetFocused(false);

    protected override void OnCloned(Component original)
    {
        _pointerDownTrigger = new Subject<Unit>();
        _toggleActiveSequence = null;
    }

    protected override void OnDestroy()
    {
        _toggleActiveSequence?.Kill();
        _pointerDownTrigger.Dispose();
    }

    // A hidden button lets the pointer through to whatever lies behind the window.
    private void TakeRays(bool take)
    {
        if (CommonCanvasGroup is { } group)
        {
            group.BlocksRaycasts = take;
        }
    }

    private Task FadeTo(float alpha)
    {
        _toggleActiveSequence?.Kill();
        if (CommonCanvasGroup is not { } group)
        {
            _toggleActiveSequence = null;
            return Task.CompletedTask;
        }

        var sequence = new TweenSequence().Append(Tweener.Float(() => group.Alpha, v => group.Alpha = v, alpha, FadeSecond));
        _toggleActiveSequence = sequence;
        sequence.Play(DestroyCancellationToken);
        return sequence.WaitForEnd();
    }
}
