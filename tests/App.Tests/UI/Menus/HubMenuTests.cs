/*
 * Walks the two hub menus by pressing their buttons and checks which page is showing, how the
 * player gets back and how the menu's task ends. The constructor gives the rig a gauntlet and a
 * shield and loads it, so a test only starts a menu task, steps a frame and presses. The task
 * stays pending while a page is open; a test ends it through the exit buttons or by cancelling its
 * token, then looks at the task's state and at whether the layer's session is closed. Cancellation
 * does not end alike everywhere: some pages finish quietly, while the enhancement page and the
 * item list pass the cancellation error on.
 */
using App.Players.UI.ModalViews.BattleEquipments;
using App.Players.UI.ModalViews.Inventories;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.Tests.Core;
using Platform.Engine;
using Platform.UI;

namespace App.Tests.UI.Menus;

/// <summary>The inventory hub and the battle-equipment hub: which page each button opens, coming back, exit and cancellation.</summary>
public sealed class HubMenuTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public HubMenuTests()
    {
        // One gauntlet and one shield are owned and worn, which gives the equipment pages
        // something to show.
        _rig.Equipment.EquipmentRepository.Owned = [new(5), new(10)];
        _rig.Equipment.EquipmentRepository.Current = new(0, 5, 10);
        _rig.Load();
    }

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string, Type, string> SubMenus => new()
    {
        // hub button, the page it opens, that page's way back
        { "ChangeEquipmentButton", typeof(ChangeEquipmentModalView), "ExitButton" },
        { "EnhanceEquipmentButton", typeof(EnhanceEquipmentsModalView), "BackButton" },
        { "ChangeMagicButton", typeof(ChangeMagicModalView), "BackButton" },
        { "ChangeAbilityButton", typeof(ChangeUltimateAbilitiesModalView), "BackButton" },
    };

    [Theory]
    [MemberData(nameof(SubMenus))]
    public void Each_battle_equipment_button_opens_its_page_alone_and_leaving_it_comes_back_to_the_hub(string button, Type page, string back)
    {
        var run = _rig.Host.Run(() => _rig.BattleMenu().ChangeBattleEquipmentsTask(_rig.Layer, CancellationToken.None, BattleEquipmentModalState.Menu));
        _rig.Host.Step();

        _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), button);
        // The page type is known only at run time here, so the rig's generic lookup cannot be
        // used.
        var shown = Shown(page);
        // If the page failed to open, the menu task's exception becomes the assertion message,
        // which tells more than a missing page would.
        Assert.True(shown is not null, run.Exception?.ToString());
        // The hub must be out of sight while the page is open; it shows again after the way back
        // is pressed.
        Assert.Null(_rig.Shown<ChangeBattleEquipmentsModalView>());

        _rig.Press(shown, back);
        _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), "ExitButton");
        _rig.Host.Await(run, maxFrames: 2);
        // Inactive objects are searched as well, so the hub must be gone from the canvas and not
        // merely hidden.
        Assert.Null(_rig.Layer.UICanvas!.GetComponentsInChildren<ChangeBattleEquipmentsModalView>(includeInactive: true).FirstOrDefault());
    }

    [Theory]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, false)]
    public void The_story_locks_hide_the_ultimate_and_enhancement_buttons_each_time_the_hub_opens(bool restrictUltimate, bool canEnhance, bool abilityShown, bool enhanceShown)
    {
        // The two flags work in opposite directions: IsRestrictUltimateAbility hides its button
        // when true, CanEnhancement shows its button when true. They are set after the
        // constructor's Load but before the hub opens, so the hub has to read them on opening.
        _rig.Lock.IsRestrictUltimateAbility = restrictUltimate;
        _rig.Lock.CanEnhancement = canEnhance;
        using var cts = new CancellationTokenSource();
        var run = _rig.Host.Run(() => _rig.BattleMenu().ChangeBattleEquipmentsTask(_rig.Layer, cts.Token, BattleEquipmentModalState.Menu));
        _rig.Host.Step();
        var hub = _rig.Showing<ChangeBattleEquipmentsModalView>();

        Assert.Equal(abilityShown, hub.ChangeAbilityButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(enhanceShown, hub.EnhanceEquipmentButton!.GameObject.ActiveInHierarchy);
        // The magic button depends on neither lock and stays visible in all four rows.
        Assert.True(hub.ChangeMagicButton!.GameObject.ActiveInHierarchy);

        // A hidden button cannot be pressed: the hub stays.
        if (!enhanceShown)
        {
            _rig.Press(hub, "EnhanceEquipmentButton");
            Assert.Null(_rig.Shown<EnhanceEquipmentsModalView>());
            Assert.Same(hub, _rig.Shown<ChangeBattleEquipmentsModalView>());
        }

        // The hub is still open at this point, so cancelling is used to end the task; on the hub
        // that completes without an error, and Await returns.
        cts.Cancel();
        _rig.Host.Await(run, maxFrames: 2);
    }

    [Fact]
    public void Started_on_a_page_the_menu_opens_it_at_once_and_started_at_exit_it_shows_nothing()
    {
        var run = _rig.Host.Run(() => _rig.BattleMenu().ChangeBattleEquipmentsTask(_rig.Layer, CancellationToken.None, BattleEquipmentModalState.ChangeMagic));
        _rig.Host.Step();
        // Leaving the magic page leads to the hub even though the menu was not started there, so a
        // second exit is needed.
        _rig.Press(_rig.Showing<ChangeMagicModalView>(), "BackButton");
        _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), "ExitButton");
        _rig.Host.Await(run, maxFrames: 2);

        var exit = _rig.Host.Run(() => _rig.BattleMenu().ChangeBattleEquipmentsTask(_rig.Layer, CancellationToken.None, BattleEquipmentModalState.Exit));
        // No frame is stepped before this check: starting at Exit must complete within the Run
        // call itself.
        Assert.True(exit.IsCompletedSuccessfully);
        Assert.Null(_rig.Shown<ChangeBattleEquipmentsModalView>());

        // The cast produces a state the menu does not handle; the error names the modalState
        // parameter and surfaces when the task is awaited.
        var wrong = _rig.Host.Run(() => _rig.BattleMenu().ChangeBattleEquipmentsTask(_rig.Layer, CancellationToken.None, (BattleEquipmentModalState)9));
        Assert.Equal("modalState", Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Host.Await(wrong)).ParamName);
    }

    /// <summary>
    /// The null row cancels on the hub itself. Of the four pages, only the enhancement page turns
    /// the cancellation into an error for the whole menu.
    /// </summary>
    public static TheoryData<string?, bool> Cancellations => new()
    {
        // page open when the pause ends (none: the hub), whether that ends the menu with the cancellation error
        { null, false },
        { "ChangeEquipmentButton", false },
        { "ChangeMagicButton", false },
        { "ChangeAbilityButton", false },
        { "EnhanceEquipmentButton", true },
    };

    [Theory]
    [MemberData(nameof(Cancellations))]
    public void The_pause_ending_closes_whatever_is_open_and_only_the_enhancement_page_reports_it(string? button, bool fails)
    {
        using var cts = new CancellationTokenSource();
        var run = _rig.Host.Run(() => _rig.BattleMenu().ChangeBattleEquipmentsTask(_rig.Layer, cts.Token, BattleEquipmentModalState.Menu));
        _rig.Host.Step();
        if (button is not null)
        {
            _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), button);
        }

        cts.Cancel();
        // Two frames are allowed for the open page and then the menu around it to finish.
        _rig.Host.Step(2);

        Assert.True(run.IsCompleted);
        // Canceled and faulted both count as failing here, so the test does not fix which of the
        // two the menu reports.
        Assert.Equal(fails, run.IsCanceled || run.IsFaulted);
        // Asking for Behaviour instead of one page type lets the same check serve all rows,
        // whichever page was open.
        Assert.Null(_rig.Shown<Behaviour>());
        Assert.False(_rig.Layer.IsSessionOpen);
    }

    [Fact]
    public void The_inventory_hub_leads_to_the_items_and_back_and_its_exit_ends_it()
    {
        var controller = _rig.InventoryMenu();
        var run = _rig.Host.Run(() => controller.StartModalTask(_rig.Layer, CancellationToken.None));
        _rig.Host.Step();

        _rig.Press(_rig.Showing<InventoryModalView>(), "ItemButton");
        _rig.Press(_rig.Showing<ItemCountListModalView>(), "BackButton");
        // The inventory hub comes back after each sub-menu, the nested battle-equipment hub
        // included, so its own ExitButton is pressed last.
        _rig.Press(_rig.Showing<InventoryModalView>(), "BattleEquipmentButton");
        _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), "ExitButton");
        _rig.Press(_rig.Showing<InventoryModalView>(), "ExitButton");

        _rig.Host.Await(run, maxFrames: 2);
        // The controller is kept in a variable so that its final state can be read after the task
        // has ended.
        Assert.Equal(InventoryModalState.ShouldExit, controller.ModalState);
        Assert.False(_rig.Layer.IsSessionOpen);
    }

    [Fact]
    public void A_hub_button_acts_on_the_press_before_its_release()
    {
        var run = _rig.Host.Run(() => _rig.InventoryMenu().StartModalTask(_rig.Layer, CancellationToken.None));
        _rig.Host.Step();
        var button = _rig.Showing<InventoryModalView>().ItemButton!;
        // The mouse works in screen coordinates, so the centre of the button's canvas rectangle
        // goes through world space to a screen point.
        var screen = _rig.Camera.WorldToScreenPoint(button.GetComponentInParent<Canvas>()!.CanvasToWorld(button.RectTransform.GetCanvasRect().Center));
        _rig.Host.Input.MoveMouse(screen.X, screen.Y);
        // Moving and pressing fall in separate frames, so the pointer is already over the button
        // when the press comes.
        _rig.Host.Step();

        _rig.Host.Input.PressMouse();
        _rig.Host.Step(2);

        // The mouse button is still held down, so the page can only have been opened by the press;
        // the release follows after this check.
        Assert.NotNull(_rig.Shown<ItemCountListModalView>());
        _rig.Host.Input.ReleaseMouse();
        _rig.Press(_rig.Showing<ItemCountListModalView>(), "BackButton");
        _rig.Press(_rig.Showing<InventoryModalView>(), "ExitButton");
        _rig.Host.Await(run, maxFrames: 2);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_pause_ending_on_the_inventory_hub_ends_it_quietly_and_on_the_item_list_with_the_cancellation_error(bool inItems, bool fails)
    {
        // The same cancellation gives two endings: the hub completes normally, while the item list
        // passes the cancellation up through the hub's task.
        using var cts = new CancellationTokenSource();
        var run = _rig.Host.Run(() => _rig.InventoryMenu().StartModalTask(_rig.Layer, cts.Token));
        _rig.Host.Step();
        if (inItems)
        {
            _rig.Press(_rig.Showing<InventoryModalView>(), "ItemButton");
        }

        cts.Cancel();
        _rig.Host.Step(2);

        Assert.True(run.IsCompleted);
        Assert.Equal(fails, run.IsCanceled);
        Assert.False(_rig.Layer.IsSessionOpen);
    }

    /// <summary>
    /// Finds a page by its exact run-time type, so a derived type does not match. Inactive objects
    /// are skipped, and the result is null when no such page is visible.
    /// </summary>
    private Component? Shown(Type page)
        => _rig.Layer.UICanvas!.GetComponentsInChildren<Component>(includeInactive: false).FirstOrDefault(c => c.GetType() == page);
}
