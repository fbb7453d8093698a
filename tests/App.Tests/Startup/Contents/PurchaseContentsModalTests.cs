using App.DevTools;
using App.Systems.Boot;
using App.Systems.PurchaseContents;
using App.Systems.PurchaseContents.Modals;
using App.Tests.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.UI;

namespace App.Tests.Startup.Contents;

/// <summary>The title's add-on dialog, laid out as the check scene lays it out, pressed with the mouse.</summary>
public sealed class PurchaseContentsModalTests
{
    [Theory]
    [InlineData(0.456f, "46%")]
    [InlineData(0f, "0%")]
    [InlineData(0.004f, "0%")]
    [InlineData(1f, "100%")]
    public void The_progress_shows_the_bar_and_the_share_as_a_whole_percentage(float progress, string text)
    {
        using var pack = new AddOnPack();
        var view = new GameObject("Progress").AddComponent<ProgressView>();
        view.ProgressBar = view.GameObject.AddComponent<Image>();
        view.ProgressText = new GameObject("Text", view.Transform).AddComponent<Text>();
        view.ProgressBackText = new GameObject("Back", view.Transform).AddComponent<Text>();

        view.Show();
        Assert.Equal((0f, string.Empty, string.Empty), (view.ProgressBar.FillAmount, view.ProgressText.Content, view.ProgressBackText.Content));
        view.UpdateProgress(progress);

        Assert.Equal(progress, view.ProgressBar.FillAmount);
        Assert.Equal((text, text), (view.ProgressText.Content, view.ProgressBackText.Content));
        view.Hide();
        Assert.Equal(0f, view.ProgressBar.FillAmount);
        Assert.Equal(text, view.ProgressText.Content);
    }

    [Theory]
    [InlineData(PurchaseContentsStatus.NotInitialized, ModalState.HasNotConnection)]
    [InlineData(PurchaseContentsStatus.CanDownload, ModalState.TryDownload)]
    [InlineData(PurchaseContentsStatus.ReadyContents, ModalState.TryInstall)]
    public void A_status_opens_the_page_of_its_number(PurchaseContentsStatus status, ModalState state)
        => Assert.Equal(state, status.ToModalState());

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_status_out_of_range_has_no_page(int status)
        => Assert.Throws<ArgumentOutOfRangeException>(() => ((PurchaseContentsStatus)status).ToModalState());

    [Fact]
    public void Accepting_downloads_with_a_progress_bar_then_installs_and_closing_ends_the_dialog()
    {
        using var pack = new AddOnPack(bytesPerFrame: 2);
        var rig = new DialogRig(pack);
        var download = rig.Modal.DownloadProcessModalView!;
        var run = rig.Start();
        Assert.True(download.GameObject.ActiveSelf);

        rig.Press(download.AcceptButton!);
        pack.Host.Step(5);
        var progress = download.ProgressView!;
        Assert.InRange(progress.ProgressBar!.FillAmount, 0.01f, 0.99f);
        Assert.EndsWith("%", progress.ProgressText!.Content, StringComparison.Ordinal);

        rig.StepUntil(() => rig.Modal.FinishedInstallProcessModalView!.GameObject.ActiveSelf);
        Assert.False(download.GameObject.ActiveSelf);
        Assert.False(download.LoadingDialog!.GameObject.ActiveSelf);
        rig.Press(rig.Modal.FinishedInstallProcessModalView!.CancelButton!);

        pack.Host.Await(run);
        Assert.Equal(["ModalStateTryDownload", "ModalStateTryInstall", "ModalStateFinishedInstall"], pack.Log.Where(l => l.StartsWith("ModalState", StringComparison.Ordinal)));
        Assert.Equal(PurchaseContentsStatus.ReadyContents, pack.Repository.CurrentStatus);
        Assert.False(rig.Modal.LoadingPage!.ActiveSelf);
    }

    [Fact]
    public void The_cancel_button_ends_the_dialog_with_nothing_downloaded()
    {
        using var pack = new AddOnPack();
        var rig = new DialogRig(pack);
        var run = rig.Start();

        rig.Press(rig.Modal.DownloadProcessModalView!.CancelButton!);

        pack.Host.Await(run);
        Assert.Equal(0, pack.Store.DownloadRequestCount);
        Assert.Equal(PurchaseContentsStatus.CanDownload, pack.Repository.CurrentStatus);
        Assert.False(rig.Modal.DownloadProcessModalView.GameObject.ActiveSelf);
    }

