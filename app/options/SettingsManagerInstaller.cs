using App.Players.MoveSystems;
using Autofac;
using Platform.Injection;

namespace App.Systems.Options;

/// <summary>Binds the one settings manager of the process, made when the container is built.</summary>
public sealed class SettingsManagerInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<LocalizationPackage>().As<ILocalizationPackage>().SingleInstance().IfNotRegistered(typeof(ILocalizationPackage));
        builder.RegisterType<PlayerRotateParameterManager>().AsSelf().SingleInstance().IfNotRegistered(typeof(PlayerRotateParameterManager));
        builder.RegisterType<SettingsManager>().AsSelf().SingleInstance().AutoActivate();
    }
}
