using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;

namespace App.Players.Avatars.Cartridges;

/// <summary>The gauntlet's own sounds, played on its arm's sound source from the Battle sheet.</summary>
public sealed class GauntletSoundManager : Behaviour, IPrefabComponent<GauntletSoundManager>
{
    /// <summary>The cue of an ejected cartridge shell.</summary>
    public const int EjectCartridgeCue = kexo.Battle.Battle.reload_start;

    public AudioSource? ArmSoundSource { get; set; }

    public static void DescribePrefabFields(PrefabFields<GauntletSoundManager> fields) => fields
        .Reference<AudioSource>("armSoundSource", static (c, v) => c.ArmSoundSource = v);

    public void PlayChangeMagicSound() => Play(kexo.Battle.Battle.change_magic);

    public void PlayEjectCartridgeSound() => Play(EjectCartridgeCue);

    public void PlayNotEnoughSound() => Play(kexo.Battle.Battle.not_enough_mp);

    public void PlayReloadEndSound() => Play(kexo.Battle.Battle.reload_end);

    // A sheet that is not loaded plays nothing.
    private void Play(int cueId)
    {
        if (ArmSoundSource.IsAlive())
        {
            ArmSoundSource.PlayBy(CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Battle), cueId);
        }
    }
}
