/*
 * Exercises the shop managers directly, with no modal in between, and checks what a purchase does
 * to the balance, the belongings and the drink buff. Each test works on its own ShopRig, because
 * xUnit builds the class anew for each test, and the constructor creates the scene that the tests'
 * objects live in. A test creates a manager, initializes it with the rig's player and picker, then
 * calls CanBuy and Buy and reads the results back from the fake player. Objects are created and
 * destroyed inside Host.Run, and Host.Step lets frames pass so that a destroy has taken effect
 * before the asserts.
 */
using App.CommonGameEvents;
using App.NorivaSkins;
using App.Interactions.Drinks;
using App.Shops;
using App.Shops.BuyRequests;
using App.Shops.ShopItems;
using Platform.Engine;

namespace App.Tests.Shops;

public sealed class ShopManagerTests : IDisposable
{
    private readonly ShopRig _rig = new();

    public ShopManagerTests() => _rig.Host.Run(() => _rig.Host.Engine.Scenes.CreateScene("Shops"));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_general_store_sells_its_active_lines_paid_then_handed_over()
    {
        _rig.Player.Stones = 1000;
        var store = _rig.Host.Run(() => new GameObject("Store").AddComponent<ZevivarivManager>());
        var chapter = 3;
        // The lambda captures the local variable, not its value, so setting chapter to 14 below
        // changes what this same store lists without initializing it again.
        store.Initialize(_rig.Player, _rig.Picker, _rig.Containers.Load("shops/ZevivarivShopItems", false), () => chapter);
        var atThree = store.GetActiveShopItems().Count;
        chapter = 14;
        Assert.True(store.GetActiveShopItems().Count > atThree);

        var potion = store.GetActiveShopItems().First(l => l.ItemMasterDataRef?.Id == 101);
        Assert.True(store.CanBuy(potion, 2));
        store.Buy(new BuyRequest(potion, 2));
        // Both halves are compared at once: two potions are paid at the line's price, and the
        // count the store reports for the player is 2.
        Assert.Equal((1000 - (2 * potion.OdoStoneCountPrice), 2), (_rig.Player.Stones, store.GetPlayerHavingCount(potion)));
        Assert.False(store.ShouldCloseShopModal);
    }

