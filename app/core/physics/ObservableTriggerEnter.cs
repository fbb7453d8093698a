using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Utilities;

/// <summary>The trigger entries of a collider's object as a stream, for plain objects that cannot take the physics callbacks themselves.</summary>
public sealed class ObservableTriggerEnter : Behaviour, ITriggerEnterHandler
{
    private Subject<Collider> _onEnter = new();

    /// <summary>Every collider that enters a trigger on this object; completes when the object is destroyed.</summary>
    public Observable<Collider> OnEnter => _onEnter;

    public void OnTriggerEnter(Collider other) => _onEnter.OnNext(other);

    protected override void OnCloned(Component original) => _onEnter = new Subject<Collider>();

    protected override void OnDestroy() => _onEnter.Dispose();
}

public static class ObservableTriggerExtensions
{
    /// <summary>The entries into the triggers of <paramref name="collider"/>'s object (its relay is added once).</summary>
    public static Observable<Collider> OnTriggerEnterAsObservable(this Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var relay = collider.GetComponent<ObservableTriggerEnter>() ?? collider.GameObject.AddComponent<ObservableTriggerEnter>();
        return relay.OnEnter;
    }
}
