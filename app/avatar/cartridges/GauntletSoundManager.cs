using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;

namespace App.Players.Avatars.Cartridges;

/// <summary>The gauntlet arm's sounds, on two positional sources (the hand and the arm), from the Battle sheet's bank at the moment of the call.</summary>
public sealed class GauntletSoundManager : Behaviour
{
    public const int ChangeMagicCueId = 1;
    public const int NotEnoughMpCueId = 6;
    public const int EjectCartridgeCueId = 9;
    public const int ReloadCueId = 10;

    public AudioSource? HandCriAtomSource { get; set; }

    public AudioSource? ArmCriAtomSource { get; set; }

    public AudioPlayback? PlaySoundOnHand(AudioBank? acb, int id) => HandCriAtomSource?.PlayBy(acb, id);

    public AudioPlayback? PlaySoundOnArm(AudioBank? acb, int id) => ArmCriAtomSource?.PlayBy(acb, id);

    public AudioPlayback? PlayChangeMagicSound() => PlaySoundOnArm(BattleAcb, ChangeMagicCueId);

    public AudioPlayback? PlayNotEnoughMpSound() => PlaySoundOnArm(BattleAcb, NotEnoughMpCueId);

    public AudioPlayback? PlayEjectCartridgeSound() => PlaySoundOnArm(BattleAcb, EjectCartridgeCueId);

    public AudioPlayback? PlayReloadSound() => PlaySoundOnArm(BattleAcb, ReloadCueId);

    private AudioBank? BattleAcb => CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Battle);
}
