namespace Platform.Hosting;

/// <summary>Breaks plain text into lines for texts that do not wrap themselves.</summary>
public static class PlainTextWrap
{
    /// <summary>Lines of at most <paramref name="columns"/> characters, broken at spaces, and inside long paths after a '/'.</summary>
    public static IReadOnlyList<string> Lines(string text, int columns)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 8);
        var lines = new List<string>();
        var current = new System.Text.StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries).SelectMany(w => Pieces(w, columns)))
        {
            if (current.Length > 0 && current.Length + 1 + word.Length > columns)
            {
                lines.Add(current.ToString());
                current.Clear();
            }

            current.Append(current.Length > 0 ? " " : string.Empty).Append(word);
        }

        if (current.Length > 0)
        {
            lines.Add(current.ToString());
        }

        return lines;
    }

    // A word too long for a line is cut after a '/' (or hard, when it has none).
    private static IEnumerable<string> Pieces(string word, int columns)
    {
        while (word.Length > columns)
        {
            var cut = word.LastIndexOf('/', columns - 1);
            var length = cut > 0 ? cut + 1 : columns;
            yield return word[..length];
            word = word[length..];
        }

        yield return word;
    }
}
