using Platform.UI;
using R3;

namespace App.Utilities.Extensions;

/// <summary>Streams the pointer-downs on its own object; added on demand by the button waits.</summary>
public sealed class PointerDownTrigger : Platform.Engine.Behaviour, IPointerDownHandler
{
    private Subject<PointerEventData> _onPointerDown = new();

    public Observable<PointerEventData> OnPointerDownAsObservable => _onPointerDown;

    public void OnPointerDown(PointerEventData eventData) => _onPointerDown.OnNext(eventData);

    /// <summary>The trigger on <paramref name="gameObject"/>, added when it has none.</summary>
    public static PointerDownTrigger On(Platform.Engine.GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<PointerDownTrigger>() ?? gameObject.AddComponent<PointerDownTrigger>();
    }

    protected override void OnCloned(Platform.Engine.Component original) => _onPointerDown = new Subject<PointerEventData>();

    // Waiters end through their own tokens (linked to the object's destruction), not by a completion.
    protected override void OnDestroy() => _onPointerDown.Dispose(callOnCompleted: false);
}
