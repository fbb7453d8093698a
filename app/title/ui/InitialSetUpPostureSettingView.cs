using App.Systems.Inputs;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>The set-up's posture step: standing or seated play and the height in whole centimetres.</summary>
public sealed class InitialSetUpPostureSettingView : Behaviour
{
    public Toggle? SittingToggle { get; set; }

    public Toggle? StandingToggle { get; set; }

    public Slider? HeightSlider { get; set; }

    public Text? HeightSliderCmValueText { get; set; }

    public Text? HeightSliderFtValueText { get; set; }

    public Button? NextButton { get; set; }

    /// <summary>True forwards (next), false back (a fresh cancel press, with the back cue). Ends quietly when <paramref name="ct"/> is cancelled.</summary>
    public async ValueTask<bool> StartViewTask(SettingsManager settingsManager, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        var slider = HeightSlider ?? throw Missing(nameof(HeightSlider));
        var sitting = SittingToggle ?? throw Missing(nameof(SittingToggle));
        var standing = StandingToggle ?? throw Missing(nameof(StandingToggle));
        var next = NextButton ?? throw Missing(nameof(NextButton));

        slider.Value.Value = settingsManager.PlayerHeight;
        HeightLabels.Show(settingsManager, HeightSliderCmValueText, HeightSliderFtValueText);
        sitting.IsOn.Value = settingsManager.PlayMode == PlayModeOption.Sitting;
        standing.IsOn.Value = settingsManager.PlayMode == PlayModeOption.Standing;

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, DestroyCancellationToken);
        var subscriptions = new CompositeDisposable();
        try
        {
            subscriptions.Add(slider.Value.Subscribe(value =>
            {
                settingsManager.SetPlayerHeightValue((int)value);
                HeightLabels.Show(settingsManager, HeightSliderCmValueText, HeightSliderFtValueText);
            }));
            subscriptions.Add(Observable.Merge(sitting.WhenTurnsOn(PlayModeOption.Sitting), standing.WhenTurnsOn(PlayModeOption.Standing))
                .Subscribe(settingsManager, static (mode, settings) => settings.SetPlayModeValue(mode)));

            using var race = CancellationTokenSource.CreateLinkedTokenSource(linked.Token);
            var (index, _) = await Frame.WhenAny(next.WaitPress(race.Token), inputEventProvider.WaitFreshCancelPress(race.Token));
            race.Cancel();
            if (index == 0)
            {
                settingsManager.ApplyPlayModeAndHeightSettings();
                return true;
            }

            if (!ct.IsCancellationRequested)
            {
                TitleSounds.PlayBack();
            }

            return false;
        }
        finally
        {
            subscriptions.Dispose();
        }
    }

    private InvalidOperationException Missing(string part) => new($"The posture step on '{GameObject.Name}' has no {part}.");
}
