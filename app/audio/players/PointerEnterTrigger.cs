/*
 * Relays the engine's pointer-enter callback into an observable, which SelectableSounds obtains
 * through On and subscribes to for the focus sound.
 */
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Systems.Audio;

/// <summary>Streams the pointer-enters on its own object; added on demand by the element sound players.</summary>
internal sealed class PointerEnterTrigger : Behaviour, IPointerEnterHandler
{
    private Subject<PointerEventData> _onPointerEnter = new();

    public Observable<PointerEventData> OnPointerEnterAsObservable => _onPointerEnter;

    public void OnPointerEnter(PointerEventData eventData) => _onPointerEnter.OnNext(eventData);

    public static PointerEnterTrigger On(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        // Reuses a trigger already present, so repeated calls share one stream.
        return gameObject.GetComponent<PointerEnterTrigger>() ?? gameObject.AddComponent<PointerEnterTrigger>();
    }

    /// <summary>
    /// A clone gets its own subject without subscribers, so entering it never notifies the
    /// original's.
    /// </summary>
    protected override void OnCloned(Component original) => _onPointerEnter = new Subject<PointerEventData>();

    /// <summary>
    /// Subscribers are dropped without a completion signal.
    /// </summary>
    protected override void OnDestroy() => _onPointerEnter.Dispose(callOnCompleted: false);
}
