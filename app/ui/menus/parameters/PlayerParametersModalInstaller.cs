using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Players;
using App.Players.Equipments;
using App.Systems;
using App.Systems.Pause;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.UI.Menus.Parameters;

/// <summary>
/// Binds the player's card (made on first need) and its view's template. The card reads the game's player unless a
/// reading of its own is bound (a check's sample player).
/// </summary>
public sealed class PlayerParametersModalInstaller : Installer
{
    public required GameObjectTemplate ModalView { get; init; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterInstance(new ModalViewTemplate<PlayerParametersModalView>(ModalView)).AsSelf();
        builder.Register(static c => new PlayerCoreParametersCard(c.Resolve<IPlayerCore>(), c.Resolve<EquipmentDatabase>(), c.Resolve<VevevadDatabase>()))
            .As<IPlayerParametersCard>().SingleInstance().IfNotRegistered(typeof(IPlayerParametersCard));
        builder.Register(c => new PlayerParametersModalController(
                c.Resolve<IPlayerParametersCard>(),
                c.Resolve<IGamePlayTimeTracker>(),
                c.Resolve<ModalViewTemplate<PlayerParametersModalView>>()))
            .AsSelf().As<IPausePlayerParametersMenu>().SingleInstance();
    }
}
