namespace Platform.Rendering;

/// <summary>
/// The last strings made from characters, handed back for equal characters without a new string: a counter or a clock
/// that repeats its values allocates each value once. Forgets everything when it holds 64.
/// </summary>
internal sealed class RecentStrings
{
    private const int Capacity = 64;

    private readonly HashSet<string> _strings = new(StringComparer.Ordinal);

    public string Get(ReadOnlySpan<char> characters)
    {
        var lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(characters, out var known))
        {
            return known;
        }

        if (_strings.Count >= Capacity)
        {
            _strings.Clear();
        }

        var made = characters.ToString();
        _strings.Add(made);
        return made;
    }
}

/// <summary>Font files by address: a path under the content folder without its .ttf or .otf; anything that leaves the folder is no font.</summary>
internal static class FontFiles
{
    public static string? Find(string contentRoot, string address)
    {
        foreach (var extension in (ReadOnlySpan<string>)[".ttf", ".otf"])
        {
            var path = Path.GetFullPath(Path.Join(contentRoot, address.Replace('/', Path.DirectorySeparatorChar) + extension));
            if (path.StartsWith(contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
