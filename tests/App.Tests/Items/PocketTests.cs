/*
 * Runs the item pocket inside a real GameHost, with a scene whose input comes from a headset the
 * tests move by hand. The inventory holds the lines, the selector turns stick moves into a
 * selected index, and the pocket manager shows an object for that index in the avatar's pocket.
 * The constructor builds this chain in that order, since each part takes the earlier ones, and
 * Dispose undoes it from the other end. A test fills the inventory with Own, activates the
 * selector or the pocket, then acts through Stick or a grabbing hand and reads back index, counts
 * and displayed object.
 */
using System.Numerics;
using App.Interactions.Drinks;
using App.Items.ConsumableItems;
using App.Items.ConsumableItems.Entities.Grenades;
using App.Items.ConsumableItems.Entities.Potions;
using App.Items.MasterData;
using App.Items.Repositories;
using App.Players.Avatars;
using App.Players.Items.Inventories;
using App.Players.Items.Inventories.Columns;
using App.Players.Items.Inventories.Pockets;
using App.Players.Items.Inventories.Pockets.Avatars;
using App.Players.MoveSystems;
using App.Players.Repositories.Items;
using App.Systems;
using App.Systems.Boot;
using App.Systems.Inputs;
using App.Systems.Options;
using App.Tests.Options;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.XR;

namespace App.Tests.Items;

/// <summary>The pocket's selection on the right stick, and the selected item's object in the avatar's pocket, taken, given back and used up.</summary>
public sealed class PocketTests : IDisposable
{
    /// <summary>
    /// Ids looked up in the item database by Own. The first three can be selected and shown in the
    /// pocket; Camera and Card are the key items that the selection skips.
    /// </summary>
    private const int Potion = 101;
    private const int Injector = 201;
    private const int Grenade = 301;
    private const int Camera = 601;
    private const int Card = 701;

    private readonly GameHost _host;
    private readonly PlayerItemInventory _inventory;
    private readonly SettingsManager _settings;
    private readonly PlayerItemInventoryPocketSelector _selector;
    private readonly VRPlayerItemInventoryPocketManager _pocket;
    private readonly PlayerGrabber _hand;
    private readonly PlayerGrabber _otherHand;

