using System.Numerics;
using Platform.Engine;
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
    // One stream per engine: the game runs one, and tests that run several side by side must not feel each other's bursts.
    private static readonly PerEngine<Subject<QuakeInfo>> Streams = new(static () => new Subject<QuakeInfo>());

    /// <summary>The quakes of the engine running on this thread.</summary>
    public static Observable<QuakeInfo> OnQuake => Current;

    public static void Notify(Vector3 burstPoint, float burstImpact, float recoverySpeed)
        => Current.OnNext(new QuakeInfo(burstPoint, burstImpact, recoverySpeed));

    private static Subject<QuakeInfo> Current => Streams.Current;
}
