using R3;

namespace App.Players.Items.Inventories.Columns;

/// <summary>
/// Items of one line held out of its count while their object is in play. It ends once: spent (<see cref="ExecuteConsume"/>)
/// or given back (<see cref="Return"/>); either way its one-shot signal carries the line, also to a late subscriber.
/// </summary>
public sealed class ItemInventoryColumnEntityReserver : IDisposable
{
    private readonly IPlayerItemInventoryColumn _targetColumn;
    private readonly int _reserveCount;
    private readonly ReplaySubject<IPlayerItemInventoryColumn> _usedAsyncSubject = new(1);
    private bool _isEnded;

    private ItemInventoryColumnEntityReserver(IPlayerItemInventoryColumn targetColumn, int reserveCount)
    {
        _targetColumn = targetColumn;
        _reserveCount = reserveCount;
        targetColumn.DecreaseCount(reserveCount);
    }

    public IPlayerItemInventoryColumn TargetColumn => _targetColumn;

    public int ReserveCount => _reserveCount;

    /// <summary>True once the reservation has been spent or given back.</summary>
    public bool IsEnded => _isEnded;

    /// <summary>Once, when the reservation ends; completes then.</summary>
    public Observable<IPlayerItemInventoryColumn> OnUsedAsync => _usedAsyncSubject;

    /// <summary>Takes <paramref name="reserveCount"/> out of the line at once; none when the line has fewer.</summary>
    public static ItemInventoryColumnEntityReserver? TryCreate(IPlayerItemInventoryColumn targetColumn, int reserveCount)
    {
        ArgumentNullException.ThrowIfNull(targetColumn);
        return targetColumn.CanDecreaseCount(reserveCount) ? new ItemInventoryColumnEntityReserver(targetColumn, reserveCount) : null;
    }

    /// <summary>The reserved items are used up: the count stays lowered.</summary>
    public void ExecuteConsume()
    {
        if (_isEnded)
        {
            return;
        }

        End();
    }

    /// <summary>The reserved items go back onto the line.</summary>
    public void Return()
    {
        if (_isEnded)
        {
            return;
        }

        _targetColumn.IncreaseCount(_reserveCount);
        End();
    }

    /// <summary>Ends the signal; a reservation disposed without an end keeps its items out of the count.</summary>
    public void Dispose() => _usedAsyncSubject.Dispose();

    private void End()
    {
        _isEnded = true;
        _usedAsyncSubject.OnNext(_targetColumn);
        _usedAsyncSubject.OnCompleted();
    }
}
