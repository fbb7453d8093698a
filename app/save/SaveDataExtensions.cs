using App.Localizations;

namespace App.Systems.SaveData;

/// <summary>The texts of a slot button on the title screen.</summary>
public static class SaveDataExtensions
{
    private const double SecondsPerDay = 86400;

    /// <summary>"CH:12" for chapter 12.</summary>
    public static string ToChapterTextString(this SaveData saveData)
        => LocaleNumbers.Format("CH:{0}", saveData.GameChapterProgress.ChapterIndex);

    public static string ToOdoTextString(this SaveData saveData) => LocaleNumbers.Whole(saveData.OdoStoneCount);

    /// <summary>
    /// The play time as "h:mm:ss": whole days are not shown and fractions of a second are dropped. A value the game never
    /// writes (negative, not a number) shows as 0:00:00 rather than failing the slot list.
    /// </summary>
    public static string ToElapsedTimeTextString(this SaveData saveData)
    {
        double seconds = saveData.PlayGameElapsedTimeSecond;
        var withinDay = seconds >= 0 && double.IsFinite(seconds) ? Math.Floor(seconds % SecondsPerDay) : 0;
        var total = (int)withinDay;
        return LocaleNumbers.Format("{0}:{1:00}:{2:00}", total / 3600, total / 60 % 60, total % 60);
    }
}
