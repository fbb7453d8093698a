using Platform.Audio;

namespace App.Systems.Audio;

/// <summary>
/// Registers and releases cue sheets with the audio middleware, counting references: a sheet stays registered while
/// any load of it is outstanding.
/// </summary>
public interface ICueSheetLoader
{
    /// <summary>One load per element, in array order; no array does nothing.</summary>
    void LoadCueSheetBy(CueSheet[]? cueSheets);

    /// <summary>One release per element, in array order; no array does nothing.</summary>
    void UnloadCueSheetBy(CueSheet[]? cueSheets);
}
