/*
 * Drives the emitter through a whole rig and checks when a gesture releases an ability, what is
 * withheld meanwhile and how the state is restored. Gestures are written as words that Play turns
 * into rig calls and frame steps, and Press picks trigger or key from the kind of emitter the rig
 * built. The rig's log records each release, so the tests compare its entries with the gauge and
 * the emitter's flags. Ready comes first in most tests and leaves the gauge full at 150; settings
 * on the log that change how the ability starts are made before it.
 */
using App.Systems;
using App.Systems.Inputs;
using App.Systems.Telemetries;
using App.Tests.Startup.Boot;
using App.UltimateAbilities;
using App.Utilities;
using Platform.Input;
using Platform.XR;
using R3;

namespace App.Tests.Ultimate;

/// <summary>
/// The release of an ultimate ability from the player's gesture: on the headset (the desktop headset's two-hand pose
/// and all four triggers) and on the keyboard-only build (the ultimate key).
/// </summary>
public sealed class UltimateEmitterTests
{
    // The steps in order, then the releases and the gauge after them.
    public static TheoryData<string, int, float> HeadsetGestures => new()
    {
        { "pose press release", 1, 0f },
        { "press pose release", 1, 0f },
        { "pose break press release", 0, 150f },
        { "pose press break release", 1, 0f },
        { "pose press empty release", 0, 0f },
        { "press release", 0, 150f },
        { "empty pose press fill release", 1, 0f },
        { "empty pose fill press release", 1, 0f },
    };

    /// <summary>
    /// The gauge counts at the release of the key, not at the press: "empty press fill release"
    /// gives one release, while "press empty release" gives none.
    /// </summary>
    public static TheoryData<string, int> DesktopGestures => new()
    {
        { "press release", 1 },
        { "empty press fill release", 1 },
        { "press empty release", 0 },
        { "empty press release", 0 },
    };

    /// <summary>
    /// The pose and the press must overlap, in either order: "press pose release" works, but in
    /// "pose break press release" the pose is gone before the press and the gauge stays at 150.
    /// Once both have been met the pose may be dropped, as "pose press break release" shows. A
    /// gauge emptied before the triggers are let go stops the release.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeadsetGestures))]
    public void On_the_headset_a_full_gauge_the_two_hand_pose_and_a_press_and_release_of_the_four_triggers_release_the_ability(string steps, int releases, float gauge)
    {
        using var rig = new UltimateRig();
        rig.Ready();

        Play(rig, steps);

        Assert.Equal(releases, rig.Log.Releases.Count);
        // A release spends the whole gauge, so 0 goes with one release; the row that ends at 0
        // without a release emptied it by its own step.
        Assert.Equal(gauge, rig.Manager.UltimateAbilityPoint.CurrentValue);
    }

    [Theory]
    [MemberData(nameof(DesktopGestures))]
    public void On_the_keyboard_only_build_a_full_gauge_and_a_press_and_release_of_the_ultimate_key_release_the_ability(string steps, int releases)
    {
        using var rig = new UltimateRig(InputEventProviderType.PC);
        rig.Ready();

        Play(rig, steps);

        Assert.Equal(releases, rig.Log.Releases.Count);
    }