    [Fact]
    public void Leaving_through_the_loading_dialog_ends_it_at_once_while_the_download_finishes_and_the_next_run_starts_at_the_install()
    {
        using var pack = new AddOnPack(bytesPerFrame: 1, spritePadding: 400);
        var rig = new DialogRig(pack);
        var download = rig.Modal.DownloadProcessModalView!;
        var run = rig.Start();
        rig.Press(download.AcceptButton!);

        pack.Host.StepSeconds(4.5);
        Assert.False(download.LoadingDialog!.ConfirmButton!.GameObject.ActiveSelf);
        pack.Host.StepSeconds(1.5);
        Assert.True(download.LoadingDialog.ConfirmButton.GameObject.ActiveSelf);
        rig.Press(download.LoadingDialog.ConfirmButton);

        rig.StepUntil(() => run.IsCompleted);
        Assert.True(run.IsCompletedSuccessfully, run.Exception?.ToString());
        Assert.True(pack.Repository.IsDownloading);
        Assert.False(File.Exists(pack.Downloaded(AddOnPack.SceneFile)));
        Assert.False(rig.Modal.LoadingPage!.ActiveSelf);
        Assert.Equal(["ModalStateTryDownload"], pack.Log.Where(l => l.StartsWith("ModalState", StringComparison.Ordinal)));

        // The dialog's last refresh waited its turn behind the download and stored what it found.
        rig.StepUntil(() => pack.Repository.CurrentStatus == PurchaseContentsStatus.ReadyContents);
        Assert.False(pack.Repository.IsDownloading);
        Assert.True(File.Exists(pack.Downloaded(AddOnPack.SceneFile)));

        pack.Log.Clear();
        var again = rig.Start();
        rig.StepUntil(() => rig.Modal.FinishedInstallProcessModalView!.GameObject.ActiveSelf);
        rig.Press(rig.Modal.FinishedInstallProcessModalView!.CancelButton!);
        pack.Host.Await(again);
        Assert.Equal("ModalStateTryInstall", pack.Log.First(l => l.StartsWith("ModalState", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_download_shows_its_page_until_its_button_is_pressed()
    {
        using var pack = new AddOnPack();
        pack.Store.SetFailure(AddOnPack.SpriteFile, DownloadFailure.RequestError);
        var rig = new DialogRig(pack);
        var download = rig.Modal.DownloadProcessModalView!;
        var run = rig.Start();
        rig.Press(download.AcceptButton!);

        rig.StepUntil(() => download.FailedAttentionPage!.ActiveSelf);
        pack.Host.Step(30);
        Assert.False(run.IsCompleted);
        rig.Press(download.FailedConfirmButton!);

        pack.Host.Await(run);
        Assert.False(download.FailedAttentionPage!.ActiveSelf);
        Assert.Equal(PurchaseContentsStatus.CanDownload, pack.Repository.CurrentStatus);
    }

    private sealed class DialogRig
    {
        private readonly AddOnPack _pack;
        private readonly Camera _camera;
        private readonly Canvas _canvas;

        public DialogRig(AddOnPack pack)
        {
            _pack = pack;
            var rig = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            _camera = BootLayout.Camera(rig, depth: 0f);
            _canvas = BootLayout.ViewCanvas(rig, "Canvas", _camera.FieldOfView);
            Modal = AddOnContentCheck.BuildModal(_canvas.GameObject);
            Modal.Contract(pack.Repository);
        }

        public PurchaseContentsModal Modal { get; }

        /// <summary>Opens the dialog and steps until its first page is up.</summary>
        public Task Start()
        {
            Modal.Open();
            var run = _pack.Host.Run(() => Modal.PurchaseModalTask(CancellationToken.None).AsTask());
            StepUntil(() => run.IsCompleted || !Modal.LoadingPage!.ActiveSelf);
            return run;
        }

        public void StepUntil(Func<bool> condition, int maxFrames = 2000) => _pack.Host.StepUntil(condition, maxFrames);

        public void Press(Button button) => UiPointer.Press(_pack.Host, _camera, _canvas, button);
    }
}
