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

/// <summary>Binds one given object, such as a designer-authored asset, as the container's single instance of its type.</summary>
/// <typeparam name="T">The type it is bound as.</typeparam>
public abstract class InstanceInstaller<T> : Installer
    where T : class
{
    private readonly T _instance;

    protected InstanceInstaller(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _instance = instance;
    }

    public override void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(_instance).AsSelf().SingleInstance();
}
