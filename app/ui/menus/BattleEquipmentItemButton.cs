using App.UI.Modals;

namespace App.UI.Menus;

/// <summary>The icon button with a focus marker, one per selectable item of the change menus.</summary>
public sealed class BattleEquipmentItemButton : IconButtonView
{
    public void ChangeIconTo(string? iconSprite)
    {
        if (Icon is { } icon)
        {
            icon.Texture = iconSprite;
        }
    }
}
