using System.Text.Json;

namespace Platform.Storage;

/// <summary>Checks that every name and string of a JSON text is real text: valid UTF-8, no lone surrogate.</summary>
internal static class JsonText
{
    /// <summary>Why the text holds a string that cannot be read, or null. The JSON itself must already parse.</summary>
    public static string? FindBrokenString(ReadOnlySpan<byte> json, int maxDepth)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = maxDepth });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.String)
                {
                    try
                    {
                        _ = reader.GetString();
                    }
                    catch (InvalidOperationException)
                    {
                        var what = reader.TokenType == JsonTokenType.PropertyName ? "a key" : "a string";
                        return $"{what} on line {LineOf(json, reader.TokenStartIndex)} is not valid text (broken UTF-8 or a lone surrogate)";
                    }
                }
            }
        }
        catch (JsonException e)
        {
            return JsonErrors.Describe(e);
        }

        return null;
    }

    private static long LineOf(ReadOnlySpan<byte> json, long index)
    {
        var line = 1L;
        for (var i = 0; i < index && i < json.Length; i++)
        {
            if (json[i] == (byte)'\n')
            {
                line++;
            }
        }

        return line;
    }
}
