namespace App.Systems;

/// <summary>Where the side events' progress is fetched from.</summary>
public enum CommonGameEventsProgressesRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
