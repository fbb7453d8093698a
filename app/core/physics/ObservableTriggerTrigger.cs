using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Utilities;

/// <summary>Streams the trigger enters and exits of the colliders on its own object; added on demand.</summary>
public sealed class ObservableTriggerTrigger : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    private Subject<Collider> _onTriggerEnter = new();
    private Subject<Collider> _onTriggerExit = new();

    public Observable<Collider> OnTriggerEnterAsObservable => _onTriggerEnter;

    public Observable<Collider> OnTriggerExitAsObservable => _onTriggerExit;

    public void OnTriggerEnter(Collider other) => _onTriggerEnter.OnNext(other);

    public void OnTriggerExit(Collider other) => _onTriggerExit.OnNext(other);

    /// <summary>The trigger on <paramref name="gameObject"/>, added when it has none.</summary>
    public static ObservableTriggerTrigger On(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<ObservableTriggerTrigger>() ?? gameObject.AddComponent<ObservableTriggerTrigger>();
    }

    protected override void OnCloned(Component original)
    {
        _onTriggerEnter = new Subject<Collider>();
        _onTriggerExit = new Subject<Collider>();
    }

    protected override void OnDestroy()
    {
        _onTriggerEnter.Dispose();
        _onTriggerExit.Dispose();
    }
}
