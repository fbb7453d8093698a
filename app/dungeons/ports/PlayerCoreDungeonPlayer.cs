using System.Numerics;
using App.Players;
using App.UltimateAbilities;
using Platform.Tasks;

namespace App.Dungeons;

/// <summary>
/// The dungeon's view of the game's player: her state machine, her parameters, cartridges, ultimate gauge, drinks,
/// enchants, mover and avatar. A refill asked of a part the scene did not bind has nothing to act on and is counted,
/// so a developer can see it happen.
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

    /// <summary>Refills asked of parts the player core does not carry in this scene.</summary>
    public int PendingRefillCount { get; private set; }

    public PlayerState CurrentState => _playerStateManager.CurrentState.CurrentValue;

    public void ChangeStateTo(PlayerState state) => _playerStateManager.ChangeStateTo(state);

    public void SetParametersByMaxParameter(bool shouldClampMax)
    {
        if (_playerCore.ParameterManagerControllerOrNone is { } parameters)
        {
            parameters.ParameterManager.SetParametersByMaxParameter(shouldClampMax);
        }
        else
        {
            PendingRefillCount++;
        }
    }

    public void FillUpHealth()
    {
        if (_playerCore.ParameterManagerControllerOrNone is { } parameters)
        {
            parameters.ParameterManager.FillUpHealth(shouldKeepOverflowValue: false);
        }
        else
        {
            PendingRefillCount++;
        }
    }

    public void FillUpCartridge()
    {
        if (_playerCore.AvatarManagerOrNone?.Components.CartridgesManagerProvider is { } provider)
        {
            provider.CurrentHandCartridgesManager.FillUpCartridge();
        }
        else
        {
            PendingRefillCount++;
        }
    }

    public void ResetUltimateAbilityPoint()
    {
        if (_playerCore.BattleSystemOrNone?.UltimateAbilityManager is PlayerUltimateAbilityManager ultimate)
        {
            ultimate.UpdateInfinityModeStatus(false);
            ultimate.ToEmptyUltimateAbilityPoint();
        }
        else
        {
            PendingRefillCount++;
        }
    }

    public void ActivateVevevadBuff()
    {
        if (_playerCore.VevevadBuffManagerOrNone is { } buff)
        {
            buff.Activate();
        }
        else
        {
            PendingRefillCount++;
        }
    }

    public void RemoveVevevadEffect()
    {
        if (_playerCore.VevevadBuffManagerOrNone is { } buff)
        {
            buff.RemoveVevevadEffect();
        }
        else
        {
            PendingRefillCount++;
        }
    }

    public void UnGrantAllEnchant()
    {
        if (_playerCore.EnchantManagerOrNone is { } enchants)
        {
            // Removing plays each effect's end; the dungeon goes on meanwhile.
            enchants.UnGrantAllEnchant().Forget();
        }
        else
        {
            PendingRefillCount++;
        }
    }

    public void AllowMovePosition() => _playerCore.MoveSystemOrNone?.CurrentMover?.UpdateCanMovePositionStatus(true);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) => _playerCore.AvatarManager.SetPositionAndTransform(position, rotation);

    public void ShowAvatar(bool hideEquipments) => _playerCore.AvatarManager.ShowAvatar(hideEquipments);
}
