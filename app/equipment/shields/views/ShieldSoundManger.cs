using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;

namespace App.Players.Equipments.Shields;

/// <summary>The shield's sounds, each a fixed cue of the battle sheet played on the shield's own source.</summary>
public sealed class ShieldSoundManger : Behaviour, IPrefabComponent<ShieldSoundManger>
{
    public AudioSource? Source { get; set; }

    public static void DescribePrefabFields(PrefabFields<ShieldSoundManger> fields) => fields
        .Reference<AudioSource>("source", static (c, v) => c.Source = v);

    public AudioPlayback? PlayGuardSound() => PlayBattle(kexo.Battle.Battle.guard);

    public AudioPlayback? PlayParryFailedSound() => PlayBattle(kexo.Battle.Battle.parry_fail);

    public AudioPlayback? PlayParrySuccessSound() => PlayBattle(kexo.Battle.Battle.parry_success);

    public AudioPlayback? PlayOverheatEntrySound() => PlayBattle(kexo.Battle.Battle.overheat);

    public AudioPlayback? PlayOverheatExitSound() => PlayBattle(kexo.Battle.Battle.recover_from_overheat);

    /// <summary>Any cue on the same source; with no bank (the sheet not loaded) nothing plays.</summary>
    public AudioPlayback? PlaySound(AudioBank? acb, int cueId) => Source?.PlayBy(acb, cueId);

    private AudioPlayback? PlayBattle(int cueId) => PlaySound(CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Battle), cueId);
}
