using Platform.Engine;
using Platform.UI;

namespace App.UI.Modals;

/// <summary>An icon button with a focus marker: shown and hidden, focused, enabled; the menu that owns it keeps what it stands for.</summary>
public abstract class IconButtonView : Behaviour
{
    public Button? Button { get; set; }

    public Image? Icon { get; set; }

    /// <summary>Shown while the button is focused (the selected one).</summary>
    public GameObject? FocusView { get; set; }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void Focus() => FocusView?.SetActive(true);

    public void ClearFocus() => FocusView?.SetActive(false);

    /// <summary>The button's interactable flag.</summary>
    public void ToggleEnable(bool status)
    {
        if (Button is { } button)
        {
            button.Interactable = status;
        }
    }

    public void Enable() => ToggleEnable(true);

    public void Disable() => ToggleEnable(false);
}
