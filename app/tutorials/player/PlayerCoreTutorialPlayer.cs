/*
 * Passes the tutorial's switches and waits on to the magic, shield, blink, ultimate ability, item
 * and movement systems of one PlayerCore. The private Ref properties walk down from the core, and
 * the public members go through them or straight to the core. A stream handed out earlier stays
 * with the object it was read from, so it must be taken again after a shield or avatar change. The
 * detector and item manager are built new on request over the same core.
 */
using App.Items.MasterData;
using App.Items.Tutorials;
using App.Magics;
using App.Magics.Players;
using App.Players.BattleSystems;
using App.Players.Equipments.Shields;
using App.Players.MoveSystems;
using App.Systems.Inputs;
using App.Systems.Options;
using App.UltimateAbilities;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.Players.Tutorials;

/// <summary>The tutorial's face of the real player: every reference is read afresh from the player core on each use.</summary>
public sealed class PlayerCoreTutorialPlayer : ITutorialPlayer
{
    private readonly PlayerCore _playerCore;
    /// <summary>
    /// Used, like the settings manager, only to build the move detector.
    /// </summary>
    private readonly CommonPlayerGameInputEventProvider _inputEventProvider;
    private readonly SettingsManager _settingsManager;

    /// <summary>
    /// Stores the references and reads nothing from the core, so this object can be built before a
    /// shield or avatar is in place.
    /// </summary>
    public PlayerCoreTutorialPlayer(PlayerCore playerCore, CommonPlayerGameInputEventProvider inputEventProvider, SettingsManager settingsManager)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        ArgumentNullException.ThrowIfNull(settingsManager);
        _playerCore = playerCore;
        _inputEventProvider = inputEventProvider;
        _settingsManager = settingsManager;
    }

    public ReadOnlyReactiveProperty<int> SelectingSkillMagicIndex => MagicEmittersManagerRef.SelectingSkillMagicIndex;

    public ReadOnlyReactiveProperty<bool> IsReloading => MagicManagerRef.MagicReloader.IsReloading;

    /// <summary>
    /// Belongs to the shield worn at the moment of reading: a wait already subscribed goes on
    /// listening to that shield after a change of equipment.
    /// </summary>
    public ReadOnlyReactiveProperty<bool> IsOverheating => EquipShieldRef.IsOverheating;

    public ReadOnlyReactiveProperty<bool> IsUltimateAbilityEmitting => UltimateAbilityManagerRef.IsEmitting;

    public Observable<TinyUnit> OnGuard => EquipShieldRef.OnGuard;

    /// <summary>
    /// The parry's own value is dropped, as the steps need only the moment it happens.
    /// </summary>
    public Observable<TinyUnit> OnParry => EquipShieldRef.OnParry.Select(static _ => TinyUnit.Default);

    public Observable<TinyUnit> OnBlink => BlinkManagerRef.OnBlink;

    /// <summary>
    /// Throws when the property is read, before anything subscribes, if the avatar has no detector.
    /// </summary>
    public Observable<TinyUnit> OnJustAvoidForAttack
        => (_playerCore.AvatarManager.Components.AvoidAttackDetector ?? throw new InvalidOperationException("The avatar has no just-avoid detector.")).OnJustAvoidForAttack;

    public Observable<TinyUnit> OnEmitMagic => MagicManagerRef.OnEmitMagic.Select(static _ => TinyUnit.Default);

    public Observable<TinyUnit> OnUpdatePocketSelection => _playerCore.ItemManager.InventoryPocketManager.InventoryPocketSelector.OnUpdateSelectingObject;

    /// <summary>
    /// The cast makes the player's own manager type a precondition: another type fails here with an
    /// InvalidCastException.
    /// </summary>
    private PlayerMagicManager MagicManagerRef => (PlayerMagicManager)_playerCore.PlayerBattleSystem.MagicManager;

    private PlayerUltimateAbilityManager UltimateAbilityManagerRef => (PlayerUltimateAbilityManager)_playerCore.PlayerBattleSystem.UltimateAbilityManager;

    private PlayerMagicEmittersManager MagicEmittersManagerRef => MagicManagerRef.MagicEmittersManager;

    /// <summary>
    /// Throws instead of returning null, so the guard, parry, overheating and durability members
    /// need a worn shield before they are touched.
    /// </summary>
    private IShield EquipShieldRef => _playerCore.PlayerBattleSystem.EquippedShieldManager.EquippedShieldRef ?? throw new InvalidOperationException("The player wears no shield.");

    private PlayerBlinkManager BlinkManagerRef => _playerCore.PlayerBattleSystem.BlinkManager;

    public void DeActivatePrimaryEmitter() => MagicEmittersManagerRef.DeActivatePrimaryEmitter();

    public void DeActivateSkillEmitter(int index) => MagicEmittersManagerRef.DeActivateSkillEmitter(index);

    public void ActivatePrimaryEmitter() => MagicEmittersManagerRef.ActivatePrimaryEmitter();

    /// <summary>
    /// Looks the emitter up in the list itself, unlike DeActivateSkillEmitter, which leaves the
    /// index to the manager. A missing list counts as empty: with no emitters index 0 already
    /// throws, and with one emitter 0 passes and 1 throws.
    /// </summary>
    public void ActivateSkillEmitter(int index)
    {
        var emitters = MagicEmittersManagerRef.SkillMagicEmitters ?? [];
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, emitters.Count);
        emitters[index].Activate();
    }

    public void ActivateMagicChanger() => MagicManagerRef.EquipMagicChanger.Activate();

    public void DeActivateMagicChanger() => MagicManagerRef.EquipMagicChanger.DeActivate();

    public void ActivateReloader() => MagicManagerRef.MagicReloader.Activate();

    public void DeActivateReloader() => MagicManagerRef.MagicReloader.DeActivate();

    public void ActivateAllMagic() => MagicManagerRef.Activate();

    public void UpdateIsFreeModeOnMagazine(bool value) => MagicEmittersManagerRef.UpdateIsFreeModeOnMagazine(value);

    public void ForceChangeSkillMagicTo(int index) => MagicManagerRef.EquipMagicChanger.ForceChangeSkillMagicTo(index);

    public void ActivateItemPocket() => _playerCore.ItemManager.InventoryPocketManager.Activate();

    public void DeActivateItemPocket() => _playerCore.ItemManager.InventoryPocketManager.DeActivate();

    public void ActivateBlink() => BlinkManagerRef.Activate();

    public void DeActivateBlink() => BlinkManagerRef.DeActivate();

    public void DeActivateUltimateAbility() => UltimateAbilityManagerRef.DeActivate();

    public void UpdateCanJustAvoidStatus(bool value) => BlinkManagerRef.UpdateCanJustAvoidStatus(value);

    /// <summary>
    /// Set on the shield manager, not on the worn shield, so step 0 can make this call without
    /// meeting the no-shield exception.
    /// </summary>
    public void UpdateCanParryStatus(bool value) => _playerCore.PlayerBattleSystem.EquippedShieldManager.UpdateCanParryStatus(value);

    public void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo) => _playerCore.BattleSystem.UpdateRestrictInfo(restrictInfo, forceUpdate: false);

    public void UpdateIsDurabilityRecoverableStatus(bool value) => EquipShieldRef.UpdateIsDurabilityRecoverableStatus(value);

    public void ForceUpdateDurability(int value) => EquipShieldRef.ForceUpdateDurability(value);

    public void FillUpUltimateAbilityPoint() => UltimateAbilityManagerRef.FillUpUltimateAbilityPoint();

    /// <summary>
    /// Reaches only the mover that is current at the time of the call; with no move system or no
    /// mover it does nothing. Position and view point are separate permissions, so both are given.
    /// </summary>
    public void AllowMoveAndTurn()
    {
        if (_playerCore.MoveSystemOrNone?.CurrentMover is { } mover)
        {
            mover.UpdateCanMovePositionStatus(true);
            mover.UpdateCanMoveViewPointStatus(true);
        }
    }

    public ValueTask ForceAllMagicDispose(CancellationToken cancellationToken) => new SceneMagicDisposer(_playerCore.Engine).ForceAllMagicDispose(cancellationToken);

    /// <summary>
    /// A new detector on each call, which the caller owns and must dispose, as step 18 does.
    /// </summary>
    public IPlayerTutorialMoveDetector CreateMoveDetector() => new PlayerTutorialMoveDetector(_inputEventProvider, _settingsManager, _playerCore.MoveControllerManager);

    /// <summary>
    /// Each call builds another manager; PlayerTutorialManager keeps the latest for its item steps.
    /// </summary>
    public ITutorialItemManager CreateItemManager(BaseItemMasterData firstItemMasterData, BaseItemMasterData secondItemMasterData)
        => new TutorialItemManager(_playerCore, firstItemMasterData, secondItemMasterData);
}
