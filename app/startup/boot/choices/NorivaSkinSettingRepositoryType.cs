namespace App.Systems;

/// <summary>Where the protagonist's skin setting is fetched from.</summary>
public enum NorivaSkinSettingRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
