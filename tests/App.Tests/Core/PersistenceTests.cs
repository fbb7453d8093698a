/*
 * Checks that integers saved through encrypted preferences survive a restart and that anything
 * unreadable falls back to the caller's default, and covers the cipher key file and a run-once
 * initializer. Each test works in its own temporary folder, which holds both the preferences file
 * and the key file. Tests reach under the encrypted layer to the plain preferences, or write the
 * key file directly, to damage what is stored. A restart is imitated by building new objects over
 * the same folder.
 */
using App.Utilities;
using Platform.Hosting;
using Platform.Storage;

namespace App.Tests.Core;

public sealed class PersistenceTests : IDisposable
{
    private const string ScoreKey = "EndlessDungeonResultScore";

    /// <summary>
    /// The random part keeps test instances apart, so each can delete its whole folder afterwards.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorlen-core-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();

    public PersistenceTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_saved_int_reads_back_after_a_restart_and_is_not_stored_in_the_clear()
    {
        var prefs = NewPrefs(out var preferences);
        prefs.SaveInt(ScoreKey, 123456);

        // New objects share no memory with the first ones, so the value can only come from the
        // files.
        var reopened = new EncryptedPlayerPrefs(new FilePreferences(_folder, _warnings.Add), new PreferencesCipherKeyFile(KeyPath));

        Assert.Equal(123456, reopened.LoadInt(ScoreKey, 0));
        Assert.DoesNotContain("123456", File.ReadAllText(Path.Combine(_folder, FilePreferences.FileName)));
        Assert.NotEqual(123456, preferences.GetInt(ScoreKey, -1));
    }

    [Fact]
    public void Nothing_stored_gives_the_callers_default()
        => Assert.Equal(-7, NewPrefs(out _).LoadInt(ScoreKey, -7));

    /// <summary>
    /// The cases fail at different points: no version prefix, a prefix followed by invalid base64,
    /// valid base64 that holds only three bytes, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("v1:not base 64!")]
    [InlineData("v1:AAAA")]
    [InlineData("")]
    public void Damaged_text_gives_the_default(string stored)
    {
        var prefs = NewPrefs(out var preferences);
        preferences.SetString(ScoreKey, stored);

        Assert.Equal(5, prefs.LoadInt(ScoreKey, 5));
    }

    [Fact]
    public void A_tampered_value_fails_its_check_and_gives_the_default()
    {
        var prefs = NewPrefs(out var preferences);
        prefs.SaveInt(ScoreKey, 100);
        var stored = preferences.GetString(ScoreKey);
        var bytes = Convert.FromBase64String(stored["v1:".Length..]);
        // One flipped bit leaves valid base64 of the right length, so only the integrity check can
        // notice. The result must be the default of 0 and not some other number.
        bytes[13] ^= 0x01;
        preferences.SetString(ScoreKey, "v1:" + Convert.ToBase64String(bytes));

        Assert.Equal(0, prefs.LoadInt(ScoreKey, 0));
    }

    [Fact]
    public void A_value_moved_under_another_key_does_not_read()
    {
        var prefs = NewPrefs(out var preferences);
        prefs.SaveInt(ScoreKey, 9000);
        // The stored text is intact and the cipher key is the same; it fails to read because a
        // value is tied to the name it was saved under.
        preferences.SetString("OtherScore", preferences.GetString(ScoreKey));

        Assert.Equal(-1, prefs.LoadInt("OtherScore", -1));
    }

    [Fact]
    public void A_value_enciphered_with_another_install_key_gives_the_default()
    {
        var prefs = NewPrefs(out var preferences);
        prefs.SaveInt(ScoreKey, 42);
        // Same preferences but a different key file, so the text is found and cannot be
        // deciphered.
        var stranger = new EncryptedPlayerPrefs(preferences, new PreferencesCipherKeyFile(Path.Combine(_folder, "other.json")));

        Assert.Equal(0, stranger.LoadInt(ScoreKey, 0));
    }

