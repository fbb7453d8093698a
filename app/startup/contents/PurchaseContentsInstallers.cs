/*
 * Registers the add-on pack's services with the Autofac container. The repository's constructor
 * takes both the catalogue bound by the first installer and the checker bound by the second, so
 * both must have run before it is resolved.
 */
using App.Systems.PurchaseContents.Oculus;
using Autofac;
using Platform.Injection;

namespace App.Systems.PurchaseContents;

/// <summary>Binds the add-on catalogue as the one <see cref="PurchaseContentsDatabase"/>.</summary>
public sealed class PurchaseContentsDatabaseInstaller : Installer
{
    private readonly PurchaseContentsDatabase _purchaseContentsDatabase;

    public PurchaseContentsDatabaseInstaller(PurchaseContentsDatabase purchaseContentsDatabase)
    {
        ArgumentNullException.ThrowIfNull(purchaseContentsDatabase);
        _purchaseContentsDatabase = purchaseContentsDatabase;
    }

    public override void InstallBindings(ContainerBuilder builder) => builder.BindInstance(_purchaseContentsDatabase);
}

/// <summary>Binds the build's content source and the one add-on repository.</summary>
public sealed class PurchaseContentsRepositoryInstaller : Installer
{
    public const string NoMatchingCheckerMessage = "指定されたPurchaseCheckerとIPurchaseCheckerを実装するクラスとの対応がありません。";

    private readonly InjectSettings _injectSettings;

    public PurchaseContentsRepositoryInstaller(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        _injectSettings = injectSettings;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        // Checked before anything is registered, so an unsupported platform stops the container
        // setup instead of failing later, when the repository is resolved.
        if (_injectSettings.PurchasePlatform != PurchasePlatform.Oculus)
        {
            throw new InvalidOperationException(NoMatchingCheckerMessage);
        }

        builder.RegisterType<OculusPurchaseChecker>().As<IPurchaseChecker>().SingleInstance();
        // Must stay single: the gate that queues operations and the cached file paths live in the
        // instance, so a second repository would not wait for the first.
        builder.RegisterType<PurchaseContentsRepository>().AsSelf().SingleInstance();
    }
}
