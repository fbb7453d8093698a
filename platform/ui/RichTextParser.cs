/*
 * Parse makes three passes over one token list. Tokenize cuts the text into literals and
 * recognised tags that together cover it in order without gaps, Pair marks the opening and closing
 * tags that belong together, and Emit walks the list, letting paired tags change the style and
 * copying everything else into runs. Tokens hold positions in the text rather than copies, so all
 * passes must work on the same string.
 */
using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Turns text with rich-text tags into styled runs. Known tags: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>
/// or a colour name, <c>&lt;size=N&gt;</c> (canvas units) and <c>&lt;b&gt;</c>, each closed by its own closing tag; the
/// innermost open tag of a kind holds. A tag that is unknown, has a bad value or has no partner is kept as text, so a
/// stray '&lt;' or a half-written tag shows on screen instead of silently taking text with it.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// The comparer is given again when freezing, since the frozen copy does not take it over from
    /// the dictionary; the span lookup in TryReadColor depends on it too.
    /// </summary>
    private static readonly FrozenDictionary<string, Color> NamedColors = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.FromHex("#000000"),
        ["white"] = Color.FromHex("#FFFFFF"),
        ["red"] = Color.FromHex("#FF0000"),
        ["green"] = Color.FromHex("#00FF00"),
        ["blue"] = Color.FromHex("#0000FF"),
        ["yellow"] = Color.FromHex("#FFFF00"),
        ["orange"] = Color.FromHex("#FF8000"),
        ["purple"] = Color.FromHex("#A020F0"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>The runs of <paramref name="text"/>; untagged text is drawn at <paramref name="fontSize"/> in the text's colour.</summary>
    public static TextRun[] Parse(string text, float fontSize)
    {
        // Null throws, while empty text gives no tokens and so an empty array.
        ArgumentNullException.ThrowIfNull(text);
        var tokens = Tokenize(text);
        Pair(tokens);
        return Emit(text, tokens, fontSize);
    }

    private static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        var literalStart = 0;
        var i = 0;
        while ((i = text.IndexOf('<', i)) >= 0)
        {
            // A tag body may not contain another '<'. In "a < b <b>" the search from index 2 meets
            // the '<' at 6 first, so the one at 2 stays text and scanning resumes at 3.
            var close = text.AsSpan(i + 1).IndexOfAny('<', '>');
            if (close < 0 || text[i + 1 + close] == '<')
            {
                i++;
                continue;
            }

            var end = i + 1 + close;
            // When the body is not a known tag, literalStart stays put, so the brackets and body
            // become part of the surrounding literal.
            if (TryReadTag(text.AsSpan(i + 1, close), out var tag))
            {
                if (i > literalStart)
                {
                    tokens.Add(Token.Literal(literalStart, i - literalStart));
                }

                // The span includes both brackets, so that Emit can show an unpaired tag exactly
                // as it was typed.
                tokens.Add(tag with { Start = i, Length = end + 1 - i });
                literalStart = end + 1;
            }

            i = end + 1;
        }

        if (literalStart < text.Length)
        {
            tokens.Add(Token.Literal(literalStart, text.Length - literalStart));
        }

        return tokens;
    }

    // A closing tag pairs with the latest unpaired opening tag of its kind; what stays unpaired is shown as text.
    private static void Pair(List<Token> tokens)
    {
        // With one stack per kind, tags of different kinds may overlap: in
        // "<b><size=20>x</b></size>" both pairs match.
        var open = new Stack<int>[(int)TagKind.Count];
        for (var i = 0; i < open.Length; i++)
        {
            open[i] = new Stack<int>();
        }

        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (token.Role == Role.Open)
            {
                open[(int)token.Kind].Push(i);
            }
            else if (token.Role == Role.Close && open[(int)token.Kind].TryPop(out var opener))
            {
                // Tokens are values, so the marked copies must be written back to the list. In
                // "<b><b>x</b>" the second opener is paired and the first is shown as plain text
                // before a bold x.
                tokens[opener] = tokens[opener] with { Paired = true };
                tokens[i] = token with { Paired = true };
            }
        }
    }

    private static TextRun[] Emit(string text, List<Token> tokens, float fontSize)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var pending = new StringBuilder();
        var style = new TextRun(string.Empty, fontSize);
        foreach (var token in tokens)
        {
            if (token.Role != Role.Literal && token.Paired)
            {
                switch (token.Kind, token.Role)
                {
                    case (TagKind.Color, Role.Open):
                        colors.Push(token.Color);
                        break;
                    case (TagKind.Color, _):
                        // Cannot meet an empty stack, because Pair gives each paired closing tag
                        // an earlier opener of the same kind.
                        colors.Pop();
                        break;
                    case (TagKind.Size, Role.Open):
                        sizes.Push(token.Size);
                        break;
                    case (TagKind.Size, _):
                        sizes.Pop();
                        break;
                    default:
                        // Bold carries no value, so a depth count is enough: text stays bold until
                        // the outermost pair closes.
                        bold += token.Role == Role.Open ? 1 : -1;
                        break;
                }

                continue;
            }

            var current = new TextRun(
                string.Empty,
                sizes.TryPeek(out var size) ? size : fontSize,
                colors.TryPeek(out var color) ? color : null,
                bold > 0);
            // Both sides have empty text, so only the style is compared. Neighbouring pieces of
            // equal style merge: "x<b></b>y" gives the single run "xy".
            if (current != style && pending.Length > 0)
            {
                runs.Add(style with { Text = pending.ToString() });
                pending.Clear();
            }

            style = current;
            pending.Append(text, token.Start, token.Length);
        }

        // Runs are added when the style changes, so the last one is still waiting here.
        if (pending.Length > 0)
        {
            runs.Add(style with { Text = pending.ToString() });
        }

        return runs.ToArray();
    }

    private static bool TryReadTag(ReadOnlySpan<char> body, out Token tag)
    {
        // The default role is Literal, which the return reads as no tag; a branch that fails to
        // match or parse needs no further handling.
        tag = default;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Token(Role.Open, TagKind.Bold);
        }
        else if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Token(Role.Close, TagKind.Bold);
        }
        else if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Token(Role.Close, TagKind.Color);
        }
        else if (body.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Token(Role.Close, TagKind.Size);
        }
        else if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryReadColor(body["color=".Length..], out var color))
        {
            tag = new Token(Role.Open, TagKind.Color) { Color = color };
        }
        else if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase)
            && float.TryParse(body["size=".Length..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var size)
            && size > 0f && float.IsFinite(size))
        {
            tag = new Token(Role.Open, TagKind.Size) { Size = size };
        }

        return tag.Role != Role.Literal;
    }

    private static bool TryReadColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        // The lengths count the '#', leaving six or eight hex digits, which always fit a uint.
        if (value.Length is 7 or 9 && value[0] == '#')
        {
            var digits = value[1..];
            if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }

            // Six digits get a full alpha byte: FF8000 becomes FF8000FF, read below as 255, 128,
            // 0, 255.
            v = digits.Length == 6 ? (v << 8) | 0xFF : v;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        return NamedColors.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    private enum Role
    {
        /// <summary>
        /// Must stay the zero value, since TryReadTag tells failure by a default token.
        /// </summary>
        Literal,
        Open,
        Close,
    }

    private enum TagKind
    {
        Color,
        Size,
        Bold,
        /// <summary>
        /// Not a kind but the number of them, used to size the stacks in Pair; it has to stay last.
        /// </summary>
        Count,
    }

    private readonly record struct Token(Role Role, TagKind Kind)
    {
        public int Start { get; init; }

        public int Length { get; init; }

        public bool Paired { get; init; }

        public Color Color { get; init; }

        public float Size { get; init; }

        /// <summary>
        /// The kind is a filler here: Pair and Emit check the role before they use the kind.
        /// </summary>
        public static Token Literal(int start, int length) => new(Role.Literal, default) { Start = start, Length = length };
    }
}
