namespace App.Systems.SaveData.Repositories;

/// <summary>Which save and rank repositories a build binds.</summary>
public enum SaveDataRepositoryType
{
    AutoDetect = 0,
    Dummy = 1,
    ES3 = 2,
}
