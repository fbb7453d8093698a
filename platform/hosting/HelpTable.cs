namespace Platform.Hosting;

/// <summary>
/// The option list of <c>--help</c>: each option with its value names in one column, what it does in the next, wrapped
/// inside that column. The first column is as wide as its longest entry (up to a limit); an option longer than that
/// puts its meaning on the next line, so that an option never runs into what it does.
/// </summary>
public static class HelpTable
{
    /// <summary>The width of a terminal that most people have at least.</summary>
    public const int DefaultWidth = 100;

    private const string Indent = "  ";
    private const int Gap = 2;
    private const int MaxOptionColumn = 24;
    private const int MinMeaningColumns = 30;

    public static string Render(IEnumerable<(string Option, string Meaning)> rows, int width = DefaultWidth)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var list = rows.ToList();
        var optionColumn = Math.Min(MaxOptionColumn, list.Count == 0 ? 0 : list.Max(r => r.Option.Length));
        var meaningStart = Indent.Length + optionColumn + Gap;
        var meaningColumns = Math.Max(MinMeaningColumns, width - meaningStart);
        var text = new System.Text.StringBuilder();
        foreach (var (option, meaning) in list)
        {
            var lines = PlainTextWrap.Lines(meaning, meaningColumns);
            text.Append(Indent).Append(option);
            var first = 0;
            if (option.Length <= optionColumn && lines.Count > 0)
            {
                text.Append(' ', meaningStart - Indent.Length - option.Length).Append(lines[0]);
                first = 1;
            }

            text.AppendLine();
            for (var i = first; i < lines.Count; i++)
            {
                text.Append(' ', meaningStart).AppendLine(lines[i]);
            }
        }

        return text.ToString();
    }
}
