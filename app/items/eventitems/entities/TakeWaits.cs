using App.Players.Avatars;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Items.EventItems.Entities;

/// <summary>What the objects a moment waits to be taken share: their wait, their place in a holder and their taking out of it.</summary>
internal static class TakeWaits
{
    /// <summary>Into <paramref name="parentTransform"/>'s hold: at its origin, unturned, at unit scale.</summary>
    public static void PlaceIn(Transform own, Transform parentTransform)
    {
        ArgumentNullException.ThrowIfNull(parentTransform);
        own.SetParent(parentTransform, worldPositionStays: false);
        own.LocalPosition = System.Numerics.Vector3.Zero;
        own.LocalEulerAngles = System.Numerics.Vector3.Zero;
        own.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>Out of the holder, where the hand took it, at unit scale.</summary>
    public static void TakeOut(Transform own)
    {
        own.SetParent(null, worldPositionStays: true);
        own.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>True when the wait was cancelled.</summary>
    public static async ValueTask<bool> WaitGrabSignal(GrabbableObject grabbable, Observable<TinyUnit> grabSignal, CancellationToken token)
    {
        var (cancelled, _) = await grabSignal.FirstAsync(token).SuppressCancellationThrow();
        if (cancelled && grabbable.IsAlive())
        {
            grabbable.UpdateCanGrabStatus(false);
        }

        return cancelled;
    }
}
