using App.Items.MasterData;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Players.UI.ModalViews.ItemInventoryMenu.Views;

/// <summary>
/// The list page: the category tabs, a page of slots with paging buttons, the detail panel and the back button. The
/// page size is the number of slots.
/// </summary>
public sealed class ItemCountListModalView : Behaviour
{
    private List<IPlayerItemInventoryColumn?> _displayingColumns = [];
    private Lock _pagingButtonLock = new();
    private CompositeDisposable _buttonDisposables = [];
    private int _currentViewingPage;

    public Button? ConsumableItemButton { get; set; }

    public Button? ImportantItemButton { get; set; }

    /// <summary>The page's slots, in order.</summary>
    public List<ItemInventoryColumnView> ListItemViews { get; set; } = [];

    public Button? NextButton { get; set; }

    public Button? PrevButton { get; set; }

    public Button? BackButton { get; set; }

    public ItemDetailView? DetailView { get; set; }

    public int CurrentViewingPage => _currentViewingPage;

    /// <summary>Shows a list from its first page; the tab of the shown category is the disabled one. The detail panel keeps what it shows.</summary>
    public void UpdateView(IReadOnlyList<IPlayerItemInventoryColumn?> itemInventoryColumns, ItemCategory category)
    {
        ArgumentNullException.ThrowIfNull(itemInventoryColumns);
        SetInteractable(ConsumableItemButton, category == ItemCategory.Important);
        SetInteractable(ImportantItemButton, category != ItemCategory.Important);
        _currentViewingPage = 0;
        _displayingColumns = [.. itemInventoryColumns];
        RenderContents();
    }

    /// <summary>Draws the current page.</summary>
    public void RenderContents()
    {
        SetInteractable(PrevButton, !IsFirstPage());
        SetInteractable(NextButton, !IsLastPage());
        var n = ListItemViews.Count;
        for (var i = 0; i < n; i++)
        {
            var slot = ListItemViews[i];
            var k = i + (n * _currentViewingPage);
            if (k < _displayingColumns.Count && _displayingColumns[k] is { } column)
            {
                slot.Show();
                slot.UpdateView(column);
                slot.UpdateInteractable(true);
            }
            else
            {
                // Past the end, or a missing entry: an empty slot, never the line it showed before.
                slot.Hide();
                slot.Clear();
                slot.UpdateInteractable(false);
            }
        }
    }

    public bool IsFirstPage() => _currentViewingPage == 0;

    public bool IsLastPage()
    {
        var c = _displayingColumns.Count;
        var n = ListItemViews.Count;
        return c == 0 || n == 0 || _currentViewingPage == (c - 1) / n;
    }

    public void Dispose() => _buttonDisposables.Dispose();

    protected override void OnCloned(Component original)
    {
        _displayingColumns = [];
        _pagingButtonLock = new Lock();
        _buttonDisposables = [];
    }

    protected override void Awake()
    {
        if (NextButton is { } next)
        {
            next.OnClick.Where(this, static (_, v) => !v.IsLastPage()).Subscribe(this, static (_, v) => v.TurnPage(1)).AddTo(_buttonDisposables);
        }

        if (PrevButton is { } prev)
        {
            prev.OnClick.Where(this, static (_, v) => !v.IsFirstPage()).Subscribe(this, static (_, v) => v.TurnPage(-1)).AddTo(_buttonDisposables);
        }

        foreach (var slot in ListItemViews)
        {
            if (slot.Button is { } button)
            {
                button.OnClick.Where(button, static (_, b) => b.Interactable)
                    .Subscribe((View: this, Slot: slot), static (_, s) => s.View.DetailView?.RenderBy(s.Slot.ItemInventoryColumn))
                    .AddTo(_buttonDisposables);
            }
        }
    }

    protected override void OnDestroy() => Dispose();

    private void TurnPage(int step)
    {
        lock (_pagingButtonLock)
        {
            _currentViewingPage += step;
            RenderContents();
        }
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button is not null)
        {
            button.Interactable = value;
        }
    }
}