    [Fact]
    public void The_key_setting_is_made_once_and_kept()
    {
        // The first call creates the file and the second, from a separate object, must read the
        // same key back from it.
        var first = new PreferencesCipherKeyFile(KeyPath).GetKey();
        var again = new PreferencesCipherKeyFile(KeyPath).GetKey();

        Assert.Equal(PreferencesCipherKeyFile.KeySize, first.Length);
        Assert.Equal(first, again);
        Assert.Equal(Convert.ToBase64String(first), System.Text.Json.JsonDocument.Parse(File.ReadAllText(KeyPath)).RootElement.GetProperty("key").GetString());
        // Unix file modes are not supported on Windows. Elsewhere only the owner may read or write
        // the key.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
        }
    }

    /// <summary>
    /// The cases are text that is not JSON, JSON without a key, and well-formed JSON whose key is
    /// refused all the same.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{\"key\":\"c2hvcnQ=\"}")]
    public void A_damaged_key_setting_is_reported_by_name_and_left_on_disk(string contents)
    {
        File.WriteAllText(KeyPath, contents);

        var error = Assert.Throws<InvalidDataException>(() => new PreferencesCipherKeyFile(KeyPath).GetKey());

        Assert.Contains(KeyPath, error.Message);
        // Reading must not replace the damaged file, so its contents stay available for repair.
        Assert.Equal(contents, File.ReadAllText(KeyPath));
    }

    [Theory]
    [InlineData("pipe", "it is a named pipe, not a file")]
    [InlineData("link to a device", "it is a device, not a file")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("link loop", "it is a link that leads round in a loop")]
    public void A_key_setting_that_is_not_a_file_is_refused_without_being_opened_and_left_as_it_is(string kind, string reason)
    {
        Vorlen.TestSupport.NotAFile.Make(kind, KeyPath);

        // Opening a pipe can block forever, so both calls run on tasks and the bounded wait below
        // turns a hang into a failure. Reading and replacing must refuse with the same message.
        var read = Task.Run(() => Assert.Throws<StorageException>(() => new PreferencesCipherKeyFile(KeyPath).GetKey()));
        var replace = Task.Run(() => Assert.Throws<StorageException>(() => new PreferencesCipherKeyFile(KeyPath).ReplaceDamagedKey(out _)));

        Assert.True(read.Wait(TimeSpan.FromSeconds(60)) && replace.Wait(TimeSpan.FromSeconds(60)), "The key file was opened and waited on.");
        Assert.Equal($"The preferences cipher settings '{KeyPath}' cannot be read: {reason}.", read.Result.Message);
        Assert.Equal(read.Result.Message, replace.Result.Message);
        // The single entry is the object made at the key path: neither a new key nor a set-aside
        // copy has appeared beside it.
        Assert.Single(Directory.GetFileSystemEntries(_folder));
        Assert.Equal(kind == "folder", Directory.Exists(KeyPath));

        // Reaching the game, it is the one line of the error screen (and of a headless run's standard error).
        var failure = Platform.Hosting.FailureReport.From(read.Result);
        Assert.Equal($"The preferences cipher settings '{KeyPath}' cannot be read: {reason}. Check that {PreferencesCipherKeyFile.FileName} in {_folder} is a file you can read and write (or move it away), then try again.", failure.OneLine);
        Assert.True(failure.CanRetry);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"key\":\"c2hvcnQ=\"}")]
    public void A_damaged_key_setting_gives_defaults_until_a_save_keeps_it_aside_under_a_new_key(string contents)
    {
        using var host = GameHost.Create();
        var warnings = new List<string>();
        host.Engine.Console.MessageLogged += entry => warnings.Add(entry.Message);
        // Saved under a good key that is then overwritten, so this 700 can no longer be deciphered
        // later on.
        NewPrefs(out var preferences).SaveInt(ScoreKey, 700);
        File.WriteAllText(KeyPath, contents);
        var prefs = new EncryptedPlayerPrefs(preferences, new PreferencesCipherKeyFile(KeyPath));

        // Loading gives the default and leaves the damaged file alone; only a save may replace the
        // key.
        Assert.Equal(-1, prefs.LoadInt(ScoreKey, -1));
        Assert.Equal(contents, File.ReadAllText(KeyPath));

        // The save moves the damaged file aside and makes a new key. The new value then reads back
        // after a restart, while the old score stays unreadable.
        prefs.SaveInt("OtherScore", 9);
        var reopened = new EncryptedPlayerPrefs(new FilePreferences(_folder, _warnings.Add), new PreferencesCipherKeyFile(KeyPath));
        Assert.Equal(9, reopened.LoadInt("OtherScore", 0));
        Assert.Equal(-1, reopened.LoadInt(ScoreKey, -1));
        Assert.Equal(contents, File.ReadAllText(KeyPath + ".damaged-1"));

        // Damaging the key a second time shows that the set-aside files are numbered and the first
        // one is not overwritten.
        File.WriteAllText(KeyPath, contents);
        new EncryptedPlayerPrefs(preferences, new PreferencesCipherKeyFile(KeyPath)).SaveInt(ScoreKey, 1);
        Assert.Equal(contents, File.ReadAllText(KeyPath + ".damaged-1"));
        Assert.Equal(contents, File.ReadAllText(KeyPath + ".damaged-2"));

        // One warning for the load and one for each of the two saves, in that order, with each
        // save naming the file it set aside.
        Assert.Collection(
            warnings.Where(w => w.Contains("cipher settings", StringComparison.Ordinal)),
            load => Assert.Contains(KeyPath, load),
            save => Assert.Contains(KeyPath + ".damaged-1", save),
            save => Assert.Contains(KeyPath + ".damaged-2", save));
    }

    [Fact]
    public void The_serializer_set_up_runs_once_for_many_callers()
    {
        var runs = 0;
        // The count is interlocked so that it would stay exact if the set-up did run on several
        // threads at once.
        var initializer = new ES3Initializer(() => Interlocked.Increment(ref runs));

        Parallel.For(0, 64, _ => initializer.TryInitialize());

        Assert.Equal(1, runs);
        Assert.True(initializer.IsInitialized);
    }

    [Fact]
    public void A_failing_set_up_reaches_its_caller_and_is_not_tried_again()
    {
        var runs = 0;
        var initializer = new ES3Initializer(() =>
        {
            runs++;
            throw new IOException("no folder");
        });

        // The first call passes the exception on. The second neither throws nor runs the set-up
        // again, so a failed attempt counts as the only one.
        Assert.Throws<IOException>(initializer.TryInitialize);
        initializer.TryInitialize();

        Assert.Equal(1, runs);
    }

    private string KeyPath => Path.Combine(_folder, PreferencesCipherKeyFile.FileName);

    /// <summary>
    /// Hands out the plain preferences as well, so that a test can read or alter the stored text
    /// beneath the encryption.
    /// </summary>
    private EncryptedPlayerPrefs NewPrefs(out FilePreferences preferences)
    {
        preferences = new FilePreferences(_folder, _warnings.Add);
        return new EncryptedPlayerPrefs(preferences, new PreferencesCipherKeyFile(KeyPath));
    }
}
