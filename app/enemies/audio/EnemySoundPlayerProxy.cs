using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;

namespace App.Enemies.Sounds;

/// <summary>
/// The enemy's hold on its cue sheet: every sound player and tree task of the enemy plays cues of the sheet through it.
/// The sheet is loaded by the dungeon or the route before the enemy is made.
/// </summary>
/// <remarks>
/// The bank is looked up when a cue plays, not kept from the enemy's making: an enemy made before its sheet loaded sounds
/// once it has, and one whose sheet was released stays silent rather than playing a removed bank.
/// </remarks>
public sealed class EnemySoundPlayerProxy : Behaviour, IPrefabComponent<EnemySoundPlayerProxy>
{
    public CueSheet OwnCueSheet { get; set; } = CueSheet.Common_Enemy;

    /// <summary>The loaded bank of the sheet; none while it is not loaded.</summary>
    public AudioBank? Acb => CueSheetLoader.For(Engine).GetAcbFor(OwnCueSheet);

    public static void DescribePrefabFields(PrefabFields<EnemySoundPlayerProxy> fields) => fields
        .Enum<CueSheet>("ownCueSheet", static (c, v) => c.OwnCueSheet = Enum.IsDefined(v) ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "Not a cue sheet."));

    /// <summary>Plays cue <paramref name="cueIndex"/> of the sheet on the source; nothing while the sheet is not loaded.</summary>
    public AudioPlayback? PlaySoundEffectBy(AudioSource source, int cueIndex)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.PlayBy(Acb, cueIndex);
    }
}
