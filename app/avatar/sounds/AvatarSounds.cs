using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;

namespace App.Players.Avatars;

/// <summary>The avatar's sound players: the body's battle sounds and the gauntlet arm's two sources.</summary>
public sealed class AvatarSoundManager : Behaviour
{
    private AvatarBattleSoundManager? _battleSoundManager;

    public GauntletSoundManager? GauntletSoundManager { get; set; }

    public AvatarBattleSoundManager BattleSoundManager => _battleSoundManager ??= new AvatarBattleSoundManager(Engine.Audio, CueSheetLoader.For(Engine));

    protected override void Awake() => _battleSoundManager ??= new AvatarBattleSoundManager(Engine.Audio, CueSheetLoader.For(Engine));

    protected override void OnDestroy()
    {
        _battleSoundManager?.Dispose();
        base.OnDestroy();
    }
}

/// <summary>
/// The body's battle sounds, played without position: the blink and the just-avoid entry and exit, each kept so that
/// it can be stopped, and the resurrection. Silent until <see cref="Activate"/> has found the Battle sheet's bank.
/// </summary>
public sealed class AvatarBattleSoundManager : IDisposable
{
    public const int BlinkCueId = 0;
    public const int JustAvoidEntryCueId = 13;
    public const int JustAvoidExitCueId = 14;
    public const int ResurrectionCueId = 16;

    private readonly AudioPlayer _atomExPlayer;
    private readonly CueSheetLoader _cueSheetLoader;
    private AudioBank? _battleAcb;
    private AudioPlayback? _blinkPlayback;
    private AudioPlayback? _justAvoidEntryPlayback;
    private AudioPlayback? _justAvoidExitPlayback;

    public AvatarBattleSoundManager(AudioSystem audio, CueSheetLoader cueSheetLoader)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(cueSheetLoader);
        _atomExPlayer = new AudioPlayer(audio);
        _cueSheetLoader = cueSheetLoader;
    }

    /// <summary>Takes the Battle sheet's bank again (none while the sheet is not loaded).</summary>
    public void Activate() => _battleAcb = _cueSheetLoader.GetAcbFor(CueSheet.Battle);

    public void DeActivate()
    {
    }

    public void PlayBlinkSound() => _blinkPlayback = _atomExPlayer.PlayBy(_battleAcb, BlinkCueId);

    public void StopBlinkSound() => _blinkPlayback?.Stop();

    public void PlayJustBlinkEntrySound() => _justAvoidEntryPlayback = _atomExPlayer.PlayBy(_battleAcb, JustAvoidEntryCueId);

    public void StopJustBlinkEntrySound() => _justAvoidEntryPlayback?.Stop();

    public void PlayJustBlinkExitSound() => _justAvoidExitPlayback = _atomExPlayer.PlayBy(_battleAcb, JustAvoidExitCueId);

    public void StopJustBlinkExitSound() => _justAvoidExitPlayback?.Stop();

    public void PlayResurrectionSound() => _atomExPlayer.PlayBy(_battleAcb, ResurrectionCueId);

    public void Dispose() => _atomExPlayer.Dispose();
}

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
