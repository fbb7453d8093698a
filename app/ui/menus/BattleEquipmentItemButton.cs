using App.UI.Modals;

namespace App.UI.Menus;

/// <summary>The icon button with a focus marker, one per selectable item of the change menus.</summary>
public sealed class BattleEquipmentItemButton : IconButtonView
{
    /// <summary>Shows the icon; none (an empty slot) hides the icon's image rather than drawing a blank square.</summary>
    public void ChangeIconTo(string? iconSprite)
    {
        if (Icon is { } icon)
        {
            icon.Texture = iconSprite;
            icon.GameObject.SetActive(iconSprite is not null);
        }
    }
}
