using Autofac;
using Platform.Engine;
using Platform.Injection;
using Platform.Services;
using Platform.Storage;

namespace App.Systems.PurchaseContents;

/// <summary>
/// Binds the desktop's downloadable asset files: the local store in the content folder's "store", downloading into
/// "downloads" in the user data folder.
/// </summary>
public sealed class DownloadableAssetsInstaller : Installer
{
    public const string StoreFolderName = "store";
    public const string DownloadFolderName = "downloads";

    public override void InstallBindings(ContainerBuilder builder)
        => builder.Register(c =>
            {
                var engine = c.Resolve<Engine>();
                return new LocalDownloadableAssetStore(
                    Path.Combine(engine.Options.ContentRoot, StoreFolderName),
                    Path.Combine(c.Resolve<DataPaths>().UserData, DownloadFolderName),
                    engine.Loop,
                    engine.Storage);
            })
            .As<IDownloadableAssetService>().AsSelf().SingleInstance();
}
