/*
 * Parses a JSON data file into a tree whose nodes keep their byte offsets, so a fault found long
 * after parsing can still be shown with a line and position. TryParse notes where the lines start,
 * lets ReadValue build the tree by recursion from a single Utf8JsonReader, and returns either a
 * document or an error. Locate turns an offset into a line and a position, which counts bytes
 * rather than characters.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.Assets;

/// <summary>
/// Describe and ReadValue both treat whatever they have no case for as Null, so a new kind needs a
/// case in each.
/// </summary>
internal enum PrefabJsonKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}

/// <summary>One value of a hand-written data file, with where it starts and ends in the file, so errors can name the line.</summary>
internal sealed class PrefabJsonNode
{
    /// <summary>
    /// These empty lists are shared by all nodes that set none of their own, so nothing may ever be
    /// added to a node's list after parsing: it would appear in unrelated nodes.
    /// </summary>
    private static readonly List<PrefabJsonProperty> NoProperties = [];
    private static readonly List<PrefabJsonNode> NoItems = [];

    public PrefabJsonKind Kind { get; init; }

    /// <summary>Byte offset of the value's first byte.</summary>
    public int Start { get; init; }

    /// <summary>Byte offset just past the value.</summary>
    public int End { get; init; }

    /// <summary>
    /// The unescaped text of a String node, null for the other kinds; check Kind before relying on
    /// it.
    /// </summary>
    public string? Text { get; init; }

    /// <summary>
    /// The nearest double, which is not exact for big integers: 9007199254740993 is held as
    /// 9007199254740992. It is 0 for nodes that are not numbers.
    /// </summary>
    public double Number { get; init; }

    /// <summary>The number as written, to tell 3 from 3.0 and to read big integers exactly.</summary>
    public string? RawNumber { get; init; }

    /// <summary>
    /// Also false when the node is no Bool at all, so callers have to check Kind first.
    /// </summary>
    public bool Bool { get; init; }

    public List<PrefabJsonProperty> Properties { get; init; } = NoProperties;

    public List<PrefabJsonNode> Items { get; init; } = NoItems;

    /// <summary>
    /// Compares names exactly, including case. Null means that the key is absent; a key written
    /// with the value null gives a property whose node has the kind Null. A node that is not an
    /// object has no properties and so gives null.
    /// </summary>
    public PrefabJsonProperty? Find(string name)
    {
        foreach (var p in Properties)
        {
            if (p.Name == name)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>"a string (\"bright\")", "an object", "a list of 2": what an error says it found.</summary>
    public string Describe() => Kind switch
    {
        PrefabJsonKind.Object => "an object",
        PrefabJsonKind.Array => Items.Count == 1 ? "a list of 1 value" : $"a list of {Items.Count} values",
        PrefabJsonKind.String => $"the text \"{Shorten(Text!)}\"",
        PrefabJsonKind.Number => $"the number {RawNumber}",
        PrefabJsonKind.Bool => Bool ? "true" : "false",
        _ => "null",
    };

    /// <summary>
    /// Keeps the result within 40 characters: a text of 41 is cut to 37 and three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}

/// <summary>
/// Offset is where the key itself starts, for errors about the key; the value has its own Start.
/// </summary>
internal sealed record PrefabJsonProperty(string Name, int Offset, PrefabJsonNode Value);

/// <summary>
/// A data file read whole into <see cref="PrefabJsonNode"/>s. Comments and trailing commas are allowed, as people write
/// these by hand; a key given twice in one object is an error.
/// </summary>
internal sealed class PrefabJsonDocument
{
    /// <summary>
    /// Ascending, with 0 first; the binary search in Locate depends on both.
    /// </summary>
    private readonly int[] _lineStarts;

    private PrefabJsonDocument(ReadOnlyMemory<byte> bytes, PrefabJsonNode root, int[] lineStarts)
    {
        Bytes = bytes;
        Root = root;
        _lineStarts = lineStarts;
    }

    /// <summary>
    /// With comments skipped, the reader never hands over a comment token, which ReadValue would
    /// otherwise take for a null.
    /// </summary>
    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The node offsets count from the start of these bytes, so the slice from Start to End is a
    /// value exactly as written.
    /// </summary>
    public ReadOnlyMemory<byte> Bytes { get; }

    public PrefabJsonNode Root { get; }

    /// <summary>Reads the file; a syntax error or a doubled key comes back as <paramref name="error"/> with its line and position.</summary>
    public static PrefabJsonDocument? TryParse(ReadOnlyMemory<byte> bytes, out (string Reason, int Line, int Position)? error)
    {
        // Worked out before parsing, because the handler for doubled keys needs it when there is
        // no document to ask.
        var lineStarts = LineStarts(bytes.Span);
        error = null;
        var reader = new Utf8JsonReader(bytes.Span, ReaderOptions);
        try
        {
            if (!reader.Read())
            {
                error = ("the file is empty", 1, 1);
                return null;
            }

            var root = ReadValue(ref reader);
            if (reader.Read())
            {
                throw new DuplicateOrExtraException("more follows after the end of the first value", (int)reader.TokenStartIndex);
            }

            return new PrefabJsonDocument(bytes, root, lineStarts);
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from 0 and may lack either, so one is added and
            // a missing number becomes 1.
            error = (Storage.JsonErrors.Describe(e, withLine: false), (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1);
            return null;
        }
        catch (DuplicateOrExtraException e)
        {
            var (line, position) = Locate(lineStarts, e.Offset);
            error = (e.Message, line, position);
            return null;
        }
    }

    /// <summary>Line and position in the line (both from 1) of a byte offset.</summary>
    public (int Line, int Position) Locate(int offset) => Locate(_lineStarts, offset);

    private static (int Line, int Position) Locate(int[] lineStarts, int offset)
    {
        var index = Array.BinarySearch(lineStarts, offset);
        var line = index >= 0 ? index : ~index - 1;
        return (line + 1, offset - lineStarts[line] + 1);
    }

    /// <summary>
    /// Splits at '\n' only; in a file with "\r\n" the '\r' counts as the last byte of its line. The
    /// bytes of "ab\nc" give the starts 0 and 3.
    /// </summary>
    private static int[] LineStarts(ReadOnlySpan<byte> bytes)
    {
        var starts = new List<int> { 0 };
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }

        return [.. starts];
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last. The reader is a
    /// struct, so it is passed by ref; with a copy the caller would not move on. The reader's
    /// default depth limit of 64 also bounds this recursion.
    /// </summary>
    private static PrefabJsonNode ReadValue(ref Utf8JsonReader reader)
    {
        var start = (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var properties = new List<PrefabJsonProperty>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var nameOffset = (int)reader.TokenStartIndex;
                    var name = reader.GetString()!;
                    // Names are compared after unescaping, so a key written once plainly and once
                    // with an escape counts as doubled.
                    foreach (var p in properties)
                    {
                        if (p.Name == name)
                        {
                            throw new DuplicateOrExtraException($"the key \"{name}\" is given twice in one object", nameOffset);
                        }
                    }

                    // Steps from the key to its value, as ReadValue expects to start on the
                    // value's token.
                    reader.Read();
                    properties.Add(new PrefabJsonProperty(name, nameOffset, ReadValue(ref reader)));
                }

                // The reader has just taken the closing brace, so BytesConsumed is the offset
                // right after it.
                return new PrefabJsonNode { Kind = PrefabJsonKind.Object, Start = start, End = (int)reader.BytesConsumed, Properties = properties };
            }

            case JsonTokenType.StartArray:
            {
                var items = new List<PrefabJsonNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref reader));
                }

                return new PrefabJsonNode { Kind = PrefabJsonKind.Array, Start = start, End = (int)reader.BytesConsumed, Items = items };
            }

            case JsonTokenType.String:
                return new PrefabJsonNode { Kind = PrefabJsonKind.String, Start = start, End = (int)reader.BytesConsumed, Text = reader.GetString() };
            case JsonTokenType.Number:
            {
                // Keeps the digits as written next to the parsed double; parsing with the
                // invariant culture makes '.' the decimal point on every machine.
                var raw = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
                return new PrefabJsonNode
                {
                    Kind = PrefabJsonKind.Number,
                    Start = start,
                    End = (int)reader.BytesConsumed,
                    RawNumber = raw,
                    Number = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture),
                };
            }

            case JsonTokenType.True:
            case JsonTokenType.False:
                return new PrefabJsonNode { Kind = PrefabJsonKind.Bool, Start = start, End = (int)reader.BytesConsumed, Bool = reader.TokenType == JsonTokenType.True };
            default:
                return new PrefabJsonNode { Kind = PrefabJsonKind.Null, Start = start, End = (int)reader.BytesConsumed };
        }
    }

    /// <summary>
    /// Carries a byte offset out of the recursion, where the line starts are not at hand; TryParse
    /// catches it and turns the offset into a line and position.
    /// </summary>
    private sealed class DuplicateOrExtraException : Exception
    {
        public DuplicateOrExtraException(string message, int offset)
            : base(message)
        {
            Offset = offset;
        }

        public int Offset { get; }
    }
}
