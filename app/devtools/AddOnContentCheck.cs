/*
 * Builds the add-on check scene by code, services first and objects after. Build borrows the
 * add-on services from a loaded scene that already has the repository, or else installs its own
 * set, then lays out a camera, a canvas, the dialog and a two-button menu. BuildModal makes the
 * dialog's pages and wires each one into its view component, with the small helpers below it
 * making the repeated pieces. The finished parts go to AddOnContentCheckRunner, whose loop opens
 * the dialog and answers the buttons once the scene runs.
 */
using System.Numerics;
using App.Systems;
using App.Systems.Boot;
using App.Systems.PurchaseContents;
using App.Systems.PurchaseContents.Modals;
using Autofac;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Services;
using Platform.UI;

namespace App.DevTools;

/// <summary>
/// A check scene for the add-on pack: the title's download dialog against the local store, slowed down so that the
/// progress bar can be watched, with buttons to run it again and to delete the downloaded pack. Opened with
/// "--add-on-check"; beside the application base it uses the game's repository, else its own.
/// </summary>
public static class AddOnContentCheck
{
    public const string Name = "AddOnContentCheck";

    /// <summary>
    /// Backing colour of the small boxes that lie over a page: the failure notices and the
    /// still-downloading box.
    /// </summary>
    private static readonly Color Panel = new(0.1f, 0.12f, 0.18f, 0.92f);
    private static readonly Color ButtonColor = new(0.25f, 0.45f, 0.85f);
    private static readonly Color Dim = new(0.75f, 0.8f, 0.9f);

    /// <summary>
    /// Chooses where the services come from, then creates the objects. The runner's injected
    /// services must be bound in either branch, or its Contract cannot be filled.
    /// </summary>
    public static void Build(SceneBuildContext context)
    {
        if (ApplicationBaseContext(context.Engine) is { } applicationBase)
        {
            // The game's own repository, so that this dialog and start-up's install queue behind each other.
            context.AddInstaller(new DelegateInstaller(builder =>
            {
                // The store is bound under its own class as well as its interface, because the
                // runner asks for the class to set the download speed. ExternallyOwned on these
                // four keeps this scene's container from disposing objects that belong to the
                // application base when the check scene closes.
                builder.RegisterInstance(applicationBase.Resolve<LocalDownloadableAssetStore>()).AsSelf().As<IDownloadableAssetService>().ExternallyOwned();
                builder.RegisterInstance(applicationBase.Resolve<IPurchaseChecker>()).As<IPurchaseChecker>().ExternallyOwned();
                builder.RegisterInstance(applicationBase.Resolve<PurchaseContentsDatabase>()).AsSelf().ExternallyOwned();
                builder.RegisterInstance(applicationBase.Resolve<PurchaseContentsRepository>()).AsSelf().ExternallyOwned();
            }));
        }
        else
        {
            // No loaded scene offers the repository, so this scene installs its own store,
            // database and repository, and these live and end with it. The settings only reach the
            // repository's installer.
            var settings = new InjectSettings { PurchasePlatform = PurchasePlatform.Oculus };
            context.AddInstaller(new DownloadableAssetsInstaller());
            context.AddInstaller(new PurchaseContentsDatabaseInstaller(PurchaseContentsDatabase.Load(context.Engine.Assets)));
            context.AddInstaller(new PurchaseContentsRepositoryInstaller(settings));
            // The borrowed branch creates no such object; only a scene running on its own services
            // adds one.
            context.CreateObject(nameof(DlcPathTransformer)).AddComponent<DlcPathTransformer>();
        }

        var rig = context.CreateObject("Main Camera");
        rig.Tag = Camera.MainCameraTag;
        var camera = BootLayout.Camera(rig, depth: 0f);
        camera.BackgroundColor = new Color(0.06f, 0.07f, 0.1f);
        // The canvas is sized from the camera's field of view, so the camera has to exist first.
        var canvas = BootLayout.ViewCanvas(rig, "Check Canvas", camera.FieldOfView);
        var root = canvas.GameObject;

        BootLayout.Line(root, "Title", "Add-on content check", 40f, 310f, Color.White);
        var runner = root.AddComponent<AddOnContentCheckRunner>();
        // Starts empty; the runner writes the pack's status here each time the dialog has closed
        // or the pack was deleted.
        runner.StatusText = BootLayout.Line(root, "Status", string.Empty, 24f, 262f, Dim);
        runner.Modal = BuildModal(root);
        // Both buttons sit under one object, so the runner hides or shows them with a single
        // SetActive while the dialog is open.
        runner.Menu = UILayout.Fill(root, "Menu");
        // The two buttons are 260 wide with positions 360 apart, which leaves a gap of 100 between
        // them.
        runner.OpenButton = Button(runner.Menu, "Open", "Open the dialog", new Vector2(-180f, -300f));
        runner.DeleteButton = Button(runner.Menu, "Delete", "Delete the pack", new Vector2(180f, -300f));
    }

