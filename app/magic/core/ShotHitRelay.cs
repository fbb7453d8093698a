using R3;

namespace App.Magics;

/// <summary>
/// The hits of a magic's shots, heard without a new subscription at each cast: a shot is subscribed to the first time
/// it is listened to, and stays subscribed until the relay is disposed; a hit is passed on only while the relay listens,
/// and only from the shot it listens to. A pooled copy listens at each launch and stops at its burst or its end, so a
/// late hit of one launch never reaches the next.
/// </summary>
public sealed class ShotHitRelay<T, TOwner> : IDisposable
    where TOwner : class
{
    private readonly TOwner _owner;
    private readonly Action<T, TOwner> _onHit;
    private readonly List<ShotSubscription> _shots = [];
    private Observable<T>? _listened;

    public ShotHitRelay(TOwner owner, Action<T, TOwner> onHit)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onHit);
        _owner = owner;
        _onHit = onHit;
    }

    public bool IsListening => _listened is not null;

    /// <summary>From now on the hits of <paramref name="shot"/> are passed on, and no other shot's.</summary>
    public void Listen(Observable<T> shot)
    {
        ArgumentNullException.ThrowIfNull(shot);
        _listened = shot;
        Subscribe(shot);
    }

    /// <summary>
    /// Subscribes to <paramref name="shot"/> ahead of its first launch without listening to it, so that a pooled copy's
    /// first cast deep in a fight subscribes to nothing; its hits pass only once it is listened to.
    /// </summary>
    public void Prepare(Observable<T> shot)
    {
        ArgumentNullException.ThrowIfNull(shot);
        Subscribe(shot);
    }

    /// <summary>No hit is passed on until the next <see cref="Listen"/>; the shots stay subscribed.</summary>
    public void Stop() => _listened = null;

    public void Dispose()
    {
        _listened = null;
        foreach (var known in _shots)
        {
            known.Handle?.Dispose();
        }

        _shots.Clear();
    }

    private void Subscribe(Observable<T> shot)
    {
        foreach (var known in _shots)
        {
            if (ReferenceEquals(known.Shot, shot))
            {
                return;
            }
        }

        var subscription = new ShotSubscription(this, shot);
        _shots.Add(subscription);
        subscription.Handle = shot.Subscribe(subscription, static (hit, s) => s.Relay.Deliver(s.Shot, hit));
    }

    private void Deliver(Observable<T> shot, T hit)
    {
        if (ReferenceEquals(shot, _listened))
        {
            _onHit(hit, _owner);
        }
    }

    private sealed class ShotSubscription(ShotHitRelay<T, TOwner> relay, Observable<T> shot)
    {
        public ShotHitRelay<T, TOwner> Relay { get; } = relay;

        public Observable<T> Shot { get; } = shot;

        public IDisposable? Handle { get; set; }
    }
}
