using App.Dungeons;
using App.EndlessDungeon;
using App.Quests;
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
    private IQuestOrderManager? _questOrderManager;
    private Func<DungeonType>? _statedDungeonType;

    public ReadOnlyReactiveProperty<bool> CanRetire => _canRetire;

    /// <summary>
    /// Fires once when the entered dungeon has been given up, then completes; a late subscriber still hears it. Each
    /// entry makes a new one, so read it again after entering.
    /// </summary>
    public Observable<TinyUnit> OnRetire => _onRetire;

    public bool IsEntered => _retireable is not null;

    /// <summary>The quest order manager hands itself over while it is built; the kind of a quest dungeon is asked of it.</summary>
    public void ProvideQuestOrderManager(IQuestOrderManager questOrderManager)
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
        _questOrderManager = questOrderManager;
    }

    public void OnEnterDungeon(IRetireable retireable) => Enter(retireable, null);

    /// <summary>A check's dungeon that states its own kind, whatever it is.</summary>
    internal void OnEnterDungeon(IRetireable retireable, Func<DungeonType> dungeonType) => Enter(retireable, dungeonType);

    public void OnExitDungeon()
    {
        _mirror?.Dispose();
        _mirror = null;
        _retireable = null;
        _statedDungeonType = null;
        _canRetire.Value = false;
    }

    /// <summary>
    /// The kind of the entered dungeon: an Endless Dungeon run; the quest dungeons' master while the tailor's challenge is
    /// the quest in hand; otherwise, and when none is entered, Common.
    /// </summary>
    public DungeonType CurrentRetireDungeonType() => _statedDungeonType?.Invoke() ?? _retireable switch
    {
        null => DungeonType.Common,
        IEndlessDungeonMaster => DungeonType.Endless,
        DungeonMaster when _questOrderManager?.OrderingQuestManager is TailorQuestManager => DungeonType.Tailor,
        _ => DungeonType.Common,
    };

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

    private void Enter(IRetireable retireable, Func<DungeonType>? statedDungeonType)
    {
        ArgumentNullException.ThrowIfNull(retireable);
        _statedDungeonType = statedDungeonType;
        _mirror?.Dispose();
        _onRetire.Dispose();
        _onRetire = new ReplaySubject<TinyUnit>(1);
        _retireable = retireable;
        _mirror = retireable.CanRetire.Subscribe(this, static (value, self) => self._canRetire.Value = value);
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
