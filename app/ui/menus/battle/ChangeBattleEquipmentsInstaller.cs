/*
 * Makes the inventory and battle-equipment menus resolvable through Autofac. Each view template is
 * wrapped in a ModalViewTemplate closed over its view type, which turns six values of one type,
 * GameObjectTemplate, into six distinct services that constructors can ask for. The controllers
 * are singletons, so the hub controller holds the same sub-menu controllers that other consumers
 * of the container get. The templates have to be set before InstallBindings runs, because it reads
 * them at once.
 */
using App.Players.UI.ModalViews.Inventories;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>
/// Binds the inventory and battle-equipment menus: their controllers, each made once on first need, and their view
/// templates, which the modal copies for every session.
/// </summary>
public sealed class ChangeBattleEquipmentsInstaller : Installer
{
    public required GameObjectTemplate InventoryModalView { get; init; }

    public required GameObjectTemplate ChangeBattleEquipmentsModalView { get; init; }

    public required GameObjectTemplate EnhanceEquipmentsModalView { get; init; }

    public required GameObjectTemplate ChangeMagicModalView { get; init; }

    public required GameObjectTemplate ChangeEquipmentModalView { get; init; }

    public required GameObjectTemplate ChangeUltimateAbilitiesModalView { get; init; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // The order of these registrations is free: Autofac builds a controller only when it is
        // first resolved, after the container is complete.
        builder.RegisterType<InventoryModalController>().AsSelf().SingleInstance();
        builder.RegisterInstance(new ModalViewTemplate<InventoryModalView>(InventoryModalView)).AsSelf();
        builder.RegisterType<ChangeBattleEquipmentsModalController>().AsSelf().SingleInstance();
        // The type argument has to be the view type named in the controller's constructor; a
        // mismatch still compiles and fails only when the controller is resolved.
        builder.RegisterInstance(new ModalViewTemplate<ChangeBattleEquipmentsModalView>(ChangeBattleEquipmentsModalView)).AsSelf();
        builder.RegisterType<EquipmentModalController>().AsSelf().SingleInstance();
        builder.RegisterInstance(new ModalViewTemplate<ChangeEquipmentModalView>(ChangeEquipmentModalView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<EnhanceEquipmentsModalView>(EnhanceEquipmentsModalView)).AsSelf();
        builder.RegisterType<EnhanceEquipmentsModalController>().AsSelf().SingleInstance();
        builder.RegisterType<ChangeMagicModalController>().AsSelf().SingleInstance();
        builder.RegisterInstance(new ModalViewTemplate<ChangeMagicModalView>(ChangeMagicModalView)).AsSelf();
        builder.RegisterType<ChangeUltimateAbilitiesModalController>().AsSelf().SingleInstance();
        builder.RegisterInstance(new ModalViewTemplate<ChangeUltimateAbilitiesModalView>(ChangeUltimateAbilitiesModalView)).AsSelf();

        // The hub's locks come from the player core unless a scene gives its own.
        builder.RegisterType<PlayerCoreBattleEquipmentMenuLocks>().As<IBattleEquipmentMenuLocks>().SingleInstance().IfNotRegistered(typeof(IBattleEquipmentMenuLocks));
    }
}
