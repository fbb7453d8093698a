using System.Globalization;
using Platform.Engine;
using Platform.Services;

namespace AndroidObbFileSystem.Runtime;

/// <summary>The paths of the expansion-file check and the build number, asked of the running engine's Android system.</summary>
public static class AndroidNativePathProvider
{
    /// <summary>The application's private files directory.</summary>
    public static string AndroidApplicationDirPath => GetApplicationDir();

    /// <summary>The full path at which the expansion file is expected.</summary>
    public static string ObbPath => System.GetExpansionFilePath(GetObbFileName());

    private static IAndroidRuntime System => EngineContext.Current.Android;

    /// <summary>The package's version code in decimal.</summary>
    public static string GetApplicationBuildVersion() => System.VersionCode.ToString(CultureInfo.InvariantCulture);

    public static string GetPackageName() => System.PackageName;

    public static string GetObbFileName() => "main." + GetApplicationBuildVersion() + "." + GetPackageName() + ".obb";

    public static string GetObbFolderPath() => System.ObbDirectory;

    public static string GetApplicationDir() => System.FilesDirectory;
}
