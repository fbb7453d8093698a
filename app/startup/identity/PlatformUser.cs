namespace App.Systems.Users;

/// <summary>The account logged in to the headset platform service.</summary>
public readonly struct PlatformUser<T>
{
    public PlatformUser(T id, string displayName)
    {
        Id = id;
        DisplayName = displayName;
    }

    public T Id { get; }

    public string DisplayName { get; }
}
