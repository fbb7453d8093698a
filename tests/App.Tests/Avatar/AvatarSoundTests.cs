/*
 * Checks when the avatar's battle and gauntlet sounds have a bank to play from. The constructor
 * builds a bare avatar with an arm and a hand, each with its own audio source, and no cue sheet
 * loaded. Tests then load the Battle sheet at a chosen moment, call the sound methods and count
 * live playbacks. The two managers differ: the battle sounds need Activate after the load, while
 * the gauntlet needs only the loaded sheet.
 */
using App.Players.Avatars;
using App.Players.Avatars.Cartridges;
using App.Systems.Audio;
using Platform.Audio;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Avatar;

/// <summary>The avatar's battle and gauntlet sounds from the Battle cue sheet.</summary>
public sealed class AvatarSoundTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly AvatarSoundManager _sounds;

    public AvatarSoundTests()
    {
        _sounds = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Avatar");
            var avatar = new GameObject("Avatar");
            var arm = new GameObject("Arm", avatar.Transform);
            var gauntlet = arm.AddComponent<GauntletSoundManager>();
            gauntlet.ArmCriAtomSource = arm.AddComponent<AudioSource>();
            gauntlet.HandCriAtomSource = new GameObject("Hand", arm.Transform).AddComponent<AudioSource>();
            var sounds = avatar.AddComponent<AvatarSoundManager>();
            sounds.GauntletSoundManager = gauntlet;
            return sounds;
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_blink_before_the_battle_system_takes_the_bank_is_silent_and_stopping_stops_only_the_last()
    {
        LoadBattleSheet();
        var battle = _sounds.BattleSoundManager;
        _host.Run(battle.PlayBlinkSound);
        // The sheet is loaded, but Activate has not run, so the blink has no bank.
        Assert.Equal(0, Playing());

        _host.Run(() =>
        {
            battle.Activate();
            battle.PlayBlinkSound();
            battle.PlayBlinkSound();
            battle.StopBlinkSound();
        });
        _host.Step();

        // Two blinks started and one was stopped, so the first is still playing.
        Assert.Equal(1, Playing());
    }

    [Fact]
    public void The_gauntlet_plays_on_its_arm_with_the_sheet_loaded_whether_or_not_the_battle_system_ran()
    {
        // With no sheet loaded the call returns null and does not throw; the same call after the
        // load returns a playback, with no Activate in between.
        Assert.Null(_host.Run(() => _sounds.GauntletSoundManager!.PlayReloadSound()));

        LoadBattleSheet();
        var reload = _host.Run(() => _sounds.GauntletSoundManager!.PlayReloadSound());

        Assert.NotNull(reload);
        Assert.Equal(1, _sounds.GauntletSoundManager!.ArmCriAtomSource!.Player.ActivePlaybackCount);
    }

    private void LoadBattleSheet() => _host.Run(() => CueSheetLoader.For(_host.Engine).LoadCueSheetBy(CueSheet.Battle));

    /// <summary>
    /// Counts playbacks over the whole engine, so a sound on the wrong source would show as well.
    /// </summary>
    private int Playing() => _host.Engine.Audio.ActivePlaybackCount;
}
