using Platform.Engine;

namespace Tolvane.Kirunes.Utilities.Extensions;

/// <summary>Ties a cancellation source to the life of a scene object.</summary>
public static class CancellationTokenSourceExtension
{
    /// <summary>Cancels <paramref name="source"/> when <paramref name="component"/> is destroyed, unless it is cancelled already.</summary>
    public static void CancelWith(this CancellationTokenSource source, Component component)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(component);
        component.DestroyCancellationToken.Register(static state => CancelQuietly((CancellationTokenSource)state!), source);
    }

    /// <summary>The same for <paramref name="gameObject"/>.</summary>
    public static void CancelWith(this CancellationTokenSource source, GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        source.CancelWith(gameObject.Transform);
    }

    // The owner of the source may have disposed it meanwhile: there is nothing left to cancel then.
    private static void CancelQuietly(CancellationTokenSource source)
    {
        try
        {
            if (!source.IsCancellationRequested)
            {
                source.Cancel();
            }
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
