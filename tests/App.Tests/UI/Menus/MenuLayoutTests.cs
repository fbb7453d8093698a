/*
 * Walks through the inventory's pages once per language with everything owned and collects the
 * layout faults that ViewLayoutFaults finds in each page's panel. The repositories are filled
 * first, Load reads them, and the presses then go from the inventory to the battle equipment, into
 * its four pages and back, and last to the item list. Faults are gathered in one list and asserted
 * at the end, so a single run reports them for all the pages visited.
 */
using App.Items.ConsumableItems.MasterData;
using App.Items.ImportantItems.MasterData;
using App.Items.MasterData;
using App.Localizations;
using App.Magics;
using App.Players.Items.Inventories.Columns;
using App.Players.Equipments;
using App.Players.UI.ModalViews.BattleEquipments;
using App.Players.UI.ModalViews.Inventories;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.Systems;
using App.UI.Menus;
using Platform.Engine;

namespace App.Tests.UI.Menus;

/// <summary>
/// The inventory's pages hold their texts and parts in every language, with everything owned: each gauntlet and shield
/// chosen on the equipment page, each magic on the magic page, each ultimate, each authored item in the list.
/// </summary>
public sealed class MenuLayoutTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Taken from the enum, so a language added to LocaleType becomes a case of its own.
    /// </summary>
    public static TheoryData<LocaleType> Languages => [.. Enum.GetValues<LocaleType>()];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_inventory_page_fits_with_everything_owned(LocaleType language)
    {
        // Replaces the English that MenuRig's constructor sets, and has to come before the pages
        // are opened.
        _rig.Host.Run(() => GameMaster.Instance.CurrentLocale = language);
        _rig.Equipment.EquipmentRepository.Owned = [.. new[] { 5, 6, 7, 10, 11, 12, 13, 14, 15 }.Select(static id => new EquipmentRepositoryColumn(id))];
        _rig.Equipment.EquipmentRepository.Current = new(0, 5, 10);
        _rig.MagicRepository.Owned = [.. _rig.MagicDatabase.Contents.Keys];
        _rig.MagicRepository.Equipped = new PlayerEquipmentMagicInfo(1, [10, 11]);
        // Five-digit counts replace the rig's defaults of 20 and 10; Info reads them during Load.
        _rig.Stones.Low = 99_999;
        _rig.Stones.High = 99_999;
        foreach (var item in ItemDatabase.Load(_rig.Host.Engine.Assets).Contents)
        {
            // Each authored item gets a line of its kind, 99 of a consumable and 1 of an important
            // item. An item of another kind throws, so it cannot drop out of the test unseen.
            _rig.Items.Lines.Add(item switch
            {
                ConsumableItemMasterData consumable => new ConsumableItemInventoryColumn(consumable, 99),
                ImportantItemMasterData important => new ImportantItemInventoryColumn(important, 1),
                _ => throw new InvalidOperationException($"item {item.Id} is neither kind"),
            });
        }

        _rig.Load();
        var faults = new List<string>();
        // Puts the place before each fault, as in "ChangeMagicButton, <tile> chosen: <fault>", so
        // the final message tells which step showed it.
        void Check(Component view, string where) => faults.AddRange(ViewLayoutFaults.Of(PanelOf(view)).Select(f => $"{where}: {f}"));

        _rig.Host.Run(() => _rig.InventoryMenu().StartModalTask(_rig.Layer, CancellationToken.None));
        _rig.Host.Step();
        Check(_rig.Showing<InventoryModalView>(), "inventory");

        _rig.Press(_rig.Showing<InventoryModalView>(), "BattleEquipmentButton");
        Check(_rig.Showing<ChangeBattleEquipmentsModalView>(), "battle equipment");

        // The page is a function because its view does not exist until the button has been
        // pressed. The equipment page is left by ExitButton, the other three by BackButton.
        foreach (var (button, page, back) in new (string, Func<Component>, string)[]
        {
            ("ChangeEquipmentButton", () => _rig.Showing<ChangeEquipmentModalView>(), "ExitButton"),
            ("EnhanceEquipmentButton", () => _rig.Showing<EnhanceEquipmentsModalView>(), "BackButton"),
            ("ChangeMagicButton", () => _rig.Showing<ChangeMagicModalView>(), "BackButton"),
            ("ChangeAbilityButton", () => _rig.Showing<ChangeUltimateAbilitiesModalView>(), "BackButton"),
        })
        {
            _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), button);
            var view = page();
            var tiles = view.GetComponentsInChildren<BattleEquipmentItemButton>();
            Check(view, button);
            foreach (var tile in tiles)
            {
                // Pressed through UiPointer directly, since the tile is at hand as a component and
                // _rig.Press would look for a button by name.
                App.Tests.Core.UiPointer.Press(_rig.Host, _rig.Camera, tile.GetComponentInParent<Platform.UI.Canvas>()!, tile.Button!);
                Check(view, $"{button}, {tile.GameObject.Name} chosen");
            }

            // Returns to the battle equipment page, where the next round looks for its button.
            _rig.Press(view, back);
        }

        _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), "ExitButton");
        _rig.Press(_rig.Showing<InventoryModalView>(), "ItemButton");
        var items = _rig.Showing<ItemCountListModalView>();
        foreach (var tab in new[] { "ConsumableItemButton", "ImportantItemButton" })
        {
            _rig.Press(items, tab);
            for (var page = 0; page < 3; page++)
            {
                // Checked before the press, so the three rounds see the tab as it opens and after
                // one and two presses of NextButton.
                Check(items, $"{tab} page {page}");
                _rig.Press(items, "NextButton");
            }
        }

        // Distinct drops repeated lines, which arise when tiles of the same name show the same
        // fault.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Distinct()));
    }

    /// <summary>
    /// The check covers the first object named "Panel" in the view, not the view's root; a view
    /// without one throws here.
    /// </summary>
    private static GameObject PanelOf(Component view)
        => view.GameObject.GetComponentsInChildren<Platform.UI.RectTransform>().First(static r => r.GameObject.Name == "Panel").GameObject;
}
