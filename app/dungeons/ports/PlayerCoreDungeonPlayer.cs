using System.Numerics;
using App.Players;

namespace App.Dungeons;

/// <summary>
/// The dungeon's view of the game's player: her state machine and her avatar. The parameter, cartridge, gauge, drink,
/// enchant and mover managers are not on this build's player core yet; until they are, those refills have nothing to
/// act on and are counted, so a developer can see them happen.
/// </summary>
public sealed class PlayerCoreDungeonPlayer : IDungeonPlayer
{
    private readonly PlayerCore _playerCore;
    private readonly PlayerStateManager _playerStateManager;

    public PlayerCoreDungeonPlayer(PlayerCore playerCore, PlayerStateManager playerStateManager)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        _playerCore = playerCore;
        _playerStateManager = playerStateManager;
    }

    /// <summary>Refills asked of managers the player core does not carry yet.</summary>
    public int PendingRefillCount { get; private set; }

    public PlayerState CurrentState => _playerStateManager.CurrentState.CurrentValue;

    public void ChangeStateTo(PlayerState state) => _playerStateManager.ChangeStateTo(state);

    public void SetParametersByMaxParameter(bool shouldClampMax) => PendingRefillCount++;

    public void FillUpHealth() => PendingRefillCount++;

    public void FillUpCartridge() => PendingRefillCount++;

    public void ResetUltimateAbilityPoint() => PendingRefillCount++;

    public void ActivateVevevadBuff() => PendingRefillCount++;

    public void RemoveVevevadEffect() => PendingRefillCount++;

    public void UnGrantAllEnchant() => PendingRefillCount++;

    public void AllowMovePosition()
    {
        // No mover is on the player yet: nothing holds her position.
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) => _playerCore.AvatarManager.SetPositionAndTransform(position, rotation);

    public void ShowAvatar(bool hideEquipments) => _playerCore.AvatarManager.ShowAvatar(hideEquipments);
}
