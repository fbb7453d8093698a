using R3;

namespace App.UltimateAbilities;

// The loops' waits. Each listens to reactive values, which give their current value at once, so a condition that holds
// already wins at once; of several that hold at once, the first listed wins. The losers' subscriptions end with the race.
public abstract partial class BasePlayerUltimateAbilityEmitter
{
    /// <summary>No condition won: the token fired.</summary>
    protected const int Cancelled = -1;

    /// <summary>No condition can win any more: the values it listens to have ended (their owner is gone).</summary>
    protected const int Ended = -2;

    /// <summary>The index of the first condition to hold; <see cref="Cancelled"/> or <see cref="Ended"/> when none will.</summary>
    protected static async ValueTask<int> Race(CancellationToken cancellationToken, params Observable<bool>[] conditions)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        if (cancellationToken.IsCancellationRequested)
        {
            return Cancelled;
        }

        var indexed = new Observable<int>[conditions.Length];
        for (var i = 0; i < conditions.Length; i++)
        {
            indexed[i] = conditions[i].Select(i, static (_, index) => index);
        }

        try
        {
            return await Observable.Merge(indexed).FirstAsync(cancellationToken);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return Cancelled;
        }
        catch (InvalidOperationException)
        {
            // Every source completed without the condition holding.
            return cancellationToken.IsCancellationRequested ? Cancelled : Ended;
        }
    }
}
