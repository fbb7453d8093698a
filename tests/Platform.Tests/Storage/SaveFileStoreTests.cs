using System.Text.Json.Serialization;
using Platform.Hosting;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed record Progress(string Chapter, int Gold, List<string> Items);

public sealed record NotListed(int Value);

[JsonSerializable(typeof(Progress))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class SaveTestJsonContext : JsonSerializerContext;

public sealed class SaveFileStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingFileSystem _files = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_record_round_trips_through_a_new_store_on_the_same_folder()
    {
        Open().Save("progress", new Progress("ch2", 120, ["sword", "lamp"]));

        var loaded = Open().Load<Progress>("progress");

        Assert.Equal(("ch2", 120), (loaded.Chapter, loaded.Gold));
        Assert.Equal(["sword", "lamp"], loaded.Items);
        Assert.True(File.Exists(_folder.File("SaveFile.es3")));
    }

    [Fact]
    public void Keys_and_files_are_listed_and_deleted()
    {
        var store = Open();
        Assert.False(store.FileExists());
        Assert.Empty(store.GetKeys());
        Assert.False(store.KeyExists("gold"));

        store.Save("gold", 5);
        store.Save("name", "Ada");
        store.Save("gold", 6);
        Assert.True(store.FileExists());
        Assert.Equal(["gold", "name"], store.GetKeys());
        Assert.True(store.KeyExists("gold"));

        store.DeleteKey("gold");
        store.DeleteKey("never there");
        Assert.Equal(["name"], Open().GetKeys());

        store.DeleteFile();
        store.DeleteFile();
        Assert.False(store.FileExists());
        Assert.False(store.KeyExists("name"));
        Assert.False(File.Exists(_folder.File("SaveFile.es3")));
    }

    [Fact]
    public void Files_are_independent()
    {
        var store = Open();
        store.Save("slot", 1, "slot1.es3");
        store.Save("slot", 2, "slot2.es3");
        store.Save("only-here", 3, "slot2.es3");
        store.DeleteFile("slot1.es3");

        Assert.Equal(2, Open().Load<int>("slot", "slot2.es3"));
        Assert.False(store.KeyExists("only-here"));
        Assert.False(store.FileExists("slot1.es3"));
        Assert.False(store.FileExists());
    }

    [Fact]
    public void A_missing_key_names_key_and_file_unless_a_default_is_given()
    {
        var store = Open();
        var noFile = Assert.Throws<SaveKeyNotFoundException>(() => store.Load<int>("gold"));
        Assert.Contains("'gold'", noFile.Message);
        Assert.Contains("'SaveFile.es3'", noFile.Message);

        store.Save("other", 1, "a.es3");
        KeyNotFoundException noKey = Assert.Throws<SaveKeyNotFoundException>(() => store.Load<int>("gold", "a.es3"));
        Assert.Contains("'gold'", noKey.Message);
        Assert.Contains("'a.es3'", noKey.Message);

        Assert.Equal(42, store.Load("gold", 42, "a.es3"));
        Assert.Equal(42, store.Load("gold", 42, "none.es3"));
    }

    [Fact]
    public void A_type_without_registered_type_info_is_refused_by_name_and_nothing_is_written()
    {
        var store = Open();

        var save = Assert.Throws<InvalidOperationException>(() => store.Save("x", new NotListed(1)));
        var load = Assert.Throws<InvalidOperationException>(() => store.Load<NotListed>("x"));

        Assert.Contains("Platform.Tests.Storage.NotListed", save.Message);
        Assert.Contains("Platform.Tests.Storage.NotListed", load.Message);
        Assert.False(store.FileExists());
    }

    [Fact]
    public void A_value_is_read_into_the_requested_type_only()
    {
        var store = Open();
        store.Save("gold", "a lot");

        var e = Assert.Throws<SaveFileCorruptedException>(() => store.Load<int>("gold"));

        Assert.Equal(("SaveFile.es3", "gold"), (e.FileName, e.Key));
        Assert.Contains("System.Int32", e.Message);
        Assert.Throws<SaveFileCorruptedException>(() => store.Load("gold", 0));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"text\"")]
    [InlineData("""{ "gold": 1, "gold": 2 }""")]
    [InlineData("""{ "gold": 1 """)]
    public void A_damaged_file_is_reported_by_reads_and_kept_aside_by_the_next_save(string damaged)
    {
        _folder.Write("SaveFile.es3", damaged);
        _folder.Write("SaveFile.es3.damaged-1", "an earlier one");
        var store = Open();

        var load = Assert.Throws<SaveFileCorruptedException>(() => store.Load<int>("gold"));
        Assert.Contains("'SaveFile.es3'", load.Message);
        Assert.Equal("SaveFile.es3", load.FileName);
        Assert.Throws<SaveFileCorruptedException>(() => store.Load("gold", 0));
        Assert.Throws<SaveFileCorruptedException>(() => store.KeyExists("gold"));
        Assert.Throws<SaveFileCorruptedException>(() => store.GetKeys());
        Assert.Throws<SaveFileCorruptedException>(() => store.DeleteKey("gold"));
        Assert.Equal(damaged, File.ReadAllText(_folder.File("SaveFile.es3")));
        Assert.False(File.Exists(_folder.File("SaveFile.es3.damaged-2")));
        Assert.Empty(_warnings);

        store.Save("gold", 3);

        Assert.Equal(3, store.Load<int>("gold"));
        Assert.Equal(["gold"], Open().GetKeys());
        Assert.Equal(damaged, File.ReadAllText(_folder.File("SaveFile.es3.damaged-2")));
        Assert.Equal("an earlier one", File.ReadAllText(_folder.File("SaveFile.es3.damaged-1")));
        var warning = Assert.Single(_warnings);
        Assert.Contains("'SaveFile.es3'", warning);
        Assert.Contains("'SaveFile.es3.damaged-2'", warning);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_not_written_over()
    {
        _folder.Write("SaveFile.es3", "not json");
        _files.RefuseMoves = true;

        var error = Assert.Throws<IOException>(() => Open().Save("gold", 3));

        Assert.Contains("'SaveFile.es3'", error.Message);
        Assert.Contains("not written over", error.Message);
        Assert.Equal("not json", File.ReadAllText(_folder.File("SaveFile.es3")));
        Assert.Equal(["SaveFile.es3"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_damaged_value_is_replaced_under_its_key_and_the_file_is_not_set_aside()
    {
        _folder.Write("SaveFile.es3", """{ "gold": "a lot", "name": 1 }""");
        var store = Open();

        store.Save("gold", 3);

        Assert.Equal(3, Open().Load<int>("gold"));
        Assert.Equal(["gold", "name"], Open().GetKeys());
        Assert.Equal(["SaveFile.es3"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void The_engine_reports_a_save_file_set_aside_on_its_console()
    {
        _folder.Write("SaveFile.es3", "{ broken");
        var output = new StringWriter();
        using var host = GameHost.Create(o =>
        {
            o.DataDirectory = _folder.Path;
            o.ConsoleOutput = output;
        });

        host.Engine.SaveFiles.Save("gold", 1);

        Assert.Contains("[Warning]", output.ToString());
        Assert.Contains("SaveFile.es3.damaged-1", output.ToString());
    }

    [Fact]
    public void Input_nested_deeper_than_the_limit_is_damaged()
    {
        var depth = SaveFileStore.MaxDepth + 10;
        _folder.Write("SaveFile.es3", "{\"deep\":" + new string('[', depth) + new string(']', depth) + "}");

        Assert.Throws<SaveFileCorruptedException>(() => Open().KeyExists("deep"));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        var store = Open();
        store.Save("gold", 10);
        var before = File.ReadAllBytes(_folder.File("SaveFile.es3"));

        _files.CrashBeforeRename = true;
        Assert.Throws<IOException>(() => store.Save("gold", 99));
        Assert.Throws<IOException>(() => store.Save("new", 1));
        _files.CrashBeforeRename = false;

        Assert.Equal(before, File.ReadAllBytes(_folder.File("SaveFile.es3")));
        Assert.Equal(10, store.Load<int>("gold"));
        Assert.False(store.KeyExists("new"));
        Assert.Equal(10, Open().Load<int>("gold"));
        Assert.Equal(["SaveFile.es3"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void An_unchanged_file_is_read_once_and_the_store_sees_its_own_writes()
    {
        var store = Open();
        store.Save("gold", 1);
        Assert.Equal(1, Open().Load<int>("gold"));
        _files.Reads = 0;

        var fresh = Open();
        fresh.Load<int>("gold");
        fresh.KeyExists("gold");
        fresh.GetKeys();
        Assert.Equal(1, _files.Reads);

        fresh.Save("gold", 2);
        Assert.Equal(2, fresh.Load<int>("gold"));
        Assert.Equal(1, _files.Reads);
    }

    [Theory]
    [InlineData("../escape.es3")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("sub/file.es3")]
    [InlineData("sub\\file.es3")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\saves\\file.es3")]
    [InlineData("file.es3:stream")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("nul\0.es3")]
    [InlineData("what?.es3")]
    [InlineData("CON.es3")]
    [InlineData("trailing.")]
    public void A_file_name_that_is_not_a_plain_name_is_rejected(string name)
    {
        var store = Open();

        Assert.Throws<ArgumentException>(() => store.Save("k", 1, name));
        Assert.Throws<ArgumentException>(() => store.Load<int>("k", name));
        Assert.Throws<ArgumentException>(() => store.Load("k", 0, name));
        Assert.Throws<ArgumentException>(() => store.KeyExists("k", name));
        Assert.Throws<ArgumentException>(() => store.FileExists(name));
        Assert.Throws<ArgumentException>(() => store.DeleteFile(name));
        Assert.Throws<ArgumentException>(() => store.GetKeys(name));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_folder.Path)!, "escape.es3"));
    }

    private SaveFileStore Open()
    {
        var store = new SaveFileStore(_folder.Path, _files, _warnings.Add);
        store.AddJsonTypeInfoResolver(SaveTestJsonContext.Default);
        return store;
    }

    /// <summary>The real disk, counting reads, and able to fail a write as a crash between flush and rename would.</summary>
    private sealed class RecordingFileSystem : IFileSystem
    {
        private readonly IFileSystem _disk = PhysicalFileSystem.Instance;

        public bool CrashBeforeRename { get; set; }

        public bool RefuseMoves { get; set; }

        public int Reads { get; set; }

        public bool FileExists(string path) => _disk.FileExists(path);

        public Stream OpenRead(string path)
        {
            Reads++;
            return _disk.OpenRead(path);
        }

        public void WriteNewAndFlush(string path, ReadOnlySpan<byte> contents) => _disk.WriteNewAndFlush(path, contents);

        public void MoveOver(string source, string destination)
        {
            if (CrashBeforeRename)
            {
                throw new IOException("simulated crash before the rename");
            }

            _disk.MoveOver(source, destination);
        }

        public void Move(string source, string destination)
        {
            if (RefuseMoves)
            {
                throw new UnauthorizedAccessException("simulated read-only folder");
            }

            _disk.Move(source, destination);
        }

        public void Delete(string path) => _disk.Delete(path);
    }
}
