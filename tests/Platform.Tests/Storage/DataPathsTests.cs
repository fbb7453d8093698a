using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class DataPathsTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData("Linux", "XDG_DATA_HOME=/xdg", "xdg/Game")]
    [InlineData("Linux", "", "home/.local/share/Game")]
    [InlineData("Linux", "XDG_DATA_HOME=relative/ignored", "home/.local/share/Game")]
    [InlineData("Windows", "XDG_DATA_HOME=/xdg", "local/Game")]
    [InlineData("MacOS", "", "home/Library/Application Support/Game")]
    public void The_user_data_folder_follows_the_os_and_is_created(string os, string variable, string expected)
    {
        var paths = DataPaths.Resolve(null, "Game", System(Enum.Parse<SystemKind>(os), variable));

        var want = Path.Combine(_root.Path, expected.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(want, paths.UserData);
        Assert.True(Directory.Exists(want));
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=/xdg-pictures", "my-pictures", "xdg-pictures")]
    [InlineData("", "my-pictures", "my-pictures")]
    [InlineData("", "", "home/Pictures")]
    public void The_pictures_folder_prefers_xdg_then_the_os_folder_then_home_pictures(string variable, string myPictures, string expected)
    {
        var system = System(SystemKind.Linux, variable, myPictures.Length == 0 ? "" : Path.Combine(_root.Path, myPictures));

        var paths = DataPaths.Resolve(null, "Game", system);

        Assert.Equal(Path.Combine(_root.Path, expected.Replace('/', Path.DirectorySeparatorChar)), paths.Pictures);
    }

    [Fact]
    public void An_override_is_used_as_given_made_absolute()
    {
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, _root.File("custom"));

        var paths = DataPaths.Resolve(relative, "Game", System(SystemKind.Linux, "XDG_DATA_HOME=/xdg"));

        Assert.Equal(_root.File("custom"), paths.UserData);
        Assert.True(Directory.Exists(paths.UserData));
        Assert.False(Directory.Exists(_root.File("xdg")));
    }

    [Theory]
    [InlineData("../Game")]
    [InlineData("a/b")]
    [InlineData("")]
    public void An_app_folder_name_must_be_a_plain_name(string name)
        => Assert.Throws<ArgumentException>(() => DataPaths.Resolve(null, name, System(SystemKind.Linux, "")));

    // "/x" in a variable means a folder under the test root.
    private SystemFolders System(SystemKind os, string variable, string? myPictures = null)
    {
        var (name, value) = variable.Length == 0 ? (string.Empty, string.Empty) : (variable.Split('=')[0], variable.Split('=')[1]);
        if (value.StartsWith('/'))
        {
            value = Path.Combine(_root.Path, value[1..]);
        }

        return new SystemFolders
        {
            Os = os,
            Home = _root.File("home"),
            LocalAppData = _root.File("local"),
            MyPictures = myPictures,
            GetVariable = v => v == name ? value : null,
        };
    }
}