    [Fact]
    public void On_the_headset_magic_is_withheld_from_the_pose_on_and_the_running_ability_takes_the_player_out_of_harm()
    {
        using var rig = new UltimateRig();
        // Makes the recorded ability block movement while it runs, so that IsBlockMove can be seen
        // to rise with the release and fall again at its end.
        rig.Log.BlockMoveOnStart = true;
        rig.Ready();
        var emitter = rig.Emitter;
        Assert.False(emitter.IsBlockEmitMagic.CurrentValue);

        // The pose alone withholds magic, although nothing is being emitted yet.
        rig.MakePose();
        Assert.True(emitter.IsBlockEmitMagic.CurrentValue);
        Assert.False(emitter.IsEmitting.CurrentValue);

        rig.PressUltimateButton();
        rig.ReleaseUltimateButton();
        var release = Assert.Single(rig.Log.Releases);
        // Read before Finish is called, while the ability is still running, since the same flags
        // must be down again afterwards.
        Assert.True(emitter.IsBlockEmitMagic.CurrentValue && emitter.IsEmitting.CurrentValue && emitter.IsBlockMove && rig.Manager.IsEmitting.CurrentValue);
        Assert.Same(rig.Anchors, release.Anchors);
        Assert.Same(rig.Player, release.Attacker);
        // 2048 is 1 << 11, a mask with a single layer bit set.
        Assert.Equal(2048, release.TargetLayerMask);
        Assert.Equal(rig.Repository.GauntletLevel, release.Level);
        Assert.IsType<PlayerOVRUltimateAbilityInputEventProxy>(release.Input);

        // The pose is broken before the ability ends, so that neither of the two is left to
        // withhold magic when the flags are read.
        rig.BreakPose();
        rig.Log.Finish();
        rig.Host.Step(3);
        Assert.True(release.IsDisposed);
        Assert.False(emitter.IsEmitting.CurrentValue || emitter.IsBlockMove || emitter.IsBlockEmitMagic.CurrentValue);
    }

    [Fact]
    public void On_the_keyboard_only_build_magic_is_withheld_only_from_the_press_on()
    {
        using var rig = new UltimateRig(InputEventProviderType.PC);
        rig.Ready();
        // The hands take the pose here to show that it has no effect with keyboard input, where
        // the block begins with the key.
        rig.MakePose();
        Assert.False(rig.Emitter.IsBlockEmitMagic.CurrentValue);

        rig.Host.Input.Press(Key.G);
        rig.Host.Step(3);
        Assert.True(rig.Emitter.IsBlockEmitMagic.CurrentValue);
        rig.Host.Input.Release(Key.G);
        rig.Host.Step(3);

        Assert.IsType<PlayerPCUltimateAbilityInputEventProxy>(Assert.Single(rig.Log.Releases).Input);
    }

    [Fact]
    public void A_release_with_nothing_to_run_leaves_the_gauge_full_and_magic_free()
    {
        using var rig = new UltimateRig();
        rig.Ready();
        // The ability exists as data but has no controller, so the gesture completes and finds
        // nothing to start. The gauge must then stay at 150, which means it is not spent on the
        // gesture alone.
        var emptyRun = new RunLocalAbility(rig.Database.GetItemById(UltimateRig.NoControllerId));
        rig.Emitter.SetTemporaryEquipManager(emptyRun);

        // The closing "break" takes the pose away, which would otherwise be a reason of its own to
        // withhold magic.
        Play(rig, "pose press release break");

        Assert.Empty(rig.Log.Releases);
        Assert.Equal(150f, rig.Manager.UltimateAbilityPoint.CurrentValue);
        Assert.False(rig.Emitter.IsBlockEmitMagic.CurrentValue);
    }

    [Fact]
    public void A_run_local_ability_stands_in_for_the_players_own_until_it_is_removed()
    {
        using var rig = new UltimateRig();
        rig.Ready();
        // With infinity mode on, the first release does not spend the gauge, so the second needs
        // no refill and the gauge still reads 150 at the end.
        rig.Manager.UpdateInfinityModeStatus(true);
        var run = new RunLocalAbility(rig.Database.GetItemById(UltimateRig.OtherId));

        rig.Emitter.SetTemporaryEquipManager(run);
        Play(rig, "pose press release");
        // The first ability has to end before the equip manager is taken away and the next gesture
        // begins.
        rig.Log.Finish();
        rig.Host.Step(2);
        rig.Emitter.RemoveTemporaryEquipManager();
        // The pose is still held from the first gesture, so a press and release are enough. With
        // the temporary manager gone, the player's own ability "Recorded" must run.
        Play(rig, "press release");

        Assert.Same(rig.Manager.EquipManager, rig.Emitter.ActiveEquipManager);
        Assert.Equal(["Other", "Recorded"], rig.Log.Releases.Select(static r => r.Ability));
        Assert.Equal(150f, rig.Manager.UltimateAbilityPoint.CurrentValue);
    }

