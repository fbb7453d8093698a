using System.Text.Json;

namespace Platform.Storage;

/// <summary>Readable text for JSON failures: lines and positions counted from 1, as editors show them.</summary>
internal static class JsonErrors
{
    public static string Describe(JsonException e, bool withLine = true)
    {
        // The reader's own text ends with its zero-based position, which would contradict the one we show.
        var message = e.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        }

        var text = (cut < 0 ? message : message[..cut]).TrimEnd('.', ' ');
        var where = new List<string>(2);
        if (withLine && e.LineNumber is { } line)
        {
            where.Add($"line {line + 1}, position {e.BytePositionInLine + 1}");
        }

        if (e.Path is { Length: > 1 } path)
        {
            where.Add("at " + path);
        }

        return where.Count == 0 ? text : $"{text} ({string.Join(", ", where)})";
    }
}
