using App.Utilities;
using Platform.Tasks;
using R3;

namespace App.Players;

/// <summary>
/// Holds the dungeon that is entered, mirrors whether it may be given up, and gives it up on the player's request.
/// </summary>
public sealed class RetireManager : IDisposable
{
    private readonly ReactiveProperty<bool> _canRetire = new(false);
    private readonly Subject<TinyUnit> _onRetire = new();
    private IRetireable? _retireable;
    private IDisposable? _mirror;
    private Func<DungeonType>? _dungeonType;

    public ReadOnlyReactiveProperty<bool> CanRetire => _canRetire;

    /// <summary>One value after each retire that completed.</summary>
    public Observable<TinyUnit> OnRetire => _onRetire;

    public bool IsEntered => _retireable is not null;

    /// <param name="dungeonType">Which kind of dungeon it is, asked when the exit dialogue opens; Common when none is given.</param>
    public void OnEnterDungeon(IRetireable retireable, Func<DungeonType>? dungeonType = null)
    {
        ArgumentNullException.ThrowIfNull(retireable);
        _mirror?.Dispose();
        _retireable = retireable;
        _dungeonType = dungeonType;
        _mirror = retireable.CanRetire.Subscribe(this, static (value, self) => self._canRetire.Value = value);
    }

    public void OnExitDungeon()
    {
        _mirror?.Dispose();
        _mirror = null;
        _retireable = null;
        _dungeonType = null;
        _canRetire.Value = false;
    }

    /// <summary>The kind of the entered dungeon; Common also when none is entered.</summary>
    public DungeonType CurrentRetireDungeonType() => _dungeonType?.Invoke() ?? DungeonType.Common;

    /// <summary>Gives the entered dungeon up without waiting; nothing when none is entered.</summary>
    public void TryRetire()
    {
        if (_retireable is { } retireable)
        {
            RetireAsync(retireable).Forget();
        }
    }

    public void Dispose()
    {
        _mirror?.Dispose();
        _canRetire.Dispose();
        _onRetire.Dispose();
    }

    private async ValueTask RetireAsync(IRetireable retireable)
    {
        await retireable.Retire();
        _onRetire.OnNext(TinyUnit.Default);
    }
}
