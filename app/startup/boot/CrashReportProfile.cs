using App.Systems.Users;
using Platform.Services;
using Tolvane.BuildInfo;

namespace App.Systems.Boot;

/// <summary>
/// The crash-report callback that adds the "Profile" section to every report, read when the report is sent so it
/// always carries the current values. One instance serves the whole process.
/// </summary>
public sealed class CrashReportProfile
{
    public const string SectionName = "Profile";
    public const string UserIdKey = "User Id";
    public const string VersionKey = "Version";
    public const string DeviceModelKey = "Device_Model";
    public const string OperationSystemKey = "Operation_System";
    public const string PlatformKey = "Platform";

    private readonly UserIdManager _userIdManager;
    private readonly BuildInfo _buildInfo;

    public CrashReportProfile(UserIdManager userIdManager, BuildInfo buildInfo)
    {
        ArgumentNullException.ThrowIfNull(userIdManager);
        ArgumentNullException.ThrowIfNull(buildInfo);
        _userIdManager = userIdManager;
        _buildInfo = buildInfo;
    }

    /// <summary>Adds the section and lets every report through.</summary>
    public bool OnBeforeSend(CrashReportEvent report)
    {
        ArgumentNullException.ThrowIfNull(report);
        report.AddMetadata(SectionName, UserIdKey, _userIdManager.GetId());
        report.AddMetadata(SectionName, VersionKey, _buildInfo.ApplicationVersion + ": " + _buildInfo.GetBuildNumber());
        report.AddMetadata(SectionName, DeviceModelKey, DeviceInfo.DeviceModel);
        report.AddMetadata(SectionName, OperationSystemKey, DeviceInfo.OperatingSystem);
        report.AddMetadata(SectionName, PlatformKey, DeviceInfo.Platform);
        return true;
    }
}
