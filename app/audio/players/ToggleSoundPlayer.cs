using Platform.UI;

namespace App.Systems.Audio;

/// <summary>Gives an interface toggle its press and focus sounds.</summary>
public sealed class ToggleSoundPlayer : SelectableSoundPlayer<Toggle>
{
    /// <summary>The toggle whose pointer events are heard; by default the one on this object.</summary>
    public Toggle? Toggle { get; set; }

    private protected override Toggle? Element
    {
        get => Toggle;
        set => Toggle = value;
    }

    private protected override string ElementKind => "toggle";
}
