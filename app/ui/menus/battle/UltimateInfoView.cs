/*
 * Shows one ultimate ability as an icon button with a name; the ability page fills it with
 * RenderBy, toggles it and moves the focus marker between panels.
 */
using App.UI.Menus;
using App.UltimateAbilities;
using Platform.Engine;
using Platform.UI;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The panel of one ultimate ability: its pressable button with the marker, and its name.</summary>
public sealed class UltimateInfoView : Behaviour
{
    public BattleEquipmentItemButton? ItemButton { get; set; }

    public Text? NameText { get; set; }

    /// <summary>
    /// Null without an item button or when that has no button; the ability page then shows the
    /// panel but wires no press.
    /// </summary>
    public Button? Button => ItemButton?.Button;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void Focus() => ItemButton?.Focus();

    public void ClearFocus() => ItemButton?.ClearFocus();

    public void RenderBy(UltimateAbilityMasterData abilityData)
    {
        ArgumentNullException.ThrowIfNull(abilityData);
        MenuTexts.Set(NameText, abilityData.Name);
        ItemButton?.ChangeIconTo(abilityData.HudIcon);
    }
}
