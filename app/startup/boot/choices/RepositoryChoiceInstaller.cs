using Autofac;
using Platform.Injection;

namespace App.Systems.Installers;

/// <summary>
/// Binds one repository contract to the class the build's kind names, as the container's single instance. A kind with no
/// class (AutoDetect among them) stops the installation with the installer's own message.
/// </summary>
/// <typeparam name="TContract">The repository interface bound.</typeparam>
/// <typeparam name="TKind">The kind enumeration read from the build's settings.</typeparam>
public abstract class RepositoryChoiceInstaller<TContract, TKind> : Installer
    where TContract : class
    where TKind : struct, Enum
{
    private readonly TKind _kind;
    private readonly string _noMatchingRepositoryMessage;

    protected RepositoryChoiceInstaller(TKind kind, string noMatchingRepositoryMessage)
    {
        ArgumentException.ThrowIfNullOrEmpty(noMatchingRepositoryMessage);
        _kind = kind;
        _noMatchingRepositoryMessage = noMatchingRepositoryMessage;
    }

    /// <summary>The kind the build's settings chose.</summary>
    protected TKind Kind => _kind;

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var implementation = ImplementationOf(_kind) ?? throw new InvalidOperationException(_noMatchingRepositoryMessage);
        builder.RegisterType(implementation).As<TContract>().SingleInstance();
    }

    /// <summary>The settings every such installer reads, checked once here.</summary>
    protected static InjectSettings Required(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        return injectSettings;
    }

    /// <summary>The class that serves <typeparamref name="TContract"/> for <paramref name="kind"/>, or null when none does.</summary>
    protected abstract Type? ImplementationOf(TKind kind);
}
