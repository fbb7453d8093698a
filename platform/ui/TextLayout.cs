using System.Text;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A text block as laid out: its runs with a line break wherever it wraps, and its size in canvas units.</summary>
public sealed class TextBlock
{
    public static readonly TextBlock Empty = new(Array.Empty<TextRun>(), 0f, 0f, 0);

    public TextBlock(IReadOnlyList<TextRun> runs, float width, float height, int lineCount, TextCharacters? characters = null)
    {
        Runs = runs;
        Width = width;
        Height = height;
        LineCount = lineCount;
        Characters = characters;
        Text = runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(static r => r.Text));
    }

    /// <summary>Every character and line with its place, when the layout was asked for them; else null.</summary>
    public TextCharacters? Characters { get; }

    public IReadOnlyList<TextRun> Runs { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    public int LineCount { get; }

    /// <summary>The text of every run, as drawn.</summary>
    public string Text { get; private set; }

    // Whether this is a single line of one plain run that its owner may lay out again in place (see TextLayout).
    internal bool IsOwnedLine { get; private init; }

    internal static TextBlock OwnedLine(IReadOnlyList<TextRun> runs, float width, float height)
        => new(runs, width, height, 1) { IsOwnedLine = true };

    // A clock or a counter changes its text every second or so: its one line is measured into the same block.
    internal TextBlock RefillLine(IReadOnlyList<TextRun> runs, float width, float height)
    {
        Runs = runs;
        Width = width;
        Height = height;
        Text = runs[0].Text;
        return this;
    }
}

/// <summary>
/// Breaks text into lines that fit a width and measures the block, with the same advances and line spacing the backend
/// draws with. A line breaks after spaces (which it drops), between wide characters (not before closing marks or after
/// opening ones), at every line feed, and inside a word only when the word alone is wider than the line.
/// </summary>
public static class TextLayout
{
    /// <summary>Each line after the first starts this many times the previous line's height further down.</summary>
    public const float LineAdvance = 1.15f;

    // Widths within this of the line still fit: advances are summed in floating point.
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Lays out <paramref name="runs"/>, wrapped at <paramref name="maxWidth"/> (infinite: only line feeds break); with
    /// <paramref name="withCharacters"/> the block also says where every character went (<see cref="TextBlock.Characters"/>).
    /// </summary>
    public static TextBlock Layout(IReadOnlyList<TextRun> runs, float maxWidth, IFontMetrics metrics, bool withCharacters = false)
        => Layout(runs, maxWidth, metrics, withCharacters, reuse: null);

    /// <summary>
    /// As <see cref="Layout(IReadOnlyList{TextRun}, float, IFontMetrics, bool)"/>; a single plain line is measured into
    /// <paramref name="reuse"/> when that is an earlier line of this layout's that the caller alone holds.
    /// </summary>
    internal static TextBlock Layout(IReadOnlyList<TextRun> runs, float maxWidth, IFontMetrics metrics, bool withCharacters, TextBlock? reuse)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(metrics);
        if (!withCharacters && SingleLineWidth(runs, maxWidth, metrics) is { } width)
        {
            var height = runs[0].FontSize;
            return reuse is { IsOwnedLine: true } ? reuse.RefillLine(runs, width, height) : TextBlock.OwnedLine(runs, width, height);
        }

        var items = Flatten(runs, metrics);
        if (items.Count == 0)
        {
            return withCharacters ? new TextBlock([], 0f, 0f, 0, TextCharacters.Empty) : TextBlock.Empty;
        }

