using Platform.UI;

namespace App.Players.UI.ModalViews;

internal static class MenuTexts
{
    /// <summary>Shows the icon, or hides its image when there is none (an empty image would draw a blank square).</summary>
    public static void SetIcon(Image? image, string? sprite)
    {
        if (image is null)
        {
            return;
        }

        image.Texture = sprite;
        image.GameObject.SetActive(sprite is not null);
    }

    /// <summary>Sets a view's text when the view has it; none shows as empty.</summary>
    public static void Set(Text? text, string? content)
    {
        if (text is not null)
        {
            text.Content = content ?? string.Empty;
        }
    }
}
