using Platform.Engine;
using Platform.UI;

namespace App.Scenes.Title.UI;

/// <summary>What the options' posture page and the set-up's posture step share: the height slider, its labels and the two play-mode toggles.</summary>
public abstract class PostureSettingViewBase : Behaviour
{
    public Toggle? SittingToggle { get; set; }

    public Toggle? StandingToggle { get; set; }

    public Slider? HeightSlider { get; set; }

    public Text? HeightSliderCmValueText { get; set; }

    public Text? HeightSliderFtValueText { get; set; }

    /// <summary>How a missing part names this view, such as "posture page".</summary>
    private protected abstract string ViewName { get; }

    /// <exception cref="InvalidOperationException">The slider or a toggle is missing.</exception>
    private protected PostureControls RequireControls() => new(
        HeightSlider ?? throw Missing(nameof(HeightSlider)),
        SittingToggle ?? throw Missing(nameof(SittingToggle)),
        StandingToggle ?? throw Missing(nameof(StandingToggle)),
        HeightSliderCmValueText,
        HeightSliderFtValueText);

    private protected InvalidOperationException Missing(string part) => new($"The {ViewName} on '{GameObject.Name}' has no {part}.");
}
