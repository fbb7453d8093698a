using R3;

namespace App.UltimateAbilities;

// The loops' waits. Each listens to reactive values, which give their current value at once, so a condition that holds
// already wins at once; of several that hold at once, the first listed wins. The losers' subscriptions end with the race.
public abstract partial class BasePlayerUltimateAbilityEmitter
{
    /// <summary>The index of the first condition to hold, or -1 when the token fired first.</summary>
    protected static async ValueTask<int> Race(CancellationToken cancellationToken, params Observable<bool>[] conditions)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        if (cancellationToken.IsCancellationRequested)
        {
            return -1;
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
            return -1;
        }
    }

    /// <summary>True when the condition held before the token fired.</summary>
    protected static async ValueTask<bool> WaitFor(Observable<bool> condition, CancellationToken cancellationToken)
        => await Race(cancellationToken, condition) == 0;
}