    [Fact]
    public void The_drink_stand_pours_one_drink_a_visit_none_during_a_buff_and_counts_nothing_owned()
    {
        _rig.Player.Stones = 5000;
        var (stand, _) = Stand();
        var lines = stand.GetActiveShopItems();
        Assert.All(lines, l => Assert.Equal(0, stand.GetPlayerHavingCount(l)));

        // Set by hand to stand for a running buff; nothing has been bought yet, so the refusal can
        // come only from this flag.
        _rig.Player.HasDrink = true;
        Assert.False(stand.CanBuy(lines[0], 1));
        _rig.Player.HasDrink = false;
        Assert.True(stand.CanBuy(lines[0], 1));

        _rig.Host.Run(() => stand.Buy(new BuyRequest(lines[0], 1)));
        Assert.NotNull(stand.ServedCup);
        Assert.Equal(5000 - lines[0].OdoStoneCountPrice, _rig.Player.Stones);

        // Drunk and its buff over: the stand still pours no second drink until its scene loads again.
        _rig.Host.Run(() => stand.ServedCup!.Drink(new Mouth()));
        _rig.Host.Step(2);
        // Applying the drink set HasDrink on the fake player. Clearing it leaves the earlier pour
        // as the only reason for the refusal that follows.
        _rig.Player.HasDrink = false;
        Assert.False(stand.CanBuy(lines[1], 1));
        // The cup has already been drunk, so destroying it must not give the buff a second time;
        // Applied would then hold two entries.
        _rig.Host.Run(() => EngineObject.Destroy(stand.ServedCup!.GameObject));
        _rig.Host.Step(2);
        Assert.Single(_rig.Player.Applied);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paid_cup_that_goes_undrunk_still_gives_its_buff_once(bool standGoesFirst)
    {
        _rig.Player.Stones = 5000;
        var (stand, standObject) = Stand();
        var line = stand.GetActiveShopItems()[0];
        _rig.Host.Run(() => stand.Buy(new BuyRequest(line, 1)));
        var cup = stand.ServedCup!;
        _rig.Host.Step(2);
        // While the cup merely stands there, no buff is given, so the entry found at the end comes
        // from the destroys below.
        Assert.Empty(_rig.Player.Applied);

        _rig.Host.Run(() => EngineObject.Destroy(standGoesFirst ? standObject : cup.GameObject));
        _rig.Host.Step(2);
        // With standGoesFirst false this destroys the same cup a second time; with true it is the
        // cup's turn after the stand. Either way one entry must remain.
        _rig.Host.Run(() => EngineObject.Destroy(cup.GameObject));
        _rig.Host.Step(2);
        Assert.Equal([cup], _rig.Player.Applied);
    }

    [Fact]
    public void A_drink_bought_at_the_stand_without_a_drink_line_takes_its_price_and_pours_nothing()
    {
        _rig.Player.Stones = 500;
        var (stand, _) = Stand();
        // Item 101 is an ordinary item put on a line at 60, so the stand takes 500 - 60 = 440 and
        // has no drink to serve.
        _rig.Host.Run(() => stand.Buy(new BuyRequest(ShopItem.Of(_rig.Item(101), 60), 1)));
        Assert.Equal(440, _rig.Player.Stones);
        Assert.Null(stand.ServedCup);
    }

    [Fact]
    public void The_tailor_lists_what_she_lacks_sells_by_the_rules_and_closes_for_an_outfit()
    {
        _rig.Player.Stones = 50000;
        var tailorEvent = new RecordingTailorEvent();
        var counter = _rig.Host.Run(() => new GameObject("TailorCounter"));
        var tailor = _rig.Host.Run(() => new GameObject("Tailor").AddComponent<TailorManager>());
        tailor.Counter = counter;
        tailor.Initialize(_rig.Player, _rig.Picker, _rig.Skins, _rig.Ranks, () => tailorEvent, () => CancellationToken.None);
        // The player owns no skin from the shop yet, so the list is as long as the whole database.
        Assert.Equal(_rig.Skins.ShopItems.Count, tailor.GetActiveShopItems().Count);

        var beret = _rig.SkinLine(801);
        var locked = _rig.SkinLine(812);
        _rig.Ranks.SRankCount = 5;
        Assert.True(tailor.CanBuy(beret, 1));
        Assert.False(tailor.CanBuy(locked, 1));
        _rig.Ranks.SRankCount = 6;
        Assert.True(tailor.CanBuy(locked, 1));

        // The beret is a hair style only: the counter stays, the modal may stay open, and the
        // bought line drops out of the list.
        tailor.Buy(new BuyRequest(beret, 1));
        Assert.False(tailor.ShouldCloseShopModal);
        Assert.True(counter.ActiveSelf);
        Assert.DoesNotContain(tailor.GetActiveShopItems(), l => l.NorivaSkinMasterDataRef!.Id == 801);

        // This line brings an outfit, which asks the modal to close, hides the counter and starts
        // the buy sequence with that outfit's type.
        tailor.Buy(new BuyRequest(locked, 1));
        Assert.True(tailor.ShouldCloseShopModal);
        Assert.False(counter.ActiveSelf);
        Assert.Equal([NorivaWearType.OdoSmith], tailorEvent.Sequences);
        Assert.Equal(50000 - beret.OdoStoneCountPrice - locked.OdoStoneCountPrice, _rig.Player.Stones);

        // The last line also waits for the tailor's boss.
        _rig.Ranks.SRankCount = 27;
        Assert.False(tailor.CanBuy(_rig.SkinLine(815), 1));
        tailorEvent.CurrentProgress = new TailorEventProgress(true, true, true, true);
        Assert.True(tailor.CanBuy(_rig.SkinLine(815), 1));
    }

    private (TomarigiManager Stand, GameObject Object) Stand() => _rig.Host.Run(() =>
    {
        var go = new GameObject("Stand");
        var counterTop = new GameObject("CounterTop", go.Transform);
        var stand = go.AddComponent<TomarigiManager>();
        stand.VevevadGenerateToTransform = counterTop.Transform;
        stand.Initialize(_rig.Player, _rig.Picker, _rig.Containers.Load("shops/TomarigiShopItems", true), null, () => 3);
        return (stand, go);
    });

    /// <summary>
    /// A drinker that does nothing, so a buff recorded on the player cannot have come from here.
    /// </summary>
    private sealed class Mouth : IDrinkable
    {
        public void Drink(IDrink drinkItem)
        {
        }
    }

    /// <summary>
    /// Notes each outfit whose sequence is asked for and returns a finished task, so a caller that
    /// awaits it carries on at once. ShopModalRig uses it too.
    /// </summary>
    internal sealed class RecordingTailorEvent : ITailorGameEventManager
    {
        public TailorEventProgress CurrentProgress { get; set; }

        public List<NorivaWearType> Sequences { get; } = [];

        public ValueTask BuySequence(NorivaWearType wearType, CancellationToken ct)
        {
            Sequences.Add(wearType);
            return ValueTask.CompletedTask;
        }
    }
}
