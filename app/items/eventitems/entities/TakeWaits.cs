using App.Players.Avatars;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Items.EventItems.Entities;

/// <summary>The wait the take-and-hold moments share: the object grabbable until its grab signal, or grabbable no more if cancelled.</summary>
internal static class TakeWaits
{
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