    // The context of the latest loaded scene that has the game's add-on repository: the application base's, when it is loaded.
    private static SceneContext? ApplicationBaseContext(Engine engine)
    {
        // Walks from the newest scene to the oldest, so with three scenes loaded it tries 2, 1, 0
        // and the latest match wins. With none loaded the index starts at -1 and the loop is
        // skipped.
        for (var i = engine.Scenes.LoadedScenes.Count - 1; i >= 0; i--)
        {
            // A scene may have no context yet or lack the repository; both are passed over. Only
            // the repository is tested, while Build resolves three more services from the same
            // context, so a scene that binds it must bind those as well.
            if (engine.Scenes.LoadedScenes[i].Context is { } context && context.IsBound(typeof(PurchaseContentsRepository)))
            {
                return context;
            }
        }

        // Null sends Build to the branch that installs its own services.
        return null;
    }

    /// <summary>The dialog and its pages, closed, on <paramref name="root"/> (a canvas filling the view).</summary>
    internal static PurchaseContentsModal BuildModal(GameObject root)
    {
        // The dialog starts inactive and stays hidden until the runner calls Open.
        var modalObject = Page(root, "PurchaseContentsModal", active: false);
        var modal = modalObject.AddComponent<PurchaseContentsModal>();

        // Made before the other pages because two owners need it: the modal itself and the
        // no-connection view, which gets the same object below.
        var loading = Page(modalObject, "Loading Page", active: false);
        BootLayout.Line(loading, "Label", "Loading ...", 32f, 160f, Dim);
        modal.LoadingPage = loading;

        var offline = Page(modalObject, "No Connection", active: false);
        BootLayout.Line(offline, "Label", "The store cannot be reached.", 30f, 120f, Color.White);
        var hasNotConnection = offline.AddComponent<HasNotConnectionModalView>();
        hasNotConnection.AcceptButton = Button(offline, "Retry", "Retry", Vector2.Zero);
        hasNotConnection.CancelButton = Button(offline, "Close", "Close", new Vector2(0f, -80f));
        // Shares the modal's loading page instead of making a second one, so a change to that page
        // shows in both places.
        hasNotConnection.LoadingPage = loading;
        modal.HasNotConnectionModalView = hasNotConnection;

        var downloadPage = Page(modalObject, "Download", active: false);
        BootLayout.Line(downloadPage, "Label", "Download the add-on pack?", 30f, 120f, Color.White);
        var download = downloadPage.AddComponent<DownloadProcessModalView>();
        download.AcceptButton = Button(downloadPage, "Accept", "Download", Vector2.Zero);
        download.CancelButton = Button(downloadPage, "Cancel", "Not now", new Vector2(0f, -80f));
        download.ProgressView = Progress(downloadPage);
        download.LoadingDialog = LoadingDialog(downloadPage);
        // The failure box comes back with its button because the view needs both: the box to show
        // and the button to wait on.
        var (failedDownload, failedDownloadButton) = FailedPage(downloadPage, "The download failed.");
        download.FailedAttentionPage = failedDownload;
        download.FailedConfirmButton = failedDownloadButton;
        modal.DownloadProcessModalView = download;

        var installPage = Page(modalObject, "Install", active: false);
        BootLayout.Line(installPage, "Label", "Installing the add-on pack ...", 30f, 120f, Color.White);
        var install = installPage.AddComponent<InstallProcessModalView>();
        // The same helper as for a failed download, with another message; this box is a child of
        // the install page and so is only visible while that page is.
        var (failedInstall, failedInstallButton) = FailedPage(installPage, "The pack could not be installed and was deleted.");
        install.FailedAttentionPage = failedInstall;
        install.FailedConfirmButton = failedInstallButton;
        modal.InstallProcessModalView = install;

        var finishedPage = Page(modalObject, "Finished", active: false);
        BootLayout.Line(finishedPage, "Label", "The add-on pack is installed.", 30f, 120f, Color.White);
        var finished = finishedPage.AddComponent<FinishedInstallProcessModalView>();
        finished.CancelButton = Button(finishedPage, "Close", "Close", Vector2.Zero);
        modal.FinishedInstallProcessModalView = finished;
        return modal;
    }

