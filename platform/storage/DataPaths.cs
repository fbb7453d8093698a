namespace Platform.Storage;

/// <summary>Where the game keeps its files: the user data folder (saves, preferences, logs) and the pictures folder (photos).</summary>
public sealed class DataPaths
{
    public DataPaths(string userData, string pictures)
    {
        UserData = userData;
        Pictures = pictures;
    }

    public string UserData { get; }

    public string Pictures { get; }
}
