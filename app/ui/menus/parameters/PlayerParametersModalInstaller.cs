using App.Systems;
using App.Systems.Pause;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.UI.Menus.Parameters;

/// <summary>Binds the player's card (made on first need) and its view's template; the card's reading of the player is bound with the player.</summary>
public sealed class PlayerParametersModalInstaller : Installer
{
    public required GameObjectTemplate ModalView { get; init; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterInstance(new ModalViewTemplate<PlayerParametersModalView>(ModalView)).AsSelf();
        builder.Register(c => new PlayerParametersModalController(
                c.Resolve<IPlayerParametersCard>(),
                c.Resolve<IGamePlayTimeTracker>(),
                c.Resolve<ModalViewTemplate<PlayerParametersModalView>>()))
            .AsSelf().As<IPausePlayerParametersMenu>().SingleInstance();
    }
}
