using System.Numerics;
using App.Localizations;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Scenes.EndRoll;

/// <summary>
/// Lays out the credits view on a window canvas: a column under the window's bottom edge, one section slot a table,
/// a heading and one line view a line, each text hidden and faded out until the roll sizes and shows it.
/// </summary>
public static class EndRollCreditsLayout
{
    public const float ColumnWidth = 1000f;
    public const float SectionSpacing = 72f;
    public const float LineSpacing = 10f;
    public const float HeadingSize = 44f;
    public const float LineSize = 34f;

    private static readonly Color HeadingColor = new(0.95f, 0.85f, 0.55f);
    private static readonly Color LineColor = new(0.9f, 0.9f, 0.95f);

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

    private static EndRollModalTextView TextView(GameObject parent, string name, float fontSize, Color color)
    {
        var go = UILayout.Child(parent, name, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, fontSize * 1.4f));
        var text = go.AddText(null, fontSize, color);
        text.Enabled = false;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var view = go.AddComponent<EndRollModalTextView>();
        view.OwnTransform = go.GetComponent<RectTransform>();
        view.OwnText = text;
        view.CanvasGroup = group;
        return view;
    }
}
