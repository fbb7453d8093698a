using System.Reflection;

namespace Platform.Services;

/// <summary>What the game asks of the Android system: its package, its folders and where the expansion file is.</summary>
public interface IAndroidRuntime
{
    /// <summary>The application's package name.</summary>
    string PackageName { get; }

    /// <summary>The package's version code (the build number).</summary>
    int VersionCode { get; }

    /// <summary>The folder the system gives the application for its expansion files.</summary>
    string ObbDirectory { get; }

    /// <summary>The application's private files directory.</summary>
    string FilesDirectory { get; }

    /// <summary>Where the build's streaming assets are read from.</summary>
    string StreamingAssetsPath { get; }

    /// <summary>The full path of the expansion file called <paramref name="obbFileName"/>.</summary>
    string GetExpansionFilePath(string obbFileName);
}

/// <summary>
/// The desktop's stand-in. The install ships its streaming assets as the plain content folder instead of an expansion
/// file, so that folder is the expansion file: it is present on a normal install and missing when the install is broken.
/// Private files go to "files" in the user data folder. The package name and version code are the build's.
/// </summary>
public sealed class DesktopAndroidRuntime : IAndroidRuntime
{
    /// <summary>The game assembly's metadata that names the package.</summary>
    public const string PackageNameMetadataKey = "PackageName";

    public const string FilesFolderName = "files";
    public const string StreamingAssetsFolderName = "audio";

    private readonly IApplicationPackage _package;
    private readonly string _contentRoot;

    public DesktopAndroidRuntime(IApplicationPackage package, string contentRoot, string userDataDirectory)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        ArgumentException.ThrowIfNullOrWhiteSpace(userDataDirectory);
        _package = package;
        _contentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        ObbDirectory = Path.GetDirectoryName(_contentRoot) ?? _contentRoot;
        FilesDirectory = Path.Combine(Path.GetFullPath(userDataDirectory), FilesFolderName);
    }

    public string PackageName => _package.PackageName;

    public int VersionCode => _package.VersionCode;

    public string ObbDirectory { get; }

    public string FilesDirectory { get; }

    /// <summary>The content folder's "audio": the audio middleware's files, which a device copies out of its expansion file.</summary>
    public string StreamingAssetsPath => Path.Combine(_contentRoot, StreamingAssetsFolderName);

    /// <summary>The content folder, whatever the name: the desktop has no expansion file of its own.</summary>
    public string GetExpansionFilePath(string obbFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(obbFileName);
        return _contentRoot;
    }

    /// <summary>
    /// The package as <paramref name="assembly"/>'s metadata gives it: "PackageName" (else the assembly's name) and the
    /// version code of <see cref="AssemblyApplicationPackage"/>.
    /// </summary>
    public static DesktopAndroidRuntime FromAssembly(Assembly assembly, string contentRoot, string userDataDirectory)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var packageName = assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .LastOrDefault(m => m.Key == PackageNameMetadataKey)?.Value;
        if (string.IsNullOrWhiteSpace(packageName))
        {
            packageName = assembly.GetName().Name ?? "unknown";
        }

        return new DesktopAndroidRuntime(AssemblyApplicationPackage.FromAssembly(assembly, packageName), contentRoot, userDataDirectory);
    }
}
