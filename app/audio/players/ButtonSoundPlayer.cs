using Platform.UI;

namespace App.Systems.Audio;

/// <summary>Gives an interface button its press and focus sounds.</summary>
public sealed class ButtonSoundPlayer : SelectableSoundPlayer<Button>
{
    /// <summary>The button whose pointer events are heard; by default the one on this object.</summary>
    public Button? Button { get; set; }

    private protected override Button? Element
    {
        get => Button;
        set => Button = value;
    }

    private protected override string ElementKind => "button";
}
