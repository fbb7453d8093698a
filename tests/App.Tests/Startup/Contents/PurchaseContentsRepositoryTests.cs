/*
 * Runs a purchasable pack through its cycle of download, check, install and delete, using
 * PurchaseContentsRepository over an AddOnPack fixture. Each test builds its own pack, may make
 * the store or the files on disk misbehave, and drives the engine with Await until the operation
 * has finished. It then compares the returned status with what is left behind: files in the
 * download folder, log lines and the engine's address transform. Tests about overlapping
 * operations start them with Host.Run and step frames by hand, since Await would finish one before
 * the next began.
 */
using App.Systems.PurchaseContents;
using Platform.Services;
using R3;

namespace App.Tests.Startup.Contents;

public sealed class PurchaseContentsRepositoryTests
{
    [Fact]
    public void A_pack_never_downloaded_refreshes_to_CanDownload_and_is_not_installed()
    {
        using var pack = new AddOnPack();
        Assert.Equal(PurchaseContentsStatus.NotInitialized, pack.Repository.CurrentStatus);

        // The first refresh moves the status off NotInitialized. Installing without a download
        // then returns CanDownload instead of throwing, and InstallArchive reports false.
        Assert.Equal(PurchaseContentsStatus.CanDownload, pack.Await(r => r.FetchAndUpdateStatusTask(CancellationToken.None)));
        Assert.Equal(PurchaseContentsStatus.CanDownload, pack.Await(r => r.TryInstallTask(CancellationToken.None)));
        Assert.False(pack.Await(r => r.InstallArchive(CancellationToken.None)));
        Assert.Null(pack.Host.Engine.Assets.AddressTransform);
    }

    [Fact]
    public void A_downloaded_pack_installs_and_its_bundle_ids_load_from_the_download_folder_while_other_assets_do_not()
    {
        using var pack = new AddOnPack();
        var progress = new List<float>();
        using var subscription = pack.Repository.Progress.Subscribe(progress.Add);

        Assert.True(pack.Await(r => r.TryDownLoadTasks(CancellationToken.None)));
        Assert.Equal(PurchaseContentsStatus.ReadyContents, pack.Await(r => r.TryInstallTask(CancellationToken.None)));

        // The strict bounds leave out an empty and a full bar, so at least one value must have
        // come from the middle of the download. The last value is 0 because the bar is emptied
        // afterwards.
        Assert.Contains(progress, p => p is > 0f and < 1f);
        Assert.Equal(0f, progress[^1]);
        Assert.Equal(pack.DownloadRoot, pack.Transformer.TransformedPath);
        var assets = pack.Host.Engine.Assets;
        using (var sprite = assets.Load<byte[]>(DlcBundlePathAffix.RuntimePath + "/dlc_pack_01_sprite"))
        {
            Assert.Equal(AddOnPack.Sprite, sprite.Asset);
        }

        // The bundle id is found under RuntimePath but not by its bare name, so installing adds no
        // second address for the asset.
        Assert.False(assets.Exists("dlc_pack_01_sprite"));
        // A path under RuntimePath keeps its file name and moves to the download folder, while any
        // other address, such as the save data one, comes back unchanged.
        Assert.Equal(pack.Downloaded("pack_a.bundle"), pack.Transformer.TransformLocationRoute(DlcBundlePathAffix.RuntimePath + "/pack_a.bundle"));
        Assert.Equal("save/InitialSaveData", pack.Transformer.TransformLocationRoute("save/InitialSaveData"));
        Assert.Null(pack.Host.Engine.Scenes.GetSceneByName(PurchaseContentsTestScene.Name));
    }

    [Fact]
    public void A_pack_whose_test_scene_does_not_load_is_deleted_and_falls_back_to_CanDownload()
    {
        // The download accepts this layout because its bytes agree with the catalogue. The failure
        // appears later, when the install tries to load the test scene.
        using var pack = new AddOnPack(layout: """{ "objects": [""] }""");
        Assert.True(pack.Await(r => r.TryDownLoadTasks(CancellationToken.None)));

        Assert.Equal(PurchaseContentsStatus.CanDownload, pack.Await(r => r.TryInstallTask(CancellationToken.None)));

        Assert.Contains("failed TryLoadContents", pack.Log);
        // Both files are deleted, not just the scene that failed, so the pack has to be fetched
        // whole again.
        Assert.False(File.Exists(pack.Downloaded(AddOnPack.SpriteFile)));
        Assert.False(File.Exists(pack.Downloaded(AddOnPack.SceneFile)));
        Assert.Equal(PurchaseContentsStatus.CanDownload, pack.Repository.CurrentStatus);
        Assert.Null(pack.Host.Engine.Scenes.GetSceneByName(PurchaseContentsTestScene.Name));
    }