    [Fact]
    public void Deactivating_cancels_the_running_ability_and_withholds_nothing_afterwards()
    {
        using var rig = new UltimateRig();
        rig.Ready();
        Play(rig, "pose press release");
        var release = Assert.Single(rig.Log.Releases);

        // The player's death deactivates the emitter while the ability is still running, since
        // Finish has not been called.
        rig.Manager.OnDiePlayer();
        rig.Host.Step(2);

        Assert.True(release.WasCancelled && release.IsDisposed);
        Assert.False(rig.Emitter.IsEmitting.CurrentValue || rig.Emitter.IsBlockEmitMagic.CurrentValue);

        rig.Manager.RequestRestart();
        // The first release emptied the gauge, so it is filled again after the restart. The pose
        // is still held, which is why the next steps leave it out.
        rig.Manager.FillUpUltimateAbilityPoint();
        Play(rig, "press release");
        Assert.Equal(2, rig.Log.Releases.Count);
    }

    [Fact]
    public void Deactivating_while_the_pose_is_held_leaves_the_players_magic_free()
    {
        using var rig = new UltimateRig();
        rig.Ready();
        rig.MakePose();
        Assert.True(rig.Emitter.IsBlockEmitMagic.CurrentValue);

        // No frame is stepped after this call, so the block has to be lifted within the call
        // itself.
        rig.Manager.DeActivate();

        Assert.False(rig.Emitter.IsBlockEmitMagic.CurrentValue);
    }

    [Fact]
    public void An_ability_that_fails_still_ends_the_release_so_the_player_is_not_left_untouchable()
    {
        using var rig = new UltimateRig();
        // Makes the ability throw as it starts. The release must still be disposed and the flags
        // lowered, otherwise the player would stay in the emitting state.
        rig.Log.FailOnStart = true;
        rig.Ready();

        Play(rig, "pose press release");

        var release = Assert.Single(rig.Log.Releases);
        Assert.True(release.IsDisposed);
        Assert.False(rig.Emitter.IsEmitting.CurrentValue || rig.Emitter.IsBlockMove);
        Assert.Contains(rig.Failures, static e => e.Message.Contains("fails on purpose", StringComparison.Ordinal));
        // The expected failure is taken off the list once it has been checked.
        rig.Failures.Clear();
    }

    [Fact]
    public void Without_an_equipped_ability_no_wait_starts_until_the_next_activation()
    {
        using var rig = new UltimateRig();
        // Activation happens here with an empty slot, in place of Ready. Equipping an ability
        // afterwards does not begin the wait for a gesture, so the first full gesture gives
        // nothing.
        rig.Manager.Activate();
        rig.Manager.FillUpUltimateAbilityPoint();
        rig.Manager.EquipManager.UpdateEquippedAbilityBy(rig.Database.GetItemById(UltimateRig.RecordedId));
        Play(rig, "pose press release break");
        Assert.Empty(rig.Log.Releases);

        // A second activation finds the ability equipped and starts the wait. The gauge was not
        // spent by the earlier gesture and needs no refill.
        rig.Manager.Activate();
        Play(rig, "pose press release");

        Assert.Single(rig.Log.Releases);
    }

    [Fact]
    public void The_telemetry_record_of_a_release_names_the_ability()
    {
        using var rig = new UltimateRig(withTelemetry: true);
        // Analytics is started before the release, so that there is a current session to write the
        // record to.
        rig.Host.Run(() => Analytics.Init());
        rig.Ready();

        Play(rig, "pose press release");

        var reader = new TelemetryReader(rig.Host.Run(static () => Analytics.Current!.GetData()));
        // The header stands before the records, so it is read first to bring the reader to them.
        reader.ReadHeader();
        var records = reader.ReadAllRecords();
        var record = Assert.Single(records, static r => r.Type == MessageType.UltimateAbility);
        Assert.Equal(["Recorded"], record.Payload);
    }

