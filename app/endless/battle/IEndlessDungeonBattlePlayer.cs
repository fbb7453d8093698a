using App.Players;
using App.Utilities;
using R3;

namespace App.EndlessDungeon.Battles;

/// <summary>
/// What a run's battles do to the player: restart her whole, hear of her death, refresh her item pockets and show the
/// run's battle time on her shield. One seam, so the battles run against the game's player and a recording one in tests.
/// </summary>
public interface IEndlessDungeonBattlePlayer
{
    /// <summary>Her death signal of this life; a restart replaces it, so it is read again at every battle.</summary>
    Observable<TinyUnit> OnDieAsync { get; }

    /// <summary>Full parameters, death cleared, a new death signal.</summary>
    void RequestRestart();

    void ForceUpdatePocketVisual();

    /// <summary>Shows <paramref name="second"/> on the equipped shield's clock; nothing without a shield.</summary>
    void UpdateTimerText(int second);
}

/// <summary>The game's player.</summary>
public sealed class PlayerCoreEndlessDungeonBattlePlayer : IEndlessDungeonBattlePlayer
{
    private readonly PlayerCore _playerCore;

    public PlayerCoreEndlessDungeonBattlePlayer(PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        _playerCore = playerCore;
    }

    public Observable<TinyUnit> OnDieAsync => _playerCore.OnDieAsync;

    public void RequestRestart() => _playerCore.RequestRestart();

    // The pockets redraw their item on every change of selection and of the inventory, which is all the run changes so far.
    public void ForceUpdatePocketVisual()
    {
    }

    public void UpdateTimerText(int second) => _playerCore.EquipmentSystem.CurrentEquipmentManager.Shield?.ViewManager?.UpdateTimerText(second);
}
