using App.EndlessDungeon.Standbys;
using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>
/// The standby's hub: the three shops (each pressable only while its price can be paid, its icon telling which), the
/// run's items and the way to end the standby.
/// </summary>
public sealed class StandbyMenuView : Behaviour
{
    public IconWithTextButton? EnhanceButton { get; set; }

    public IconWithTextButton? RequestItemButton { get; set; }

    public IconWithTextButton? RequestPartnerButton { get; set; }

    public Button? OpenInventoryButton { get; set; }

    public string? RequestItemActiveSprite { get; set; }

    public string? RequestItemDisableSprite { get; set; }

    public string? RequestPartnerActiveSprite { get; set; }

    public string? RequestPartnerDisableSprite { get; set; }

    public string? RequestEnhanceActiveSprite { get; set; }

    public string? RequestEnhanceDisableSprite { get; set; }

    public Button? FinishButton { get; set; }

    /// <summary>The page to show next; the menu itself when <paramref name="ct"/> ends the wait.</summary>
    public async ValueTask<StandbyModalState> StartProcess(EndlessDungeonStandbyManager standbyManager, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(standbyManager);
        UpdateButtonIcon(standbyManager);
        var pressed = await StandbyPresses.First(
            ct,
            new PressSource(EnhanceButton?.Button, OnlyInteractable: true),
            new PressSource(RequestItemButton?.Button, OnlyInteractable: true),
            new PressSource(RequestPartnerButton?.Button, OnlyInteractable: true),
            new PressSource(FinishButton, OnlyInteractable: true),
            new PressSource(OpenInventoryButton));
        return pressed switch
        {
            0 => StandbyModalState.EnhanceEquipment,
            1 => StandbyModalState.RequestItem,
            2 => StandbyModalState.RequestPartner,
            3 => StandbyModalState.ConfirmFinishStandby,
            4 => StandbyModalState.ItemInventory,
            _ => StandbyModalState.StandbyMenu,
        };
    }

    /// <summary>Each shop button pressable exactly while its price can be paid, with the icon that says so.</summary>
    public void UpdateButtonIcon(EndlessDungeonStandbyManager standbyManager)
    {
        ArgumentNullException.ThrowIfNull(standbyManager);
        Refresh(EnhanceButton, standbyManager.PlayerEquipmentManager.IsPayableLevelUpCost(), RequestEnhanceActiveSprite, RequestEnhanceDisableSprite);
        Refresh(RequestItemButton, standbyManager.ItemShop.IsPayableRequestCost(), RequestItemActiveSprite, RequestItemDisableSprite);
        Refresh(RequestPartnerButton, standbyManager.PartnerShop.IsPayableRequestCost(), RequestPartnerActiveSprite, RequestPartnerDisableSprite);
    }

    private static void Refresh(IconWithTextButton? button, bool payable, string? active, string? disable)
    {
        if (button is null)
        {
            return;
        }

        button.ToggleEnable(payable);
        button.Initialize(payable ? active : disable, string.Empty, string.Empty);
    }
}
