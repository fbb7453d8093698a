namespace App.Localizations;

/// <summary>The eight languages, in the one order used everywhere. The numbers are stored in the system data.</summary>
public enum LocaleType
{
    Japanese = 0,
    English = 1,
    Chinese = 2,
    Korean = 3,
    French = 4,
    German = 5,
    Spanish = 6,
    Italian = 7,
}
