/*
 * Fills two optional text elements from the injected build information and user id manager. Start
 * does the first fill, so injection must come before it; calling UpdateTexts again reads both
 * sources anew.
 */
using App.Systems.Users;
using Platform.Engine;
using Platform.Injection;
using Platform.UI;

namespace Tolvane.BuildInfo;

/// <summary>Shows the version, the build number and the install's user id.</summary>
public sealed class BuildVersionView : Behaviour
{
    public const string BuildIdFormat = "version:{0} build:{1}";
    public const string UniqueUserIdFormat = "userId:{0}";

    private BuildInfo? _buildInfo;
    private UserIdManager? _userIdManager;

    public Text? BuildIdText { get; set; }

    public Text? UniqueUserIdText { get; set; }

    [Inject]
    public void Contract(BuildInfo buildInfo, UserIdManager userIdManager)
    {
        _buildInfo = buildInfo;
        _userIdManager = userIdManager;
    }

    public void UpdateTexts()
    {
        // Contract sets both fields together, so a null here means it has not run with real
        // values, and the exception names the object concerned.
        if (_buildInfo is null || _userIdManager is null)
        {
            throw new InvalidOperationException($"{nameof(BuildVersionView)} on '{GameObject.Name}' was not injected.");
        }

        if (BuildIdText is not null)
        {
            // Version 1.2.0 with version code 42 gives "version:1.2.0 build:42".
            BuildIdText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, BuildIdFormat, _buildInfo.ApplicationVersion, _buildInfo.GetBuildNumber());
        }

        if (UniqueUserIdText is not null)
        {
            UniqueUserIdText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, UniqueUserIdFormat, _userIdManager.GetId());
        }
    }

    protected override void Start() => UpdateTexts();
}