    public PocketTests()
    {
        var settings = new InjectSettings { InputEventProvider = InputEventProviderType.OVR };
        _host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register("Pocket", () => new DelegateSceneBuilder(context =>
            {
                var headset = context.Engine.GetDesktopHeadset();
                // The input provider reads the stick through these interfaces, so a stick set by a
                // test reaches the selector. ExternallyOwned keeps the container from disposing
                // the headset along with the scene.
                context.AddInstaller(new DelegateInstaller(b => b.RegisterInstance(headset).As<IXRControllerInput>().As<IXRHaptics>().ExternallyOwned()));
                context.AddInstaller(new InputEventProviderInstaller(settings));
            }));
        });
        // The scene has to be loaded before the selector is built, because the input provider is
        // resolved from the scene's container.
        var scene = _host.LoadScene("Pocket").Context!;
        var items = ItemDatabase.Load(_host.Engine.Assets);
        _inventory = new PlayerItemInventory(items, new NoItems());
        _settings = new SettingsManager(new RecordingRig(), new PlayerRotateParameterManager(), new RecordingSystemData(), _host.Engine.Audio, new FakeLocalizationPackage(), _host.Engine.Console);
        _selector = new PlayerItemInventoryPocketSelector(_inventory, scene.Resolve<CommonPlayerGameInputEventProvider>(), _settings);
        (_pocket, _hand, _otherHand) = _host.Run(() =>
        {
            var body = new GameObject("Avatar");
            var pocket = new GameObject("ItemPocket", body.Transform).AddComponent<PlayerItemInventoryAvatarPocket>();
            // The pocket sits off the avatar's origin, so a position relative to the pocket
            // differs from one relative to the body.
            pocket.Transform.LocalPosition = new Vector3(0.2f, 0.9f, 0f);
            return (new VRPlayerItemInventoryPocketManager(_inventory, _selector, new PocketAvatar(body, pocket)), Hand("Right", GrabberType.RightHand), Hand("Left", GrabberType.LeftHand));
        });
    }

    /// <summary>
    /// The pocket goes first because it uses the selector and the inventory, and the selector goes
    /// before the settings and inventory it was given. The host, which all of them run on, goes
    /// last.
    /// </summary>
    public void Dispose()
    {
        _pocket.Dispose();
        _selector.Dispose();
        _settings.Dispose();
        _inventory.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The selection starts on index 0 when that line is consumable. In the first row, next skips
    /// the card at 1 and lands on 2, next wraps to 0, and previous wraps back to 2. With a single
    /// consumable line each move returns to it, and with none the index is -1.
    /// </summary>
    public static TheoryData<int[], string, string> Moves => new()
    {
        // Lines, then the stick (n next, p previous), and the selected index after each move.
        { [Potion, Card, Grenade], "nnp", "2 0 2" },
        { [Card, Potion, Camera], "np", "1 1" },
        { [Card, Camera], "np", "-1 -1" },
        { [Potion, Injector, Grenade], "pppn", "2 1 0 1" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_stick_moves_the_selection_over_the_consumable_lines_skipping_key_items_and_wrapping_round(int[] lines, string moves, string indices)
    {
        Own(lines);
        // Previous is the stick pulled down, which moves the selection only under this option;
        // without it the p moves would change nothing.
        _settings.SetRightStickDownActionType(RightStickDownActionType.PrevItemSelect);
        _host.Run(_selector.Activate);

        // Select is lazy, so the stick moves only while string.Join walks the sequence. It must be
        // walked once, and before the last assertion, because a second pass would push the stick
        // again.
        var seen = moves.Select(move =>
        {
            Stick(move == 'n' ? 1f : -1f);
            return _selector.SelectingItemIndex.CurrentValue;
        });

        Assert.Equal(indices, string.Join(" ", seen));
        Assert.Equal(_inventory.GetColumn(_selector.SelectingItemIndex.CurrentValue), _selector.SelectingColumn);
    }

    /// <summary>
    /// One pull from index 0 over three consumable lines wraps to 2 when the option is on, and
    /// leaves 0 under the other two options.
    /// </summary>
    [Theory]
    [InlineData(RightStickDownActionType.QuickTurn, 0)]
    [InlineData(RightStickDownActionType.None, 0)]
    [InlineData(RightStickDownActionType.PrevItemSelect, 2)]
    public void Pulling_the_stick_down_selects_the_previous_item_only_with_that_option(RightStickDownActionType option, int selected)
    {
        Own(Potion, Injector, Grenade);
        _settings.SetRightStickDownActionType(option);
        _host.Run(_selector.Activate);

        Stick(-1f);

        Assert.Equal(selected, _selector.SelectingItemIndex.CurrentValue);
    }

    [Fact]
    public void A_new_line_leaves_the_selection_where_it_is_and_a_line_gone_before_it_lets_the_next_one_take_its_place()
    {
        Own(Potion, Injector, Grenade);
        _host.Run(_selector.Activate);
        Stick(1f);
        Assert.Equal(1, _selector.SelectingItemIndex.CurrentValue);

        // Adding to an item already owned raises its count from 1 to 4 and adds no line; the card
        // then adds a fourth line.
        _inventory.AddItem(_inventory.Columns[0].BaseMasterDataRef, 3);
        Own(Card);
        Assert.Equal(1, _selector.SelectingItemIndex.CurrentValue);
        _inventory.RemoveItem(_inventory.Columns[0].BaseMasterDataRef, 4);

        Assert.Equal((1, Grenade), (_selector.SelectingItemIndex.CurrentValue, _selector.SelectingColumn!.BaseMasterDataRef.Id));
        _host.Run(_selector.ForceClear);
        // ForceClear resets the index to 0 and drops the column even though the inventory still
        // has lines. The next inventory change fills the column again from index 0, which is the
        // injector by now.
        Assert.Equal((0, null), (_selector.SelectingItemIndex.CurrentValue, _selector.SelectingColumn));
        Own(Potion);
        Assert.Equal((0, Injector), (_selector.SelectingItemIndex.CurrentValue, _selector.SelectingColumn!.BaseMasterDataRef.Id));
    }

    [Fact]
    public void The_pocket_shows_the_selected_item_and_a_take_reserves_one_freezing_the_selection_until_it_is_back()
    {
        Own(Potion, Grenade);
        _host.Run(_pocket.Activate);
        var potion = Assert.IsType<Potion>(_pocket.DisplayingItemInfo!.Item);
        Assert.Same(_pocket.DisplayingItemInfo.ItemTransform.Parent?.GetComponent<PlayerItemInventoryAvatarPocket>(), potion.Transform.Parent?.GetComponent<PlayerItemInventoryAvatarPocket>());

        _host.Run(() => _hand.Grab(potion.GrabbableObject));
        // Taking the item out lowers the count at once but keeps the line at 0, so the indices of
        // the other lines don't shift while the item is in a hand.
        Assert.Equal((0, 1), (_inventory.Columns[0].Count, _inventory.Columns[1].Count));
        Assert.Null(potion.Transform.Parent);
        Stick(1f);
        Assert.Equal(0, _selector.SelectingItemIndex.CurrentValue);
        Assert.Same(potion, _pocket.DisplayingItemInfo.Item);

        // Passed to the other hand it stays out; let go by both, it goes back and the line is whole again.
        _host.Run(() => _otherHand.Grab(potion.GrabbableObject));
        Assert.Equal(0, _inventory.Columns[0].Count);
        _host.Run(_otherHand.UnGrabForce);
        // Only the release by the last holding hand gives the item back, which restores the count
        // to 1 and puts the object under a parent again.
        Assert.Equal(1, _inventory.Columns[0].Count);
        Assert.NotNull(potion.Transform.Parent);
        // Zero is relative to the new parent, so the object is back at the pocket's own origin and
        // not where the hand dropped it.
        Assert.Equal(Vector3.Zero, potion.Transform.LocalPosition);
        Stick(1f);

        // With the item back, the same push now works: the selection moves to 1 and the old object
        // is destroyed in favour of a grenade.
        Assert.True(potion.IsDestroyed);
        Assert.IsType<Grenade>(_pocket.DisplayingItemInfo!.Item);
        Assert.Equal(1, _selector.SelectingItemIndex.CurrentValue);
    }

    [Fact]
    public void The_last_potion_out_keeps_its_line_at_0_drunk_its_line_goes_and_the_next_item_takes_the_pocket()
    {
        Own(Potion, Grenade);
        _host.Run(_pocket.Activate);
        var potion = (Potion)_pocket.DisplayingItemInfo!.Item;
        _host.Run(() => _hand.Grab(potion.GrabbableObject));
        Assert.Equal((0, 0), (_selector.SelectingItemIndex.CurrentValue, _inventory.Columns[0].Count));

        var mouth = _host.Run(() =>
        {
            // The potion needs a collider on the item target layer whose object has an IDrinkable.
            var go = new GameObject("Mouth") { Layer = App.Systems.LayerNumber.ItemTarget };
            go.AddComponent<Lips>();
            return go.AddComponent<Platform.Physics.SphereCollider>();
        });
        // The trigger is raised by hand, so the test doesn't depend on physics finding the
        // overlap.
        _host.Run(() => potion.GetComponent<App.Utilities.ObservableTriggerEnter>()!.OnTriggerEnter(mouth));

        Assert.True(potion.IsConsumed);
        Assert.Equal([Grenade], _inventory.Columns.Select(c => c.BaseMasterDataRef.Id));
        Assert.Equal(0, _selector.SelectingItemIndex.CurrentValue);
        Assert.IsType<Grenade>(_pocket.DisplayingItemInfo!.Item);
        // Here the object outlives its line: the pocket shows the next item without destroying the
        // one that was drunk.
        Assert.False(potion.IsDestroyed);
    }

    [Fact]
    public void Switched_off_the_pocket_gives_back_what_is_out_and_destroys_its_object_and_the_keyboard_only_pocket_shows_nothing()
    {
        Own(Grenade, Potion);
        _host.Run(_pocket.Activate);
        var grenade = _pocket.DisplayingItemInfo!.Item;
        _host.Run(() => _hand.Grab(grenade.GrabbableObject));
        Assert.Equal(0, _inventory.Columns[0].Count);

        // The hand still holds the grenade here, so switching off has to return the reserved one,
        // raising the count from 0 to 1, as well as remove the object.
        _host.Run(_pocket.DeActivate);
        _host.Step();
        Assert.True(grenade.IsDestroyed);
        Assert.Equal(1, _inventory.Columns[0].Count);
        Assert.Null(_pocket.DisplayingItemInfo);

        var keyboard = new PCPlayerItemInventoryPocketManager(_inventory, _selector);
        _host.Run(keyboard.Activate);
        Stick(1f);
        Assert.Null(_pocket.DisplayingItemInfo);
        // Two consumable lines are owned, so a selector still following the stick would have moved
        // to 1.
        Assert.Equal(0, _selector.SelectingItemIndex.CurrentValue);
    }

    /// <summary>
    /// Adds one of each id in the given order, which is also the order of the lines and so fixes
    /// the indices the tests expect. An id given again in a later call adds to the existing line.
    /// </summary>
    private void Own(params int[] ids)
    {
        var items = ItemDatabase.Load(_host.Engine.Assets);
        foreach (var id in ids)
        {
            _inventory.AddItem(items.GetItemById(id)!, 1);
        }
    }

    // The right stick pushed (1 up, −1 down) for two frames, then let go.
    private void Stick(float y)
    {
        _host.Headset.SetStick(RawAxis2D.RThumbstick, new Vector2(0f, y));
        _host.Step(2);
        // Letting go ends the push, so one call counts as one move although the stick is held for
        // two frames, and the next call starts from the centre.
        _host.Headset.SetStick(RawAxis2D.RThumbstick, Vector2.Zero);
        _host.Step(2);
    }

    /// <summary>
    /// Called inside the host's Run because it creates engine objects. The grabber is a child of
    /// the hand, and the hand is the parent given for what it grabs.
    /// </summary>
    private static PlayerGrabber Hand(string side, GrabberType type)
    {
        var hand = new GameObject(side + "Hand");
        var grabber = new GameObject(side + "Grabber", hand.Transform).AddComponent<PlayerGrabber>();
        grabber.GrabberType = type;
        grabber.GrabbableObjectParent = hand.Transform;
        grabber.Initialize(hand.Transform, App.Tests.Combat.CombatRig.Player, null);
        return grabber;
    }

    /// <summary>
    /// Gives the pocket manager the one thing these tests need from an avatar: a components manager
    /// that leads to the pocket object.
    /// </summary>
    private sealed class PocketAvatar : App.Tests.Fakes.StandInAvatarManager
    {
        private readonly PlayerAvatarComponentsManager _components;

        public PocketAvatar(GameObject body, PlayerItemInventoryAvatarPocket pocket)
            : base(new RecordingRig())
        {
            _components = body.AddComponent<PlayerAvatarComponentsManager>();
            _components.ItemInventoryPocket = pocket;
        }

        public override PlayerAvatarComponentsManager Components => _components;
    }

    /// <summary>
    /// Drink does nothing, so a consumed potion and its vanished line come from the potion and the
    /// pocket, not from the drinker.
    /// </summary>
    private sealed class Lips : Behaviour, IDrinkable
    {
        public void Drink(IDrink drinkItem)
        {
        }
    }

    /// <summary>
    /// Returns an empty list in a finished task, so each test starts with no lines but those it
    /// adds with Own.
    /// </summary>
    private sealed class NoItems : IPlayerItemRepository
    {
        public Task<List<ItemRepositoryColumn>> Fetch() => Task.FromResult(new List<ItemRepositoryColumn>());
    }
}
