using System.Globalization;
using App.Utilities.Extensions;

namespace App.Systems.Audio;

/// <summary>
/// A sound named by an animation event: "source_sheet_cue", three integers joined by underscores, such as "1_302_5"
/// (cue 5 of sheet 302 on the second source).
/// </summary>
public readonly record struct PlaySoundRequest(bool IsValid, int SoundPlayerIndex, int CueSheetId, int CueId)
{
    /// <summary>
    /// Reads the text; a missing or malformed number gives 0. Valid only with all three numbers and a sheet that is
    /// neither music nor ambience (0 and 1), which animation events never play.
    /// </summary>
    public static PlaySoundRequest ParseBy(string? requestString)
    {
        if (requestString is null)
        {
            return default;
        }

        var (split, parts) = requestString.FastSplit('_', 3);
        var parsedIndex = TryParse(parts[0], out var index);
        var parsedSheet = TryParse(parts[1], out var sheet);
        var parsedCue = TryParse(parts[2], out var cue);
        var isValid = split && parsedIndex && parsedSheet && parsedCue
            && sheet != (int)CueSheet.BGM && sheet != (int)CueSheet.Env;
        return new PlaySoundRequest(isValid, index, sheet, cue);
    }

    private static bool TryParse(string? text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
