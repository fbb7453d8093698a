using Autofac;
using Platform.Injection;

namespace App.Systems.Installers;

/// <summary>Puts the build's <see cref="InjectSettings"/> into the container, for the installers that choose by it.</summary>
public sealed class InjectSettingsInstaller : Installer
{
    private readonly InjectSettings _injectSettings;

    public InjectSettingsInstaller(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        _injectSettings = injectSettings;
    }

    public override void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(_injectSettings).AsSelf().SingleInstance();
}

/// <summary>An installer with no bindings: the base a scene without system bindings carries.</summary>
public sealed class BaseSystemInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
    }
}
