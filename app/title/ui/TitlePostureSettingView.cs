using App.Systems.Inputs;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>The options' posture page: standing or seated play and the height. The camera rig takes them when the page closes.</summary>
public sealed class TitlePostureSettingView : Behaviour, ITitleOptionPage
{
    public Toggle? SittingToggle { get; set; }

    public Toggle? StandingToggle { get; set; }

    public Slider? HeightSlider { get; set; }

    public Text? HeightSliderCmValueText { get; set; }

    public Text? HeightSliderFtValueText { get; set; }

    public async ValueTask<TitleOptionViewState> StartViewTask(SettingsManager settingsManager, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        var slider = HeightSlider ?? throw Missing(nameof(HeightSlider));
        var sitting = SittingToggle ?? throw Missing(nameof(SittingToggle));
        var standing = StandingToggle ?? throw Missing(nameof(StandingToggle));

        slider.Value.Value = settingsManager.PlayerHeight;
        HeightLabels.Show(settingsManager, HeightSliderCmValueText, HeightSliderFtValueText);
        sitting.IsOn.Value = settingsManager.PlayMode == PlayModeOption.Sitting;
        standing.IsOn.Value = settingsManager.PlayMode == PlayModeOption.Standing;

        var subscriptions = new CompositeDisposable();
        using var closeWithPage = DestroyCancellationToken.Register(static bag => ((IDisposable)bag!).Dispose(), subscriptions);
        try
        {
            subscriptions.Add(slider.Value.Subscribe(value =>
            {
                settingsManager.SetPlayerHeightValue((int)value);
                HeightLabels.Show(settingsManager, HeightSliderCmValueText, HeightSliderFtValueText);
            }));
            subscriptions.Add(Observable.Merge(sitting.WhenTurnsOn(PlayModeOption.Sitting), standing.WhenTurnsOn(PlayModeOption.Standing))
                .Subscribe(settingsManager, static (mode, settings) => settings.SetPlayModeValue(mode)));

            await inputEventProvider.WaitFreshCancelPress(ct);
            TitleSounds.PlayBack();
            settingsManager.ApplyPlayModeAndHeightSettings();
            return TitleOptionViewState.Root;
        }
        finally
        {
            subscriptions.Dispose();
        }
    }

    private InvalidOperationException Missing(string part) => new($"The posture page on '{GameObject.Name}' has no {part}.");
}
