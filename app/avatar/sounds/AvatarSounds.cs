using App.Players.Avatars.Cartridges;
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
