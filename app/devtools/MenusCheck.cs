/*
 * Opens any one of the player's inventory and equipment menus on its own, backed by development
 * data. Install runs while the scene is being built and registers the view templates, databases,
 * repositories, managers and MenusCheck itself with the container. Open then fills the managers on
 * its first call and starts the controller that belongs to the requested view. The menus and
 * MenusCheck have to share the same manager instances, since Load fills them here and the
 * controllers show what they hold.
 */
using App.Magics;
using App.Magics.Players;
using App.Players;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Items;
using App.Players.Parameters;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.Equipments;
using App.Players.Repositories.Magics;
using App.Players.Repositories.Parameters;
using App.Players.Repositories.UltimateAbilities;
using App.Players.UI.ModalViews.BattleEquipments;
using App.Players.UI.ModalViews.Inventories;
using App.Players.UI.ModalViews.ItemInventoryMenu;
using App.Players.UI.ModalViews.ItemInventoryMenu.Installers;
using App.UI.Equipments;
using App.UI.Menus;
using App.UI.Modals;
using App.UltimateAbilities;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.DevTools;

/// <summary>
/// The inventory and battle-equipment menus in the dialog check, over the player's managers filled from the
/// development data (and the sample item store), so each page can be opened and looked at on its own.
/// </summary>
public sealed class MenusCheck
{
    private readonly PlayerCore _player;
    private readonly InventoryModalController _inventory;
    private readonly ItemInventoryMenuModalController _items;
    private readonly ChangeBattleEquipmentsModalController _battle;
    private readonly PlayerInfoManager _info;
    private readonly PlayerEquipmentInventory _equipmentInventory;
    private readonly PlayerEquipmentLevelManager _levels;
    private readonly PlayerCurrentEquipmentManager _current;
    private readonly PlayerMagicInventory _magicInventory;
    private readonly PlayerMagicEquipManager _magicEquip;
    private readonly PlayerUltimateAbilityInventory _ultimateInventory;
    private readonly PlayerUltimateAbilityEquipManager _ultimateEquip;
    private bool _loaded;

    /// <summary>
    /// Only stores what the container provides. Nothing is loaded until the first Open, so
    /// resolving this class stays cheap.
    /// </summary>
    public MenusCheck(
        PlayerCore player,
        InventoryModalController inventory,
        ItemInventoryMenuModalController items,
        ChangeBattleEquipmentsModalController battle,
        PlayerInfoManager info,
        PlayerEquipmentInventory equipmentInventory,
        PlayerEquipmentLevelManager levels,
        PlayerCurrentEquipmentManager current,
        PlayerMagicInventory magicInventory,
        PlayerMagicEquipManager magicEquip,
        PlayerUltimateAbilityInventory ultimateInventory,
        PlayerUltimateAbilityEquipManager ultimateEquip)
    {
        _player = player;
        _inventory = inventory;
        _items = items;
        _battle = battle;
        _info = info;
        _equipmentInventory = equipmentInventory;
        _levels = levels;
        _current = current;
        _magicInventory = magicInventory;
        _magicEquip = magicEquip;
        _ultimateInventory = ultimateInventory;
        _ultimateEquip = ultimateEquip;
    }

