using App.Chronos;
using Autofac;
using Platform.Injection;

namespace App.Players.Installers;

/// <summary>Binds the slow-motion controller as the container's single instance.</summary>
public sealed class SlowMotionControllerInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<SlowMotionController>().AsSelf().SingleInstance();
    }
}

/// <summary>Binds the authored slow-motion moments as the container's single instance.</summary>
public sealed class SlowMotionDatabaseInstaller : InstanceInstaller<SlowMotionDatabase>
{
    public SlowMotionDatabaseInstaller(SlowMotionDatabase slowMotionDatabase)
        : base(slowMotionDatabase)
    {
    }
}
