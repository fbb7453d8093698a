using System.Globalization;
using Platform.Services;

namespace Tolvane.BuildInfo;

/// <summary>The installed package's version text and build number (its version code), as crash reports and telemetry carry them.</summary>
public sealed class BuildInfo
{
    private readonly IApplicationPackage _package;

    public BuildInfo(IApplicationPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        _package = package;
    }

    /// <summary>The application version text ("1.2.0").</summary>
    public string ApplicationVersion => _package.VersionName;

    /// <summary>The version code as decimal text.</summary>
    public string GetBuildNumber() => _package.VersionCode.ToString(CultureInfo.InvariantCulture);

    /// <summary>The running package's information.</summary>
    public IApplicationPackage GetPackageInfo() => _package;
}
