/*
 * Puts a symbolic link where the game expects a sub-folder of its data folder, then lets the real
 * writer of that folder run. WriteInto picks the writer by folder name: the whole runner for the
 * log, or a host with the audio extractor, the crash reporter or the download store. It returns
 * the storage notices and the console warnings, which the tests compare along with what did or did
 * not appear on disk. Data and Outside lie side by side under one temporary root, so Dispose
 * clears both.
 */
using AndroidObbFileSystem.Runtime;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.Services;
using Platform.Storage;

namespace App.Tests.Startup;

/// <summary>
/// The game's own sub-folders of the data folder replaced by links (or by folders that lead out of it): each writer of
/// such a folder writes nothing through it, goes on without it, and the player is told once, on the console and in the
/// title's notice.
/// </summary>
public sealed class LinkedDataSubfolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("vorlen-linked-").FullName;

    /// <summary>
    /// Both folders must exist before a test makes its link: Data holds the link, and Outside is
    /// the real target whose emptiness is checked afterwards.
    /// </summary>
    public LinkedDataSubfolderTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
    }

    private string Data => Path.Combine(_root, "data");

    private string Outside => Path.Combine(_root, "elsewhere");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each row pairs a sub-folder with the sentence that must end its notice, telling the player
    /// what the run goes without. A new row also needs a writer in WriteInto, since an unknown name
    /// there falls through to the download.
    /// </summary>
    public static TheoryData<string, string> Folders => new()
    {
        { RunLogFile.FolderName, "This run keeps no log file." },
        { DesktopAndroidRuntime.FilesFolderName, "The audio is read from the install." },
        { FileCrashReporter.ReportsFolderName, "No crash report is written in this run." },
        { "downloads", "Add-on packs are neither downloaded nor installed in this run." },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_sub_folder_that_is_a_link_to_another_folder_takes_nothing_and_is_reported_once(string folder, string consequence)
    {
        Directory.CreateSymbolicLink(Path.Combine(Data, folder), Outside);

        var (notices, warnings) = WriteInto(folder);

        // The search goes through sub-folders too, so an empty directory created through the link
        // would also fail the test.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Outside, "*", SearchOption.AllDirectories));
        var notice = Assert.Single(notices);
        Assert.Equal(StorageNoticeKind.FolderNotUsed, notice.Kind);
        Assert.Equal($"{folder}/ in the data folder is not used: it is a link to {Outside}, and the game writes nothing outside the data folder. {consequence}", notice.Text);
        // Exactly one warning with the same text as the notice, although the host-based writers
        // have each run twice by now.
        Assert.Equal([notice.Text], warnings);
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_sub_folder_that_is_a_link_into_the_data_folder_itself_is_not_used_either(string folder, string consequence)
    {
        // Even pointing home, a link is a link: what it points at can change under the game.
        var inside = Directory.CreateDirectory(Path.Combine(Data, "mine")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(Data, folder), inside);

        var (notices, _) = WriteInto(folder);

        Assert.Empty(Directory.EnumerateFileSystemEntries(inside));
        Assert.EndsWith(consequence, Assert.Single(notices).Text, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_plain_sub_folder_is_written_in_and_nothing_is_reported(string folder, string consequence)
    {
        var (notices, _) = WriteInto(folder);

        // The counterpart of the link tests: it proves that the writers in WriteInto really write,
        // without which an empty link target would prove nothing.
        Assert.NotEmpty(Directory.EnumerateFileSystemEntries(Path.Combine(Data, folder)));
        Assert.DoesNotContain(notices, n => n.Kind == StorageNoticeKind.FolderNotUsed);
        // A plain folder brings no notice to compare the sentence with, so the shared row's second
        // value is merely checked for being there.
        Assert.NotNull(consequence);
    }

    [Fact]
    public void A_dangling_link_in_place_of_a_sub_folder_is_neither_followed_nor_made_real()
    {
        // The target is never created. A writer that followed the link and made its missing
        // directories would bring it into being, which the check on the disk would catch.
        var gone = Path.Combine(Outside, "gone");
        Directory.CreateSymbolicLink(Path.Combine(Data, RunLogFile.FolderName), gone);

        var (notices, _) = WriteInto(RunLogFile.FolderName);

        Assert.False(Directory.Exists(gone));
        Assert.Contains($"it is a link to {gone}", Assert.Single(notices).Text, StringComparison.Ordinal);
    }

    // Runs what writes into the folder in a real run of it; the notices it left and the console's warnings.
    private (IReadOnlyList<StorageNotice> Notices, List<string> Warnings) WriteInto(string folder)
    {
        // The log file belongs to the runner and not to a host, so this folder needs a full run of
        // the game.
        if (folder == RunLogFile.FolderName)
        {
            return RunTheGame();
        }

        var content = Path.Combine(_root, "content");
        using var host = GameHost.Create(o =>
        {
            o.ContentRoot = content;
            o.DataDirectory = Data;
        });
        var warnings = new List<string>();
        // Listening starts before the first writer runs, so that a warning given on the first
        // attempt is not missed.
        host.Engine.Console.MessageLogged += e =>
        {
            if (e.Type == LogType.Warning)
            {
                warnings.Add(e.Message);
            }
        };

        // Two attempts on the same engine, because the notice must come once per run and not once
        // per write.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            switch (folder)
            {
                case DesktopAndroidRuntime.FilesFolderName:
                    Directory.CreateDirectory(Path.Combine(content, "audio"));
                    // The extractor needs source files to copy, so each name on its list gets a
                    // small file in the content folder. The second attempt simply overwrites them.
                    foreach (var name in ObbStreamingAssetsExtractor.AssetsNames.DataList)
                    {
                        File.WriteAllText(Path.Combine(content, "audio", name), "bank");
                    }

                    host.Await(() => ObbStreamingAssetsExtractor.ExtractTo(host.Engine.Android.FilesDirectory));
                    break;

                case FileCrashReporter.ReportsFolderName:
                    // The configuration path names a file this test never writes. The reporter is
                    // disposed within the attempt, so the second one starts with a fresh reporter
                    // on the same engine.
                    var reporter = new FileCrashReporter(Data, Path.Combine(content, "none.json"), host.Engine, observeProcess: false);
                    reporter.Start(reporter.LoadConfiguration());
                    reporter.Notify(new InvalidOperationException("reported"));
                    reporter.Dispose();
                    break;

                default:
                    Download(host, content);
                    break;
            }
        }

        return (host.Engine.Storage.TakeNotices(), warnings);
    }

    /// <summary>
    /// Offers a local store with one pack and asks for it by id. The catalogue's size and sha256
    /// describe the pack.json written just before, whose text "{}" is 2 bytes long, so changing
    /// that text means changing both values.
    /// </summary>
    private void Download(GameHost host, string content)
    {
        var store = Path.Combine(content, "store");
        Directory.CreateDirectory(store);
        File.WriteAllText(Path.Combine(store, "pack.json"), "{}");
        File.WriteAllText(
            Path.Combine(store, DownloadableAssetsCatalogue.FileName),
            """{ "files": [ { "assetId": 7, "fileName": "pack.json", "size": 2, "sha256": "44136FA355B3678A1146AD16F7E8649E94FB4FC21FE77E8310C060F61CAAFF8A" } ] }""");
        using var local = new LocalDownloadableAssetStore(store, Path.Combine(Data, "downloads"), host.Engine.Loop, host.Engine.Storage);
        var ended = false;
        // The end can come by either callback: an error or completion in an update, or an error in
        // the answer to the request. The |= keeps an end once seen from being undone by a later
        // update.
        local.SetDownloadUpdateCallback(update => ended |= update.IsError || update.Data.Completed);
        local.DownloadAssetFileById(7, answer => ended |= answer.IsError);
        // The host must be stepped for the download to get on; the limit of 600 bounds the wait.
        host.StepUntil(() => ended, 600);
    }

    // The whole runner, headless, for a few frames of an empty scene: the log opens before the game does.
    private (IReadOnlyList<StorageNotice> Notices, List<string> Warnings) RunTheGame()
    {
        IReadOnlyList<StorageNotice> notices = [];
        var scenes = new SceneRegistry();
        // The engine lives inside the runner, so the notices are taken from the scene's own
        // set-up, where the context gives access to it.
        scenes.Register("Empty", context => notices = context.Engine.Storage.TakeNotices());
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The window factory throws, so a headless run that tried to open a window would fail
        // here.
        var code = new GameRunner(new GameSetup("Linked", scenes, "Empty"), _ => throw new InvalidOperationException("no window"), output, error)
            .Run(new CommandLineOptions { Headless = true, Frames = 3, DataDir = Data });

        // A linked log folder must not count as a failure: the run still ends with Ok and writes
        // nothing to the error output.
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(string.Empty, error.ToString());
        // The runner's warnings can be read only from its printed output, so the prefix is cut off
        // to leave the bare text that the notice is compared with.
        var warnings = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.StartsWith("[Warning] ", StringComparison.Ordinal))
            .Select(l => l["[Warning] ".Length..])
            .ToList();
        return (notices, warnings);
    }
}
