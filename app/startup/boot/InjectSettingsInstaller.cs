using Autofac;
using Platform.Injection;

namespace App.Systems.Installers;

/// <summary>Puts the build's <see cref="InjectSettings"/> into the container, for the installers that choose by it.</summary>
public sealed class InjectSettingsInstaller : InstanceInstaller<InjectSettings>
{
    public InjectSettingsInstaller(InjectSettings injectSettings)
        : base(injectSettings)
    {
    }
}

/// <summary>An installer with no bindings: the base a scene without system bindings carries.</summary>
public sealed class BaseSystemInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
    }
}
