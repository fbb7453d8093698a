namespace App.Systems.SystemData.Repositories;

/// <summary>Which system-data repository a build binds.</summary>
public enum SystemDataRepositoryType
{
    AutoDetect = 0,
    Dummy = 1,
    ES3 = 2,
}
