/*
 * Tests shop lines from the moment they are authored to the moment they are bought. ShopRig
 * supplies the player, the skin picker and the master data. The facade filters lines by chapter
 * and by what the player owns, the inquirer answers how many she holds and whether she can pay,
 * and the processor takes the stones and hands over the goods. The last tests check that the
 * container loader refuses lines that do not suit their shop and that the authored containers
 * load.
 */
using App.Chapters;
using App.NorivaSkins;
using App.Shops.BuyRequests;
using App.Shops.ShopItems;

namespace App.Tests.Shops;

public sealed class ShopLineTests : IDisposable
{
    private readonly ShopRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The columns are enabled, start, use end, end, chapter and the expected result. A term that
    /// is not enabled sets no limit, so chapter 0 passes despite the start of 3. Without the end
    /// flag the end value is ignored: chapter 26 passes although the end is 0. With it, 5 is still
    /// inside and 6 is outside.
    /// </summary>
    public static TheoryData<bool, int, bool, int, int, bool> Windows() => new()
    {
        { false, 3, false, 0, 0, true },
        { true, 3, false, 0, 2, false },
        { true, 3, false, 0, 3, true },
        { true, 3, false, 0, 26, true },
        { true, 3, true, 5, 5, true },
        { true, 3, true, 5, 6, false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_limited_line_is_active_inside_its_chapter_window_both_ends_included(bool enabled, int start, bool useEnd, int end, int chapter, bool active)
    {
        var line = ShopItem.Of(_rig.Item(101), 60).LimitedTo(new ChapterTerm(enabled, start, useEnd, end));
        Assert.Equal(active, line.IsActive(chapter));
        // The same rule is checked once more through the facade, which gets the chapter from a
        // function instead of an argument.
        var facade = new ShopItemContainerFacade(new ShopItemsContainer([line]), _rig.Player, _rig.Picker, () => chapter);
        Assert.Equal(active ? 1 : 0, facade.GetActiveShopItems().Count);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void An_item_line_gone_once_bought_shows_while_she_holds_none(int? held, bool shown)
    {
        // A null row leaves the player without an entry for the item, while 0 makes an entry with
        // no pieces; both count as holding none.
        if (held is { } count)
        {
            _rig.Player.ItemCounts[501] = count;
        }

        // Item 101 lacks the once-only flag and so remains in each case. The expected ids also fix
        // the order of the lines as that of the container.
        var facade = new ShopItemContainerFacade(new ShopItemsContainer([ShopItem.Of(_rig.Item(501), 150, canNotBuyIfAlreadyBought: true), ShopItem.Of(_rig.Item(101), 60)]), _rig.Player, _rig.Picker, () => 3);
        Assert.Equal(shown ? [501, 101] : [101], facade.GetActiveShopItems().Select(l => l.ItemMasterDataRef!.Id));
    }

    [Fact]
    public void Equipment_and_skin_lines_gone_once_bought_go_when_owned_and_a_skin_needs_both_its_halves()
    {
        var cloak = ShopItem.Of(_rig.Equipment.GetEquipmentById(2)!, 2400, canNotBuyIfAlreadyBought: true);
        var pair = _rig.SkinLine(813);
        var facade = new ShopItemContainerFacade(new ShopItemsContainer([cloak, pair]), _rig.Player, _rig.Picker, () => 3);
        var inquirer = new ShopItemToPlayerInquirer(_rig.Player, _rig.Picker);
        Assert.Equal(2, facade.GetActiveShopItems().Count);

        _rig.Player.EquipmentIds.Add(2);
        // With the wear alone unlocked, the pair still counts as not owned and its line stays,
        // while the cloak's line goes because equipment 2 is now held.
        _rig.Picker.Unlock(NorivaWearType.Newcomer);
        Assert.Equal(0, inquirer.GetPlayerHavingCount(pair));
        Assert.Equal([ShopItemType.Skin], facade.GetActiveShopItems().Select(l => l.ItemType));

        // The second half completes the pair, so the count rises from 0 to 1 and the line
        // disappears.
        _rig.Picker.Unlock(NorivaHairType.QuesselHat);
        Assert.Equal(1, inquirer.GetPlayerHavingCount(pair));
        Assert.Empty(facade.GetActiveShopItems());
    }

    /// <summary>
    /// The columns are price, count, balance and the expected answer. Counts of 0 and -1 are
    /// refused although their totals, 0 and -100, would fit the balance. In the last row the true
    /// total is 6442450941; in 32 bits it would wrap to 2147483645, which is positive and within
    /// the balance, so a check for negative totals would not be enough.
    /// </summary>
    public static TheoryData<int, int, int, bool> Totals() => new()
    {
        { 100, 2, 200, true },
        { 100, 3, 200, false },
        { 0, 5, 0, true },
        { 100, 0, 1000, false },
        { 100, -1, 1000, false },
        // 2^31 / 2 × 2 wraps to a negative total in 32 bits; in 64 it is past any balance.
        { 1 << 30, 2, int.MaxValue, false },
        { int.MaxValue, 1, int.MaxValue, true },
        { int.MaxValue, 3, int.MaxValue, false },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void A_count_can_be_bought_when_the_balance_covers_its_total_and_the_total_never_wraps(int price, int count, int balance, bool canBuy)
    {
        _rig.Player.Stones = balance;
        Assert.Equal(canBuy, new ShopItemToPlayerInquirer(_rig.Player, _rig.Picker).CanBuy(ShopItem.Of(_rig.Item(101), price), count));
    }

    [Fact]
    public void A_purchase_pays_then_hands_over_by_kind_and_a_refused_count_takes_nothing()
    {
        _rig.Player.Stones = 10000;
        var processor = new BuyRequestProcessor(_rig.Player, _rig.Picker);
        // Pays first and hands over second, as two separate calls on the processor.
        void Buy(ShopItem line, int count)
        {
            var request = new BuyRequest(line, count);
            processor.PayPlayerOddStoneBy(request);
            processor.ProcessWithAddToInventory(request);
        }

        Buy(ShopItem.Of(_rig.Item(101), 60), 2);
        Buy(ShopItem.Of(_rig.Equipment.GetEquipmentById(2)!, 1000), 3);
        Buy(_rig.SkinLine(815), 1);

        // The totals are 2 × 60 = 120, 3 × 1000 = 3000 and 9999 for the skin line, which leaves
        // -3119. Whether the balance covers a purchase is the question CanBuy answers, not the
        // payment.
        Assert.Equal(10000 - 120 - 3000 - 9999, _rig.Player.Stones);
        Assert.Equal(2, _rig.Player.ItemCounts[101]);
        // Equipment is held by id, so a count of 3 still leaves one entry, unlike items, whose
        // count grows by 2.
        Assert.Equal([2], _rig.Player.EquipmentIds);
        // One skin line unlocks both the wear and the hair.
        Assert.True(_rig.Picker.IsUnlocked(NorivaWearType.LapinCheri) && _rig.Picker.IsUnlocked(NorivaHairType.Bunny));
        Assert.Equal([NorivaWearType.Normal, NorivaWearType.LapinCheri], _rig.Picker.RecodedSetting.UnlockedWear);

        // The balance is noted so that the last check can show that none of the refused calls
        // changed it.
        var stones = _rig.Player.Stones;
        // A count of -5 would make the total -300, and subtracting that would give stones to the
        // player.
        Assert.Throws<ArgumentOutOfRangeException>(() => processor.PayPlayerOddStoneBy(new BuyRequest(ShopItem.Of(_rig.Item(101), 60), -5)));
        // The price of 2^30 taken twice is 2^31, one more than an int can hold, so the payment is
        // refused instead of wrapping.
        Assert.Throws<ArgumentOutOfRangeException>(() => processor.PayPlayerOddStoneBy(new BuyRequest(ShopItem.Of(_rig.Item(101), 1 << 30), 2)));
        // A drink is not an inventory good, so handing one over this way throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => processor.ProcessWithAddToInventory(new BuyRequest(ShopItem.Of(_rig.Drinks.GetVevevadById(401)!, 300), 1)));
        Assert.Equal(stones, _rig.Player.Stones);
    }

    [Fact]
    public void Each_kind_answers_its_icon_name_and_most_owned()
    {
        var item = ShopItem.Of(_rig.Item(103), 300);
        var equipment = ShopItem.Of(_rig.Equipment.GetEquipmentById(2)!, 2400);
        var drink = ShopItem.Of(_rig.Drinks.GetVevevadById(403)!, 350);
        var skin = _rig.SkinLine(813);
        // Item 103 may be held five times; equipment, drink and skin report 1.
        Assert.Equal([5, 1, 1, 1], new[] { item, equipment, drink, skin }.Select(l => l.GetMaxInventoryCount()));
        Assert.Equal("graphics/icons/items/potion_large", item.GetIconSprite());
        // A skin has two pictures, the hair as its main icon and the wear as the second one. The
        // other kinds return null for the second.
        Assert.Equal(("graphics/icons/skins/hair_quesselhat", "graphics/icons/skins/wear_newcomer"), (skin.GetIconSprite(), skin.GetSubIconSprite()));
        Assert.All(new[] { item, equipment, drink }, l => Assert.Null(l.GetSubIconSprite()));
        Assert.All(new[] { item, equipment, drink, skin }, l => Assert.False(string.IsNullOrEmpty(l.GetName())));
        // The number 9 matches no kind of line, and asking for its name throws instead of
        // returning an empty text.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ShopItem((ShopItemType)9, null, null, null, null, 0, false, default, false).GetName());
    }

    /// <summary>
    /// The columns are the container JSON, whether it belongs to the drink stand, and the expected
    /// message. The third and fourth rows mirror each other: an item is refused at the drink stand,
    /// and a drink is refused anywhere else.
    /// </summary>
    public static TheoryData<string, bool, string> BrokenContainers() => new()
    {
        { """{ "items": [ { "itemType": "Item", "itemId": 999, "odoStoneCountPrice": 5 } ] }""", false, "items[0]: itemId 999 names no item" },
        { """{ "items": [ { "itemType": "Item", "itemId": 101, "odoStoneCountPrice": -5 } ] }""", false, "items[0]: odoStoneCountPrice -5 is below 0" },
        { """{ "items": [ { "itemType": "Item", "itemId": 101, "odoStoneCountPrice": 5 } ] }""", true, "items[0]: Item lines are not sold at the drink stand, which pours drinks only" },
        { """{ "items": [ { "itemType": "Vevevad", "vevevadId": 401, "odoStoneCountPrice": 5 } ] }""", false, "items[0]: a drink line outside the drink stand, which alone pours drinks" },
        { """{ "items": [ { "itemType": "Vevevad", "vevevadId": 401, "odoStoneCountPrice": 5, "canNotBuyIfAlreadyBought": true } ] }""", true, "items[0]: canNotBuyIfAlreadyBought is set on a drink, which is never owned" },
    };

    [Theory]
    [MemberData(nameof(BrokenContainers))]
    public void A_line_that_cannot_be_sold_where_it_stands_is_refused_when_its_container_loads(string json, bool drinksOnly, string problem)
    {
        // The JSON itself reads without trouble in each row, negative price and unknown id
        // included, so the refusal has to come from Resolve.
        var record = System.Text.Json.JsonSerializer.Deserialize(json, ShopsJsonContext.Default.ShopItemsContainerRecord)!;
        var error = _rig.Containers.Resolve(record.Items[0], drinksOnly, out _);
        // Resolve describes the problem without its position, so the test puts the index in front
        // before comparing.
        Assert.Equal(problem, "items[0]: " + error);
    }

    /// <summary>
    /// The flag has to match the container, since Resolve refuses item lines when it is true and
    /// drink lines when it is false.
    /// </summary>
    [Theory]
    [InlineData("shops/ZevivarivShopItems", false)]
    [InlineData("shops/HarvonneShopItems", false)]
    [InlineData("shops/TomarigiShopItems", true)]
    public void The_authored_containers_load(string address, bool drinksOnly)
        => Assert.NotEmpty(_rig.Containers.Load(address, drinksOnly).Items);
}
