/*
 * Drives the first-run set-up, from language through posture to confirmation, with real clicks on
 * a device folder that starts out empty. Each test boots the game, goes some way through the steps
 * and checks what was applied at once, what was stored and whether the done mark was written. That
 * mark decides what the next boot shows, so two tests boot a second time on the same folder: one
 * after accepting, one after stopping halfway. The last test swaps in a repository that refuses
 * the mark.
 */
using System.Numerics;
using App.Localizations;
using App.Players.Cameras;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using App.Systems.SystemData;
using App.Systems.SystemData.Repositories;
using Autofac;
using Platform.Logging;

namespace Flows;

/// <summary>
/// The test framework makes a new instance for each test case, so each has a device folder of its
/// own.
/// </summary>
public sealed class TitleFirstRunFlowTests : IDisposable
{
    private readonly string _device = Directory.CreateTempSubdirectory("vorlen-title-").FullName;

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_fresh_device_is_set_up_before_the_root_menu_each_choice_is_stored_and_the_next_start_skips_the_set_up()
    {
        // The block closes the first game before the second boot at the end reads the same folder.
        using (var flow = TitleFlowHost.Boot(_device))
        {
            var setUp = flow.Title.InitialSetUpViewManager!;
            var language = setUp.LanguageSettingView!;
            var posture = setUp.PostureSettingView!;
            var confirm = setUp.ConfirmView!;
            flow.StepUntil(() => TitleFlowHost.Shown(setUp.LanguageViewContainer));
            Assert.False(TitleFlowHost.Shown(flow.Title.RootUIContainer));
            // The set-up must be visible to the player, so the blinder may not still cover the
            // view.
            Assert.False(flow.Host.Run(() => flow.Find<PlayerGlobalBlinder>().IsShowing));

            flow.Click(language.Toggles.Single(t => t.LocaleType == LocaleType.Japanese).Toggle!);
            // The language changes with the toggle itself, before Next is clicked.
            Assert.Equal(LocaleType.Japanese, flow.Host.Run(() => GameMaster.Instance.CurrentLocale));
            flow.Click(language.NextButton!);
            flow.StepUntil(() => TitleFlowHost.Shown(setUp.PostureViewContainer));
            // The height offered at first, in both units: 175 / 30.48 is 5.74 feet.
            Assert.Equal(("175cm", "5.74ft"), (posture.HeightSliderCmValueText!.Content, posture.HeightSliderFtValueText!.Content));

            // Back from the posture step goes to the language step.
            flow.Cancel();
            flow.StepUntil(() => TitleFlowHost.Shown(setUp.LanguageViewContainer));
            flow.Click(language.NextButton!);
            flow.StepUntil(() => TitleFlowHost.Shown(setUp.PostureViewContainer));

            flow.Click(posture.SittingToggle!);
            // Clicks the slider slightly left of its middle. The height that results is checked as
            // a range, and later checks use the value read from the settings instead of a fixed
            // number.
            flow.Click(posture.HeightSlider!.GameObject, new Vector2(0.48f, 0.5f));
            var settings = flow.ApplicationBase.Resolve<SettingsManager>();
            Assert.InRange(settings.PlayerHeight, 165, 180);
            Assert.Equal($"{settings.PlayerHeight}cm", posture.HeightSliderCmValueText.Content);
            flow.Click(posture.NextButton!);
            flow.StepUntil(() => TitleFlowHost.Shown(setUp.ConfirmViewContainer));
            var rig = flow.Find<VRMainCameraRig>();
            // The settings hold centimetres and the rig metres, so 170 would arrive as 1.7. Both
            // choices have reached the rig before the set-up is accepted.
            Assert.Equal((settings.PlayerHeight / 100f, true), (rig.UserHeight, rig.IsSitting));

            // Starting over from the confirmation leads back to the language, not the posture.
            flow.Click(confirm.CancelButton!);
            flow.StepUntil(() => TitleFlowHost.Shown(setUp.LanguageViewContainer));
            Assert.Equal(string.Empty, Mark(flow));
            // The second pass clicks straight through without choosing again, so the values
            // checked after the accept are those kept from the first pass.
            flow.Click(language.NextButton!);
            flow.StepUntil(() => TitleFlowHost.Shown(setUp.PostureViewContainer));
            flow.Click(posture.NextButton!);
            flow.StepUntil(() => TitleFlowHost.Shown(setUp.ConfirmViewContainer));
            flow.Click(confirm.AcceptButton!);

            flow.StepUntil(() => TitleFlowHost.Shown(flow.Title.RootUIContainer));
            Assert.False(TitleFlowHost.Shown(setUp.GameObject));
            // The mark is there once the set-up has been accepted; the same read after the
            // cancelled confirmation found none.
            Assert.Equal(TitleUIManager.InitialSetUpDoneSetValue, Mark(flow));
            // Reads the options back through the repository, to compare what was stored with what
            // was chosen.
            var stored = flow.ApplicationBase.Resolve<ISystemDataRepository>().Load().OptionData;
            Assert.Equal((LocaleType.Japanese, PlayModeOption.Sitting, settings.PlayerHeight), (stored.LocalType, stored.PlayModeOption, stored.PlayerHeight));
            Assert.Empty(flow.Failures);
        }

        using var again = TitleFlowHost.Boot(_device);
        again.StepUntil(() => TitleFlowHost.Shown(again.Title.RootUIContainer));
        Assert.False(TitleFlowHost.Shown(again.Title.InitialSetUpViewManager!.GameObject));
        Assert.Equal(LocaleType.Japanese, again.Host.Run(() => GameMaster.Instance.CurrentLocale));
        // The button's Japanese label shows that the stored language reaches the title's texts and
        // not just the locale setting.
        Assert.Equal("はじめから", again.Title.NewGameButton!.GameObject.GetComponentInChildren<Platform.UI.Text>()!.Content);
    }

