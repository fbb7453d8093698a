namespace App.UI.Modals;

/// <summary>A button with an icon, a label, a count text and a focus frame.</summary>
public sealed class IconWithTextButton : IconButtonView
{
    public Platform.UI.Text? Text { get; set; }

    /// <summary>The count or secondary text.</summary>
    public Platform.UI.Text? SubText { get; set; }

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
}
