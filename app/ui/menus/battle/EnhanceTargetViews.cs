using App.Players.Equipments.Shields;
using App.Players.Equipments;
using App.UI.Equipments;
using Platform.Engine;
using Platform.UI;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>What an enhancement target shows of its kind: level, step, cost and whether it can be pressed.</summary>
public abstract class EnhanceTargetView : Behaviour
{
    public Text? LvText { get; set; }

    public Button? EnhanceButton { get; set; }

    public Text? ButtonText { get; set; }

    public Text[] UpgradeLvTexts { get; set; } = [];

    public GameObject[] UpgradeIcons { get; set; } = [];

    /// <summary>The page's texts, given by its layout.</summary>
    public EnhanceTexts? Texts { get; set; }

    /// <summary>
    /// Draws the kind at <paramref name="level"/>. The cost shows even when the stones do not suffice, but then the button
    /// cannot be pressed; without an owned piece of the kind there is nothing to enhance.
    /// </summary>
    protected void RenderLevel(PlayerEquipmentEnhanceManager enhanceManager, IPlayerEquipmentInventoryColumn? column, int level)
    {
        ArgumentNullException.ThrowIfNull(enhanceManager);
        var texts = Texts ?? throw new InvalidOperationException($"The enhancement target on '{Name}' has no texts.");
        var canLevelUp = level < PlayerEquipmentLevelManager.MaxLevel;
        MenuTexts.Set(ButtonText, !canLevelUp ? texts.MaxLevelButton : column is null ? string.Empty : texts.CostButton(enhanceManager.GetCostOf(column).Count));
        MenuTexts.Set(LvText, PlayerEquipmentLevelManager.LvToString(level));
        if (EnhanceButton is { } button)
        {
            button.Interactable = enhanceManager.CanEnhance(column);
        }

        foreach (var text in UpgradeLvTexts)
        {
            MenuTexts.Set(text, EnhanceTexts.BuildUpgradeTextString(level));
        }

        foreach (var icon in UpgradeIcons)
        {
            icon?.SetActive(canLevelUp);
        }
    }

    protected static void ShowIcon(Image? image, string? sprite)
    {
        if (image is null)
        {
            return;
        }

        image.Texture = sprite;
        image.GameObject.SetActive(true);
    }

    protected static void HideIcon(Image? image) => image?.GameObject.SetActive(false);
}

/// <summary>The gauntlet target: all gauntlets share one level; the owned alternatives show as skins.</summary>
public sealed class GauntletEnhanceTargetView : EnhanceTargetView
{
    public Image? SkinIcon1 { get; set; }

    public Image? SkinIcon2 { get; set; }

    /// <summary>
    /// The column the gauntlet's level is raised through: the base gauntlet, or another owned gauntlet when the base is
    /// not owned (they share the level, so any of them serves).
    /// </summary>
    public static IPlayerEquipmentInventoryColumn? TargetColumn(PlayerEquipmentInventory inventory)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        return inventory.SearchItemBy(BattleEquipmentIds.BaseGauntlet) ?? inventory.FetchEquipmentsBy(EquipmentCategory.Gauntlet).FirstOrDefault();
    }

    public void RenderBy(PlayerEquipmentInventory inventory, PlayerEquipmentLevelManager levelManager, PlayerEquipmentEnhanceManager enhanceManager)
    {
        ArgumentNullException.ThrowIfNull(levelManager);
        RenderLevel(enhanceManager, TargetColumn(inventory), levelManager.GauntletLevel);
        RenderSkinIcon(inventory);
    }

    /// <summary>The owned alternatives' icons, the first owned in the first place.</summary>
    public void RenderSkinIcon(PlayerEquipmentInventory inventory)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        HideIcon(SkinIcon1);
        HideIcon(SkinIcon2);
        var skins = BattleEquipmentIds.AlternativeGauntlets.Select(inventory.SearchItemBy).OfType<IPlayerEquipmentInventoryColumn>().ToArray();
        if (skins.Length > 0)
        {
            ShowIcon(SkinIcon1, skins[0].MasterDataRef.HUDIconSprite);
        }

        if (skins.Length > 1)
        {
            ShowIcon(SkinIcon2, skins[1].MasterDataRef.HUDIconSprite);
        }
    }
}

/// <summary>The shield target: one kind at a time, named by its base shield, with its second look as a skin.</summary>
public sealed class ShieldEnhanceTargetView : EnhanceTargetView
{
    public Text? NameText { get; set; }

    public Image? Icon { get; set; }

    public Image? SkinIcon { get; set; }

    /// <summary>The column a kind's level is raised through: its base shield, or its second look when only that is owned.</summary>
    public static IPlayerEquipmentInventoryColumn? TargetColumn(PlayerEquipmentInventory inventory, ShieldType shieldType)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        var (id, alternativeSkinId) = shieldType.GetEquipmentIdSet();
        return inventory.SearchItemBy(id) ?? inventory.SearchItemBy(alternativeSkinId);
    }

    public void RenderBy(PlayerEquipmentInventory inventory, PlayerEquipmentLevelManager levelManager, PlayerEquipmentEnhanceManager enhanceManager, ShieldType shieldType)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(levelManager);
        var (baseId, alternativeSkinId) = shieldType.GetEquipmentIdSet();
        var column = TargetColumn(inventory, shieldType);
        RenderLevel(enhanceManager, column, levelManager.GetShieldLevelBy(shieldType));
        MenuTexts.Set(NameText, column?.MasterDataRef.Name);
        MenuTexts.SetIcon(Icon, column?.MasterDataRef.HUDIconSprite);

        RenderSkinIcon(inventory, column?.MasterDataRef.Id == baseId ? alternativeSkinId : 0);
    }

    /// <summary>The kind's second look when owned (and not already the target itself), else no skin.</summary>
    public void RenderSkinIcon(PlayerEquipmentInventory inventory, int skinEquipmentId)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        if (skinEquipmentId != 0 && inventory.SearchItemBy(skinEquipmentId) is { } skin)
        {
            ShowIcon(SkinIcon, skin.MasterDataRef.HUDIconSprite);
        }
        else
        {
            HideIcon(SkinIcon);
        }
    }
}