    /// <summary>
    /// Makes the bar and two text lines that start empty, for the view to fill as the download goes
    /// on.
    /// </summary>
    private static ProgressView Progress(GameObject page)
    {
        var go = UILayout.Fill(page, "Progress");
        var view = go.AddComponent<ProgressView>();
        view.ProgressBar = BootLayout.Bar(go, "Bar", 640f, -160f, new Color(0.2f, 0.22f, 0.28f), new Color(0.45f, 0.85f, 0.55f));
        // The dark, half-transparent line sits 3 units below the white one (-203 against -200),
        // which gives the figures a shadow that keeps them readable over the bar.
        view.ProgressBackText = BootLayout.Line(go, "Back Text", string.Empty, 30f, -203f, new Color(0f, 0f, 0f, 0.6f));
        view.ProgressText = BootLayout.Line(go, "Text", string.Empty, 30f, -200f, Color.White);
        return view;
    }

    /// <summary>
    /// The box offered during a long download, with a button to leave it running. It is placed low
    /// on the page, clear of the page's own buttons at 0 and -80.
    /// </summary>
    private static PurchaseContentsDialog LoadingDialog(GameObject page)
    {
        var go = UILayout.Child(page, "Loading Dialog", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -275f), new Vector2(620f, 110f));
        go.AddComponent<Image>().Color = Panel;
        BootLayout.Line(go, "Label", "Still downloading ...", 24f, 26f, Dim);
        var dialog = go.AddComponent<PurchaseContentsDialog>();
        dialog.ConfirmButton = Button(go, "Leave", "Go on in the background", new Vector2(0f, -22f), width: 360f);
        // Hidden once its children are in place; the download view holds the dialog and decides
        // when it appears.
        go.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Gives a hidden box with a message and an OK button, centred on the parent page.
    /// </summary>
    private static (GameObject Page, Button Button) FailedPage(GameObject parent, string message)
    {
        var go = UILayout.Child(parent, "Failed", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(760f, 220f));
        go.AddComponent<Image>().Color = Panel;
        BootLayout.Line(go, "Message", message, 28f, 40f, new Color(1f, 0.6f, 0.55f));
        var button = Button(go, "Ok", "OK", new Vector2(0f, -50f));
        go.SetActive(false);
        return (go, button);
    }

    /// <summary>
    /// Sets the active state before the caller adds anything, so the views and labels of a closed
    /// page are added to an object that is already inactive.
    /// </summary>
    private static GameObject Page(GameObject parent, string name, bool active)
    {
        var go = UILayout.Fill(parent, name);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// A centred button 56 high. Stacked buttons are placed 80 apart, which leaves 24 between them.
    /// </summary>
    private static Button Button(GameObject parent, string name, string label, Vector2 position, float width = 260f)
    {
        var go = UILayout.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(width, 56f));
        var image = go.AddComponent<Image>();
        image.Color = ButtonColor;
        var button = go.AddComponent<Button>();
        // The button needs to know which graphic its state colours act on; the label is a separate
        // child and keeps its white.
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.White, new Color(1.4f, 1.3f, 0.8f), new Color(0.7f, 0.7f, 0.7f), new Color(0.5f, 0.5f, 0.5f, 0.5f));
        UILayout.Fill(go, "Label").AddText(label, 24f, Color.White);
        return button;
    }
}
