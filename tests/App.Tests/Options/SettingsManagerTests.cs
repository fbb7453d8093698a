/*
 * Checks that `SettingsManager` carries options from the store to the camera rig, the rotation
 * parameters, the audio gains and the current language, and writes changes back. Most tests build
 * a `SettingsRig`, call `Load`, use one or more setters and then compare the manager, the
 * recorders and the store. Loading can itself write to the store, so tests that count writes take
 * their starting count after it. Volumes are held as whole percentages and reach the audio as
 * fractions, and heights are held in centimetres and reach the rig in metres.
 */
using App.Localizations;
using App.Players.MoveSystems;
using App.Systems;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using Platform.Audio;
using Platform.Logging;
using R3;

namespace App.Tests.Options;

public sealed class SettingsManagerTests
{
    [Fact]
    public void With_nothing_stored_the_defaults_are_applied_everywhere_and_stored()
    {
        using var rig = new SettingsRig();

        rig.Load();

        // The default 175 centimetres arrives as 1.75 metres, and Standing arrives as false for
        // sitting. Comparing the whole list also proves that loading sets the height once.
        Assert.Equal([(1.75f, false)], rig.Rig.Heights);
        Assert.Equal((PlayerRotateMode.SplitTurn, 30f), (rig.Rotation.CurrentRotateMode, rig.Rotation.SplitTurnAngle));
        Assert.Equal([1f, 1f, 1f, 1f], Gains(rig.Audio));
        // The expected language is worked out from the machine's own culture, so the test does not
        // depend on where it runs.
        var language = LocaleTypeExtension.GetLocaleTypeBySystemLanguage();
        Assert.Equal(language, rig.Host.Run(() => GameMaster.Instance.CurrentLocale));
        Assert.Equal(language.GetLocale(), rig.Localization.SelectedLocale);
        Assert.Equal(Options.Fields(OptionData.Default()), Options.Fields(rig.Store!.Stored!.Value.OptionData));
    }

    [Fact]
    public void Stored_options_are_applied_and_the_unused_move_method_is_written_back_as_walk()
    {
        using var rig = new SettingsRig(Options.Unusual(LocaleType.English));

        rig.Load();

        Assert.Equal([(1.62f, true)], rig.Rig.Heights);
        Assert.Equal((PlayerRotateMode.SplitTurn, 22.5f), (rig.Rotation.CurrentRotateMode, rig.Rotation.SplitTurnAngle));
        // `Gains` lists master, BGM, sound effects, voice, while the record lists master, voice,
        // BGM, sound effects. The stored 10, 20, 30, 40 therefore appears as 0.1, 0.3, 0.4, 0.2.
        Assert.Equal([0.1f, 0.3f, 0.4f, 0.2f], Gains(rig.Audio));
        // The manager still shows the loaded Holoport, while the record it writes during loading
        // has Walk. The two differ on purpose in this test, so comparing the manager with the
        // store needs an exception for this field.
        Assert.Equal(MoveMethodOption.Holoport, rig.Manager.MoveMethodOption);
        Assert.Equal(PlayerMoveControllerType.Holoport, rig.Manager.MoveControllerType.CurrentValue);
        Assert.Equal(LocaleType.English, rig.Host.Run(() => GameMaster.Instance.CurrentLocale));
        Assert.Equal(MoveMethodOption.Walk, rig.Store!.Stored!.Value.OptionData.MoveMethodOption);
    }

