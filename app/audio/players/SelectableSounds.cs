using App.Utilities.Extensions;
using Platform.UI;
using R3;
using Cue = kexo.UI.Cue;

namespace App.Systems.Audio;

/// <summary>The press and focus sounds of one interface element, shared by the button and toggle sound players.</summary>
internal static class SelectableSounds
{
    /// <summary>
    /// From now on a press plays <paramref name="pointerDown"/> while the element is interactable and
    /// <paramref name="pointerDownDisabled"/> while it is not; the pointer entering plays <paramref name="pointerFocus"/> either way.
    /// </summary>
    public static IDisposable Subscribe(Selectable element, Func<Cue> pointerDown, Func<Cue> pointerDownDisabled, Func<Cue> pointerFocus)
    {
        ArgumentNullException.ThrowIfNull(element);
        var downs = PointerDownTrigger.On(element.GameObject).OnPointerDownAsObservable
            .Subscribe(_ => UISoundEffectPlayer.Play(element.IsInteractable() ? pointerDown() : pointerDownDisabled()));
        var enters = PointerEnterTrigger.On(element.GameObject).OnPointerEnterAsObservable
            .Subscribe(_ => UISoundEffectPlayer.Play(pointerFocus()));
        return Disposable.Combine(downs, enters);
    }
}
