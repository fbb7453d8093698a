using App.Characters.Parameters;
using App.Enchants;
using App.Magics;
using App.Players.Items;
using App.Players.Items.Inventories.Pockets;
using App.Players.Parameters;
using App.Players.Vevevads;
using App.UltimateAbilities;
using R3;

namespace App.Players.Equipments.Shields;

/// <summary>
/// Feeds the equipped shield's display from the player's state: health, durability, the ultimate gauge and icon,
/// the magics with their charges, the selected item, the drink and resurrections and the status effects. It follows the
/// equipped shield: a new one gets every binding again and the old one's bindings go.
/// </summary>
/// <remarks>
/// One lock serialises the shield change, <see cref="ReRenderForce"/> and the magic re-binding; the other bindings draw
/// directly. Every drawing goes to the display of the shield targeted when it runs; with no shield nothing is bound.
/// </remarks>
public sealed partial class PlayerShieldViewPresenter : IDisposable
{
    private readonly PlayerCurrentEquipmentManager _currentEquipmentManager;
    private readonly CharacterParameterManager _parameterManager;
    private readonly IPlayerMagicEmittersManager _magicEmittersManager;
    private readonly IPlayerBattleSystem _battleSystem;
    private readonly IPlayerUltimateAbilityManager _ultimateAbilityManager;
    private readonly PlayerEnchantManager _enchantManager;
    private readonly IPlayerItemInventory _inventory;
    private readonly IPlayerItemInventoryPocketSelector _itemInventoryPocketSelector;
    private readonly PlayerVevevadBuffManager _playerVevevadBuffManager;
    private readonly CompositeDisposable _updateShieldDisposables = new();
    private readonly CompositeDisposable _updateMagicDisposables = new();
    private readonly CompositeDisposable _disposables = new();
    private readonly Lock _changeShieldLock = new();
    private IShield? _targetShield;

    public PlayerShieldViewPresenter(
        PlayerCurrentEquipmentManager currentEquipmentManager,
        PlayerParameterManagerController parameterManagerController,
        IPlayerMagicEmittersManager magicEmittersManager,
        IPlayerBattleSystem battleSystem,
        IPlayerUltimateAbilityManager ultimateAbilityManager,
        PlayerVevevadBuffManager playerVevevadBuffManager,
        PlayerEnchantManager enchantManager,
        IPlayerItemManager itemManager)
    {
        ArgumentNullException.ThrowIfNull(currentEquipmentManager);
        ArgumentNullException.ThrowIfNull(parameterManagerController);
        ArgumentNullException.ThrowIfNull(magicEmittersManager);
        ArgumentNullException.ThrowIfNull(battleSystem);
        ArgumentNullException.ThrowIfNull(ultimateAbilityManager);
        ArgumentNullException.ThrowIfNull(playerVevevadBuffManager);
        ArgumentNullException.ThrowIfNull(enchantManager);
        ArgumentNullException.ThrowIfNull(itemManager);
        _currentEquipmentManager = currentEquipmentManager;
        _parameterManager = parameterManagerController.ParameterManager;
        _magicEmittersManager = magicEmittersManager;
        _battleSystem = battleSystem;
        _ultimateAbilityManager = ultimateAbilityManager;
        _playerVevevadBuffManager = playerVevevadBuffManager;
        _enchantManager = enchantManager;
        _inventory = itemManager.Inventory;
        _itemInventoryPocketSelector = itemManager.InventoryPocketManager.InventoryPocketSelector;

        OnChangeShield();
        currentEquipmentManager.OnChangeShield.Subscribe(this, static (_, presenter) =>
        {
            lock (presenter._changeShieldLock)
            {
                presenter._updateMagicDisposables.Clear();
                presenter._updateShieldDisposables.Clear();
                presenter.OnChangeShield();
            }
        }).AddTo(_disposables);
    }

    /// <summary>The shield whose display is fed; none without a shield.</summary>
    public IShield? TargetShield => _targetShield;

    private ShieldViewManager? View => _targetShield?.ViewManager;

    public static float HealthRatio(CharacterParameter current, CharacterParameter max)
        => current.IntHealth == 0 || max.IntHealth == 0 ? 0f : (float)current.IntHealth / max.IntHealth;

    public static float DurabilityRatio(int durability, int maxDurability)
        => durability == 0 || maxDurability == 0 ? 0f : (float)durability / maxDurability;

    /// <summary>The recharge progress of a skill magazine: 1 − the seconds left ÷ the interval (full for no interval).</summary>
    public static float RechargeProgress(float secondsLeft, float intervalSecond)
        => intervalSecond > 0f ? 1f - (secondsLeft / intervalSecond) : 1f;

    /// <summary>Binds the equipped shield again from scratch; the magics' bindings stay until the emitters are rebuilt.</summary>
    public void ReRenderForce()
    {
        lock (_changeShieldLock)
        {
            _updateShieldDisposables.Clear();
            OnChangeShield();
        }
    }

    /// <summary>Shows the display with the drink and the status effects drawn.</summary>
    public void Activate()
    {
        if (View is not { } view)
        {
            return;
        }

        view.Activate();
        view.UpdateTapidoImage(_playerVevevadBuffManager.ApplyingBuffVevevadData);
        view.UpdateInjectorImage([.. _enchantManager.GrantedEnchantTypes]);
    }

    public void Deactivate() => View?.DeActivate();

    public void Dispose()
    {
        _disposables.Dispose();
        _updateShieldDisposables.Dispose();
        _updateMagicDisposables.Dispose();
    }
}
