using Platform.UI;

namespace App.Players.UI.ModalViews;

internal static class MenuTexts
{
    /// <summary>Sets a view's text when the view has it; none shows as empty.</summary>
    public static void Set(Text? text, string? content)
    {
        if (text is not null)
        {
            text.Content = content ?? string.Empty;
        }
    }
}
