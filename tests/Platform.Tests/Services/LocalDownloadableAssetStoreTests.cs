using Platform.Hosting;
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class LocalDownloadableAssetStoreTests : IDisposable
{
    private const string GoodCatalogue = """{ "files": [ { "assetId": 7, "fileName": "pack.bin", "size": 3, "sha256": "0000000000000000000000000000000000000000000000000000000000000000" } ] }""";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorlen-store-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host = GameHost.Create();

    public LocalDownloadableAssetStoreTests()
    {
        Directory.CreateDirectory(StoreFolder);
        File.WriteAllBytes(Path.Combine(StoreFolder, "pack.bin"), [1, 2, 3]);
    }

    private string StoreFolder => Path.Combine(_folder, "store");

    private string DownloadRoot => Path.Combine(_folder, "downloads");

    public void Dispose()
    {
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
        _host.Step(4);
        store.GetAssetFileList(answer => calls.Add("later list " + answer.Data?.Count));
        _host.Step(4);

        Assert.Equal(["failing", "list 1", "later list 1"], calls);
    }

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

    [Fact]
    public void A_status_record_that_cannot_be_read_fails_every_request_alike_instead_of_the_first_only()
    {
        File.WriteAllText(Path.Combine(StoreFolder, DownloadableAssetsCatalogue.FileName), GoodCatalogue);

        // A folder where the record's file should be cannot be read as one.
        Directory.CreateDirectory(Path.Combine(DownloadRoot, LocalDownloadableAssetStore.StatusFileName));
        using var store = new LocalDownloadableAssetStore(StoreFolder, DownloadRoot, _host.Engine.Loop);
        var answers = new List<PlatformAnswer<IReadOnlyList<AssetFileDetails>>>();

        store.GetAssetFileList(answers.Add);
        _host.Step(2);
        store.GetAssetFileList(answers.Add);
        _host.Step(2);

        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.True(a.IsError));
    }
}