        var breaks = float.IsFinite(maxWidth) ? FindBreaks(items, maxWidth, metrics) : new HashSet<int>();
        return Build(runs, items, breaks, metrics, withCharacters);
    }

    /// <summary>A plain text of one size, laid out as <see cref="Layout"/> does.</summary>
    public static TextBlock Layout(string text, float fontSize, float maxWidth, IFontMetrics metrics)
        => string.IsNullOrEmpty(text) ? TextBlock.Empty : Layout([new TextRun(text, fontSize)], maxWidth, metrics);

    // The width of one line of plain text that fits as it is, measured without building anything; null for any other.
    private static float? SingleLineWidth(IReadOnlyList<TextRun> runs, float maxWidth, IFontMetrics metrics)
    {
        if (runs.Count != 1 || !Drawable(runs[0]))
        {
            return null;
        }

        var run = runs[0];
        var width = 0f;
        var previous = -1;
        foreach (var rune in run.Text.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
            {
                return null;
            }

            width += (previous >= 0 ? metrics.Kerning(previous, rune.Value, run.FontSize) : 0f) + metrics.Advance(rune.Value, run.FontSize, run.Bold);
            previous = rune.Value;
        }

        width = MathF.Max(0f, width - metrics.TrailingSpacing(run.FontSize));
        return width <= maxWidth + Tolerance ? width : null;
    }

    private static bool Drawable(in TextRun run) => run.Text.Length > 0 && run.FontSize > 0f && float.IsFinite(run.FontSize);

    private static List<Item> Flatten(IReadOnlyList<TextRun> runs, IFontMetrics metrics)
    {
        var items = new List<Item>();
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (!Drawable(run))
            {
                continue;
            }

            var offset = 0;
            var previous = -1;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var kind = rune.Value == '\n' ? ItemKind.LineFeed
                    : Rune.IsControl(rune) ? ItemKind.Control
                    : rune.Value == ' ' || rune.Value == '\u3000' ? ItemKind.Space
                    : ItemKind.Glyph;
                var advance = kind is ItemKind.Glyph or ItemKind.Space ? metrics.Advance(rune.Value, run.FontSize, run.Bold) : 0f;

                // Kerning moves the pen between two characters of one run on one line, as the backend draws them.
                var kern = previous >= 0 && kind is ItemKind.Glyph or ItemKind.Space ? metrics.Kerning(previous, rune.Value, run.FontSize) : 0f;
                items.Add(new Item(rune.Value, r, offset, rune.Utf16SequenceLength, kind, advance, run.FontSize, kern));
                previous = kind is ItemKind.Glyph or ItemKind.Space ? rune.Value : kind == ItemKind.LineFeed ? -1 : previous;
                offset += rune.Utf16SequenceLength;
            }
        }

        return items;
    }

    // Greedy: the indices of the items that start a new line by wrapping; the spaces before each are dropped.
    private static HashSet<int> FindBreaks(List<Item> items, float maxWidth, IFontMetrics metrics)
    {
        var breaks = new HashSet<int>();
        var lineStart = 0;
        var width = 0f;
        var opportunity = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind == ItemKind.LineFeed)
            {
                lineStart = i + 1;
                width = 0f;
                opportunity = -1;
                continue;
            }

            if (i > lineStart && IsOpportunity(items, i))
            {
                opportunity = i;
            }

            width += (i == lineStart ? 0f : item.Kern) + item.Advance;
            if (item.Kind != ItemKind.Glyph || i == lineStart)
            {
                continue;
            }

            var fitted = width - metrics.TrailingSpacing(item.FontSize);
            if (fitted <= maxWidth + Tolerance)
            {
                continue;
            }

            var next = opportunity > lineStart ? opportunity : i;
            breaks.Add(next);
            lineStart = next;
            opportunity = -1;
            width = 0f;
            i = next - 1;
        }

        return breaks;
    }

    private static bool IsOpportunity(List<Item> items, int i)
    {
        var before = items[i - 1];
        var here = items[i];
        if (here.Kind != ItemKind.Glyph)
        {
            return false;
        }

        return before.Kind == ItemKind.Space || (before.Kind == ItemKind.Glyph && TextBreaks.CanBreakBetween(before.Codepoint, here.Codepoint));
    }

    private static TextBlock Build(IReadOnlyList<TextRun> runs, List<Item> items, HashSet<int> breaks, IFontMetrics metrics, bool withCharacters)
    {
        var characters = withCharacters ? new List<TextCharacter>(items.Count) : null;
        var firstOnLine = -1;
        var lastOnLine = -1;
        var lineRanges = withCharacters ? new List<(int First, int Last)>() : null;
        // Spaces that end a wrapped line go.
        var dropped = new HashSet<int>();
        foreach (var b in breaks)
        {
            for (var i = b - 1; i >= 0 && items[i].Kind == ItemKind.Space; i--)
            {
                dropped.Add(i);
            }
        }

        var texts = new StringBuilder[runs.Count];
        var lines = new List<(float Width, float Height)>();
        var lineWidth = 0f;
        var lineHeight = 0f;
        var fallback = 0f;
        var lastSpacing = 0f;

        var lineHasPen = false;

        void EndLine()
        {
            lines.Add((MathF.Max(0f, lineWidth - lastSpacing), lineHeight > 0f ? lineHeight : fallback));
            lineRanges?.Add((firstOnLine, lastOnLine));
            lineWidth = lineHeight = lastSpacing = 0f;
            firstOnLine = lastOnLine = -1;
            lineHasPen = false;
        }

        void AddCharacter(in Item item, in TextRun run, float x, bool visible)
        {
            if (characters is null)
            {
                return;
            }

            if (firstOnLine < 0)
            {
                firstOnLine = characters.Count;
            }

            lastOnLine = characters.Count;
            characters.Add(new TextCharacter(item.Codepoint, lines.Count, x, item.Advance, run.FontSize, run.Bold, run.Color, visible));
        }

        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var run = runs[item.Run];
            var text = texts[item.Run] ??= new StringBuilder(run.Text.Length + 4);
            if (breaks.Contains(i))
            {
                text.Append('\n');
                EndLine();
            }

            if (dropped.Contains(i))
            {
                // A space dropped at a wrap is still a character: invisible, at the end of the line it ended.
                AddCharacter(item, run, lineWidth, visible: false);
                continue;
            }

            text.Append(run.Text, item.Offset, item.Length);
            fallback = run.FontSize;
            if (item.Kind == ItemKind.LineFeed)
            {
                AddCharacter(item, run, lineWidth, visible: false);
                EndLine();
                continue;
            }

            if (item.Kind is ItemKind.Glyph or ItemKind.Space)
            {
                lineWidth += lineHasPen ? item.Kern : 0f;
                AddCharacter(item, run, lineWidth, visible: item.Kind == ItemKind.Glyph);
                lineHasPen = true;
                lineWidth += item.Advance;
                lineHeight = MathF.Max(lineHeight, run.FontSize);
                lastSpacing = metrics.TrailingSpacing(run.FontSize);
            }
        }

        EndLine();
        var laidOut = new List<TextRun>(runs.Count);
        for (var r = 0; r < runs.Count; r++)
        {
            if (texts[r] is { Length: > 0 } text)
            {
                laidOut.Add(runs[r] with { Text = text.ToString() });
            }
        }

        var width = 0f;
        var height = 0f;
        var lineInfos = withCharacters ? new TextLine[lines.Count] : null;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lineInfos is not null)
            {
                lineInfos[i] = new TextLine(lineRanges![i].First, lineRanges[i].Last, height, lines[i].Height, lines[i].Width);
            }

            width = MathF.Max(width, lines[i].Width);
            height += lines[i].Height * (i < lines.Count - 1 ? LineAdvance : 1f);
        }

        var described = characters is null ? null : new TextCharacters(characters, lineInfos!, width, height);
        return new TextBlock(laidOut, width, height, lines.Count, described);
    }

    private enum ItemKind
    {
        Glyph,
        Space,
        LineFeed,
        Control,
    }

    private readonly record struct Item(int Codepoint, int Run, int Offset, int Length, ItemKind Kind, float Advance, float FontSize, float Kern);
}
