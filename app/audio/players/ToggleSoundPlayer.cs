using Platform.Engine;
using Platform.UI;
using Cue = kexo.UI.Cue;

namespace App.Systems.Audio;

/// <summary>Gives an interface toggle its press and focus sounds.</summary>
public sealed class ToggleSoundPlayer : Behaviour
{
    private IDisposable? _subscription;

    /// <summary>The toggle whose pointer events are heard; by default the one on this object.</summary>
    public Toggle? Toggle { get; set; }

    public Cue PointerDownCue { get; set; } = Cue.btn_down_a_rev;

    public Cue PointerDownDisabledCue { get; set; } = Cue.disabled_btn_down;

    public Cue PointerFocusCue { get; set; } = Cue.btn_focus;

    protected override void Awake()
    {
        var toggle = Toggle ??= GameObject.GetComponent<Toggle>()
            ?? throw new InvalidOperationException($"The toggle sound player on '{GameObject.Name}' has no toggle to listen to.");
        _subscription = SelectableSounds.Subscribe(toggle, () => PointerDownCue, () => PointerDownDisabledCue, () => PointerFocusCue);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
