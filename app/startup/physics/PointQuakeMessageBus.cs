using System.Numerics;
using R3;

namespace App.Systems.PointQuakes;

/// <summary>A shake of the view announced at a world point: how strong it is there and how fast it settles.</summary>
public readonly record struct QuakeInfo(Vector3 Point, float Impact, float RecoverySpeed);

/// <summary>
/// Where bursting magic announces point quakes and the player's receiver hears them. Notices reach the current subscribers at
/// once, in subscription order; one made while nobody listens is lost.
/// </summary>
public static class PointQuakeMessageBus
{
    private static readonly Subject<QuakeInfo> QuakeSubject = new();

    public static Observable<QuakeInfo> OnQuake => QuakeSubject;

    public static void Notify(Vector3 burstPoint, float burstImpact, float recoverySpeed)
        => QuakeSubject.OnNext(new QuakeInfo(burstPoint, burstImpact, recoverySpeed));
}
