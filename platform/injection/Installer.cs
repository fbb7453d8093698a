using Autofac;

namespace Platform.Injection;

/// <summary>Adds a scene's (or the application's) bindings to its context.</summary>
public abstract class Installer
{
    public abstract void InstallBindings(ContainerBuilder builder);
}

public sealed class DelegateInstaller : Installer
{
    private readonly Action<ContainerBuilder> _install;

    public DelegateInstaller(Action<ContainerBuilder> install) => _install = install;

    public override void InstallBindings(ContainerBuilder builder) => _install(builder);
}
