using Platform.Engine;
using Platform.UI;

namespace App.UI.Menus;

/// <summary>An icon button with a focus marker, one per selectable item of the change menus; the menu keeps what it stands for.</summary>
public sealed class BattleEquipmentItemButton : Behaviour
{
    public Button? Button { get; set; }

    public Image? Icon { get; set; }

    /// <summary>Marks the item as the selected one.</summary>
    public GameObject? FocusView { get; set; }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void Focus() => FocusView?.SetActive(true);

    public void ClearFocus() => FocusView?.SetActive(false);

    public void ChangeIconTo(string? iconSprite)
    {
        if (Icon is { } icon)
        {
            icon.Texture = iconSprite;
        }
    }

    public void Enable() => SetInteractable(true);

    public void Disable() => SetInteractable(false);

    private void SetInteractable(bool value)
    {
        if (Button is { } button)
        {
            button.Interactable = value;
        }
    }
}
