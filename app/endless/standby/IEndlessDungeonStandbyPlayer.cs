using App.Magics;
using App.Magics.Players;
using App.Players;
using App.Players.Equipments.Shields;
using App.UltimateAbilities;
using Platform.Tasks;

namespace App.EndlessDungeon.Standbys;

/// <summary>
/// What the standby does to the player beyond her equipment and items: refills and status effects between stages,
/// the drink buff and the ultimate gauge over a run, the run's magics and ultimate ability in place of hers, and the
/// shield's display after a standby. One seam, so the standby runs against the game's player and a recording one in tests.
/// </summary>
public interface IEndlessDungeonStandbyPlayer
{
    /// <summary>Fills the current parameters from the maximum; <paramref name="shouldClampMax"/> false keeps values above it.</summary>
    void SetParametersByMaxParameter(bool shouldClampMax);

    /// <summary>Starts removing every status effect without waiting.</summary>
    void UnGrantAllEnchant();

    /// <summary>The drink's bonus off; the drink itself stays recorded.</summary>
    void DeActivateVevevadBuff();

    void ActivateVevevadBuff();

    void ToEmptyUltimateAbilityPoint();

    /// <summary>Her emitters are built from <paramref name="equipManager"/> from their next activation.</summary>
    void SetTemporaryMagicEquipManager(IPlayerMagicEquipManager equipManager);

    void RemoveTemporaryMagicEquipManager();

    /// <summary>Her ultimate emitter releases <paramref name="equipManager"/>'s ability.</summary>
    void SetTemporaryUltimateAbilityEquipManager(IPlayerUltimateAbilityEquipManager equipManager);

    void RemoveTemporaryUltimateAbilityEquipManager();

    /// <summary>Redraws the shield's display for the shield carried now.</summary>
    void ReRenderShieldView();
}

/// <summary>
/// The game's player. A part the scene did not bind (the shield's display presenter, in builds without it) has
/// nothing to act on.
/// </summary>
public sealed class PlayerCoreEndlessDungeonStandbyPlayer : IEndlessDungeonStandbyPlayer
{
    private readonly PlayerCore _playerCore;
    private readonly PlayerMagicEmittersManager _magicEmittersManager;
    private readonly IPlayerUltimateAbilityEmitter _ultimateAbilityEmitter;
    private readonly PlayerUltimateAbilityManager _ultimateAbilityManager;
    private readonly PlayerShieldViewPresenter? _shieldViewPresenter;

    public PlayerCoreEndlessDungeonStandbyPlayer(
        PlayerCore playerCore,
        PlayerMagicEmittersManager magicEmittersManager,
        IPlayerUltimateAbilityEmitter ultimateAbilityEmitter,
        PlayerUltimateAbilityManager ultimateAbilityManager,
        PlayerShieldViewPresenter? shieldViewPresenter = null)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(magicEmittersManager);
        ArgumentNullException.ThrowIfNull(ultimateAbilityEmitter);
        ArgumentNullException.ThrowIfNull(ultimateAbilityManager);
        _playerCore = playerCore;
        _magicEmittersManager = magicEmittersManager;
        _ultimateAbilityEmitter = ultimateAbilityEmitter;
        _ultimateAbilityManager = ultimateAbilityManager;
        _shieldViewPresenter = shieldViewPresenter;
    }

    public void SetParametersByMaxParameter(bool shouldClampMax) => _playerCore.ParameterManagerControllerOrNone?.ParameterManager.SetParametersByMaxParameter(shouldClampMax);

    public void UnGrantAllEnchant() => _playerCore.EnchantManagerOrNone?.UnGrantAllEnchant().Forget();

    public void DeActivateVevevadBuff() => _playerCore.VevevadBuffManagerOrNone?.DeActivate();

    public void ActivateVevevadBuff() => _playerCore.VevevadBuffManagerOrNone?.Activate();

    public void ToEmptyUltimateAbilityPoint() => _ultimateAbilityManager.ToEmptyUltimateAbilityPoint();

    public void SetTemporaryMagicEquipManager(IPlayerMagicEquipManager equipManager) => _magicEmittersManager.SetTemporaryEquipManager(equipManager);

    public void RemoveTemporaryMagicEquipManager() => _magicEmittersManager.RemoveTemporaryEquipManager();

    public void SetTemporaryUltimateAbilityEquipManager(IPlayerUltimateAbilityEquipManager equipManager) => _ultimateAbilityEmitter.SetTemporaryEquipManager(equipManager);

    public void RemoveTemporaryUltimateAbilityEquipManager() => _ultimateAbilityEmitter.RemoveTemporaryEquipManager();

    public void ReRenderShieldView() => _shieldViewPresenter?.ReRenderForce();
}
