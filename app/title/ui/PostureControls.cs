using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>The posture controls of the options page and of the set-up step: the height slider with its labels and the two play-mode toggles.</summary>
internal readonly record struct PostureControls(Slider Slider, Toggle Sitting, Toggle Standing, Text? CentimetresText, Text? FeetText)
{
    /// <summary>Shows the stored height and posture.</summary>
    public void Show(SettingsManager settingsManager)
    {
        Slider.Value.Value = settingsManager.PlayerHeight;
        HeightLabels.Show(settingsManager, CentimetresText, FeetText);
        Sitting.IsOn.Value = settingsManager.PlayMode == PlayModeOption.Sitting;
        Standing.IsOn.Value = settingsManager.PlayMode == PlayModeOption.Standing;
    }

    /// <summary>Writes every height the slider reports (whole centimetres) and every posture turned on; both fire once at once.</summary>
    public void Subscribe(SettingsManager settingsManager, CompositeDisposable subscriptions)
    {
        var (centimetres, feet) = (CentimetresText, FeetText);
        subscriptions.Add(Slider.Value.Subscribe(value =>
        {
            settingsManager.SetPlayerHeightValue((int)value);
            HeightLabels.Show(settingsManager, centimetres, feet);
        }));
        subscriptions.Add(Observable.Merge(Sitting.WhenTurnsOn(PlayModeOption.Sitting), Standing.WhenTurnsOn(PlayModeOption.Standing))
            .Subscribe(settingsManager, static (mode, settings) => settings.SetPlayModeValue(mode)));
    }
}
