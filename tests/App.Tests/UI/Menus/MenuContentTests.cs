/*
 * Checks that the ids, layouts and installers the menus rely on fit the authored content and work
 * in an Autofac container. One test compares the gauntlet and shield ids with the equipment
 * database. Another builds a container from the two installers plus the services the rig supplies,
 * and resolves controllers from it. The last one loads the sample items and checks their
 * categories and texts.
 */
using App.DevTools;
using App.Items.MasterData;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Items;
using App.Players.UI.ModalViews.BattleEquipments;
using App.Players.UI.ModalViews.Inventories;
using App.Players.UI.ModalViews.ItemInventoryMenu;
using App.Players.UI.ModalViews.ItemInventoryMenu.Installers;
using App.Tests.Localization;
using App.UI.Modals;
using Autofac;

namespace App.Tests.UI.Menus;

/// <summary>The menus against the authored content and the container that binds them.</summary>
public sealed class MenuContentTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_gauntlet_buttons_stand_for_the_authored_gauntlets_and_the_shield_kinds_for_their_shields()
    {
        var database = _rig.Equipment.Database;

        Assert.All(new[] { BattleEquipmentIds.BaseGauntlet, BattleEquipmentIds.OveredManipulator, BattleEquipmentIds.VortexDriver },
            id => Assert.IsType<GauntletMasterData>(database.GetEquipmentById(id)));
        // The list must match exactly, so authoring a further gauntlet fails here until the ids
        // are brought up to date.
        Assert.Equal(database.Contents.OfType<GauntletMasterData>().Select(g => g.Id).Order(), new[] { 5, 6, 7 });
        // Only the last part of the sprite path is compared, so moving the icon to another folder
        // does not matter.
        Assert.Equal("gauntlet_overed_manipulator", Path.GetFileName(database.GetEquipmentById(BattleEquipmentIds.OveredManipulator)!.HUDIconSprite));
        // Runs over the enum's values, so a new shield kind is checked without a change here: both
        // of its ids must lead to shields of that same kind.
        foreach (var kind in Enum.GetValues<ShieldType>())
        {
            var (id, alternative) = kind.GetEquipmentIdSet();
            Assert.Equal((kind, kind), (((ShieldMasterData)database.GetEquipmentById(id)!).ShieldType, ((ShieldMasterData)database.GetEquipmentById(alternative)!).ShieldType));
        }
    }

    [Fact]
    public void The_installers_bind_every_menu_so_the_inventory_page_can_be_resolved_and_each_controller_is_made_once()
    {
        _rig.Load();
        var builder = new ContainerBuilder();
        // The views are set as properties first, because InstallBindings runs on the installer as
        // soon as it has been initialised.
        new ChangeBattleEquipmentsInstaller
        {
            InventoryModalView = InventoryLayout.InventoryModalView(_rig.Strings),
            ChangeBattleEquipmentsModalView = BattleEquipmentLayout.ChangeBattleEquipmentsModalView(_rig.Strings),
            EnhanceEquipmentsModalView = BattleEquipmentLayout.EnhanceEquipmentsModalView(_rig.Strings),
            ChangeMagicModalView = BattleEquipmentLayout.ChangeMagicModalView(_rig.Strings),
            ChangeEquipmentModalView = BattleEquipmentLayout.ChangeEquipmentModalView(_rig.Strings),
            ChangeUltimateAbilitiesModalView = BattleEquipmentLayout.ChangeUltimateAbilitiesModalView(_rig.Strings),
        }.InstallBindings(builder);
        new ItemInventoryListModalInstaller { ItemCountListModalView = ItemInventoryListLayout.ItemCountListModalView(_rig.Strings) }.InstallBindings(builder);
        builder.RegisterInstance(_rig.Lock).As<IBattleEquipmentMenuLocks>();
        builder.RegisterInstance<IPlayerItemInventory>(_rig.Items);
        // These objects are the rig's own, registered as they are so that the controllers can be
        // built on them.
        foreach (var part in new object[] { _rig.EquipmentInventory, _rig.Levels, _rig.Current, _rig.Enhancer, _rig.Info, _rig.MagicInventory, _rig.MagicEquip, _rig.UltimateInventory, _rig.UltimateEquip, _rig.UltimateDatabase })
        {
            // The array types its parts as object, so AsSelf is needed to register each under its
            // real class. ExternallyOwned keeps the container from disposing them, which leaves
            // that to the rig.
            builder.RegisterInstance(part).AsSelf().ExternallyOwned();
        }

        using var container = builder.Build();

        // Resolving twice must give one instance: a controller holds state such as ModalState,
        // which two copies would not share. Resolving it at all also proves that its dependencies
        // are bound.
        Assert.Same(container.Resolve<InventoryModalController>(), container.Resolve<InventoryModalController>());
        Assert.Same(container.Resolve<ChangeMagicModalController>(), container.Resolve<ChangeMagicModalController>());
        Assert.Same(_rig.Lock, container.Resolve<IBattleEquipmentMenuLocks>());
        // The view is bound as a template, and its name must equal the view's type name.
        Assert.Equal(nameof(ChangeMagicModalView), container.Resolve<ModalViewTemplate<ChangeMagicModalView>>().Template.Name);
    }

    [Fact]
    public void The_check_s_sample_items_are_items_of_both_categories_with_texts_in_every_language()
    {
        var samples = ItemCheckSamples.CreateInventory(ContentAssets.Create());

        // Equal counts mean that no sample entry was dropped or merged on the way into the
        // inventory.
        Assert.Equal(ItemCheckSamples.Load(ContentAssets.Create()).Items.Count, samples.Columns.Count);
        Assert.NotEmpty(samples.FetchItemInventoryColumnsBy(ItemCategory.Consumable));
        Assert.NotEmpty(samples.FetchItemInventoryColumnsBy(ItemCategory.Important));
        // Covers the enum's languages, so adding one fails here until the sample items have names
        // in it.
        Assert.All(samples.Columns, s => Assert.All(Enum.GetValues<App.Localizations.LocaleType>(), l => Assert.False(string.IsNullOrEmpty(s.BaseMasterDataRef.ItemName.GetLocaleString(l)))));
    }
}
