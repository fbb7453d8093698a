/*
 * Opens the add-on check scene in two settings and waits in each until its download modal shows,
 * the sign that the check got as far as an offer. Alone, the scene must resolve a repository that
 * reports a downloadable pack; loaded over the booted game, it must resolve the very instances the
 * application base holds.
 */
using App.DevTools;
using App.Systems;
using App.Systems.Boot;
using App.Systems.PurchaseContents;
using App.Systems.PurchaseContents.Modals;
using Platform.Engine;
using Platform.Hosting;

namespace Flows;

/// <summary>The add-on check scene, opened on its own as its start option does, and beside the booted game.</summary>
public sealed class AddOnCheckFlowTests
{
    [Fact]
    public void Opened_on_its_own_it_offers_the_local_store_pack_through_its_own_repository()
    {
        var data = Directory.CreateTempSubdirectory("vorlen-addon-check-").FullName;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the data directory it was given.
            using var host = GameHost.Create(o =>
            {
                o.DataDirectory = data;
                GameScenes.RegisterAll(o.Scenes);
                o.Installers.Add(new StartupServicesInstaller());
            });
            var scene = host.LoadScene(AddOnContentCheck.Name);
            var download = scene.FindAll<DownloadProcessModalView>().Single();

            host.StepUntil(() => download.GameObject.ActiveInHierarchy, 600);

            var repository = scene.Context!.Resolve<PurchaseContentsRepository>();
            Assert.Equal(PurchaseContentsStatus.CanDownload, repository.CurrentStatus);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Beside_the_application_base_it_shares_the_games_one_repository()
    {
        using var flow = TitleFlowHost.Boot();
        // Additive keeps the booted scenes loaded, so the application base is still there to share
        // its services.
        var scene = flow.Host.LoadScene(AddOnContentCheck.Name, LoadSceneMode.Additive);
        var download = scene.FindAll<DownloadProcessModalView>().Single();

        flow.StepUntil(() => download.GameObject.ActiveInHierarchy);

        Assert.Same(flow.ApplicationBase.Resolve<PurchaseContentsRepository>(), scene.Context!.Resolve<PurchaseContentsRepository>());
        Assert.Same(flow.ApplicationBase.Resolve<IPurchaseChecker>(), scene.Context.Resolve<IPurchaseChecker>());
        Assert.Empty(flow.Failures);
    }
}
