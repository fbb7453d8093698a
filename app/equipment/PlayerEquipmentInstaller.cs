using App.Players.Equipments.Gauntlets;
using App.Players.Equipments.Shields;
using App.UI.Equipments;
using Autofac;
using Platform.Injection;

namespace App.Players.Equipments;

/// <summary>
/// The player's equipment services, one instance each for the player's life: the owned pieces, the levels, what is
/// worn, the equipped shield in battle, the hand animations, the equipment system and the enhancement.
/// </summary>
public sealed class PlayerEquipmentInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<PlayerEquipmentInventory>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerEquipmentLevelManager>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerCurrentEquipmentManager>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerEquippedShieldManager>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerHandAnimatorFacade>().AsSelf().As<App.Players.Avatars.Hands.IPlayerHandAnimatorFacade>().SingleInstance();
        builder.RegisterType<PlayerEquipmentSystem>().AsSelf().As<IPlayerEquipmentSystem>().SingleInstance();
        builder.RegisterType<PlayerEquipmentEnhanceManager>().AsSelf().SingleInstance();
    }
}
