using Platform.Engine;
using Platform.UI;
using Cue = kexo.UI.Cue;

namespace App.Systems.Audio;

/// <summary>Gives an interface button its press and focus sounds.</summary>
public sealed class ButtonSoundPlayer : Behaviour
{
    private IDisposable? _subscription;

    /// <summary>The button whose pointer events are heard; by default the one on this object.</summary>
    public Button? Button { get; set; }

    public Cue PointerDownCue { get; set; } = Cue.btn_down_a_rev;

    public Cue PointerDownDisabledCue { get; set; } = Cue.disabled_btn_down;

    public Cue PointerFocusCue { get; set; } = Cue.btn_focus;

    protected override void Awake()
    {
        var button = Button ??= GameObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"The button sound player on '{GameObject.Name}' has no button to listen to.");
        _subscription = SelectableSounds.Subscribe(button, () => PointerDownCue, () => PointerDownDisabledCue, () => PointerFocusCue);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
