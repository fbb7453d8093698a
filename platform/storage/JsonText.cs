using System.Text.Json;

namespace Platform.Storage;

/// <summary>Checks that a JSON text can be kept whole: every name and string real text (valid UTF-8, no lone surrogate), no key listed twice.</summary>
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

    /// <summary>
    /// Where a key is listed twice in one object of <paramref name="element"/>, at any depth ("optionData.playerHeight",
    /// "items[2].id"), or null. A reader keeps one of the two values and the next write would lose the other.
    /// </summary>
    public static string? FindDuplicateKey(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (var property in element.EnumerateObject())
                {
                    if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(property.Name))
                    {
                        return property.Name;
                    }

                    // The path is spelt out only on the way back from a find: a sound file costs no strings.
                    if (FindDuplicateKey(property.Value) is { } found)
                    {
                        return found.StartsWith('[') ? property.Name + found : $"{property.Name}.{found}";
                    }
                }

                return null;

            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FindDuplicateKey(item) is { } found)
                    {
                        return found.StartsWith('[') ? $"[{index}]{found}" : $"[{index}].{found}";
                    }

                    index++;
                }

                return null;

            default:
                return null;
        }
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
