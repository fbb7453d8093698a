using Autofac;
using Platform.Injection;

namespace App.Players;

/// <summary>Binds the one retire manager of the process.</summary>
public sealed class RetireInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<RetireManager>().AsSelf().SingleInstance();
    }
}
