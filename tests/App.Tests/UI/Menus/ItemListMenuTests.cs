/*
 * Checks the item list page: how lines are spread over a fixed number of slots, what a slot and
 * the detail panel show, and what switching category resets or keeps. Tests add lines to the rig's
 * Items and then call Open, which starts the page on the consumable category. Slots are reused
 * from page to page, and an unused one is made transparent and not clickable, so Visible counts by
 * alpha. Expected values are built from the layout's SlotsPerPage and follow it if it changes.
 */
using App.EndlessDungeon;
using App.Items.MasterData;
using App.Players.Items;
using App.Players.UI.ModalViews.ItemInventoryMenu;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;

namespace App.Tests.UI.Menus;

/// <summary>The item list: categories, paging by the page's slots, and the detail panel.</summary>
public sealed class ItemListMenuTests : IDisposable
{
    private const int N = ItemInventoryListLayout.SlotsPerPage;
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The rows sit on the edges: nothing, exactly one full page, one line too many, and one line
    /// more than two full pages.
    /// </summary>
    public static TheoryData<int, int, bool> Pages => new()
    {
        // consumable lines, slots shown on the last page, whether there is a second page
        { 0, 0, false },
        { N, N, false },
        { N + 1, 1, true },
        { (2 * N) + 1, 1, true },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_list_pages_by_its_slots_and_the_paging_buttons_follow_the_first_and_last_page(int lines, int onLastPage, bool paged)
    {
        for (var i = 0; i < lines; i++)
        {
            // Ids start at 100 and counts at 1, so no two lines are alike.
            _rig.Items.Add(100 + i, i + 1);
        }

        var view = Open();
        Assert.False(view.PrevButton!.Interactable);
        Assert.Equal(paged, view.NextButton!.Interactable);
        var pages = 1;
        // Pages forward until the button locks, counting pages instead of trusting the view's own
        // page number.
        while (view.NextButton.Interactable)
        {
            _rig.Press(view, "NextButton");
            pages++;
        }

        // N + 1 lines give N / N + 1 = 2 pages and 2N + 1 lines give 3. An empty list still counts
        // as one page.
        Assert.Equal(lines == 0 ? 1 : ((lines - 1) / N) + 1, pages);
        Assert.Equal(pages - 1, view.CurrentViewingPage);
        Assert.Equal(onLastPage, Visible(view).Length);
        Assert.Equal(pages > 1, view.PrevButton.Interactable);
        // A slot that is only transparent could still take a click, so it must be locked as well.
        Assert.All(view.ListItemViews.Where(s => s.CanvasGroup!.Alpha == 0f), s => Assert.False(s.Button!.Interactable));
        if (pages > 1)
        {
            _rig.Press(view, "PrevButton");
            Assert.Equal(pages - 2, view.CurrentViewingPage);
        }
    }

    [Fact]
    public void A_slot_shows_name_count_and_icon_and_a_click_puts_the_item_into_the_detail_panel()
    {
        _rig.Items.Add(7, 12);
        var view = Open();
        var slot = view.ListItemViews[0];

        Assert.Equal(("Item 7", "\u00D712"), (slot.NameViewText!.Content, slot.CountViewText!.Content));
        // Before a slot is clicked the panel shows the dashes and an empty description, the same
        // texts that Clear restores below.
        Assert.Equal(("---", string.Empty), (view.DetailView!.Title!.Content, view.DetailView.Description!.Content ?? string.Empty));

        _rig.Press(view, "ItemSlot0");
        Assert.Equal(("Item 7", "Caption of 7", "graphics/icons/check/item_potion"), (view.DetailView.Title.Content, view.DetailView.Description.Content, view.DetailView.IconImage!.Texture));

        view.DetailView.Clear();
        Assert.Equal(("---", string.Empty, ItemInventoryListLayout.ClearSprite), (view.DetailView.Title.Content, view.DetailView.Description.Content, view.DetailView.IconImage.Texture));
        view.DetailView.RenderBy(new MasterDataDescription("icon", "Title", "Text"));
        Assert.Equal(("Title", "Text", "icon"), (view.DetailView.Title.Content, view.DetailView.Description.Content, view.DetailView.IconImage.Texture));
    }

    [Fact]
    public void A_tab_shows_its_category_from_the_first_page_fetched_anew_and_leaves_the_detail_panel()
    {
        // One line more than a page holds, so NextButton works and the tab switch starts from page
        // 1, not 0.
        for (var i = 0; i < N + 1; i++)
        {
            _rig.Items.Add(100 + i, 1);
        }

        _rig.Items.Add(900, 1, ItemCategory.Important);
        var view = Open();
        Assert.False(view.ConsumableItemButton!.Interactable);
        _rig.Press(view, "ItemSlot0");
        _rig.Press(view, "NextButton");

        // Added while the page is already open; it appears after the tab press only if the
        // category is fetched again.
        _rig.Items.Add(901, 2, ItemCategory.Important);
        _rig.Press(view, "ImportantItemButton");

        Assert.Equal(0, view.CurrentViewingPage);
        Assert.Equal(["Item 900", "Item 901"], Visible(view).Select(s => s.NameViewText!.Content));
        // Item 100 was clicked in the consumable tab and stays in the panel although the list now
        // shows another category.
        Assert.Equal("Item 100", view.DetailView!.Title!.Content);
        Assert.True(view.ConsumableItemButton.Interactable);
        Assert.False(view.ImportantItemButton!.Interactable);

        _rig.Press(view, "ConsumableItemButton");
        // N of the N + 1 consumables are visible, which means the list is back on its full first
        // page.
        Assert.Equal(N, Visible(view).Length);
        _rig.Press(view, "BackButton");
        Assert.False(_rig.Layer.IsSessionOpen);
    }

    [Fact]
    public void A_missing_entry_leaves_an_empty_slot_that_cannot_be_clicked_not_the_line_it_showed_before()
    {
        _rig.Items.Add(1, 3);
        _rig.Items.Add(2, 4);
        var view = Open();
        Assert.Equal("Item 2", view.ListItemViews[1].NameViewText!.Content);

        // The second slot showed Item 2 a moment ago and now gets null, so its old text, column
        // and click must all be cleared.
        view.UpdateView([_rig.Items.Lines[0], null], ItemCategory.Consumable);

        var slot = view.ListItemViews[1];
        Assert.Equal((0f, false, string.Empty, null), (slot.CanvasGroup!.Alpha, slot.Button!.Interactable, slot.NameViewText!.Content, slot.ItemInventoryColumn));
    }

    [Fact]
    public void Only_the_two_category_states_have_a_category()
    {
        Assert.Equal(ItemCategory.Important, ItemInventoryListModalState.ImportantItem.ToItemCategory());
        // ShouldExit is a state of the modal but not a category, so converting it throws instead
        // of falling back to one.
        Assert.Equal("itemInventoryListModalState", Assert.Throws<ArgumentOutOfRangeException>(() => ItemInventoryListModalState.ShouldExit.ToItemCategory()).ParamName);
    }

    private ItemCountListModalView Open()
    {
        _rig.Host.Run(() => _rig.ItemMenu().ItemInventoryMenuModalTask(_rig.Layer, CancellationToken.None, null, ItemInventoryListModalState.ConsumableItem));
        _rig.Host.Step();
        return _rig.Showing<ItemCountListModalView>();
    }

    /// <summary>
    /// Goes by alpha because unused slots are made transparent, and keeps the order of the slots.
    /// </summary>
    private static ItemInventoryColumnView[] Visible(ItemCountListModalView view) => view.ListItemViews.Where(s => s.CanvasGroup!.Alpha > 0f).ToArray();
}