    /// <summary>Binds the menus, their templates and the managers they work on into the check's scene.</summary>
    public static void Install(SceneBuildContext context, MenuDialogStrings strings)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(strings);
        var assets = context.Engine.Assets;
        // Each view is built here from the same strings object, so the texts of all these menus
        // come from one place.
        context.AddInstaller(new ChangeBattleEquipmentsInstaller
        {
            InventoryModalView = InventoryLayout.InventoryModalView(strings),
            ChangeBattleEquipmentsModalView = BattleEquipmentLayout.ChangeBattleEquipmentsModalView(strings),
            EnhanceEquipmentsModalView = BattleEquipmentLayout.EnhanceEquipmentsModalView(strings),
            ChangeMagicModalView = BattleEquipmentLayout.ChangeMagicModalView(strings),
            ChangeEquipmentModalView = BattleEquipmentLayout.ChangeEquipmentModalView(strings),
            ChangeUltimateAbilitiesModalView = BattleEquipmentLayout.ChangeUltimateAbilitiesModalView(strings),
        });
        context.AddInstaller(new ItemInventoryListModalInstaller { ItemCountListModalView = ItemInventoryListLayout.ItemCountListModalView(strings) });
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            // The databases and the sample inventory are created when this delegate runs, not when
            // first asked for. Autofac takes ownership of instances registered this way unless
            // told otherwise, which is why nothing here disposes of them.
            builder.RegisterInstance(EquipmentDatabase.Load(assets)).AsSelf();
            builder.RegisterInstance(EquipmentLevelUpCostDatabase.Load(assets)).AsSelf();
            builder.RegisterInstance(MagicDatabase.Load(assets, MagicFamilies.CreateRegistry())).AsSelf();
            builder.RegisterInstance(UltimateAbilityDatabase.Load(assets)).AsSelf();
            // Registered under its own type and the interface, so both requests reach the same
            // sample inventory.
            builder.RegisterInstance(ItemCheckSamples.CreateInventory(assets)).AsSelf().As<IPlayerItemInventory>();
            // One registration with four interfaces and a single instance: equipment, levels,
            // magic and ultimate abilities are all served by the same MenusCheckData object, so
            // any state it keeps is common to the four.
            builder.RegisterType<MenusCheckData>().As<IPlayerEquipmentRepository>().As<IPlayerEquipmentLevelRepository>()
                .As<IPlayerMagicRepository>().As<IPlayerUltimateAbilityRepository>().SingleInstance();
            builder.RegisterType<DummyPlayerParameterRepository>().As<IPlayerParameterRepository>().SingleInstance();
            // Single instances matter from here on. With Autofac's default lifetime each consumer
            // would get its own manager, and the menus would show ones that Load never filled.
            builder.RegisterType<PlayerParameterManagerController>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerEquipmentInventory>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerEquipmentLevelManager>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerCurrentEquipmentManager>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerEquipmentEnhanceManager>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerMagicInventory>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerMagicEquipManager>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerUltimateAbilityInventory>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerUltimateAbilityEquipManager>().AsSelf().SingleInstance();
            // The constructor also takes PlayerCore, PlayerInfoManager and the three modal
            // controllers, which this delegate does not register; the container must have them too
            // before this can be resolved.
            builder.RegisterType<MenusCheck>().AsSelf().SingleInstance();
        }));
    }

    /// <summary>Opens one menu on the pause layer, as the pause menu does, and runs it until it ends.</summary>
    public async ValueTask Open(ModalCheckView view, PlayerModal modal, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(modal);
        // The data must be in place before a menu starts, so this is awaited first. The token is
        // not passed on: cancelling acts on the menu, not on the loading.
        await Load();
        var layer = modal.PauseViewController;
        // Null marks the two views that are not part of the battle-equipment menu. The cast on the
        // first arm makes the result nullable, which lets the next arm be a plain null. A view
        // without an arm of its own opens the battle menu at its top page.
        var state = view switch
        {
            ModalCheckView.Inventory => (BattleEquipmentModalState?)null,
            ModalCheckView.Items => null,
            ModalCheckView.Equipment => BattleEquipmentModalState.ChangeEquipment,
            ModalCheckView.Enhance => BattleEquipmentModalState.EnhanceEquipment,
            ModalCheckView.Magic => BattleEquipmentModalState.ChangeMagic,
            ModalCheckView.Ultimate => BattleEquipmentModalState.ChangeUltimateAbilities,
            _ => BattleEquipmentModalState.Menu,
        };
        if (view == ModalCheckView.Inventory)
        {
            await _inventory.StartModalTask(layer, ct);
        }
        else if (view == ModalCheckView.Items)
        {
            await _items.ItemInventoryMenuModalTask(layer, ct, null, ItemInventoryListModalState.ConsumableItem);
        }
        else
        {
            // The two views with a null state have been taken by the branches above, so Value is
            // present here. ModalCheckView.Magic, for one, arrives with ChangeMagic and opens
            // directly on that page. A further view mapped to null needs its own branch, or Value
            // would throw.
            await _battle.ChangeBattleEquipmentsTask(layer, ct, state!.Value);
        }
    }

    private async Task Load()
    {
        // The managers are filled a single time, so changes made in one menu are still there when
        // the next is opened.
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        await _info.LoadByProvider();
        // The loads run one after another, and each inventory comes before the manager that equips
        // from it: equipment before current equipment, magic before equipped magic, ultimate
        // abilities before the equipped ones. Keep that order when adding a load.
        await _equipmentInventory.LoadByProvider();
        await _levels.LoadByProvider();
        var owner = new App.Attackers.PlayerAttacker(14, 18, null);
        // The shield's owner info needs a damageable point. The avatar's own is used if it has
        // one; if the points manager or its point is null, a new one is added to the player's
        // object.
        var failBack = _player.AvatarManager.Components.DamageablePointsManager?.ShieldFailBackDamageTo
                       ?? _player.GameObject.AddComponent<App.Damages.DamageablePoint>();
        // Handed over before the current equipment is loaded, so that the owner and damage
        // processor are already known if loading builds a shield.
        _current.ProvideShieldBuildData(new ShieldBuildData(new ShieldOwnerInfo(owner, failBack), [new DefaultShieldDamageProcessor()]));
        await _current.LoadByProvider();
        await _magicInventory.LoadByProvider();
        await _magicEquip.LoadByProvider();
        await _ultimateInventory.LoadByProvider();
        await _ultimateEquip.LoadByProvider();
    }
}