    [Fact]
    public void Each_activation_gives_a_short_leaving_pulse_to_each_controller_and_a_hand_entering_the_pose_area_a_full_one()
    {
        using var rig = new UltimateRig();
        var headset = rig.Host.Run(() => rig.Host.Engine.GetDesktopHeadset());
        rig.Ready();
        rig.Host.Step(15);
        // The amplitudes are copied into arrays here, so clearing the history on the next line
        // does not empty them, and the pulses of the pose can be looked at apart.
        var leaving = Amplitudes(headset);
        headset.ClearVibrationHistory();

        rig.MakePose();

        // The leaving pulse must be the one strength seen, 0.3 on both sides, while for the entry
        // it is enough that full strength occurs among others.
        Assert.Equal([0.3f], leaving[Controller.LTouch]);
        Assert.Equal([0.3f], leaving[Controller.RTouch]);
        var entering = Amplitudes(headset);
        Assert.Contains(1f, entering[Controller.LTouch]);
        Assert.Contains(1f, entering[Controller.RTouch]);
    }

    // The distinct non-zero amplitudes each controller was set to, in order.
    private static Dictionary<Controller, float[]> Amplitudes(DesktopHeadset headset)
        => new[] { Controller.LTouch, Controller.RTouch }.ToDictionary(static c => c, c => headset.Vibrations
            .Where(v => v.Controller == c && v.Amplitude > 0f).Select(static v => v.Amplitude).Distinct().ToArray());

    /// <summary>
    /// Steps are split at single spaces and played in order on one rig, so state such as a held
    /// pose carries over from one call to the next.
    /// </summary>
    private static void Play(UltimateRig rig, string steps)
    {
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "pose":
                    rig.MakePose();
                    break;
                case "break":
                    rig.BreakPose();
                    break;
                case "press":
                    Press(rig, true);
                    break;
                case "release":
                    Press(rig, false);
                    break;
                case "empty":
                    rig.Manager.ToEmptyUltimateAbilityPoint();
                    // One frame passes after the gauge changes, so that the emitter has run with
                    // the new value before the next step.
                    rig.Host.Step();
                    break;
                case "fill":
                    rig.Manager.FillUpUltimateAbilityPoint();
                    rig.Host.Step();
                    break;
                default:
                    // A misspelt step fails the test instead of being skipped and letting the case
                    // pass for the wrong reason.
                    throw new ArgumentException($"No step '{step}'.", nameof(steps));
            }
        }
    }

    private static void Press(UltimateRig rig, bool down)
    {
        // The emitter's type tells which input the rig was built for, so the same step words serve
        // both builds.
        if (rig.Emitter is PlayerPCUltimateAbilityEmitter)
        {
            if (down)
            {
                rig.Host.Input.Press(Key.G);
            }
            else
            {
                rig.Host.Input.Release(Key.G);
            }

            // A key change is seen when frames are polled, so three are stepped before the caller
            // checks anything.
            rig.Host.Step(3);
            return;
        }

        if (down)
        {
            rig.PressUltimateButton();
        }
        else
        {
            rig.ReleaseUltimateButton();
        }
    }

    /// <summary>
    /// Holds one fixed ability in place of the player's equip manager. A null ability reads as id
    /// 0, and the update stream stays silent because the ability cannot change.
    /// </summary>
    private sealed class RunLocalAbility(UltimateAbilityMasterData? ability) : IPlayerUltimateAbilityEquipManager
    {
        public int CurrentEquippedAbilityId => ability?.Id ?? 0;

        public UltimateAbilityMasterData? CurrentEquippedAbility => ability;

        public Observable<TinyUnit> OnUpdateAbility => Observable.Never<TinyUnit>();
    }
}
