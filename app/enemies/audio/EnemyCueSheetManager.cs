using App.Systems.Audio;

namespace App.Enemies.Sounds;

/// <summary>The cue sheets every enemy shares.</summary>
public sealed class EnemyCueSheetManager
{
    /// <summary>The sheets loaded by <see cref="LoadCommonEnemyCueSheets"/>.</summary>
    public static IReadOnlyList<CueSheet> CommonEnemyCueSheets { get; } = [CueSheet.SE_Crab, CueSheet.SE_Rogue];

    /// <summary>Loads the crab's and the rogue's sheets once more through the shared loader; nothing releases them.</summary>
    public static void LoadCommonEnemyCueSheets()
    {
        var loader = CueSheetLoader.Shared;
        foreach (var sheet in CommonEnemyCueSheets)
        {
            loader.LoadCueSheetBy(sheet);
        }
    }
}