    [Theory]
    [InlineData(DownloadFailure.Tamper)]
    [InlineData(DownloadFailure.Truncate)]
    public void A_downloaded_file_that_differs_from_the_catalogue_is_refused_and_deleted(DownloadFailure failure)
    {
        using var pack = new AddOnPack();
        pack.Store.SetFailure(AddOnPack.SpriteFile, failure);

        Assert.False(pack.Await(r => r.TryDownLoadTasks(CancellationToken.None)));

        // The failure is set for the sprite alone. The scene file staying on disk shows that
        // refusal deletes file by file, and the install below shows that a partial pack is not
        // used.
        Assert.False(File.Exists(pack.Downloaded(AddOnPack.SpriteFile)));
        Assert.True(File.Exists(pack.Downloaded(AddOnPack.SceneFile)));
        Assert.Equal(PurchaseContentsStatus.CanDownload, pack.Await(r => r.TryInstallTask(CancellationToken.None)));
        Assert.Null(pack.Host.Engine.Assets.AddressTransform);
    }

    [Fact]
    public void A_file_changed_after_its_download_is_not_used_and_is_downloaded_again()
    {
        using var pack = new AddOnPack();
        Assert.True(pack.Await(r => r.TryDownLoadTasks(CancellationToken.None)));
        // The file keeps its name and place, so a check that it merely exists would still report
        // the pack as ready.
        File.WriteAllBytes(pack.Downloaded(AddOnPack.SpriteFile), [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0]);

        Assert.Equal(PurchaseContentsStatus.CanDownload, pack.Await(r => r.FetchAndUpdateStatusTask(CancellationToken.None)));
        Assert.True(pack.Await(r => r.TryDownLoadTasks(CancellationToken.None)));
        Assert.Equal(AddOnPack.Sprite, File.ReadAllBytes(pack.Downloaded(AddOnPack.SpriteFile)));
    }

    [Theory]
    [InlineData(AddOnPack.SpriteFile, "dlc_pack_01_sprite")]
    [InlineData(AddOnPack.SceneFile, PurchaseContentsTestScene.LayoutName)]
    public void Bytes_swapped_in_after_the_check_and_before_the_load_never_load(string file, string name)
    {
        using var pack = new AddOnPack();
        Assert.True(pack.Await(r => r.TryDownLoadTasks(CancellationToken.None)));

        // The test's own address hook runs as each load begins, after the hashes were compared: the file is swapped there.
        var swapped = false;
        // The suffix picks out the load of the one file under test, and the flag limits the swap
        // to one write. The address is returned unchanged, so the hook alters the file's content
        // but not where the load goes.
        pack.Host.Engine.Assets.AddressTransform = address =>
        {
            if (!swapped && address.EndsWith("/" + name, StringComparison.Ordinal))
            {
                swapped = true;
                // The false sprite keeps the first eight bytes of the real one, so looking at the
                // start of the file would not expose it. The false scene is well-formed JSON, so
                // parsing would not expose it either.
                File.WriteAllBytes(pack.Downloaded(file), file == AddOnPack.SpriteFile
                    ? [.. AddOnPack.Sprite[..8], .. "swapped in"u8]
                    : """{ "objects": ["Intruder"] }"""u8.ToArray());
            }

            return address;
        };

        Assert.Equal(PurchaseContentsStatus.CanDownload, pack.Await(r => r.TryInstallTask(CancellationToken.None)));

        // Without this check the test could pass because the install failed before the load, with
        // the swap never made.
        Assert.True(swapped);
        Assert.Contains(pack.Log, m => m.Contains("it is not the file that was checked", StringComparison.Ordinal));
        Assert.Null(pack.Host.Engine.Scenes.GetSceneByName(PurchaseContentsTestScene.Name));
        Assert.False(File.Exists(pack.Downloaded(file)));
    }

    [Theory]
    [InlineData(DownloadFailure.NoEndingUpdate, 120)]
    [InlineData(DownloadFailure.RequestError, 0)]
    [InlineData(DownloadFailure.UpdateError, 0)]
    public void A_download_that_breaks_off_or_never_ends_counts_as_failed(DownloadFailure failure, int atLeastFrames)
    {
        using var pack = new AddOnPack();
        pack.Store.SetFailure(AddOnPack.SpriteFile, failure);
        var started = pack.Host.FrameCount;

        Assert.False(pack.Await(r => r.TryDownLoadTasks(CancellationToken.None)));

        // The stall time is 2 s: 120 frames of 1/60 s.
        var frames = pack.Host.FrameCount - started;
        // The stalled download has to use up its 120 frames, while the two errors may end at once,
        // hence their minimum of 0. The ceiling of 400 fails a download that goes on waiting.
        Assert.InRange(frames, atLeastFrames, 400);
    }

    [Fact]
    public void A_catalogue_that_lists_a_file_the_platform_does_not_have_never_counts_as_downloaded()
    {
        using var pack = new AddOnPack(extraCatalogueFiles: ["dlc_pack_01_extra.json"]);

        Assert.False(pack.Await(r => r.TryDownLoadTasks(CancellationToken.None)));

        // The extra name is in the catalogue but not in the store, so the number of readable files
        // can't reach the number listed.
        Assert.Contains("CheckCanReadFilesTask not match fileCount", pack.Log);
        Assert.Equal(PurchaseContentsStatus.CanDownload, pack.Await(r => r.FetchAndUpdateStatusTask(CancellationToken.None)));
    }

