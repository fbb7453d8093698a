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
    private ReplaySubject<TinyUnit> _onRetire = new(1);
    private IRetireable? _retireable;
    private IDisposable? _mirror;
    private Func<DungeonType>? _dungeonType;

    public ReadOnlyReactiveProperty<bool> CanRetire => _canRetire;

    /// <summary>
    /// Fires once when the entered dungeon has been given up, then completes; a late subscriber still hears it. Each
    /// entry makes a new one, so read it again after entering.
    /// </summary>
    public Observable<TinyUnit> OnRetire => _onRetire;

    public bool IsEntered => _retireable is not null;

    /// <param name="dungeonType">Which kind of dungeon it is, asked when the exit dialogue opens; Common when none is given.</param>
    public void OnEnterDungeon(IRetireable retireable, Func<DungeonType>? dungeonType = null)
    {
        ArgumentNullException.ThrowIfNull(retireable);
        _mirror?.Dispose();
        _onRetire.Dispose();
        _onRetire = new ReplaySubject<TinyUnit>(1);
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

    /// <summary>Gives the entered dungeon up without waiting; nothing when none is entered or it may not be given up now.</summary>
    public void TryRetire()
    {
        if (_canRetire.Value && _retireable is { } retireable)
        {
            RetireAsync(retireable, _onRetire).Forget();
        }
    }

    public void Dispose()
    {
        _mirror?.Dispose();
        _canRetire.Dispose();
        _onRetire.Dispose();
    }

    private static async ValueTask RetireAsync(IRetireable retireable, ReplaySubject<TinyUnit> onRetire)
    {
        await retireable.Retire();
        if (!onRetire.IsDisposed)
        {
            onRetire.OnNext(TinyUnit.Default);
            onRetire.OnCompleted();
        }
    }
}
