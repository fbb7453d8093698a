using Platform.Engine;
using Platform.UI;
using Cue = kexo.UI.Cue;

namespace App.Systems.Audio;

/// <summary>Gives one interface element its press and focus sounds, from the moment the object wakes until it is destroyed.</summary>
/// <typeparam name="TSelectable">The kind of element heard.</typeparam>
public abstract class SelectableSoundPlayer<TSelectable> : Behaviour
    where TSelectable : Selectable
{
    private IDisposable? _subscription;

    public Cue PointerDownCue { get; set; } = Cue.btn_down_a_rev;

    public Cue PointerDownDisabledCue { get; set; } = Cue.disabled_btn_down;

    public Cue PointerFocusCue { get; set; } = Cue.btn_focus;

    /// <summary>The element heard, as the subclass names it.</summary>
    private protected abstract TSelectable? Element { get; set; }

    /// <summary>The element's kind in messages, such as "button".</summary>
    private protected abstract string ElementKind { get; }

    protected override void Awake()
    {
        var element = Element ??= GameObject.GetComponent<TSelectable>()
            ?? throw new InvalidOperationException($"The {ElementKind} sound player on '{GameObject.Name}' has no {ElementKind} to listen to.");
        _subscription = SelectableSounds.Subscribe(element, () => PointerDownCue, () => PointerDownDisabledCue, () => PointerFocusCue);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
