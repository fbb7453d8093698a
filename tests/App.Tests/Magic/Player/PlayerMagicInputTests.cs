/*
 * Tests the path from a button to a cast, where a checker may refuse a press or a release, and
 * what makes a charge disappear on the way. Most tests set the rig's keys and checker flags, step
 * frames, then read the emitted log, the movement block and the cartridges. Frames must be stepped
 * between changes, as that is when the input is acted on. The last tests build the real checkers
 * instead, with small stubs for the hands and the ultimate.
 */
using App.Magics;
using App.Magics.Players;
using App.Players.Avatars;
using App.UltimateAbilities;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.Tests.Magic.Player;

/// <summary>The triggers as the checker lets them through, the reload gesture, and what cancels a charge.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class PlayerMagicInputTests : IDisposable
{
    /// <summary>
    /// Magic 1 blocks movement on purpose: IsBlockMove then shows from outside whether a primary
    /// charge is still alive.
    /// </summary>
    private readonly PlayerMagicRig _rig = new([PlayerMagicFixtures.Shot(1, 5, blockMove: true), PlayerMagicFixtures.Shot(5, 9, type: MagicType.Skill, maxBullets: 3)], cartridges: 3);

    public PlayerMagicInputTests()
    {
        // Runs before each case, so every test starts in battle with magic 1 and skill 5 equipped
        // and three cartridges.
        _rig.Load(1, 5);
        _rig.Manager.Activate();
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_press_the_checker_refuses_starts_no_charge(bool canEmit, bool primary, bool secondary)
    {
        _rig.Checker.Emit = canEmit;
        _rig.Checker.Primary = primary;
        _rig.Checker.Secondary = secondary;

        _rig.Hold(_rig.Keys.Magic1, 0.1);
        _rig.Hold(_rig.Keys.Magic2, 0.1);

        // The general flag overrules both others: the first row emits nothing although primary and
        // secondary are allowed. The second row lets only 5 through and the third only 1.
        Assert.Equal(canEmit && primary ? [1] : [], _rig.Emitted.Where(m => m.Id == 1).Select(m => m.Id));
        Assert.Equal(canEmit && secondary, _rig.Emitted.Any(m => m.Id == 5));
    }

    [Fact]
    public void A_release_refused_while_magic_is_withheld_is_passed_on_once_it_is_allowed_so_the_player_is_not_held_in_place()
    {
        _rig.Keys.Magic1.Value = true;
        _rig.Magic.Frames(2);
        // The charge is already two frames old when magic is withheld, so it is the release that
        // gets refused, not the press.
        _rig.Checker.Emit = false;
        _rig.Keys.Magic1.Value = false;
        _rig.Magic.Frames(5);

        Assert.True(_rig.Manager.IsBlockMove);
        Assert.Empty(_rig.Emitted);

        // No key changes from here on. The emission can come only from the release that was kept
        // waiting.
        _rig.Checker.Emit = true;
        _rig.Magic.Frames(2);

        Assert.False(_rig.Manager.IsBlockMove);
        Assert.Equal([1], _rig.Emitted.Select(m => m.Id));
    }

    [Fact]
    public void A_press_while_a_release_waits_drops_the_wait_and_the_next_release_emits_once()
    {
        _rig.Keys.Magic1.Value = true;
        _rig.Magic.Frames(2);
        _rig.Checker.Emit = false;
        _rig.Keys.Magic1.Value = false;
        _rig.Magic.Frames(2);
        // Permission returns and the key goes down again with no frame stepped between, so the
        // waiting release has no chance to go through first.
        _rig.Checker.Emit = true;
        _rig.Keys.Magic1.Value = true;
        _rig.Magic.Frames(3);

        Assert.Empty(_rig.Emitted);
        _rig.Keys.Magic1.Value = false;
        _rig.Magic.Frames(3);
        Assert.Equal([1], _rig.Emitted.Select(m => m.Id));
    }

    [Fact]
    public void A_pause_drops_the_charge_so_the_release_during_it_emits_nothing_and_costs_nothing()
    {
        _rig.Keys.Magic1.Value = true;
        _rig.Magic.Frames(2);
        // The pause comes before the release, so no charge is left when the key goes up. Unlike a
        // merely refused release, nothing is passed on after the pause ends: all 3 cartridges
        // remain.
        _rig.Pause.Pause();
        _rig.Checker.Emit = false;
        _rig.Keys.Magic1.Value = false;
        _rig.Magic.Frames(2);
        _rig.Pause.ExitPause();
        _rig.Checker.Emit = true;
        _rig.Magic.Frames(3);

        Assert.Empty(_rig.Emitted);
        Assert.False(_rig.Manager.IsBlockMove);
        Assert.Equal(3, _rig.Cartridges.RemainCartridgeCount.CurrentValue);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 1)]
    public void The_reload_buttons_reload_while_the_pose_is_held_or_as_it_is_reached_and_holding_both_does_not_repeat(bool poseFirst, bool reachPose, int reloads)
    {
        var started = 0;
        // A reactive property hands its current value to a new subscriber, so the filter drops the
        // initial false and counts only the starts.
        _rig.Reloader.IsReloading.Where(static r => r).Subscribe(_ => started++);
        _rig.ReloadPose.Held.Value = poseFirst;

        _rig.Keys.ReloadButtons.Value = true;
        _rig.Magic.Frames(2);
        if (reachPose)
        {
            // In the first row the pose is already held, so this sets the same value again and
            // raises no change.
            _rig.ReloadPose.Held.Value = true;
        }

        // Three seconds outlast a reload with buttons and pose still held, so a repeating reload
        // would push the count to 2.
        _rig.Magic.Seconds(3.0);

        Assert.Equal(reloads, started);
        Assert.False(_rig.Reloader.IsReloading.CurrentValue);
    }

    [Fact]
    public void A_reload_drops_a_primary_charge_without_paying_and_runs_to_its_end_through_a_death()
    {
        // Spends one cartridge, so the reload has something to restore: 3 falls to 2 and ends at 3
        // again. This shot is also the only emission expected in the log.
        _rig.Hold(_rig.Keys.Magic1, 0.1);
        _rig.Keys.Magic1.Value = true;
        _rig.Magic.Frames(2);

        _rig.Keys.ReloadButtons.Value = true;
        _rig.Magic.Frames(1);
        Assert.True(_rig.Reloader.IsReloading.CurrentValue);
        // Death arrives while the reload is running, and the key is released only afterwards. The
        // reload must still finish, and the dropped charge must not fire.
        _rig.Manager.OnDiePlayer();
        _rig.Keys.Magic1.Value = false;
        _rig.Magic.Seconds(3.0);

        Assert.False(_rig.Reloader.IsReloading.CurrentValue);
        Assert.Single(_rig.Emitted);
        Assert.Equal(3, _rig.Cartridges.RemainCartridgeCount.CurrentValue);
    }

    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void The_checker_refuses_while_reloading_withheld_by_an_ultimate_or_paused(bool reloading, bool ultimate, bool paused, bool canEmit)
    {
        var emitter = new WithholdingUltimate();
        emitter.Block.Value = ultimate;
        var grabber = new GameObject("hand").AddComponent<PlayerGrabber>();
        // This is the real checker, not the rig's switchable one. It shares the rig's reloader and
        // pause, so acting on those changes its answer.
        var checker = new PlayerMagicEmittableChecker(_rig.Reloader, emitter, _rig.Pause, new Hands(grabber));
        if (reloading)
        {
            // No frame is stepped after this, so the reload is still in progress when the checker
            // is asked.
            _rig.Reloader.Reload();
        }

        if (paused)
        {
            _rig.Pause.Pause();
        }

        Assert.Equal(canEmit, checker.CanEmit());
        // Reloading, an ultimate or a pause closes only the general check. The checks for each
        // hand stay true in all four rows.
        Assert.True(checker.CanEmitPrimaryMagic());
        Assert.True(checker.CanEmitSecondaryMagic());
    }

    [Fact]
    public void The_desktop_reloads_on_the_buttons_alone_and_the_headset_needs_an_avatar_with_a_reload_area()
    {
        using var desktop = new PCPlayerReloadableChecker();

        Assert.True(desktop.CanReload.CurrentValue);
        // The rig's avatar has no reload area, and the headset's checker refuses it on
        // construction, not at the first reload.
        Assert.Throws<InvalidOperationException>(() => new VRPlayerReloadableChecker(_rig.Avatar));
    }

    /// <summary>
    /// Gives the same grabber for both hands, so the two sides cannot differ in these tests.
    /// </summary>
    private sealed class Hands(PlayerGrabber right) : IPlayerGrabberManager
    {
        public PlayerGrabber LeftGrabber => right;

        public PlayerGrabber RightGrabber => right;

        public void Activate()
        {
        }

        public void DeActivate()
        {
        }
    }

    /// <summary>
    /// Only Block can be changed, and it feeds IsBlockEmitMagic. The members that throw would
    /// reveal a checker that began to rely on more of the ultimate.
    /// </summary>
    private sealed class WithholdingUltimate : IPlayerUltimateAbilityEmitter
    {
        public ReactiveProperty<bool> Block { get; } = new(false);

        public ReadOnlyReactiveProperty<bool> IsBlockEmitMagic => Block;

        public TaskMessageBroker PreEmitTaskMessageBroker => throw new NotSupportedException();

        public ReadOnlyReactiveProperty<bool> IsEmitting { get; } = new ReactiveProperty<bool>(false);

        public bool IsBlockMove => false;

        public IPlayerUltimateAbilityEquipManager ActiveEquipManager => throw new NotSupportedException();

        public void Activate()
        {
        }

        public void DeActivate()
        {
        }

        public void UpdateCanEmitStatus(bool value)
        {
        }

        public void SetTemporaryEquipManager(IPlayerUltimateAbilityEquipManager equipManager)
        {
        }

        public void RemoveTemporaryEquipManager()
        {
        }
    }
}
