using R3;

namespace App.Utilities.Extensions;

public static class UniTaskExtensions
{
    /// <summary>
    /// Completes at the first value (or, without <paramref name="useFirstValue"/>, when the observable completes after at least
    /// one value), dropping the value. An observable that completes empty fails; cancellation is raised.
    /// </summary>
    public static async ValueTask ToNoneResultUniTask<T>(this Observable<T> source, bool useFirstValue, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (useFirstValue)
        {
            await source.FirstAsync(cancellationToken);
        }
        else
        {
            await source.LastAsync(cancellationToken);
        }
    }
}
