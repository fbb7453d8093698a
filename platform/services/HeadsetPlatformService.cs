using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Services;

/// <summary>The account logged in to the headset platform.</summary>
public readonly record struct HeadsetPlatformUser(ulong Id, string DisplayName);

/// <summary>An answer of the platform service: the data, or an error with its message.</summary>
public readonly record struct HeadsetPlatformMessage<T>(bool IsError, T Data, string? ErrorMessage)
{
    public static HeadsetPlatformMessage<T> Ok(T data) => new(false, data, null);

    public static HeadsetPlatformMessage<T> Error(string message) => new(true, default!, message);
}

/// <summary>The headset platform service: its start-up and the logged-in user.</summary>
public interface IHeadsetPlatformService
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; without an application id it reads its own settings.</summary>
    void Initialize(string? applicationId = null);

    /// <summary>Asks for the logged-in user. The answer arrives later; an error answers when the service is not started.</summary>
    Task<HeadsetPlatformMessage<HeadsetPlatformUser>> GetLoggedInUserAsync(CancellationToken cancellationToken = default);
}

/// <summary>
/// The desktop's platform service: the user is a local profile, <c>platform-user.json</c> in the user data folder
/// (<c>{"userId": 1234, "displayName": "Name"}</c>), or else the operating system's user, with an id made from its name.
/// </summary>
public sealed class LocalHeadsetPlatformService : IHeadsetPlatformService
{
    public const string ProfileFileName = "platform-user.json";

    private const long MaxProfileBytes = 64 * 1024;

    private readonly string _profilePath;
    private readonly Func<string> _osUserName;

    public LocalHeadsetPlatformService(string userDataFolder, Func<string>? osUserName = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(userDataFolder);
        _profilePath = Path.Combine(Path.GetFullPath(userDataFolder), ProfileFileName);
        _osUserName = osUserName ?? (() => Environment.UserName);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>How many user requests were made; a request is a read of the profile.</summary>
    public int UserRequestCount { get; private set; }

    public void Initialize(string? applicationId = null) => IsInitialized = true;

    public async Task<HeadsetPlatformMessage<HeadsetPlatformUser>> GetLoggedInUserAsync(CancellationToken cancellationToken = default)
    {
        UserRequestCount++;
        if (!IsInitialized)
        {
            return HeadsetPlatformMessage<HeadsetPlatformUser>.Error("The headset platform service is not initialised.");
        }

        byte[] bytes;
        try
        {
            var info = new FileInfo(_profilePath);
            if (!info.Exists)
            {
                return HeadsetPlatformMessage<HeadsetPlatformUser>.Ok(FromOsUser(_osUserName()));
            }

            if (Storage.FileProbe.KindOf(_profilePath) is not Storage.FileKind.Regular and var kind)
            {
                return HeadsetPlatformMessage<HeadsetPlatformUser>.Error($"The local profile '{_profilePath}' cannot be read: {Storage.FileProbe.Describe(kind)}.");
            }

            if (info.Length > MaxProfileBytes)
            {
                return HeadsetPlatformMessage<HeadsetPlatformUser>.Error($"The local profile '{_profilePath}' is larger than {MaxProfileBytes} bytes.");
            }

            var read = File.ReadAllBytesAsync(_profilePath, cancellationToken);
            bytes = await (Engine.EngineContext.TryGetCurrent(out var engine) ? engine.Background.Track(read) : read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return HeadsetPlatformMessage<HeadsetPlatformUser>.Error($"The local profile '{_profilePath}' cannot be read: {e.Message}");
        }

        LocalProfile? profile;
        try
        {
            profile = JsonSerializer.Deserialize(bytes, LocalProfileJsonContext.Default.LocalProfile);
        }
        catch (JsonException e)
        {
            return HeadsetPlatformMessage<HeadsetPlatformUser>.Error($"The local profile '{_profilePath}' is not valid JSON: {e.Message}");
        }

        if (profile is not { UserId: > 0 } || string.IsNullOrWhiteSpace(profile.DisplayName))
        {
            return HeadsetPlatformMessage<HeadsetPlatformUser>.Error($"The local profile '{_profilePath}' needs a positive \"userId\" and a \"displayName\".");
        }

        return HeadsetPlatformMessage<HeadsetPlatformUser>.Ok(new HeadsetPlatformUser(profile.UserId, profile.DisplayName));
    }

    /// <summary>The OS user as a platform user: its name, and an id that stays the same for that name.</summary>
    public static HeadsetPlatformUser FromOsUser(string userName)
    {
        var name = string.IsNullOrWhiteSpace(userName) ? "Player" : userName;

        // 64-bit FNV-1a of the name's UTF-8 bytes; 0 means "no user" on the platform, so it is never given.
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return new HeadsetPlatformUser(hash == 0 ? 1 : hash, name);
    }
}

/// <summary>The shape of the local profile file.</summary>
internal sealed class LocalProfile
{
    public ulong UserId { get; set; }

    public string? DisplayName { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LocalProfile))]
internal sealed partial class LocalProfileJsonContext : JsonSerializerContext;
