using System.Globalization;
using System.Reflection;

namespace Platform.Services;

/// <summary>What the installed package says of itself: its name, its version text and its version code (the build number).</summary>
public interface IApplicationPackage
{
    string PackageName { get; }

    string VersionName { get; }

    int VersionCode { get; }
}

/// <summary>
/// The desktop's package information, from the game assembly: the version text is its informational version (without
/// the source-control suffix), the version code its <c>VersionCode</c> metadata, 1 when the build sets none.
/// </summary>
public sealed class AssemblyApplicationPackage : IApplicationPackage
{
    public const string VersionCodeMetadataKey = "VersionCode";

    public AssemblyApplicationPackage(string packageName, string versionName, int versionCode)
    {
        ArgumentException.ThrowIfNullOrEmpty(packageName);
        ArgumentException.ThrowIfNullOrEmpty(versionName);
        ArgumentOutOfRangeException.ThrowIfNegative(versionCode);
        PackageName = packageName;
        VersionName = versionName;
        VersionCode = versionCode;
    }

    public string PackageName { get; }

    public string VersionName { get; }

    public int VersionCode { get; }

    public static AssemblyApplicationPackage FromAssembly(Assembly assembly, string packageName)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var version = informational is null
            ? assembly.GetName().Version?.ToString(3) ?? "0.0.0"
            : informational.Split('+')[0];
        var code = 1;
        foreach (var metadata in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == VersionCodeMetadataKey
                && !int.TryParse(metadata.Value, NumberStyles.None, CultureInfo.InvariantCulture, out code))
            {
                throw new FormatException($"The assembly's {VersionCodeMetadataKey} metadata '{metadata.Value}' is not a whole number.");
            }
        }

        return new AssemblyApplicationPackage(packageName, version, code);
    }
}