    [Fact]
    public void Operations_wait_for_the_running_one_and_a_cancelled_wait_gives_the_turn_back()
    {
        using var pack = new AddOnPack();
        using var cancel = new CancellationTokenSource();
        // Run starts the operations without waiting for them, so the download takes the turn and
        // the other two queue behind it. Ten frames later the refresh must still be waiting.
        var download = pack.Host.Run(() => pack.Repository.TryDownLoadTasks(CancellationToken.None).AsTask());
        var refresh = pack.Host.Run(() => pack.Repository.FetchAndUpdateStatusTask(CancellationToken.None).AsTask());
        var given_up = pack.Host.Run(() => pack.Repository.FetchAndUpdateStatusTask(cancel.Token).AsTask());
        pack.Host.Step(10);
        Assert.False(refresh.IsCompleted);

        cancel.Cancel();
        // Only the last operation holds the cancelled token. The download and the refresh have to
        // complete as if that wait had not been made.
        Assert.ThrowsAny<OperationCanceledException>(() => pack.Host.Await(given_up));
        Assert.True(pack.Host.Await(download));

        // Queued behind the download, the refresh sees the finished pack.
        Assert.Equal(PurchaseContentsStatus.ReadyContents, pack.Host.Await(refresh));
    }

    [Fact]
    public void A_download_started_again_after_one_was_cancelled_mid_file_succeeds_and_its_bar_ends_empty()
    {
        // The sprite takes about 220 frames, so the first download is cancelled inside it and the platform goes on with it.
        using var pack = new AddOnPack(bytesPerFrame: 1, spritePadding: 200);
        using var cancel = new CancellationTokenSource();
        var cancelled = pack.Host.Run(() => pack.Repository.TryDownLoadTasks(cancel.Token).AsTask());
        // Sixty frames at one byte per frame are well short of the roughly 220 the sprite needs,
        // so the cancellation lands inside the file.
        pack.Host.Step(60);
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => pack.Host.Await(cancelled));
        // These frames let the abandoned transfer report more progress, which must not reach the
        // bar.
        pack.Host.Step(10);
        Assert.Equal(0f, pack.Repository.Progress.CurrentValue);

        Assert.True(pack.Await(r => r.TryDownLoadTasks(CancellationToken.None)));

        // 300 frames outlast the sprite's 220, so a late update from either transfer would show
        // before the bar is read.
        pack.Host.Step(300);
        Assert.Equal(0f, pack.Repository.Progress.CurrentValue);
        // The stored file carries 200 bytes of padding, so only its leading part is compared with
        // the sprite.
        Assert.Equal(AddOnPack.Sprite, File.ReadAllBytes(pack.Downloaded(AddOnPack.SpriteFile))[..AddOnPack.Sprite.Length]);
        Assert.Equal(PurchaseContentsStatus.ReadyContents, pack.Await(r => r.TryInstallTask(CancellationToken.None)));
    }

    [Fact]
    public void An_operation_that_fails_gives_the_turn_back()
    {
        using var pack = new AddOnPack();
        using var repository = new PurchaseContentsRepository(new ListedEverywhereChecker(), pack.Database);

        // The exception must not keep the turn, or the refresh below would wait for it without
        // end. That refresh gets ReadyContents because the checker lists every catalogue file.
        Assert.Throws<ArgumentOutOfRangeException>(() => pack.Host.Await(() => repository.TryInstallTask(CancellationToken.None)));

        Assert.Equal(PurchaseContentsStatus.ReadyContents, pack.Host.Await(() => repository.FetchAndUpdateStatusTask(CancellationToken.None)));
    }

    /// <summary>A source of no known platform that always has the pack: installing with it is a programming error.</summary>
    private sealed class ListedEverywhereChecker : IPurchaseChecker
    {
        private readonly ReactiveProperty<float> _progress = new(0f);

        public ReadOnlyReactiveProperty<float> DownloadProgress => _progress;

        /// <summary>
        /// One path is returned per catalogue file, so the counts agree although nothing has to
        /// exist on disk.
        /// </summary>
        public ValueTask<string[]?> FetchDownloadedFile(PurchaseData data, CancellationToken ct)
            => ValueTask.FromResult<string[]?>(data.AssetFileNames.Select(n => "/packs/" + n).ToArray());

        public ValueTask<bool> TryDownload(PurchaseData data, CancellationToken ct) => ValueTask.FromResult(true);

        public ValueTask ClearCache(PurchaseData data, CancellationToken ct) => ValueTask.CompletedTask;

        public bool CanLoadFiles(IReadOnlyList<string>? paths) => true;
    }
}
