using App.Items.ConsumableItems.Pages;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.Items.ConsumableItems.Entities.Papers;

/// <summary>
/// A sheet of paper taken out of the pocket and put back, never used up: held, it shows its first page, and each
/// index squeeze the next, after the last the first again. Let go, its text is hidden.
/// </summary>
public sealed class Paper : BaseConsumableItem, IPrefabComponent<Paper>
{
    private ItemPageText? _textMesh;
    private GameObject? _textObject;
    private GameObject? _triggerAttention;
    private CompositeDisposable _disposables = new();

    /// <summary>The page shown, from 1.</summary>
    public int PageToDisplay => _textMesh?.PageToDisplay ?? 1;

    public ItemPageText? TextMesh => _textMesh;

    public static void DescribePrefabFields(PrefabFields<Paper> fields) => DescribeConsumableFields(fields)
        .Reference<ItemPageText>("textMesh", static (c, v) => c._textMesh = v)
        .Reference<GameObject>("textObject", static (c, v) => c._textObject = v)
        .Reference<GameObject>("triggerAttention", static (c, v) => c._triggerAttention = v);

    public void Initialize() => _textObject?.SetActive(false);

    /// <summary>The next page; after the last, the first.</summary>
    public void FlipPage()
    {
        if (_textMesh is { } text)
        {
            text.PageToDisplay = text.PageToDisplay >= text.PageCount ? 1 : text.PageToDisplay + 1;
        }
    }

    protected override void OnGrab()
    {
        _disposables.Clear();
        if (_textMesh is { } text)
        {
            text.PageToDisplay = 1;
        }

        _textObject?.SetActive(true);
        _textMesh?.ForceRefresh();
        _triggerAttention?.SetActive((_textMesh?.PageCount ?? 1) > 1);
        GrabbableObject.OnGripByIndexFinger.Subscribe(this, static (_, paper) =>
        {
            lock (paper.GrabLock)
            {
                paper.FlipPage();
            }
        }).AddTo(_disposables);
    }

    protected override void OnUnGrab()
    {
        _disposables.Clear();
        if (_textMesh is { } text)
        {
            text.PageToDisplay = 1;
        }

        _triggerAttention?.SetActive(false);
        _textObject?.SetActive(false);
    }

    protected override void Start()
    {
        _triggerAttention?.SetActive(false);
        Initialize();
    }

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _disposables = new CompositeDisposable();
    }
}
