using Platform.Engine;
using Platform.Tasks;

namespace App.Utilities.Extensions;

public static class CancellationTokenSourceExtensions
{
    /// <summary>Cancels <paramref name="cts"/> when the component's object is destroyed; at once when either is already gone.</summary>
    public static void CancelWith(this CancellationTokenSource? cts, Component? component)
    {
        if (component.IsAlive() && component.GameObject.IsAlive())
        {
            cts.CancelWith(component.GameObject);
            return;
        }

        cts?.Cancel();
    }

    /// <summary>Cancels <paramref name="cts"/> when the object is destroyed, unless it was cancelled before; at once when the object is gone.</summary>
    public static void CancelWith(this CancellationTokenSource? cts, GameObject? gameObject)
    {
        if (cts is null)
        {
            return;
        }

        if (!gameObject.IsAlive())
        {
            cts.Cancel();
            return;
        }

        // The transform goes with its object, so its token is the object's.
        gameObject.Transform.DestroyCancellationToken.Register(static state =>
        {
            var source = (CancellationTokenSource)state!;
            try
            {
                if (!source.IsCancellationRequested)
                {
                    source.Cancel();
                }
            }
            catch (Exception e)
            {
                UnobservedExceptions.Report(e);
            }
        }, cts);
    }
}
