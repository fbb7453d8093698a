using Platform.Storage;

namespace App.Systems.Users;

/// <summary>
/// The install id: 32 lowercase hexadecimal digits made once per installation and kept in the preferences. It goes into
/// crash reports, the telemetry header and the build-information view. One instance serves the application.
/// </summary>
public sealed class UserIdManager
{
    public const string UserIdKey = "KexoUserUniqueIdKey";

    private readonly object _getIdLock = new();
    private readonly IPreferences _preferences;
    private string? _id;

    public UserIdManager(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        _preferences = preferences;
    }

    /// <summary>The id; a stored value is used as it is.</summary>
    public string GetId()
    {
        lock (_getIdLock)
        {
            if (_id is not null)
            {
                return _id;
            }

            if (_preferences.HasKey(UserIdKey))
            {
                _id = _preferences.GetString(UserIdKey);
                return _id;
            }

            _id = Guid.NewGuid().ToString("N");
            _preferences.SetString(UserIdKey, _id);

            // Saved at once: an id that a crash report or telemetry has already carried must survive a crash.
            _preferences.Save();
            return _id;
        }
    }
}
