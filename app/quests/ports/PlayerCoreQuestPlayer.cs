/*
 * Forwards the quests' requests to the player core and the state machine, keeping nothing but
 * those two references. The core's parts are looked up at each call, so an absent one turns a
 * command into a no-op and a query into false or an empty list.
 */
using App.Players.Items;
using App.Players.Items.Inventories;
using App.Items.Repositories;
using App.Players;
using App.Utilities;
using R3;

namespace App.Quests;

/// <summary>The quests' view of the game's player core and state machine; a part the scene did not bind is passed over.</summary>
public sealed class PlayerCoreQuestPlayer : IQuestPlayer
{
    private readonly PlayerCore _playerCore;
    private readonly PlayerStateManager _playerStateManager;

    public PlayerCoreQuestPlayer(PlayerCore playerCore, PlayerStateManager playerStateManager)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        _playerCore = playerCore;
        _playerStateManager = playerStateManager;
    }

    /// <summary>
    /// Read from the core at each access, since QuestRestartManager subscribes again after
    /// RequestRestart and needs the new stream, not the one that fired.
    /// </summary>
    public Observable<TinyUnit> OnDieAsync => _playerCore.OnDieAsync;

    public void ChangeStateTo(PlayerState state) => _playerStateManager.ChangeStateTo(state);

    public void RequestRestart() => _playerCore.RequestRestart();

    /// <summary>
    /// With no battle system this is false, which sends QuestRestartManager on to the fade and
    /// retry dialog.
    /// </summary>
    public bool TryConsumeResurrectionPower() => _playerCore.BattleSystemOrNone?.TryConsumeResurrectionPower() ?? false;

    public void AllowMovePosition() => _playerCore.MoveSystemOrNone?.CurrentMover?.UpdateCanMovePositionStatus(true);

    public void PlayResurrectionSound() => _playerCore.AvatarManagerOrNone?.Components.AvatarSoundManager?.BattleSoundManager.PlayResurrectionSound();

    public void HideAvatar() => _playerCore.AvatarManagerOrNone?.HideAvatar();

    public void ShowAvatar() => _playerCore.AvatarManagerOrNone?.ShowAvatar(false);

    /// <summary>
    /// Empty means either no lines or no PlayerItemInventory in place; the caller cannot tell
    /// which.
    /// </summary>
    public IReadOnlyList<ItemRepositoryColumn> CloneItemColumns() => (_playerCore.ItemManagerOrNone?.Inventory as PlayerItemInventory)?.CloneColumn().ConvertToRepositoryColumns() ?? [];

    public void OverwriteItemColumns(IReadOnlyList<ItemRepositoryColumn> columns)
    {
        if (_playerCore.ItemManagerOrNone?.Inventory is PlayerItemInventory inventory)
        {
            // Converts repository lines back to inventory columns, the reverse of
            // CloneItemColumns.
            inventory.OverwriteColumn(inventory.ConvertToInventoryColumnsBy(columns));
        }
    }
}
