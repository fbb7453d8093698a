/*
 * Exposes the widgets of three settings pages as nullable properties, with very little behaviour
 * of its own. The main page lets its caller switch saving and the return to the title on or off,
 * and fails if the button concerned is not set. The set-up page subscribes to its vignette toggle
 * on waking and ends that subscription when destroyed. The sound page only carries references, so
 * its sliders do nothing until they are bound from outside.
 */
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Systems.Options.Views.Commons;

/// <summary>The settings menu's main view: set-up, save, back to the title and back.</summary>
public sealed class SettingsModalView : Behaviour
{
    public Button? SetupButton { get; set; }

    public Button? SaveButton { get; set; }

    public Button? GotoTitleButton { get; set; }

    public Button? BackButton { get; set; }

    public Text? BackButtonText { get; set; }

    public void AllowSave() => Require(SaveButton).Interactable = true;

    /// <summary>
    /// Saving is greyed out but stays visible, whereas the title button below is hidden altogether.
    /// </summary>
    public void DisAllowSave() => Require(SaveButton).Interactable = false;

    public void AllowGotoTitle() => Require(GotoTitleButton).GameObject.SetActive(true);

    public void DisAllowGotoTitle() => Require(GotoTitleButton).GameObject.SetActive(false);

    /// <summary>
    /// Turns an unset button into an error that names the game object, instead of a bare null
    /// reference failure.
    /// </summary>
    private Button Require(Button? button) => button ?? throw new InvalidOperationException($"The settings view on '{GameObject.Name}' is missing a button.");
}

/// <summary>The set-up page: posture, move style, height, turning, right-stick action and the movement vignette with its strength.</summary>
public sealed class SetupModalView : Behaviour
{
    /// <summary>
    /// Null when there is no toggle to follow, so destruction then has nothing to dispose.
    /// </summary>
    private IDisposable? _vignetteFollow;

    public App.UI.Options.OptionSelectorPanelView? PlayModeSelector { get; set; }

    public App.UI.Options.OptionSelectorPanelView? MoveControllerSelector { get; set; }

    public Slider? PlayerHeightSlider { get; set; }

    public Text? PlayerHeightValueLabel { get; set; }

    public App.UI.Options.OptionSelectorPanelView? ViewPointStepSelector { get; set; }

    public App.UI.Options.OptionSelectorPanelView? RightStickDownActionTypeSelector { get; set; }

    public Toggle? ShowVignetteWhenMovingToggle { get; set; }

    public Slider? VignetteStrengthSlider { get; set; }

    public Text? VignetteStrengthText { get; set; }

    public Button? BackButton { get; set; }

    public Button? PrevButton { get; set; }

    public Button? NextButton { get; set; }

    // The strength slider and its label show exactly while the vignette is on, for the life of the view.
    protected override void Awake()
    {
        if (ShowVignetteWhenMovingToggle is { } toggle)
        {
            // The view is passed as state, so the static lambda captures nothing.
            _vignetteFollow = toggle.IsOn.Subscribe(this, static (on, view) => view.ShowStrength(on));
        }
    }

    /// <summary>
    /// A clone must not hold the original's subscription, or destroying the clone would stop the
    /// original from following its toggle.
    /// </summary>
    protected override void OnCloned(Component original) => _vignetteFollow = null;

    protected override void OnDestroy() => _vignetteFollow?.Dispose();

    private void ShowStrength(bool on)
    {
        // Slider and label are checked separately, so a page with only one of them still works.
        VignetteStrengthSlider?.GameObject.SetActive(on);
        VignetteStrengthText?.GameObject.SetActive(on);
    }
}

/// <summary>The sound page: master, music, voice and sound-effect volumes.</summary>
public sealed class SoundConfigModalView : Behaviour
{
    public Slider? MasterVolumeSlider { get; set; }

    public Slider? VoiceVolumeSlider { get; set; }

    public Slider? SoundEffectVolumeSlider { get; set; }

    public Slider? BgmVolumeSlider { get; set; }

    public Button? BackButton { get; set; }

    public Button? PrevButton { get; set; }

    public Button? NextButton { get; set; }

    public Text? MasterVolumeText { get; set; }

    public Text? VoiceVolumeText { get; set; }

    public Text? SoundEffectVolumeText { get; set; }

    public Text? BgmVolumeText { get; set; }
}
