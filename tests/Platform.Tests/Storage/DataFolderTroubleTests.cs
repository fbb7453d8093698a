using System.Text;
using Platform.Storage;
using Vorlen.TestSupport;

namespace Platform.Tests.Storage;

/// <summary>Data folders as players end up with them: things in place of files, folders that take nothing, damage inside files.</summary>
public sealed class DataFolderTroubleTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string> NotFiles => new()
    {
        { "folder", "it is a folder, not a file" },
        { "pipe", "it is a named pipe, not a file" },
        { "link loop", "it is a link that leads round in a loop" },
        { "link to a device", "it is a device, not a file" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_save_file_that_is_not_a_file_is_refused_at_once_by_reads_and_writes_and_left_as_it_is(string kind, string reason)
    {
        var path = _folder.File(SaveFileStore.DefaultFile);
        NotAFile.Make(kind, path);
        var store = new SaveFileStore(_folder.Path, _warnings.Add);

        var read = Within(() => Assert.Throws<StorageException>(() => store.Load("gold", 0)));
        var write = Within(() => Assert.Throws<StorageException>(() => store.Save("gold", 5)));

        Assert.Equal($"Save file '{SaveFileStore.DefaultFile}' cannot be read: {reason}.", read.Message);
        Assert.Equal(read.Message, write.Message);
        Assert.Equal(path, read.Path);
        Assert.True(read.CanRetry);
        Assert.Equal([SaveFileStore.DefaultFile], Names());
        Assert.Equal(kind == "folder", Directory.Exists(path));
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_preferences_file_that_is_not_a_file_is_kept_and_never_saved_over(string kind, string reason)
    {
        var path = _folder.File(FilePreferences.FileName);
        NotAFile.Make(kind, path);

        var prefs = Within(() => new FilePreferences(_folder.Path, _warnings.Add));
        prefs.SetInt("a", 1);

        Assert.Equal($"The preferences file '{path}' cannot be read: {reason}.", prefs.LoadFailure!.Message);
        Assert.Throws<StorageException>(prefs.Save);
        Assert.Equal([FilePreferences.FileName], Names());
    }

    [Theory]
    [InlineData(typeof(UnauthorizedAccessException))]
    [InlineData(typeof(IOException))]
    public void A_file_the_system_will_not_let_be_read_stops_reads_without_being_called_damaged(Type refusal)
    {
        _folder.Write(SaveFileStore.DefaultFile, """{ "gold": 3 }""");
        var files = new RefusingFileSystem { ReadRefusal = refusal };
        var store = new SaveFileStore(_folder.Path, files, _warnings.Add);

        var error = Assert.Throws<StorageException>(() => store.Load<int>("gold"));
        Assert.Throws<StorageException>(() => store.Save("gold", 4));

        Assert.Contains("cannot be read: refused", error.Message, StringComparison.Ordinal);
        Assert.Equal("""{ "gold": 3 }""", File.ReadAllText(_folder.File(SaveFileStore.DefaultFile)));
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData(typeof(UnauthorizedAccessException), "access is denied")]
    [InlineData(typeof(IOException), "the disk is full")]
    public void A_folder_that_takes_no_new_file_keeps_saves_in_memory_and_says_so_once(Type refusal, string reason)
    {
        _folder.Write(SaveFileStore.DefaultFile, """{ "gold": 3 }""");
        var files = new RefusingFileSystem { WriteRefusal = refusal };
        var status = new StorageStatus(_folder.Path, _warnings.Add);
        var store = new SaveFileStore(_folder.Path, files, _warnings.Add, status);
        var prefs = new FilePreferences(_folder.Path, _warnings.Add, files, status);

        store.Save("gold", 4);
        store.Save("gold", 5);
        prefs.SetInt("volume", 7);
        prefs.Save();

        Assert.Equal(5, store.Load<int>("gold"));
        Assert.Equal(7, prefs.GetInt("volume"));
        Assert.False(status.CanSave);
        var notice = Assert.Single(status.TakeNotices());
        Assert.Equal(StorageNoticeKind.CannotSave, notice.Kind);
        Assert.Contains(reason, notice.Text, StringComparison.Ordinal);
        Assert.Empty(status.TakeNotices());
        Assert.Single(_warnings);
        Assert.Equal("""{ "gold": 3 }""", File.ReadAllText(_folder.File(SaveFileStore.DefaultFile)));
        Assert.Equal([SaveFileStore.DefaultFile], Names());

        // Room again: the next save writes everything the run holds.
        files.WriteRefusal = null;
        store.Save("silver", 1);
        Assert.True(status.CanSave);
        var again = new SaveFileStore(_folder.Path, _warnings.Add);
        Assert.Equal((5, 1), (again.Load<int>("gold"), again.Load<int>("silver")));
    }

    [Fact]
    public void A_damaged_file_in_a_folder_that_takes_nothing_is_kept_as_it_is_and_the_run_goes_on_in_memory()
    {
        _folder.Write(SaveFileStore.DefaultFile, "not json");
        _folder.Write(FilePreferences.FileName, "{ bad");
        var files = new RefusingFileSystem { WriteRefusal = typeof(UnauthorizedAccessException), RefuseMoves = true };
        var status = new StorageStatus(_folder.Path, _warnings.Add);
        status.Probe(files);
        var store = new SaveFileStore(_folder.Path, files, _warnings.Add, status);
        var prefs = new FilePreferences(_folder.Path, _warnings.Add, files, status);

        store.Save("gold", 4);
        prefs.SetInt("volume", 3);
        prefs.Save();

        Assert.Equal(4, store.Load<int>("gold"));
        Assert.Equal("not json", File.ReadAllText(_folder.File(SaveFileStore.DefaultFile)));
        Assert.Equal("{ bad", File.ReadAllText(_folder.File(FilePreferences.FileName)));

        // Once the folder takes files again, the damaged ones go aside first and nothing of the run is lost.
        files.WriteRefusal = null;
        files.RefuseMoves = false;
        store.Save("silver", 2);
        prefs.Save();
        Assert.Equal("not json", File.ReadAllText(_folder.File(SaveFileStore.DefaultFile + ".damaged-1")));
        Assert.Equal("{ bad", File.ReadAllText(_folder.File(FilePreferences.FileName + ".damaged-1")));
        var again = new SaveFileStore(_folder.Path, _warnings.Add);
        Assert.Equal((4, 2), (again.Load<int>("gold"), again.Load<int>("silver")));
        Assert.Equal(3, new FilePreferences(_folder.Path, _warnings.Add).GetInt("volume"));
    }

    [Fact]
    public void A_probe_of_a_folder_that_takes_no_file_reports_it_before_anything_is_saved()
    {
        var status = new StorageStatus(_folder.Path);

        status.Probe(new RefusingFileSystem { WriteRefusal = typeof(UnauthorizedAccessException) });
        status.Probe(PhysicalFileSystem.Instance);

        Assert.Equal(StorageNoticeKind.CannotSave, Assert.Single(status.TakeNotices()).Kind);
        Assert.True(status.CanSave);
        Assert.Empty(Names());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_disk_leaves_no_empty_file_behind_from_the_probe_or_a_save(bool save)
    {
        _folder.Write(SaveFileStore.DefaultFile, """{ "gold": 3 }""");
        var files = new RefusingFileSystem { FullAfterCreate = true };
        var status = new StorageStatus(_folder.Path, _warnings.Add);

        if (save)
        {
            new SaveFileStore(_folder.Path, files, _warnings.Add, status).Save("gold", 4);
        }
        else
        {
            status.Probe(files);
        }

        Assert.False(status.CanSave);
        Assert.Equal([SaveFileStore.DefaultFile], Names());
        Assert.Equal("""{ "gold": 3 }""", File.ReadAllText(_folder.File(SaveFileStore.DefaultFile)));
        Assert.Contains("the disk is full", Assert.Single(_warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void Sub_folders_found_unusable_before_the_player_is_told_make_one_notice_and_each_is_warned_of_once()
    {
        var status = new StorageStatus(_folder.Path, _warnings.Add);

        status.ReportFolderNotUsed(_folder.File("logs"), "it is a link to /x", "This run keeps no log file.");
        status.ReportFolderNotUsed(_folder.File("files"), "it is a link to /y", "The audio is read from the install.");
        status.ReportFolderNotUsed(_folder.File("logs"), "it is a link to /x", "This run keeps no log file.");
        var first = status.TakeNotices();
        status.ReportFolderNotUsed(_folder.File("downloads"), "it is a link to /z", "No pack is installed.");
        var later = status.TakeNotices();

        Assert.Equal(
            "logs/ and files/ in the data folder are not used: they are links, or lead out of it, and the game writes nothing outside the data folder. This run keeps no log file. The audio is read from the install.",
            Assert.Single(first).Text);
        Assert.Equal(
            "downloads/ in the data folder is not used: it is a link to /z, and the game writes nothing outside the data folder. No pack is installed.",
            Assert.Single(later).Text);
        Assert.Equal(3, _warnings.Count);
        Assert.StartsWith("files/ in the data folder is not used: it is a link to /y,", _warnings[1], StringComparison.Ordinal);
    }

    public static TheoryData<string, byte[]> BrokenText => new()
    {
        { "a key that is not UTF-8", [.. "{ \""u8, 0xFF, 0xFE, .. "\": 1, \"gold\": 2 }"u8] },
        { "a string that is not UTF-8", [.. "{ \"name\": \"A"u8, 0xC3, 0x28, .. "\", \"gold\": 2 }"u8] },
        { "a key with a lone surrogate", "{ \"\\uDC00\": 1, \"gold\": 2 }"u8.ToArray() },
        { "a nested string with a lone surrogate", "{ \"slot\": { \"names\": [\"ok\", \"\\uD800x\"] }, \"gold\": 2 }"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenText))]
    public void A_save_file_holding_text_that_is_not_valid_is_damaged_as_a_whole_and_set_aside_before_any_write(string what, byte[] bytes)
    {
        File.WriteAllBytes(_folder.File(SaveFileStore.DefaultFile), bytes);
        var store = new SaveFileStore(_folder.Path, _warnings.Add);
        store.Save("other", 1, "Other.es3");

        var error = Assert.Throws<SaveFileCorruptedException>(() => store.Load<int>("gold"));
        store.Save("gold", 9);

        Assert.Null(error.Key);
        Assert.Contains("not valid text", error.Message, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(_folder.File(SaveFileStore.DefaultFile + ".damaged-1")));
        Assert.Equal(9, new SaveFileStore(_folder.Path).Load<int>("gold"));
        Assert.Equal(1, store.Load<int>("other", "Other.es3"));
        Assert.Equal(StorageNoticeKind.SetAside, Assert.Single(store.Status.TakeNotices()).Kind);
        Assert.NotNull(what);
    }

    [Theory]
    [InlineData("""{ "a": 1, "a": 2 }""", "a")]
    [InlineData("""{ "b": { "c": 1, "c": 2 } }""", "b.c")]
    [InlineData("""{ "list": [{ "x": 1 }, { "x": 1, "x": 2 }] }""", "list[1].x")]
    [InlineData("""{ "m": [[{ "q": 1, "q": 1 }]] }""", "m[0][0].q")]
    [InlineData("""{ "": 1, "": 2 }""", "")]
    public void A_value_with_a_key_listed_twice_inside_it_is_damaged_and_the_file_is_copied_whole_before_the_next_save(string slot, string twice)
    {
        var original = $$"""{ "other": 5, "slot": {{slot}} }""";
        _folder.Write(SaveFileStore.DefaultFile, original);
        var store = new SaveFileStore(_folder.Path, _warnings.Add);

        var error = Assert.Throws<SaveFileCorruptedException>(() => store.Load<Dictionary<string, int>>("slot"));
        store.Save("other", 6);

        Assert.Equal($"Save file 'SaveFile.es3' is damaged: key 'slot': '{twice}' is listed twice in it.", error.Message);
        Assert.Equal(original, File.ReadAllText(_folder.File(SaveFileStore.DefaultFile + ".damaged-1")));
        Assert.Equal(6, new SaveFileStore(_folder.Path).Load<int>("other"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_with_one_damaged_value_is_copied_aside_once_before_another_key_is_saved(bool damageFoundByCaller)
    {
        // Slot 1 holds a string where a number belongs, or a value the caller's own check refuses.
        var original = damageFoundByCaller
            ? """{ "slot0": 10, "slot1": -5 }"""
            : """{ "slot0": 10, "slot1": "ten" }""";
        _folder.Write(SaveFileStore.DefaultFile, original);
        var store = new SaveFileStore(_folder.Path, _warnings.Add);
        if (damageFoundByCaller)
        {
            Assert.Equal(-5, store.Load<int>("slot1"));
            store.ReportDamagedValue("slot1");
        }
        else
        {
            Assert.Throws<SaveFileCorruptedException>(() => store.Load<int>("slot1"));
        }

        store.Save("slot0", 11);
        store.Save("slot0", 12);

        Assert.Equal(original, File.ReadAllText(_folder.File(SaveFileStore.DefaultFile + ".damaged-1")));
        Assert.Equal(StorageNoticeKind.SetAside, Assert.Single(store.Status.TakeNotices()).Kind);

        // The next run finds the same damage; a copy holding its bytes exists, so no second one is made.
        var nextRun = new SaveFileStore(_folder.Path, _warnings.Add);
        if (!damageFoundByCaller)
        {
            Assert.Throws<SaveFileCorruptedException>(() => nextRun.Load<int>("slot1"));
        }
        else
        {
            nextRun.ReportDamagedValue("slot1");
        }

        nextRun.Save("slot0", 13);
        Assert.Equal([SaveFileStore.DefaultFile, SaveFileStore.DefaultFile + ".damaged-1"], Names());
        Assert.Equal(13, new SaveFileStore(_folder.Path).Load<int>("slot0"));
    }

    [Theory]
    [InlineData("an unknown section", """{ "ints": { "a": 1 }, "bools": { "b": true } }""")]
    [InlineData("a value of the wrong kind", """{ "ints": { "a": 1.5 } }""")]
    [InlineData("a string where a section belongs", """{ "floats": "loud" }""")]
    [InlineData("a number that is not finite", """{ "floats": { "v": "NaN" } }""")]
    [InlineData("a number too large for its kind", """{ "floats": { "v": 1e39 } }""")]
    [InlineData("a key listed twice", """{ "ints": { "a": 1, "a": 2 } }""")]
    public void A_preferences_file_this_version_cannot_hold_whole_is_kept_aside_not_trimmed(string what, string json)
    {
        _folder.Write(FilePreferences.FileName, json);

        var prefs = new FilePreferences(_folder.Path, _warnings.Add);
        prefs.SetInt("fresh", 1);
        prefs.Save();

        Assert.Equal(json, File.ReadAllText(_folder.File(FilePreferences.FileName + ".damaged-1")));
        Assert.False(prefs.HasKey("a"));
        Assert.Contains("damaged", Assert.Single(_warnings), StringComparison.Ordinal);
        Assert.Equal(StorageNoticeKind.SetAside, Assert.Single(prefs.Status.TakeNotices()).Kind);
        Assert.NotNull(what);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_preference_that_is_not_a_finite_number_is_refused(float value)
    {
        var prefs = new FilePreferences(_folder.Path, _warnings.Add);

        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("v", value));
        Assert.False(prefs.HasKey("v"));
    }

    [Fact]
    public void What_interrupted_writes_left_is_removed_and_nothing_else()
    {
        var guid = Guid.NewGuid().ToString("N");
        _folder.Write($".{SaveFileStore.DefaultFile}.{guid}.tmp", "half");
        _folder.Write($"files/BGM.acb.{guid}.partial", "half");
        _folder.Write(".hidden", "mine");
        _folder.Write("notes.tmp", "mine");
        _folder.Write($"files/BGM.acb", "whole");

        Assert.Equal(2, AtomicFile.RemoveLeftovers(_folder.Path));

        Assert.Equal([".hidden", "files", "notes.tmp"], Names());
        Assert.Equal(["BGM.acb"], Directory.GetFiles(_folder.File("files")).Select(Path.GetFileName));
    }

    private string[] Names() => Directory.EnumerateFileSystemEntries(_folder.Path).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    // A pipe opened for reading waits for a writer forever: a test of such a read must end on its own.
    private static T Within<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "The call waited on the file instead of refusing it.");
        return task.Result;
    }

    /// <summary>The real disk, except that reads or new files can be refused as the system would.</summary>
    private sealed class RefusingFileSystem : IFileSystem
    {
        public Type? ReadRefusal { get; set; }

        public Type? WriteRefusal { get; set; }

        public bool RefuseMoves { get; set; }

        /// <summary>New files are made, as a full disk makes them, and then take no byte.</summary>
        public bool FullAfterCreate { get; set; }

        public bool FileExists(string path) => PhysicalFileSystem.Instance.FileExists(path);

        public Stream OpenRead(string path)
            => ReadRefusal is null ? PhysicalFileSystem.Instance.OpenRead(path) : throw (Exception)Activator.CreateInstance(ReadRefusal, "refused")!;

        public void WriteNewAndFlush(string path, ReadOnlySpan<byte> contents)
        {
            if (FullAfterCreate)
            {
                new FileStream(path, FileMode.CreateNew).Dispose();
                throw new IOException($"No space left on device : '{path}'", 28);
            }

            if (WriteRefusal == typeof(IOException))
            {
                throw new IOException($"No space left on device : '{path}'", 28);
            }

            if (WriteRefusal is not null)
            {
                throw (Exception)Activator.CreateInstance(WriteRefusal, $"Access to the path '{path}' is denied.")!;
            }

            PhysicalFileSystem.Instance.WriteNewAndFlush(path, contents);
        }

        public void MoveOver(string source, string destination) => PhysicalFileSystem.Instance.MoveOver(source, destination);

        public void Move(string source, string destination)
        {
            if (RefuseMoves)
            {
                throw new UnauthorizedAccessException($"Access to the path '{source}' is denied.");
            }

            PhysicalFileSystem.Instance.Move(source, destination);
        }

        public void Delete(string path) => PhysicalFileSystem.Instance.Delete(path);
    }
}
