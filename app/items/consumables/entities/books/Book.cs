using App.Items.ConsumableItems.Pages;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.Items.ConsumableItems.Entities.Books;

/// <summary>
/// A book taken out of the pocket and put back, never used up: each index squeeze opens it at page 1, turns to the
/// next page, and after the last page closes it. Let go, it closes at page 1.
/// </summary>
public sealed class Book : BaseConsumableItem, IPrefabComponent<Book>
{
    private GameObject? _closedBook;
    private GameObject? _openedBook;
    private ItemPageText? _textMesh;
    private GameObject? _triggerAttention;
    private bool _isOpen;
    private CompositeDisposable _disposables = new();

    public bool IsOpen => _isOpen;

    /// <summary>The page shown, from 1.</summary>
    public int PageToDisplay => _textMesh?.PageToDisplay ?? 1;

    public ItemPageText? TextMesh => _textMesh;

    public static void DescribePrefabFields(PrefabFields<Book> fields) => DescribeConsumableFields(fields)
        .Reference<GameObject>("closedBook", static (c, v) => c._closedBook = v)
        .Reference<GameObject>("openedBook", static (c, v) => c._openedBook = v)
        .Reference<ItemPageText>("textMesh", static (c, v) => c._textMesh = v)
        .Reference<GameObject>("triggerAttention", static (c, v) => c._triggerAttention = v);

    public void Initialize() => ToggleBookObjectByOpenStatus();

    public void ToggleBookObjectByOpenStatus()
    {
        _closedBook?.SetActive(!_isOpen);
        _openedBook?.SetActive(_isOpen);
    }

    /// <summary>Closed: opens at page 1. On the last page: closes, at page 1. Otherwise: the next page.</summary>
    public void FlipPage()
    {
        if (!_isOpen)
        {
            _isOpen = true;
            SetPage(1);
        }
        else if (_textMesh is null || _textMesh.PageToDisplay >= _textMesh.PageCount)
        {
            _isOpen = false;
            SetPage(1);
        }
        else
        {
            SetPage(_textMesh.PageToDisplay + 1);
        }

        ToggleBookObjectByOpenStatus();
    }

    protected override void OnGrab()
    {
        Engine.Console.LogDebug("ongrab");
        _disposables.Clear();
        _isOpen = false;
        SetPage(1);
        ToggleBookObjectByOpenStatus();
        _triggerAttention?.SetActive(true);
        GrabbableObject.OnGripByIndexFinger.Subscribe(this, static (_, book) =>
        {
            lock (book.GrabLock)
            {
                book.FlipPage();
            }
        }).AddTo(_disposables);
    }

    protected override void OnUnGrab()
    {
        _disposables.Clear();
        _isOpen = false;
        SetPage(1);
        _triggerAttention?.SetActive(false);
        ToggleBookObjectByOpenStatus();
    }

    protected override void Start()
    {
        _triggerAttention?.SetActive(false);
        ToggleBookObjectByOpenStatus();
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

    private void SetPage(int page)
    {
        if (_textMesh is { } text)
        {
            text.PageToDisplay = page;
        }
    }
}
