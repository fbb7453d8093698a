using App.Players.Avatars;
using App.Players.BattleSystems;
using App.Players.Equipments.Gauntlets;
using App.Players.Equipments.Shields;

namespace App.Players.Equipments;

/// <summary>
/// The player core's one handle on the equipment: what is worn, the equipped shield in battle, the hand animations,
/// the owned pieces and their levels, and whether levelling up is allowed now. It gives every shield its owner: the
/// player's attacker, with the avatar's fall-back hit volume taking what a shield lets through.
/// </summary>
public sealed class PlayerEquipmentSystem : IPlayerEquipmentSystem
{
    public PlayerEquipmentSystem(
        PlayerAttackerManager attackerManager,
        IPlayerAvatarManager avatarManager,
        PlayerCurrentEquipmentManager currentEquipmentManager,
        PlayerEquippedShieldManager equippedShieldManager,
        PlayerHandAnimatorFacade handAnimatorFacade,
        PlayerEquipmentInventory inventory,
        PlayerEquipmentLevelManager levelManager)
    {
        ArgumentNullException.ThrowIfNull(attackerManager);
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(currentEquipmentManager);
        ArgumentNullException.ThrowIfNull(equippedShieldManager);
        ArgumentNullException.ThrowIfNull(handAnimatorFacade);
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(levelManager);
        CurrentEquipmentManager = currentEquipmentManager;
        EquippedShieldManager = equippedShieldManager;
        HandAnimatorFacade = handAnimatorFacade;
        Inventory = inventory;
        LevelManager = levelManager;

        var failBack = avatarManager.Components.DamageablePointsManager?.ShieldFailBackDamageTo
                       ?? throw new InvalidOperationException("The avatar has no hit volume for the damage its shield lets through.");
        var ownerInfo = new ShieldOwnerInfo(attackerManager.CastedAttacker, failBack);
        currentEquipmentManager.ProvideShieldBuildData(new ShieldBuildData(ownerInfo, equippedShieldManager.DamageProcessors));
    }

    public PlayerCurrentEquipmentManager CurrentEquipmentManager { get; }

    public PlayerEquippedShieldManager EquippedShieldManager { get; }

    public PlayerHandAnimatorFacade HandAnimatorFacade { get; }

    public PlayerEquipmentInventory Inventory { get; }

    public PlayerEquipmentLevelManager LevelManager { get; }

    /// <summary>Whether the enhancement menu may level equipment up now.</summary>
    public bool CanEnhancement { get; private set; } = true;

    IPlayerEquipmentInventory IPlayerEquipmentSystem.Inventory => Inventory;

    IPlayerEquipmentLevelManager IPlayerEquipmentSystem.LevelManager => LevelManager;

    IPlayerCurrentEquipmentManager IPlayerEquipmentSystem.CurrentEquipmentManager => CurrentEquipmentManager;

    /// <summary>The owned pieces first, then what is worn (which loads the levels before it equips).</summary>
    public async Task LoadPlayerDataByProviders()
    {
        await Inventory.LoadByProvider();
        await CurrentEquipmentManager.LoadByProvider();
    }

    public void UpdateCanEnhancementStatus(bool value) => CanEnhancement = value;
}
