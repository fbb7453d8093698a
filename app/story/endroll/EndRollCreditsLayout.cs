using System.Numerics;
using App.Localizations;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Scenes.EndRoll;

/// <summary>
/// Lays out the credits view on a window canvas: a column under the window's bottom edge, one section slot a table,
/// a heading and one line view a line, and under them the section's picture if it has one, each hidden and faded out
/// until the roll sizes and shows it.
/// </summary>
public static class EndRollCreditsLayout
{
    public const float ColumnWidth = 1000f;
    public const float SectionSpacing = 72f;
    public const float LineSpacing = 10f;
    public const float HeadingSize = 44f;
    public const float LineSize = 34f;

    /// <summary>A picture's size on the canvas: half the window's height, at the stills' 16:9.</summary>
    public static readonly Vector2 PictureSize = new(640f, 360f);

    /// <summary>The space above and below a picture, and its frame's width.</summary>
    public const float PictureMargin = 36f;
    public const float PictureFrame = 4f;

    private static readonly Color HeadingColor = new(0.95f, 0.85f, 0.55f);
    private static readonly Color LineColor = new(0.9f, 0.9f, 0.95f);
    private static readonly Color FrameColor = new(0.55f, 0.47f, 0.3f);

    /// <summary>Builds the view on <paramref name="window"/>, a canvas root, with as many line views as <paramref name="locale"/>'s lines.</summary>
    public static EndRollModalView Build(GameObject window, EndRollTableStringDatabase database, LocaleType locale)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(database);

        // Its top on the window's bottom edge at offset 0: the roll rises from there.
        var column = UILayout.Child(window, "Column", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(ColumnWidth, 0f));
        var columnRect = column.GetComponent<RectTransform>()!;
        columnRect.Pivot = new Vector2(0.5f, 1f);
        var group = Stack(column, SectionSpacing);
        var columnGroup = column.AddComponent<CanvasGroup>();
        columnGroup.Alpha = 0f;

        var slots = new EndRollModalContentsView[database.EndRollTables.Length];
        for (var k = 0; k < slots.Length; k++)
        {
            var table = database.EndRollTables[k];
            var section = UILayout.Child(column, $"Section {k}", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
            var slot = section.AddComponent<EndRollModalContentsView>();
            slot.RectTransform = section.GetComponent<RectTransform>();
            slot.VerticalLayoutGroups = [Stack(section, LineSpacing)];
            slot.TitleText = TextView(section, "Heading", HeadingSize, HeadingColor);
            var lines = table.ContentsIn(locale).Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n', '\r').Length;
            for (var j = 0; j < lines; j++)
            {
                slot.ContentsTexts.Add(TextView(section, $"Line {j}", LineSize, LineColor));
            }

            if (table.ImageAddress is { } picture)
            {
                slot.ImageView = ImageView(section, picture);
            }

            slots[k] = slot;
        }

        var view = window.AddComponent<EndRollModalView>();
        view.Database = database;
        view.LayoutGroup = group;
        view.RectTransform = columnRect;
        view.OriginPoint = window.GetComponent<RectTransform>() ?? window.AddComponent<RectTransform>();
        view.ContentsViews = slots;
        view.OwnCanvasGroup = columnGroup;
        return view;
    }

    // Children one under another at their own heights, each as wide as the stack.
    private static VerticalLayoutGroup Stack(GameObject go, float spacing)
    {
        var group = go.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildControlHeight = false;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.ChildAlignment = TextAlignment.UpperCenter;
        return group;
    }

    // The picture centred in a row of the column's width, in a thin frame; the row shows or hides as a whole, its
    // images fade row by row. Not a target of the laser, as the lines are not.
    private static EndRollModalImageView ImageView(GameObject parent, string address)
    {
        var row = UILayout.Child(parent, "Picture", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, PictureSize.Y + (2f * PictureMargin)));
        var middle = new Vector2(0.5f, 0.5f);
        var frame = UILayout.Child(row, "Frame", middle, middle, Vector2.Zero, PictureSize + new Vector2(2f * PictureFrame)).AddComponent<Image>();
        frame.Color = FrameColor;
        frame.RaycastTarget = false;
        var still = UILayout.Child(row, "Still", middle, middle, Vector2.Zero, PictureSize).AddComponent<Image>();
        still.Texture = address;
        still.Color = Color.White;
        still.RaycastTarget = false;
        var group = row.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var view = row.AddComponent<EndRollModalImageView>();
        view.OwnTransform = row.GetComponent<RectTransform>();
        view.CanvasGroup = group;
        view.Images = [frame, still];
        return view;
    }

    private static EndRollModalTextView TextView(GameObject parent, string name, float fontSize, Color color)
    {
        var go = UILayout.Child(parent, name, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, fontSize * 1.4f));
        var text = go.AddText(null, fontSize, color);
        text.Enabled = false;

        // Nothing in the credits is pointed at: the laser shows only on a target, so it stays off while they roll.
        text.RaycastTarget = false;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var view = go.AddComponent<EndRollModalTextView>();
        view.OwnTransform = go.GetComponent<RectTransform>();
        view.OwnText = text;
        view.CanvasGroup = group;
        return view;
    }
}
