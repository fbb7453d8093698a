/*
 * Builds the list of installers that bind the pause menu and its pages. The string tables are
 * loaded first, then the layouts turn them into the modal views each installer carries. The last
 * installer ties the pages together by binding the interfaces for the settings, inventory and item
 * list menus and for the player's item inventory. Loading happens while the list is built, and the
 * bindings are made only when the installers run.
 */
using App.Dungeons;
using App.Localizations.UIStrings;
using App.Players;
using App.Players.Items;
using App.Players.UI.ModalViews.BattleEquipments;
using App.Players.UI.ModalViews.Inventories;
using App.Players.UI.ModalViews.ItemInventoryMenu;
using App.Players.UI.ModalViews.ItemInventoryMenu.Installers;
using App.Systems.Options;
using App.Systems.Options.Views;
using App.Systems.Pause;
using App.Systems.Pause.Installers;
using App.Systems.SaveData.Installers;
using App.UI.Equipments;
using App.UI.Menus;
using App.UI.Menus.Parameters;
using Autofac;
using Platform.Assets;
using Platform.Injection;

namespace App.Systems.Boot;

/// <summary>
/// The pause menu of the running game and the pages it opens: the settings (with saving and the return to the title),
/// the player's card, the inventory hub with the battle equipment, and the item list, all over the game's own player.
/// </summary>
public static class PauseGameInstallers
{
    public static IReadOnlyList<Installer> All(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // The settings and save modals are both laid out from this one table.
        var settingsStrings = SettingsModalStrings.Load(assets);
        var dialogStrings = MenuDialogStrings.Load(assets);
        // Same loader, but from the pause layout's own address: these strings serve the player's
        // card and the pause view, while dialogStrings serves the inventory, equipment and item
        // list pages.
        var pauseStrings = MenuDialogStrings.Load(assets, PauseModalLayout.Address);
        return
        [
            new UILocalizeStringDataBaseInstaller(UILocalizeStringDataBaseLoader.Load(assets)),
            SettingsModalInstaller.FromLayout(settingsStrings),
            SaveModalInstaller.FromLayout(settingsStrings),
            new PlayerParametersModalInstaller { ModalView = PlayerParametersModalLayout.View(pauseStrings) },
            new ChangeBattleEquipmentsInstaller
            {
                InventoryModalView = InventoryLayout.InventoryModalView(dialogStrings),
                ChangeBattleEquipmentsModalView = BattleEquipmentLayout.ChangeBattleEquipmentsModalView(dialogStrings),
                EnhanceEquipmentsModalView = BattleEquipmentLayout.EnhanceEquipmentsModalView(dialogStrings),
                ChangeMagicModalView = BattleEquipmentLayout.ChangeMagicModalView(dialogStrings),
                ChangeEquipmentModalView = BattleEquipmentLayout.ChangeEquipmentModalView(dialogStrings),
                ChangeUltimateAbilitiesModalView = BattleEquipmentLayout.ChangeUltimateAbilitiesModalView(dialogStrings),
            },
            new ItemInventoryListModalInstaller { ItemCountListModalView = ItemInventoryListLayout.ItemCountListModalView(dialogStrings) },
            new PauseSystemInstaller { PauseModalView = PauseModalLayout.MainView(pauseStrings), ExitDungeonModalView = ExitDungeonModalView.Template(assets) },
            new DelegateInstaller(static builder =>
            {
                // Forwards to the controller registered elsewhere in the container.
                // ExternallyOwned keeps this second registration from disposing an object it did
                // not create.
                builder.Register(static c => c.Resolve<SettingsModalController>()).As<IPauseSettingsMenu>().ExternallyOwned();
                builder.RegisterType<PauseInventoryMenu>().As<IPauseInventoryMenu>().SingleInstance();
                builder.RegisterType<PauseItemListMenu>().As<IPauseItemListMenu>().SingleInstance();
                // The inventory belongs to the item manager, so the container must not dispose it.
                // The lambda runs at each resolve and reads Inventory then; a class that keeps the
                // result holds the one it was given.
                builder.Register(static c => c.Resolve<IPlayerItemManager>().Inventory).As<IPlayerItemInventory>().ExternallyOwned();
            }),
        ];
    }
}
