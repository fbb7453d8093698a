namespace Platform.Storage;

/// <summary>Where the game keeps its files: the user data folder (saves, preferences, logs) and the pictures folder (photos).</summary>
public sealed class DataPaths
{
    public const string DefaultAppFolderName = "VorlenQuessel";

    public DataPaths(string userData, string pictures)
    {
        UserData = userData;
        Pictures = pictures;
    }

    public string UserData { get; }

    public string Pictures { get; }

    /// <summary>
    /// The folders of this user on this OS, creating the user data folder. <paramref name="overrideDirectory"/>
    /// (the <c>--data-dir</c> option) replaces the user data folder as given, made absolute.
    /// </summary>
    public static DataPaths Resolve(string? overrideDirectory, string appFolderName = DefaultAppFolderName)
        => Resolve(overrideDirectory, appFolderName, SystemFolders.FromEnvironment());

    internal static DataPaths Resolve(string? overrideDirectory, string appFolderName, SystemFolders system)
    {
        StorageFileName.Validate(appFolderName, nameof(appFolderName));
        if (overrideDirectory is not null && string.IsNullOrWhiteSpace(overrideDirectory))
        {
            throw new ArgumentException("The data folder given to override the default one is empty.", nameof(overrideDirectory));
        }

        var userData = overrideDirectory is null ? DefaultUserData(appFolderName, system) : Path.GetFullPath(overrideDirectory);
        try
        {
            Directory.CreateDirectory(userData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot create the user data folder '{userData}': {e.Message}", e);
        }

        return new DataPaths(userData, PicturesFolder(system));
    }

    private static string DefaultUserData(string app, SystemFolders system) => system.Os switch
    {
        SystemKind.Windows => Path.Combine(Require(system.LocalAppData, "%LOCALAPPDATA%"), app),
        SystemKind.MacOS => Path.Combine(Require(system.Home, "home"), "Library", "Application Support", app),
        _ => Path.Combine(AbsoluteOrNull(system.GetVariable("XDG_DATA_HOME")) ?? Path.Combine(Require(system.Home, "home"), ".local", "share"), app),
    };

    private static string PicturesFolder(SystemFolders system)
        => AbsoluteOrNull(system.GetVariable("XDG_PICTURES_DIR"))
           ?? AbsoluteOrNull(system.MyPictures)
           ?? Path.Combine(Require(system.Home, "home"), "Pictures");

    // The XDG rules say a relative value is invalid and must be ignored.
    private static string? AbsoluteOrNull(string? path) => string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) ? null : path;

    private static string Require(string? folder, string what) => string.IsNullOrEmpty(folder)
        ? throw new InvalidOperationException($"The {what} folder of this user is unknown; give the data folder with --data-dir.")
        : folder;
}

internal enum SystemKind
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>What the OS says about this user's folders; tests give their own.</summary>
internal sealed class SystemFolders
{
    public required SystemKind Os { get; init; }

    public required string? Home { get; init; }

    public string? LocalAppData { get; init; }

    public string? MyPictures { get; init; }

    public required Func<string, string?> GetVariable { get; init; }

    public static SystemFolders FromEnvironment() => new()
    {
        Os = OperatingSystem.IsWindows() ? SystemKind.Windows : OperatingSystem.IsMacOS() ? SystemKind.MacOS : SystemKind.Linux,
        Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        LocalAppData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
        MyPictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures),
        GetVariable = Environment.GetEnvironmentVariable,
    };
}
