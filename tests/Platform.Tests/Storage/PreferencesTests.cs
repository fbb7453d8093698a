using Platform.Hosting;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_a_new_instance_on_the_same_folder_with_their_kinds()
    {
        var first = Open();
        first.SetString("name", "Ada");
        first.SetInt("quality", 3);
        first.SetFloat("volume", 0.35f);
        Assert.Throws<ArgumentOutOfRangeException>(() => first.SetFloat("nan", float.NaN));
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        first.Save();

        var second = Open();

        Assert.Equal("Ada", second.GetString("name"));
        Assert.Equal(3, second.GetInt("quality"));
        Assert.Equal(0.35f, second.GetFloat("volume"));
        Assert.False(second.HasKey("nan"));
        Assert.False(second.HasKey("gone"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_key_read_as_another_kind_gives_the_default_except_an_int_read_as_a_float()
    {
        var prefs = Open();
        prefs.SetString("s", "12");
        prefs.SetInt("i", 7);
        prefs.SetFloat("f", 2.5f);

        Assert.Equal(-1, prefs.GetInt("s", -1));
        Assert.Equal(-1f, prefs.GetFloat("s", -1f));
        Assert.Equal("x", prefs.GetString("i", "x"));
        Assert.Equal(7f, prefs.GetFloat("i", -1f));
        Assert.Equal(-1, prefs.GetInt("f", -1));
        Assert.Equal(-1, prefs.GetInt("missing", -1));

        prefs.SetString("i", "now text");
        Assert.Equal(0, prefs.GetInt("i"));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_save_and_delete_all_is_saved_too()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        Assert.False(File.Exists(_folder.File(FilePreferences.FileName)));
        prefs.Save();

        prefs.DeleteAll();
        prefs.Save();

        Assert.False(Open().HasKey("a"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "ints": { "a": "seven" } }""")]
    [InlineData("""{ "ints": { "a": 1 }, "floats": { "a": 2 } }""")]
    public void A_damaged_file_is_reported_kept_aside_and_the_preferences_start_empty(string damaged)
    {
        _folder.Write(FilePreferences.FileName, damaged);
        _folder.Write(FilePreferences.FileName + ".damaged-1", "an earlier one");

        var prefs = Open();

        Assert.False(prefs.HasKey("a"));
        var warning = Assert.Single(_warnings);
        Assert.Contains("prefs.json", warning);
        Assert.Contains("prefs.json.damaged-2", warning);
        Assert.Equal(damaged, File.ReadAllText(_folder.File("prefs.json.damaged-2")));
        Assert.Equal("an earlier one", File.ReadAllText(_folder.File("prefs.json.damaged-1")));

        prefs.SetInt("a", 5);
        prefs.Save();
        Assert.Equal(5, Open().GetInt("a"));
        Assert.Equal(damaged, File.ReadAllText(_folder.File("prefs.json.damaged-2")));
    }

    [Fact]
    public void The_engine_reports_a_damaged_file_on_its_console_and_offers_the_preferences_and_saves()
    {
        _folder.Write(FilePreferences.FileName, "{ broken");
        var output = new StringWriter();
        using var host = GameHost.Create(o =>
        {
            o.DataDirectory = _folder.Path;
            o.ConsoleOutput = output;
        });

        Assert.Contains("[Warning]", output.ToString());
        Assert.Contains("prefs.json.damaged-1", output.ToString());
        Assert.Same(host.Engine.Preferences, host.Engine.ProjectContext.Resolve<IPreferences>());
        Assert.Same(host.Engine.SaveFiles, host.Engine.ProjectContext.Resolve<ISaveFileStore>());
        Assert.Same(host.Engine.SaveFiles, host.Engine.ProjectContext.Resolve<SaveFileStore>());
        Assert.Equal(_folder.Path, ((SaveFileStore)host.Engine.SaveFiles).Folder);
    }

    private FilePreferences Open() => new(_folder.Path, _warnings.Add);
}
