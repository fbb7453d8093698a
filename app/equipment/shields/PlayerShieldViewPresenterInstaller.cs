using Autofac;
using Platform.Injection;

namespace App.Players.Equipments.Shields;

/// <summary>Binds the shield view presenter as one instance, made as soon as the container is built.</summary>
public sealed class PlayerShieldViewPresenterInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<PlayerShieldViewPresenter>().AsSelf().SingleInstance().AutoActivate();
    }
}
