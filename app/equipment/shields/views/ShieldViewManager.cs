/*
 * Passes each of the presenter's updates straight on to DisplayView. The ?. on every forwarded
 * call is what lets a shield without a display accept them all. Nothing is remembered here: an
 * update sent while DisplayView is null is lost, and assigning a display later does not replay it.
 * BodyView is only held; none of the updates touch it.
 */
using App.Enchants;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using Platform.Assets;
using Platform.Engine;

namespace App.Players.Equipments.Shields;

/// <summary>
/// The root of a shield's view: its body and, when it has one, its display, which the presenter draws through this. A
/// shield without a display takes every drawing call and shows nothing.
/// </summary>
public sealed class ShieldViewManager : Behaviour, IEquipmentView, IPrefabComponent<ShieldViewManager>
{
    public ShieldBodyView? BodyView { get; set; }

    public ShieldDisplayView? DisplayView { get; set; }

    /// <summary>
    /// The strings are the field names looked up in the prefab, and each setter stores the
    /// reference found there. They are independent of the C# names, so renaming a property does not
    /// rename its key.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<ShieldViewManager> fields) => fields
        .Reference<ShieldBodyView>("bodyView", static (c, v) => c.BodyView = v)
        .Reference<ShieldDisplayView>("displayView", static (c, v) => c.DisplayView = v);

    public void UpdateHpGauge(float percentage) => DisplayView?.UpdateHpGauge(percentage);

    public void UpdateShieldDurabilityGauge(float percentage) => DisplayView?.UpdateShieldDurabilityGauge(percentage);

    public void UpdateUltimateAbilityPointGauge(float percentage) => DisplayView?.UpdateUltimateAbilityPointGauge(percentage);

    public void UpdateUltimateAbilityActive(bool isActive) => DisplayView?.UpdateUltimateAbilityActive(isActive);

    public void UpdateMagicSelectingIndex(int index) => DisplayView?.UpdateMagicSelectingIndex(index);

    /// <summary>
    /// The index is narrowed to a flag: 0 becomes true and any other value false, so 1 and 2 end in
    /// the same call. The count and time pass unchanged.
    /// </summary>
    public void UpdateMagicPoint(int index, int count, float time) => DisplayView?.UpdateMagicPointGauge(index == 0, count, time);

    public void UpdateItemSelect(IReadOnlyList<IPlayerItemInventoryColumn>? columns, int index) => DisplayView?.UpdateItemSelect(columns, index);

    public void UpdateResurrectionCount(int count) => DisplayView?.UpdateResurrectionCount(count);

    public void UpdateMagicImage(string? standard, string? skill1, string? skill2) => DisplayView?.UpdateMagicImage(standard, skill1, skill2);

    public void UpdateUltImage(string? sprite) => DisplayView?.UpdateUltImage(sprite);

    /// <summary>
    /// Switches the display alone, through the same UpdateViewActive call that DeActivate makes
    /// with false; the body is left as it is.
    /// </summary>
    public void Activate() => DisplayView?.UpdateViewActive(true);

    public void DeActivate() => DisplayView?.UpdateViewActive(false);

    public void UpdateTimerText(int second) => DisplayView?.UpdateTimerText(second);

    public void UpdateTapidoImage(BaseVevevadMasterData? vevevadData) => DisplayView?.UpdateTapidoImage(vevevadData);

    public void UpdateInjectorImage(IReadOnlyList<EnchantType> types) => DisplayView?.UpdateInjectorImages(types);
}
