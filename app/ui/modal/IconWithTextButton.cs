using Platform.Engine;
using Platform.UI;

namespace App.UI.Modals;

/// <summary>A button with an icon, a label, a count text and a focus frame; the owner keeps what it stands for.</summary>
public sealed class IconWithTextButton : Behaviour
{
    public Button? Button { get; set; }

    public Image? Icon { get; set; }

    /// <summary>Shown while the button is focused.</summary>
    public GameObject? FocusView { get; set; }

    public Text? Text { get; set; }

    /// <summary>The count or secondary text.</summary>
    public Text? SubText { get; set; }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void Focus() => FocusView?.SetActive(true);

    public void ClearFocus() => FocusView?.SetActive(false);

    /// <summary>The icon and label; the count text only when <paramref name="countText"/> is given, none keeping the one shown.</summary>
    public void Initialize(string? iconSprite, string? textString, string? countText = null)
    {
        if (Icon is { } icon)
        {
            icon.Texture = iconSprite;
        }

        if (Text is { } text)
        {
            text.Content = textString;
        }

        if (countText is not null && SubText is { } sub)
        {
            sub.Content = countText;
        }
    }

    /// <summary>Takes the icon, label and count text of <paramref name="source"/>.</summary>
    public void CopyVisualBy(IconWithTextButton source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Initialize(source.Icon?.Texture, source.Text?.Content, source.SubText?.Content);
    }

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
