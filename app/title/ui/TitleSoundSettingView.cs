/*
 * Runs one visit to the sound page. StartViewTask pairs four sliders with the getters and setters
 * of their volumes, loads the stored values, then lets TitleOptionPageSession.StayOpen hold the
 * page open and name the view that follows.
 */
using App.Systems.Inputs;
using App.Systems.Options;
using App.Systems.Options.Views;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>The options' sound page: four volumes, each applied while its slider moves. The character slider sets the voices.</summary>
public sealed class TitleSoundSettingView : Behaviour, ITitleOptionPage
{
    public Slider? MasterSlider { get; set; }

    public Text? MasterSliderValueText { get; set; }

    public Slider? CharacterSlider { get; set; }

    public Text? CharacterSliderValueText { get; set; }

    public Slider? BgmSlider { get; set; }

    public Text? BgmSliderValueText { get; set; }

    public Slider? SeSlider { get; set; }

    public Text? SeSliderValueText { get; set; }

    /// <summary>
    /// The sliders are checked while the array is built, so a missing one throws before a slider
    /// has moved. Labels may be null and are passed on as they are.
    /// </summary>
    public async ValueTask<TitleOptionViewState> StartViewTask(SettingsManager settingsManager, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        (Slider Slider, Text? Label, Func<int> Read, Action<int> Write)[] volumes =
        [
            (Require(MasterSlider), MasterSliderValueText, () => settingsManager.MasterVolume, settingsManager.SetMasterVolume),
            (Require(CharacterSlider), CharacterSliderValueText, () => settingsManager.VoiceVolume, settingsManager.SetVoiceVolume),
            (Require(BgmSlider), BgmSliderValueText, () => settingsManager.BgmVolume, settingsManager.SetBgmVolume),
            (Require(SeSlider), SeSliderValueText, () => settingsManager.SoundEffectVolume, settingsManager.SetSoundEffectVolume),
        ];
        // The stored volumes go into the sliders before this visit's bindings exist, so loading
        // the page does not pass through their write side.
        foreach (var volume in volumes)
        {
            volume.Slider.Value.Value = volume.Read();
        }

        foreach (var volume in volumes)
        {
            VolumeSliderBinding.Show(volume.Label, volume.Read());
        }

        return await TitleOptionPageSession.StayOpen(
            DestroyCancellationToken,
            inputEventProvider,
            subscriptions =>
            {
                // The bindings belong to the session's bag and end with the page; left alive, they
                // would double up on the next visit. No closing action is passed, as nothing here
                // waits for the page to close.
                foreach (var volume in volumes)
                {
                    subscriptions.Add(VolumeSliderBinding.Bind(volume.Slider, volume.Label, volume.Read, volume.Write));
                }
            },
            ct);
    }

    private Slider Require(Slider? slider) => slider ?? throw new InvalidOperationException($"The sound page on '{GameObject.Name}' is missing a slider.");
}
