/*
 * Plays whole shop visits through the real browser and buy dialogue, by button presses and keys,
 * and checks the texts, the allowed counts and how a visit ends. Each test sets the fake player's
 * balance and belongings, opens a store with a few lines, and holds on to the visit's task.
 * Whether that task is completed, cancelled or still running tells whether the modal returned to
 * the browser or let the player go. The expected amounts follow from the prices written in each
 * test.
 */
using App.Localizations;
using App.Shops.ShopItems;
using App.UI.Menus.Parameters;
using Platform.Input;

namespace App.Tests.Shops;

public sealed class ShopModalTests : IDisposable
{
    private readonly ShopModalRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(LocaleType.Japanese, "60 OD", "1,000 OD", "120 ODで購入")]
    [InlineData(LocaleType.English, "60 OD", "1,000 OD", "Buy for 120 OD")]
    [InlineData(LocaleType.German, "60 OD", "1.000 OD", "Buy for 120 OD")]
    public void The_browser_and_the_buy_dialogue_show_price_owned_and_total_in_the_locale(LocaleType locale, string price, string balance, string total)
    {
        // The rig was built in English, so the locale is changed before the visit opens and the
        // views must take it up when they fill in their texts.
        _rig.Host.Run(() => App.Systems.GameMaster.Instance.CurrentLocale = locale);
        _rig.Rig.Player.Stones = 1000;
        _rig.Rig.Player.ItemCounts[101] = 3;
        var visit = _rig.Visit(_rig.Store(ShopItem.Of(_rig.Rig.Item(101), 60)));
        var browser = _rig.Browser!;
        Assert.Equal(price, browser.SelectingItemPriceText!.Content);
        // Owned count over the most she can carry: the 3 set above, and 10 for item 101.
        Assert.Equal("3 / 10", browser.SelectingItemPlayerHasCountText!.Content);
        Assert.Equal(balance, browser.PlayerTotalOdoStoneCountText!.Content);
        Assert.Equal(_rig.Rig.Item(101).ItemName.GetLocaleString(locale), browser.SelectingItemNameText!.Content);

        _rig.Press(browser.AcceptButton!);
        // The dialogue starts at a count of 1, so one press makes 2, and 2 * 60 gives the total of
        // 120.
        _rig.Press(_rig.Dialogue!.IncrementBuyCountButton!);
        Assert.Equal(total, _rig.Dialogue.CurrentTotalPriceText!.Content);
        Assert.Equal("2", _rig.Dialogue.CurrentBuyCountText!.Content);
        Assert.False(visit.IsCompleted);
    }

    [Theory]
    [InlineData(LocaleType.Japanese)]
    [InlineData(LocaleType.English)]
    [InlineData(LocaleType.Chinese)]
    [InlineData(LocaleType.Korean)]
    [InlineData(LocaleType.French)]
    [InlineData(LocaleType.German)]
    [InlineData(LocaleType.Spanish)]
    [InlineData(LocaleType.Italian)]
    public void The_balance_and_the_price_group_their_digits_as_her_card_does_in_every_language(LocaleType locale)
    {
        _rig.Host.Run(() => App.Systems.GameMaster.Instance.CurrentLocale = locale);
        _rig.Rig.Player.Stones = 99999;
        _rig.Visit(_rig.Store(ShopItem.Of(_rig.Rig.Item(101), 12500)));
        // The expected text comes from the parameter card's own formatter, so shop and card are
        // held to the same grouping whatever a language uses.
        var card = _rig.Host.Run(() => (PlayerParametersModalView.FormatCount(99999), PlayerParametersModalView.FormatCount(12500)));

        Assert.Equal((card.Item1 + " OD", card.Item2 + " OD"), (_rig.Browser!.PlayerTotalOdoStoneCountText!.Content, _rig.Browser.SelectingItemPriceText!.Content));
    }

    /// <summary>
    /// The highest count is the smaller of the room left and what the balance pays for. Row one:
    /// 250 / 100 pays for 2 although 10 fit. Row two: 5000 pays for 50, but 5 - 3 leaves room for
    /// 2. Row three has no room at all. In row four the price is 0, so only the room of 10 limits
    /// the count.
    /// </summary>
    [Theory]
    [InlineData(100, 250, 0, 10, 2)]
    [InlineData(100, 5000, 3, 5, 2)]
    [InlineData(100, 5000, 5, 5, 0)]
    [InlineData(0, 0, 0, 10, 10)]
    public void The_count_goes_up_to_the_room_left_or_what_she_can_pay_for(int price, int balance, int owned, int most, int highest)
    {
        _rig.Rig.Player.Stones = balance;
        // The two items differ in how many she can carry: 5 of item 103 and 10 of item 101.
        var itemId = most == 5 ? 103 : 101;
        _rig.Rig.Player.ItemCounts[itemId] = owned;
        var visit = _rig.Visit(_rig.Store(ShopItem.Of(_rig.Rig.Item(itemId), price)));
        _rig.Press(_rig.Browser!.AcceptButton!);
        var dialogue = _rig.Dialogue!;
        // Twelve presses are more than the largest limit of 10, so the count must stop by itself.
        for (var i = 0; i < 12; i++)
        {
            _rig.Press(dialogue.IncrementBuyCountButton!);
        }

        // The count shown does not fall below 1 even when nothing can be bought; in that case the
        // accept button is off instead.
        Assert.Equal(Math.Max(highest, 1), dialogue.BuyCount);
        Assert.Equal(highest > 0, dialogue.AcceptButton!.Interactable);
        Assert.False(dialogue.IncrementBuyCountButton!.Interactable);
        Assert.Equal(highest > 1, dialogue.DecrementBuyCountButton!.Interactable);
        Assert.False(visit.IsCompleted);
    }

    [Fact]
    public void A_visit_buys_again_with_a_fresh_count_and_balance_and_the_dialogue_s_cancel_goes_back_to_the_browser()
    {
        _rig.Rig.Player.Stones = 1000;
        var visit = _rig.Visit(_rig.Store(ShopItem.Of(_rig.Rig.Item(101), 60), ShopItem.Of(_rig.Rig.Item(102), 140)));
        var browser = _rig.Browser!;
        _rig.Press(browser.AcceptButton!);
        _rig.Press(_rig.Dialogue!.IncrementBuyCountButton!);
        _rig.Press(_rig.Dialogue.AcceptButton!);
        // Two at 60 leave 1000 - 120 = 880. The browser's texts must follow without the visit
        // being opened again.
        Assert.Equal((880, 2), (_rig.Rig.Player.Stones, _rig.Rig.Player.ItemCounts[101]));
        Assert.Equal("880 OD", browser.PlayerTotalOdoStoneCountText!.Content);
        Assert.Equal("2 / 10", browser.SelectingItemPlayerHasCountText!.Content);

        // The next line; its dialogue cancelled (B, then its button) returns to the browser with nothing bought.
        _rig.Press(browser.SelectNextItemButton!);
        _rig.Press(browser.AcceptButton!);
        // Escape acts as B here: it closes only the dialogue, so the visit is still running and
        // the browser can accept again.
        _rig.Tap(Key.Escape);
        Assert.False(visit.IsCompleted);
        _rig.Press(browser.AcceptButton!);
        _rig.Press(_rig.Dialogue.CancelButton!);
        Assert.False(visit.IsCompleted);
        Assert.Equal(880, _rig.Rig.Player.Stones);

        _rig.Press(browser.CancelButton!);
        Assert.True(visit.IsCompletedSuccessfully);
        // The session must be closed along with the task, or the modal would stay occupied after
        // she has left.
        Assert.False(_rig.Modal.CommonViewController.IsSessionOpen);
    }

    [Fact]
    public void B_in_the_browser_leaves_and_a_visit_that_closes_on_a_purchase_ends_after_the_first()
    {
        _rig.Rig.Player.Stones = 1000;
        var store = _rig.Store(ShopItem.Of(_rig.Rig.Item(101), 60));
        var visit = _rig.Visit(store);
        _rig.Tap(Key.Escape);
        Assert.True(visit.IsCompletedSuccessfully);

        // The same store is visited a second time, which also shows that leaving with B left it
        // usable.
        visit = _rig.Visit(store, shouldCloseModalOnBuyItem: true);
        _rig.Press(_rig.Browser!.AcceptButton!);
        _rig.Press(_rig.Dialogue!.AcceptButton!);
        Assert.True(visit.IsCompletedSuccessfully);
        // One purchase at 60, made without touching the count: 1000 - 60.
        Assert.Equal(940, _rig.Rig.Player.Stones);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_the_visit_in_either_wait_leaves_without_a_purchase_and_closes_the_session(bool inDialogue)
    {
        _rig.Rig.Player.Stones = 1000;
        using var cts = new CancellationTokenSource();
        var visit = _rig.Visit(_rig.Store(ShopItem.Of(_rig.Rig.Item(101), 60)), cts.Token);
        // Without this press the visit is waiting in the browser; with it, in the buy dialogue.
        // Both waits have to notice the token.
        if (inDialogue)
        {
            _rig.Press(_rig.Browser!.AcceptButton!);
        }

        _rig.Host.Run(cts.Cancel);
        // Cancelling does not end the task on the spot for the test; a few frames are stepped
        // before its state is read.
        _rig.Host.Step(3);
        // The task must end as cancelled, not as completed, so a caller can tell this apart from
        // leaving the shop.
        Assert.True(visit.IsCanceled);
        Assert.False(_rig.Modal.CommonViewController.IsSessionOpen);
        Assert.Equal(1000, _rig.Rig.Player.Stones);
    }

    [Fact]
    public void A_count_no_longer_affordable_when_accepted_is_not_bought()
    {
        _rig.Rig.Player.Stones = 120;
        var visit = _rig.Visit(_rig.Store(ShopItem.Of(_rig.Rig.Item(101), 60)));
        _rig.Press(_rig.Browser!.AcceptButton!);
        _rig.Press(_rig.Dialogue!.IncrementBuyCountButton!);
        // 120 paid for two when the count was chosen. Lowering the balance to 100 while the
        // dialogue is open makes the accepted total of 120 too high.
        _rig.Rig.Player.Stones = 100;
        _rig.Tap(Key.Enter);
        Assert.False(visit.IsCompleted);
        Assert.Equal(100, _rig.Rig.Player.Stones);
        // The key is added only by AddItem, so its absence shows that nothing was handed over, not
        // even a smaller count.
        Assert.False(_rig.Rig.Player.ItemCounts.ContainsKey(101));
    }

    [Fact]
    public void An_empty_shop_is_sold_out_faded_with_nothing_to_choose()
    {
        // A store without lines still opens a visit, and Leave is the way out.
        var visit = _rig.Visit(_rig.Store());
        var browser = _rig.Browser!;
        Assert.True(browser.SoldOutText!.GameObject.ActiveSelf);
        Assert.Equal(0.2f, browser.OwnCanvasGroup!.Alpha);
        Assert.False(browser.AcceptButton!.Interactable || browser.SelectNextItemButton!.Interactable || browser.SelectPrevItemButton!.Interactable);
        // Enter must not get past the disabled accept button by way of the keyboard.
        _rig.Tap(Key.Enter);
        Assert.False(visit.IsCompleted);
        _rig.Press(browser.CancelButton!);
        Assert.True(visit.IsCompletedSuccessfully);
    }

    [Fact]
    public void Next_and_previous_wrap_and_a_locked_skin_tells_what_it_waits_for()
    {
        // With no S ranks the last line is locked, so its caption is replaced by the unlock
        // condition.
        _rig.Rig.Ranks.SRankCount = 0;
        var tailor = _rig.Host.Run(() => new Platform.Engine.GameObject("Tailor").AddComponent<App.Shops.TailorManager>());
        tailor.Initialize(_rig.Rig.Player, _rig.Rig.Picker, _rig.Rig.Skins, _rig.Rig.Ranks, () => _rig.TailorEvent, () => CancellationToken.None);
        var visit = _rig.Visit(tailor);
        var browser = _rig.Browser!;
        // Going back from the first line lands on the last one, which is sold as a pair and so
        // shows the pair picture.
        _rig.Press(browser.SelectPrevItemButton!);
        Assert.Equal(browser.ShopItems.Count - 1, browser.SelectingItemIndex);
        Assert.Equal("Unlocks with 26 S ranks & ????", browser.SelectingItemCaptionText!.Content);
        Assert.True(browser.PairItemView!.ActiveSelf);
        _rig.Press(browser.SelectNextItemButton!);
        Assert.Equal(0, browser.SelectingItemIndex);
        Assert.False(browser.PairItemView.ActiveSelf);
        // The first line needs no such hint here, so the skin's own caption is shown and the pair
        // picture is hidden again.
        Assert.Equal(_rig.Rig.SkinLine(801).GetCaption(), browser.SelectingItemCaptionText.Content);
        Assert.False(visit.IsCompleted);
    }
}
