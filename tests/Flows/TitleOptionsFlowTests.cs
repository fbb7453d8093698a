/*
 * Exercises the title's option pages and its side panels by clicking through them. After a change
 * on an option page the first test reads the stored data again and, where it matters, the live
 * object the setting drives, such as the camera rig, the audio volumes or the locale. The second
 * follows the community link, the credits and the developer panel, each back to the root menu.
 * Pages open from one another, so the steps of a test depend on their order.
 */
using System.Numerics;
using App.Localizations;
using App.Players.Cameras;
using App.Players.MoveSystems;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using App.Systems.SystemData.Repositories;
using Platform.Audio;
using Platform.UI;

namespace Flows;

/// <summary>
/// Only the second test installs the fakes, to catch the opened link; the first runs on the host's
/// own bindings.
/// </summary>
public sealed class TitleOptionsFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_option_pages_store_each_change_at_once_page_in_a_ring_and_cancel_back_out()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        var options = flow.Title.TitleOptionViewManager!;
        var settings = flow.ApplicationBase.Resolve<SettingsManager>();
        var store = flow.ApplicationBase.Resolve<ISystemDataRepository>();
        // Loads from the repository on each call, so the checks see what was stored and not what
        // the page displays.
        OptionData Stored() => store.Load().OptionData;

        flow.Click(flow.Title.OptionButton!);
        Assert.True(TitleFlowHost.Shown(options.RootViewContainer));
        // The option menu's top page has no previous and next buttons; they appear once a page is
        // opened.
        Assert.False(TitleFlowHost.Shown(options.NavigationButtons) || TitleFlowHost.Shown(flow.Title.RootUIContainer));

        flow.Click(options.ControlButton!);
        var control = options.ControlSettingView!;
        Assert.True(TitleFlowHost.Shown(options.ControlViewContainer) && TitleFlowHost.Shown(options.NavigationButtons));
        Assert.Equal(["Free", "22.5°", "30°", "45°", "60°"], new[] { control.AngleFreeToggle, control.Angle22_5Toggle, control.Angle30Toggle, control.Angle45Toggle, control.Angle60Toggle }.Select(Label));
        Assert.True(control.Angle30Toggle!.IsOn.Value);
        flow.Click(control.Angle22_5Toggle!);
        flow.Click(control.HoloportToggle!);
        flow.Click(control.RightStickNoneToggle!);
        Assert.Equal((ViewPointStepOption.Deg22_5, PlayerMoveControllerType.Holoport, RightStickDownActionType.None), (Stored().ViewPointStepOption, Stored().MoveControllerType, Stored().RightStickDownActionType));
        // Choosing a step angle must also switch the live rotation to split turns, not just store
        // the option.
        Assert.Equal(PlayerRotateMode.SplitTurn, flow.ApplicationBase.Resolve<PlayerRotateParameterManager>().CurrentRotateMode);

        flow.Click(options.NextButton!);
        var posture = options.PostureSettingView!;
        Assert.True(TitleFlowHost.Shown(options.PostureViewContainer));
        // Both labels show one height: 175 / 30.48 is 5.741, shown as 5.74.
        Assert.Equal(("175cm", "5.74ft"), (posture.HeightSliderCmValueText!.Content, posture.HeightSliderFtValueText!.Content));
        flow.Click(posture.SittingToggle!);
        // The click lands a fifth of the way along the slider. The exact value depends on the
        // layout, so a range is checked and the value read is used from here on.
        flow.Click(posture.HeightSlider!.GameObject, new Vector2(0.2f, 0.5f));
        var height = settings.PlayerHeight;
        Assert.InRange(height, 120, 140);
        Assert.Equal((height, PlayModeOption.Sitting), (Stored().PlayerHeight, Stored().PlayModeOption));
        Assert.Equal($"{height}cm", posture.HeightSliderCmValueText.Content);
        var rig = flow.Find<VRMainCameraRig>();
        // The new height and posture are already stored, but the rig keeps the old ones while this
        // page is open.
        Assert.Equal((1.75f, false), (rig.UserHeight, rig.IsSitting));

        flow.Click(options.NextButton!);
        var sound = options.SoundSettingView!;
        Assert.True(TitleFlowHost.Shown(options.SoundViewContainer));
        // Moving on to the next page is what applies them: the rig now has the height in metres,
        // so 130 would give 1.3, and is sitting.
        Assert.Equal((height / 100f, true), (rig.UserHeight, rig.IsSitting));
        Assert.Equal(["100", "100", "100", "100"], new[] { sound.MasterSliderValueText, sound.CharacterSliderValueText, sound.BgmSliderValueText, sound.SeSliderValueText }.Select(t => t!.Content));
        flow.Click(sound.BgmSlider!.GameObject, new Vector2(0.5f, 0.5f));
        // The middle of the slider gives about 50; the label and the audio category are then
        // compared with the exact stored value.
        Assert.InRange(Stored().BgmVolume, 45, 55);
        Assert.Equal(Stored().BgmVolume.ToString(System.Globalization.CultureInfo.InvariantCulture), sound.BgmSliderValueText!.Content);
        // The stored percentage becomes a factor for the music category alone, 50 giving 0.5,
        // while the master bus stays at 1.
        Assert.Equal(Stored().BgmVolume / 100f, flow.Engine.Audio.GetCategoryVolume(SettingsManager.BgmCategory));
        Assert.Equal(1f, flow.Engine.Audio.GetBusVolume(AudioSystem.MasterBusName));

        flow.Click(options.NextButton!);
        var language = options.LanguageSettingView!;
        Assert.True(TitleFlowHost.Shown(options.LanguageViewContainer));
        flow.Click(language.JapaneseToggle!);
        Assert.Equal((LocaleType.Japanese, LocaleType.Japanese), (Stored().LocalType, flow.Host.Run(() => GameMaster.Instance.CurrentLocale)));

        // Language is the last of the four pages, so Next wraps round to the controls, and Prev
        // from there wraps back.
        flow.Click(options.NextButton!);
        Assert.True(TitleFlowHost.Shown(options.ControlViewContainer));
        // The choices made on the first visit must still be selected when the page is shown again.
        Assert.True(control.Angle22_5Toggle!.IsOn.Value && control.HoloportToggle!.IsOn.Value && control.RightStickNoneToggle!.IsOn.Value);
        flow.Click(options.PrevButton!);
        Assert.True(TitleFlowHost.Shown(options.LanguageViewContainer));

        // Cancel climbs one level at a time: from a page to the option menu, then from there to
        // the root menu.
        flow.Cancel();
        Assert.True(TitleFlowHost.Shown(options.RootViewContainer));
        Assert.False(TitleFlowHost.Shown(options.NavigationButtons));
        flow.Cancel();
        Assert.True(TitleFlowHost.Shown(flow.Title.RootUIContainer));
        Assert.False(TitleFlowHost.Shown(options.GameObject));
        // The root menu was hidden when the language changed, and its label must have followed.
        Assert.Equal("はじめから", Label(flow.Title.NewGameButton));
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void The_community_link_opens_only_after_its_warning_is_accepted_and_credits_and_developer_panel_lead_back_to_the_menu()
    {
        var fakes = new TitleFlowFakes();
        using var flow = TitleFlowHost.BootToRootMenu(_device, fakes.Install);
        var title = flow.Title;
        var warning = title.OpenDiscordWarnModal!;

        flow.Click(title.DiscordButton!);
        Assert.True(TitleFlowHost.Shown(warning.GameObject) && TitleFlowHost.Shown(title.RootUIContainer));
        Assert.Equal(2, warning.BodyTexts.Count(t => t.GameObject.ActiveSelf));
        flow.Click(warning.CancelButton!);
        Assert.False(TitleFlowHost.Shown(warning.GameObject));
        // The fakes collect opened links in a list, so an empty list shows that cancelling opened
        // nothing.
        Assert.Empty(fakes.OpenedUrls);

        flow.Click(title.DiscordButton!);
        flow.Click(warning.AcceptButton!);
        Assert.Equal([title.DiscordUrl!], fakes.OpenedUrls);

        flow.Click(title.CreditButton!);
        var credits = title.LicenseModalView!;
        Assert.True(TitleFlowHost.Shown(title.CreditUIContainer));
        Assert.Equal("Fonts", credits.SelectViewContentsButtons[0].OwnButtonText!.Content);
        Assert.Equal("1/1", credits.PageCountText!.Content);
        flow.Click(credits.SelectViewContentsButtons[1].OwnButton!);
        // Choosing another entry must replace the text shown; only its start is compared, so the
        // rest can change freely.
        Assert.StartsWith("raylib", credits.ContentsTextArea!.Content, StringComparison.Ordinal);
        flow.Cancel();
        Assert.True(TitleFlowHost.Shown(title.RootUIContainer));
        Assert.False(TitleFlowHost.Shown(title.CreditUIContainer));

        // The developer button stays hidden until it is asked for, so the test shows it by a
        // direct call before clicking it.
        Assert.False(TitleFlowHost.Shown(title.OverwriteSaveDataButton!.GameObject));
        flow.Host.Run(title.ShowOverwriteSaveDataButton);
        flow.Click(title.OverwriteSaveDataButton);
        Assert.True(TitleFlowHost.Shown(title.OverwriteSaveDataUIContainer));
        flow.Click(title.SaveDataDebugOverwriter!.CloseButton!);
        Assert.True(TitleFlowHost.Shown(title.RootUIContainer));
        Assert.False(TitleFlowHost.Shown(title.OverwriteSaveDataUIContainer));
        Assert.Empty(flow.Failures);
    }

    /// <summary>
    /// Reads the first text found under the control. A missing control or text throws, so the test
    /// fails there instead of comparing null.
    /// </summary>
    private static string? Label(Selectable? selectable) => selectable!.GameObject.GetComponentInChildren<Text>()!.Content;
}
