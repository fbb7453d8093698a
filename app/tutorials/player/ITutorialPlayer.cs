using App.Items.MasterData;
using App.Players.BattleSystems;
using App.Items.Tutorials;
using App.Utilities;
using R3;

namespace App.Players.Tutorials;

/// <summary>
/// The player's battle functions as the tutorial steps switch and watch them: one face over the magic, shield, blink,
/// ultimate ability, item pocket and movers, so the step table reads as the switches it makes.
/// </summary>
public interface ITutorialPlayer
{
    void DeActivatePrimaryEmitter();

    void DeActivateSkillEmitter(int index);

    void ActivatePrimaryEmitter();

    /// <summary>Fails with an index error when the player carries no skill emitter at <paramref name="index"/>.</summary>
    void ActivateSkillEmitter(int index);

    void ActivateMagicChanger();

    void DeActivateMagicChanger();

    void ActivateReloader();

    void DeActivateReloader();

    /// <summary>Changer, reloader, emit canceller and emitters together.</summary>
    void ActivateAllMagic();

    void UpdateIsFreeModeOnMagazine(bool value);

    void ForceChangeSkillMagicTo(int index);

    void ActivateItemPocket();

    void DeActivateItemPocket();

    void ActivateBlink();

    void DeActivateBlink();

    void DeActivateUltimateAbility();

    void UpdateCanJustAvoidStatus(bool value);

    void UpdateCanParryStatus(bool value);

    void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo);

    void UpdateIsDurabilityRecoverableStatus(bool value);

    void ForceUpdateDurability(int value);

    void FillUpUltimateAbilityPoint();

    /// <summary>The current mover may walk and turn again.</summary>
    void AllowMoveAndTurn();

    ValueTask ForceAllMagicDispose(CancellationToken cancellationToken);

    ReadOnlyReactiveProperty<int> SelectingSkillMagicIndex { get; }

    ReadOnlyReactiveProperty<bool> IsReloading { get; }

    ReadOnlyReactiveProperty<bool> IsOverheating { get; }

    ReadOnlyReactiveProperty<bool> IsUltimateAbilityEmitting { get; }

    Observable<TinyUnit> OnGuard { get; }

    Observable<TinyUnit> OnParry { get; }

    Observable<TinyUnit> OnBlink { get; }

    Observable<TinyUnit> OnJustAvoidForAttack { get; }

    Observable<TinyUnit> OnEmitMagic { get; }

    Observable<TinyUnit> OnUpdatePocketSelection { get; }

    IPlayerTutorialMoveDetector CreateMoveDetector();

    ITutorialItemManager CreateItemManager(BaseItemMasterData firstItemMasterData, BaseItemMasterData secondItemMasterData);
}
