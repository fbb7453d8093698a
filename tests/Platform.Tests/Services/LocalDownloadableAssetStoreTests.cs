/*
 * Runs a downloadable asset store over real temporary folders: one plays the store, with its
 * catalogue and pack files, the other receives downloads and the status record. Each test lays out
 * the files first, then creates the store on the host's loop, makes requests and steps the host,
 * because answers and download progress arrive through callbacks during frames. The cases cover
 * broken catalogues, paths that are not regular files, damaged local state, throwing callbacks and
 * overlapping requests.
 */
using Platform.Hosting;
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class LocalDownloadableAssetStoreTests : IDisposable
{
    private const string GoodCatalogue = """{ "files": [ { "assetId": 7, "fileName": "pack.bin", "size": 3, "sha256": "0000000000000000000000000000000000000000000000000000000000000000" } ] }""";

    /// <summary>
    /// A fresh GUID per test instance keeps parallel runs out of each other's files, and lets
    /// Dispose delete the whole tree.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorlen-store-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host = GameHost.Create();

    /// <summary>
    /// Only the store's side is created here. The download root is left absent, so a test can prove
    /// a refused request wrote nothing by checking that the folder still does not exist.
    /// </summary>
    public LocalDownloadableAssetStoreTests()
    {
        Directory.CreateDirectory(StoreFolder);
        File.WriteAllBytes(Path.Combine(StoreFolder, "pack.bin"), [1, 2, 3]);
    }

    private string StoreFolder => Path.Combine(_folder, "store");

    private string DownloadRoot => Path.Combine(_folder, "downloads");

    public void Dispose()
    {
        // The host goes first, so that no frame is running on these files when the folder is
        // deleted.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_failing_answer_callback_neither_holds_back_the_other_answers_nor_is_called_again()
    {
        File.WriteAllText(Path.Combine(StoreFolder, DownloadableAssetsCatalogue.FileName), GoodCatalogue);
        using var store = new LocalDownloadableAssetStore(StoreFolder, DownloadRoot, _host.Engine.Loop);
        var calls = new List<string>();

        store.GetAssetFileList(_ =>
        {
            calls.Add("failing");
            throw new InvalidOperationException("the caller's callback broke");
        });
        store.GetAssetFileList(answer => calls.Add("list " + answer.Data?.Count));
        // The exception must not escape from these frames, and the second request, queued behind
        // the failing one, must still be answered in them.
        _host.Step(4);
        // A later round shows that the loop still serves new requests; a failing callback left in
        // the queue would add a second "failing" entry here.
        store.GetAssetFileList(answer => calls.Add("later list " + answer.Data?.Count));
        _host.Step(4);

        Assert.Equal(["failing", "list 1", "later list 1"], calls);
    }

    /// <summary>
    /// Both texts are valid JSON, so parsing alone does not reject them: the null has to be caught
    /// where the list or its entry is used, and turned into an error answer instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("""{ "files": null }""")]
    [InlineData("""{ "files": [ null ] }""")]
    public void A_catalogue_without_a_file_list_or_with_an_empty_entry_is_answered_with_an_error_naming_it(string catalogue)
    {
        File.WriteAllText(Path.Combine(StoreFolder, DownloadableAssetsCatalogue.FileName), catalogue);
        using var store = new LocalDownloadableAssetStore(StoreFolder, DownloadRoot, _host.Engine.Loop);
        var answers = new List<PlatformAnswer<IReadOnlyList<AssetFileDetails>>>();

        store.GetAssetFileList(answers.Add);
        _host.Step(2);

        var answer = Assert.Single(answers);
        Assert.True(answer.IsError);
        Assert.Contains(DownloadableAssetsCatalogue.FileName, answer.Error!.Value.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("pipe", "it is a named pipe, not a file")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("link to a device", "it is a device, not a file")]
    [InlineData("link loop", "it is a link that leads round in a loop")]
    public void A_catalogue_that_is_not_a_regular_file_is_refused_without_being_opened(string kind, string reason)
    {
        Vorlen.TestSupport.NotAFile.Make(kind, Path.Combine(StoreFolder, DownloadableAssetsCatalogue.FileName));
        using var store = new LocalDownloadableAssetStore(StoreFolder, DownloadRoot, _host.Engine.Loop);
        var answers = new List<string>();

        // Listing and downloading both depend on the catalogue, so both are asked, and each must
        // give the same reason. The fallback texts "listed" and "downloading" make a wrong success
        // show up in the failed comparison.
        store.GetAssetFileList(answer => answers.Add(answer.Error?.Message ?? "listed"));
        store.DownloadAssetFileById(7, answer => answers.Add(answer.Error?.Message ?? "downloading"));
        StepWithin(2);

        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.EndsWith($"cannot be read: {reason}.", a, StringComparison.Ordinal));
        Assert.False(Directory.Exists(DownloadRoot));
    }

    [Theory]
    [InlineData("pipe", "it is a named pipe, not a file")]
    [InlineData("link to a device", "it is a device, not a file")]
    public void A_pack_file_of_the_store_that_is_not_a_regular_file_is_not_downloaded(string kind, string reason)
    {
        File.WriteAllText(Path.Combine(StoreFolder, DownloadableAssetsCatalogue.FileName), GoodCatalogue);
        // The constructor put a regular file here; it has to go before something else can take its
        // name.
        File.Delete(Path.Combine(StoreFolder, "pack.bin"));
        Vorlen.TestSupport.NotAFile.Make(kind, Path.Combine(StoreFolder, "pack.bin"));
        using var store = new LocalDownloadableAssetStore(StoreFolder, DownloadRoot, _host.Engine.Loop);
        var answers = new List<string>();

        store.DownloadAssetFileById(7, answer => answers.Add(answer.Error?.Message ?? "downloading"));
        StepWithin(4);

        // The catalogue is good in this test, so the refusal names the pack file, and it must come
        // before the download root is created.
        Assert.Equal([$"The store's file 'pack.bin' cannot be read: {reason}."], answers);
        Assert.False(Directory.Exists(DownloadRoot));
    }

    [Fact]
    public void A_folder_in_place_of_the_status_record_is_set_aside_and_every_request_is_answered_alike()
    {
        File.WriteAllText(Path.Combine(StoreFolder, DownloadableAssetsCatalogue.FileName), GoodCatalogue);

        // A folder where the record's file should be cannot be read as one; it is kept, not deleted.
        var record = Path.Combine(DownloadRoot, LocalDownloadableAssetStore.StatusFileName);
        Directory.CreateDirectory(record);
        File.WriteAllText(Path.Combine(record, "inside.txt"), "kept");
        using var store = new LocalDownloadableAssetStore(StoreFolder, DownloadRoot, _host.Engine.Loop);
        var answers = new List<PlatformAnswer<IReadOnlyList<AssetFileDetails>>>();

        store.GetAssetFileList(answers.Add);
        _host.Step(2);
        // The second request comes after the damaged record was moved away, so it shows that the
        // answer does not depend on which request found the damage.
        store.GetAssetFileList(answers.Add);
        _host.Step(2);

        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.Equal(AssetFileStatus.Available, Assert.Single(a.Data!).DownloadStatus));
        // The folder was renamed with its content intact: the file inside it is found under the
        // ".damaged-1" name.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(record + ".damaged-1", "inside.txt")));
    }

    [Theory]
    [InlineData("installed?")]
    [InlineData("INSTALLED")]
    [InlineData("in-progress")]
    [InlineData("")]
    public void A_status_the_store_never_writes_reads_as_not_installed(string status)
    {
        // Everything except the status text describes an installed file, including a three-byte
        // pack in the download root. The listing can therefore only turn to Available because the
        // text is not matched exactly; "INSTALLED" shows that case counts.
        File.WriteAllText(Path.Combine(StoreFolder, DownloadableAssetsCatalogue.FileName), GoodCatalogue);
        Directory.CreateDirectory(DownloadRoot);
        File.WriteAllText(Path.Combine(DownloadRoot, LocalDownloadableAssetStore.StatusFileName), $$"""{ "pack.bin": "{{status}}" }""");
        File.WriteAllBytes(Path.Combine(DownloadRoot, "pack.bin"), [1, 2, 3]);
        using var store = new LocalDownloadableAssetStore(StoreFolder, DownloadRoot, _host.Engine.Loop);

        Assert.Equal(AssetFileStatus.Available, ListedStatus(store));
    }

    [Fact]
    public void A_folder_in_place_of_an_installed_pack_file_is_listed_as_available_and_a_new_download_repairs_it()
    {
        File.WriteAllText(Path.Combine(StoreFolder, DownloadableAssetsCatalogue.FileName), GoodCatalogue);
        Directory.CreateDirectory(DownloadRoot);
        // The record says installed while a folder occupies the pack's path, so the record alone
        // must not decide the status.
        File.WriteAllText(Path.Combine(DownloadRoot, LocalDownloadableAssetStore.StatusFileName), """{ "pack.bin": "installed" }""");
        var pack = Path.Combine(DownloadRoot, "pack.bin");
        Directory.CreateDirectory(pack);
        using var store = new LocalDownloadableAssetStore(StoreFolder, DownloadRoot, _host.Engine.Loop);
        Assert.Equal(AssetFileStatus.Available, ListedStatus(store));

        var updates = new List<PlatformAnswer<AssetFileDownloadUpdate>>();
        store.SetDownloadUpdateCallback(updates.Add);
        store.DownloadAssetFileById(7, _ => { });
        // Ten frames are ample for the answer and a three-byte transfer at the store's default
        // rate.
        _host.Step(10);

        Assert.Contains(updates, u => !u.IsError && u.Data.Completed);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(pack));
        // The download did not delete the folder in its way but set it aside, which freed the path
        // for the real file.
        Assert.True(Directory.Exists(pack + ".damaged-1"));
        Assert.Equal(AssetFileStatus.Installed, ListedStatus(store));
    }

    // Opening a pipe waits for a writer forever: the frames must end on their own.
    private void StepWithin(int frames)
    {
        // The frames run on a pool thread so that this one can give up after 30 seconds; a step
        // stuck opening a pipe would otherwise hang the whole test run. Waiting for the task also
        // ensures the callbacks have finished filling the caller's lists before they are read.
        var stepping = Task.Run(() => _host.Step(frames));
        Assert.True(stepping.Wait(TimeSpan.FromSeconds(30)), "The store waited on a file instead of refusing it.");
    }

    /// <summary>
    /// Works only with a catalogue of one file, since Assert.Single rejects any other count. It
    /// steps the host itself, so calling it also moves pending downloads forward by two frames.
    /// </summary>
    private string ListedStatus(LocalDownloadableAssetStore store)
    {
        var listed = new List<AssetFileDetails>();
        store.GetAssetFileList(a => listed.AddRange(a.Data!));
        _host.Step(2);
        return Assert.Single(listed).DownloadStatus;
    }

    [Fact]
    public void A_second_request_for_a_file_on_its_way_neither_starts_it_over_nor_lets_a_delete_through()
    {
        // "big.bin" takes 20 frames at 1 byte a frame, so "pack.bin" waits for its turn meanwhile.
        File.WriteAllBytes(Path.Combine(StoreFolder, "big.bin"), new byte[20]);
        File.WriteAllText(
            Path.Combine(StoreFolder, DownloadableAssetsCatalogue.FileName),
            """{ "files": [ { "assetId": 7, "fileName": "pack.bin", "size": 3, "sha256": "0000000000000000000000000000000000000000000000000000000000000000" }, { "assetId": 8, "fileName": "big.bin", "size": 20, "sha256": "0000000000000000000000000000000000000000000000000000000000000000" } ] }""");
        using var store = new LocalDownloadableAssetStore(StoreFolder, DownloadRoot, _host.Engine.Loop) { BytesPerFrame = 1 };
        var updates = new List<AssetFileDownloadUpdate>();
        store.SetDownloadUpdateCallback(u => updates.Add(u.Data));
        var deletes = new List<PlatformAnswer<AssetFileDeleteResult>>();

        store.DownloadAssetFileById(8, _ => { });
        store.DownloadAssetFileById(7, _ => { });
        // Five frames at one byte each leave "big.bin" partly copied and "pack.bin" still queued,
        // so the calls below meet one file in each state.
        _host.Step(5);
        store.DownloadAssetFileById(8, _ => { });
        store.DeleteAssetFileById(7, deletes.Add);
        store.DeleteAssetFileById(8, deletes.Add);
        // Both files need 23 transfer frames. Sixty would also fit a restarted "big.bin", so a
        // wrongly repeated download would have time to complete twice and be counted.
        _host.Step(60);

        Assert.Equal(1, updates.Count(u => u is { AssetId: 8, Completed: true }));
        var big = updates.Where(u => u.AssetId == 8).Select(u => u.BytesTransferred).ToArray();
        // Starting over would make the transferred bytes fall back, and the sequence would no
        // longer equal its sorted copy.
        Assert.Equal(big.Order(), big);
        Assert.All(deletes, d => Assert.True(d.IsError));
        Assert.True(File.Exists(Path.Combine(DownloadRoot, "pack.bin")));
        var listed = new List<AssetFileDetails>();
        store.GetAssetFileList(a => listed.AddRange(a.Data!));
        _host.Step(2);
        Assert.All(listed, d => Assert.Equal(AssetFileStatus.Installed, d.DownloadStatus));
    }
}