    [Fact]
    public void A_set_up_cut_short_is_not_marked_done_and_runs_again_at_the_next_start_with_what_was_chosen()
    {
        // Leaving the block at the posture step closes the game with the set-up unfinished.
        using (var flow = TitleFlowHost.Boot(_device))
        {
            var setUp = flow.Title.InitialSetUpViewManager!;
            flow.StepUntil(() => TitleFlowHost.Shown(setUp.LanguageViewContainer));
            flow.Click(setUp.LanguageSettingView!.Toggles.Single(t => t.LocaleType == LocaleType.French).Toggle!);
            flow.Click(setUp.LanguageSettingView.NextButton!);
            flow.StepUntil(() => TitleFlowHost.Shown(setUp.PostureViewContainer));
        }

        // Searches the raw save file for the mark's key. ReadAllText throws if there is no file,
        // so this also requires that the game has stored something by now.
        Assert.DoesNotContain(TitleUIManager.InitialSetUpDoneKey, File.ReadAllText(Path.Combine(_device, Platform.Storage.SaveFileStore.DefaultFile)), StringComparison.Ordinal);
        using var again = TitleFlowHost.Boot(_device);
        var languages = again.Title.InitialSetUpViewManager!;
        again.StepUntil(() => TitleFlowHost.Shown(languages.LanguageViewContainer));
        // The set-up is shown again, but with French already on: the choice was stored when it was
        // made and did not depend on the mark.
        Assert.True(languages.LanguageSettingView!.Toggles.Single(t => t.LocaleType == LocaleType.French).Toggle!.IsOn.Value);
        Assert.Equal(LocaleType.French, again.Host.Run(() => GameMaster.Instance.CurrentLocale));
    }

    /// <summary>
    /// Both types are needed: UnauthorizedAccessException does not derive from IOException, so
    /// handling one would not cover the other.
    /// </summary>
    [Theory]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(UnauthorizedAccessException))]
    public void A_set_up_whose_done_mark_cannot_be_written_is_reported_and_still_leads_to_the_root_menu(Type failure)
    {
        // The real repository is built by hand inside the wrapper. Resolving ISystemDataRepository
        // here would ask for this same registration and go round in a circle. The override is
        // added after the game's own binding, so it is the one resolved.
        using var flow = TitleFlowHost.Boot(_device, builder => builder.Register(c => new MarkRefusingRepository(new ES3SystemDataRepository(
                c.Resolve<Platform.Storage.ISaveFileStore>(), c.Resolve<App.Utilities.ES3Initializer>(), c.Resolve<EngineConsole>()), failure))
            .As<ISystemDataRepository>().SingleInstance());
        var setUp = flow.Title.InitialSetUpViewManager!;
        flow.AcceptFirstRunSetUp();

        flow.StepUntil(() => TitleFlowHost.Shown(flow.Title.RootUIContainer));
        Assert.False(TitleFlowHost.Shown(setUp.GameObject));
        // The failed write has to be logged as an error, while the empty Failures below shows that
        // the exception did not escape unobserved.
        Assert.Contains(flow.Log, e => e.Type == LogType.Error && e.Message.Contains("[Title] The first-run set-up is done but could not be recorded", StringComparison.Ordinal));
        Assert.Empty(flow.Failures);
    }

    private static string Mark(TitleFlowHost flow)
        => flow.ApplicationBase.Resolve<ISystemDataRepository>().LoadSpecifyValue(TitleUIManager.InitialSetUpDoneKey, string.Empty);

    /// <summary>The device's store, whose named values cannot be written (a full disk, a folder made read-only).</summary>
    private sealed class MarkRefusingRepository(ISystemDataRepository inner, Type failure) : ISystemDataRepository
    {
        public bool IsLoaded => inner.IsLoaded;

        /// <summary>
        /// Whole saves still go through to the real store, so the chosen options can be kept while
        /// the write of a named value fails.
        /// </summary>
        public void Save(SystemData data) => inner.Save(data);

        public SystemData Load() => inner.Load();

        /// <summary>
        /// The exception is created from its type with a message, so a type given to the theory
        /// must have a public constructor taking one string.
        /// </summary>
        public void SaveSpecifyValue<T>(string key, T value) => throw (Exception)Activator.CreateInstance(failure, $"'{key}' cannot be written.")!;

        public T LoadSpecifyValue<T>(string key, T defaultValue) => inner.LoadSpecifyValue(key, defaultValue);
    }
}