    /// <summary>
    /// Each value differs from the one in `Options.Unusual`, which the test below depends on to see
    /// a change. A new setter needs a row with such a value. The text is only the message shown
    /// when the write count is wrong.
    /// </summary>
    public static TheoryData<string, Action<SettingsManager>> Setters => new()
    {
        { "height", m => m.SetPlayerHeightValue(180) },
        { "play mode", m => m.SetPlayModeValue(PlayModeOption.Standing) },
        { "turn step", m => m.SetViewPointStep(ViewPointStepOption.Free) },
        { "move controller", m => m.SetMoveControllerType(PlayerMoveControllerType.Direct) },
        { "right stick", m => m.SetRightStickDownActionType(RightStickDownActionType.PrevItemSelect) },
        { "vignette", m => m.SetShowVignetteWhenMoving(true, 0.8f) },
        { "master volume", m => m.SetMasterVolume(55) },
        { "voice volume", m => m.SetVoiceVolume(56) },
        { "bgm volume", m => m.SetBgmVolume(57) },
        { "sound effect volume", m => m.SetSoundEffectVolume(58) },
        { "language", m => m.SetLocaleType(LocaleType.Spanish) },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Every_setter_writes_the_whole_options_at_once_as_the_manager_now_holds_them(string name, Action<SettingsManager> set)
    {
        using var rig = new SettingsRig(Options.Unusual());
        rig.Load();
        // Loading has already written once or more, so the setter is measured against this count.
        var before = rig.Store!.Saves.Count;

        rig.Host.Run(() => set(rig.Manager));

        Assert.True(rig.Store.Saves.Count == before + 1, name);
        var m = rig.Manager;
        // The expected values are read back from the manager, which ties the saved record to its
        // present state in all fields. Walk is written out because that is what gets saved,
        // whatever move method was loaded.
        Assert.Equal(
            [MoveMethodOption.Walk, m.RightStickDownActionType, m.ShowVignetteWhenMoving, m.PlayMode, m.PlayerHeight, m.MoveControllerType.CurrentValue,
             m.ViewPointStep, m.MasterVolume, m.VoiceVolume, m.BgmVolume, m.SoundEffectVolume, m.LocaleType, m.VignetteStrength],
            Options.Fields(rig.Store.Saves[^1]));
        // The entry at `before - 1` is the last one written by loading. Without this check, a
        // setter that ignored its argument and saved the old values would pass.
        Assert.NotEqual(Options.Fields(rig.Store.Saves[before - 1]), Options.Fields(rig.Store.Saves[^1]));
    }

    [Theory]
    [InlineData(ViewPointStepOption.Deg30, PlayerRotateMode.SplitTurn, 30f, ViewPointControlOption.Stepping)]
    [InlineData(ViewPointStepOption.Deg45, PlayerRotateMode.SplitTurn, 45f, ViewPointControlOption.Stepping)]
    [InlineData(ViewPointStepOption.Deg60, PlayerRotateMode.SplitTurn, 60f, ViewPointControlOption.Stepping)]
    [InlineData(ViewPointStepOption.Free, PlayerRotateMode.Smooth, 0f, ViewPointControlOption.Seamless)]
    [InlineData(ViewPointStepOption.Deg22_5, PlayerRotateMode.SplitTurn, 22.5f, ViewPointControlOption.Stepping)]
    public void A_turn_step_sets_the_turn_mode_and_angle_at_once(ViewPointStepOption step, PlayerRotateMode mode, float angle, ViewPointControlOption control)
    {
        using var rig = new SettingsRig();
        rig.Load();

        // No frame is stepped between the call and the check, so mode and angle must change within
        // the call. Free gives Smooth with an angle of 0; the other steps give SplitTurn with
        // their own degrees, such as 22.5.
        rig.Manager.SetViewPointStep(step);

        Assert.Equal((mode, angle, control), (rig.Rotation.CurrentRotateMode, rig.Rotation.SplitTurnAngle, rig.Manager.ViewPointControl));
    }

    [Theory]
    [InlineData("master", 0)]
    [InlineData("bgm", 1)]
    [InlineData("se", 2)]
    [InlineData("voice", 3)]
    public void Each_volume_reaches_its_own_bus_or_category_and_the_others_are_sent_again_unchanged(string volume, int changed)
    {
        using var rig = new SettingsRig(Options.Unusual());
        rig.Load();
        // These are the gains for the stored volumes in the order of `Gains`, and `changed` is an
        // index into that order. For "voice" the last slot goes from 0.2 to 0.5.
        float[] expected = [0.1f, 0.3f, 0.4f, 0.2f];
        expected[changed] = 0.5f;
        // The master bus is moved behind the manager's back. Changing the voice volume must then
        // bring it back to 0.1, which shows that all four gains are sent again and not just the
        // changed one.
        rig.Audio.SetBusVolume(AudioSystem.MasterBusName, 0.9f);

        switch (volume)
        {
            case "master": rig.Manager.SetMasterVolume(50); break;
            case "bgm": rig.Manager.SetBgmVolume(50); break;
            case "se": rig.Manager.SetSoundEffectVolume(50); break;
            default: rig.Manager.SetVoiceVolume(50); break;
        }

        Assert.Equal(expected, Gains(rig.Audio));
    }

    [Fact]
    public void Height_and_posture_reach_the_rig_only_when_applied()
    {
        using var rig = new SettingsRig();
        rig.Load();

        rig.Manager.SetPlayModeValue(PlayModeOption.Sitting);
        rig.Manager.SetPlayerHeightValue(160);
        // The single entry is the one from loading: the two setters store their values without
        // touching the rig.
        Assert.Single(rig.Rig.Heights);

        rig.Manager.ApplyPlayModeAndHeightSettings();
        Assert.Equal((1.6f, true), rig.Rig.Heights[^1]);
    }

    [Theory]
    [InlineData(175, 5.74f)]
    [InlineData(172, 5.6416f)]
    [InlineData(160, 5.248f)]
    public void The_height_in_feet_is_the_centimetres_times_0_0328(int height, float feet)
    {
        // Nothing is loaded here, so the setter and the conversion must work before `Load`. For
        // 172 centimetres the result is 172 × 0.0328 = 5.6416, compared to four decimals because
        // it is a float.
        using var rig = new SettingsRig();
        rig.Manager.SetPlayerHeightValue(height);

        Assert.Equal(feet, rig.Manager.PlayerFeet, 4);
    }

    [Fact]
    public void Setting_the_move_controller_it_already_has_notifies_no_one_but_still_writes()
    {
        using var rig = new SettingsRig();
        rig.Load();
        var heard = new List<PlayerMoveControllerType>();
        // Subscribing delivers the current value at once, so the first Direct in `heard` comes
        // from here. Setting Direct again adds nothing and Holoport adds one entry; a repeat
        // notification would make three.
        using var subscription = rig.Manager.MoveControllerType.Subscribe(heard.Add);
        var writes = rig.Store!.Saves.Count;

        rig.Manager.SetMoveControllerType(PlayerMoveControllerType.Direct);
        rig.Manager.SetMoveControllerType(PlayerMoveControllerType.Holoport);

        Assert.Equal([PlayerMoveControllerType.Direct, PlayerMoveControllerType.Holoport], heard);
        Assert.Equal(writes + 2, rig.Store.Saves.Count);
    }

    [Fact]
    public void Out_of_range_values_are_clamped_and_reported_and_a_value_that_is_no_option_is_refused_without_a_write()
    {
        using var rig = new SettingsRig();
        rig.Load();
        var writes = rig.Store!.Saves.Count;

        // These three calls are clamped, to 100, the minimum height and 0, and each one writes and
        // warns. The two enum values below throw instead, which is why both counts come to three
        // and not five.
        rig.Manager.SetMasterVolume(140);
        rig.Manager.SetPlayerHeightValue(20);
        rig.Manager.SetShowVignetteWhenMoving(true, -2f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Manager.SetViewPointStep((ViewPointStepOption)9));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Manager.SetLocaleType((LocaleType)9));

        Assert.Equal((100, OptionDataSanitizer.MinPlayerHeight, 0f), (rig.Manager.MasterVolume, rig.Manager.PlayerHeight, rig.Manager.VignetteStrength));
        // Deg30 is the default that was loaded, so the refused step did not replace it before
        // throwing.
        Assert.Equal(ViewPointStepOption.Deg30, rig.Manager.ViewPointStep);
        Assert.Equal(writes + 3, rig.Store.Saves.Count);
        Assert.Equal(3, rig.Log.Count(e => e.Type == LogType.Warning));
    }

