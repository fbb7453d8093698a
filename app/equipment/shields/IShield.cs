using App.Damages;
using App.Magics;
using App.Utilities;
using R3;

namespace App.Players.Equipments.Shields;

/// <summary>
/// A shield: its level, durability and states, the streams its views and the player's reactions follow, and the
/// operations that its wearer and the magic that meets it call.
/// </summary>
public interface IShield : IEquipment
{
    int Level { get; }

    ShieldMasterData DataReference { get; }

    ShieldOwnerInfo OwnerInfo { get; }

    int MaxDurability { get; }

    int CurrentDurability { get; }

    ReadOnlyReactiveProperty<bool> IsOverheating { get; }

    ReadOnlyReactiveProperty<bool> IsParryMode { get; }

    ReadOnlyReactiveProperty<bool> IsGripping { get; }

    /// <summary>The new durability, on every change and also when it is set to the same value.</summary>
    Observable<int> OnUpdateCurrentDurability { get; }

    Observable<TinyUnit> OnGuard { get; }

    /// <summary>The parried magic, before its parried damage is worked out.</summary>
    Observable<BaseMagic> OnParry { get; }

    /// <summary>The view on the avatar; none until it is built.</summary>
    ShieldViewManager? ViewManager { get; }

    /// <summary>The new level's maximum, with the durability filled to it; a running overheat goes on.</summary>
    void UpdateLevelTo(int level);

    void OnEquip();

    void OnUnEquip();

    /// <summary>What happens to a magic's damage that meets the shield: it passes to the fall-back volume, is guarded or is parried.</summary>
    MagicGuardResult TryAttack(Damage damage, BaseMagic magic);

    void UpdateParryStatus(bool value);

    void UpdateGrippingStatus(bool value);

    void AcceptDamage();

    void DeAcceptDamage();

    /// <summary>Sets the durability as given, neither clamped nor checked.</summary>
    void ForceUpdateDurability(int value);

    void UpdateIsDurabilityRecoverableStatus(bool value);

    /// <summary>Ends an overheat, fills the durability and starts the recovery count again.</summary>
    void RecoverShield();
}