    [Fact]
    public void Stored_values_the_game_cannot_use_fall_back_field_by_field_are_logged_and_the_store_is_rewritten()
    {
        // Three fields are unusable: the stick action 7, the height 999 and the master volume 300.
        // The others are valid and mostly differ from the defaults, so replacing the whole record
        // with defaults would fail.
        var damaged = new OptionData(
            MoveMethodOption.Walk, (RightStickDownActionType)7, true, PlayModeOption.Sitting, 999, PlayerMoveControllerType.Holoport,
            ViewPointStepOption.Deg45, 300, 50, 50, 50, LocaleType.Korean, 0.3f);
        using var rig = new SettingsRig(damaged);

        rig.Load();

        Assert.Equal(
            [MoveMethodOption.Walk, RightStickDownActionType.QuickTurn, true, PlayModeOption.Sitting, OptionDataSanitizer.MaxPlayerHeight, PlayerMoveControllerType.Holoport,
             ViewPointStepOption.Deg45, 100, 50, 50, 50, LocaleType.Korean, 0.3f],
            Options.Fields(rig.Store!.Stored!.Value.OptionData));
        Assert.Equal(3, rig.Log.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("[Options]", StringComparison.Ordinal)));
        // The rig gets the corrected height, not the stored 999: the maximum arrives as 2.5
        // metres.
        Assert.Equal([(2.5f, true)], rig.Rig.Heights);
    }

    [Fact]
    public void A_failed_localisation_start_is_a_warning_the_start_up_goes_on_and_the_language_stays_unapplied()
    {
        using var rig = new SettingsRig(Options.Unusual(LocaleType.German));
        // Must be set before `Load`, which waits for the localization package and acts on its
        // answer.
        rig.Localization.InitializationSucceeds = false;
        var before = rig.Host.Run(() => GameMaster.Instance.CurrentLocale);

        rig.Load();

        Assert.Equal(before, rig.Host.Run(() => GameMaster.Instance.CurrentLocale));
        Assert.Null(rig.Localization.SelectedLocale);
        // The choice is kept in the manager even though neither the game nor the package took it
        // over.
        Assert.Equal(LocaleType.German, rig.Manager.LocaleType);
        Assert.Contains(rig.Log, e => e.Type == LogType.Warning && e.Message.Contains("not applied", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_reported_and_the_change_stays_in_force()
    {
        using var rig = new SettingsRig();
        rig.Load();
        // Set after loading, because the first load of an empty store writes the defaults and
        // would hit the failure itself.
        rig.Store!.SaveFailure = new IOException("disk full");

        rig.Manager.SetBgmVolume(20);

        // The setter does not pass the exception on: the new volume holds in the manager and as
        // the gain 0.2, and the failure appears only as an error in the log.
        Assert.Equal(20, rig.Manager.BgmVolume);
        Assert.Equal(0.2f, rig.Audio.GetCategoryVolume(SettingsManager.BgmCategory));
        Assert.Contains(rig.Log, e => e.Type == LogType.Error && e.Message.Contains("disk full", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_quick_language_changes_both_end_on_the_later_one()
    {
        using var rig = new SettingsRig();
        rig.Load();
        var changes = 0;
        using var subscription = rig.Host.Run(() => GameMaster.Instance.OnChangeLocale.Subscribe(_ => changes++));

        // Both calls are made before any frame is stepped, so the second arrives while the first
        // may still be under way. The two frames then let the work finish, after which the later
        // language must stand and two notifications must have been counted.
        rig.Manager.SetLocaleType(LocaleType.Italian);
        rig.Manager.SetLocaleType(LocaleType.Japanese);
        rig.Host.Step(2);

        Assert.Equal(LocaleType.Japanese, rig.Host.Run(() => GameMaster.Instance.CurrentLocale));
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// Reads the four gains as master, BGM, sound effects, voice. The expected arrays and the
    /// indexes in the volume test depend on this order.
    /// </summary>
    private static float[] Gains(AudioSystem audio) =>
    [
        audio.GetBusVolume(AudioSystem.MasterBusName),
        audio.GetCategoryVolume(SettingsManager.BgmCategory),
        audio.GetCategoryVolume(SettingsManager.SoundEffectCategory),
        audio.GetCategoryVolume(SettingsManager.VoiceCategory),
    ];
}
