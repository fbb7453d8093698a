namespace Platform.Storage;

/// <summary>
/// The game's own folders inside the data folder (<c>logs/</c>, <c>files/</c>, <c>crash-reports/</c>, <c>downloads/</c>).
/// One that is a link or a junction, or that leads outside the data folder, is not used: what it points at belongs to
/// someone else, so nothing is written through it. The data folder itself may be a link; that is the player's choice.
/// </summary>
public static class DataSubfolder
{
    /// <summary>
    /// Why <paramref name="folder"/>, under <paramref name="dataFolder"/>, must not be used ("it is a link to /x"), or null
    /// when it may be (also when it does not exist yet, so that it can be made).
    /// </summary>
    public static string? Refusal(string dataFolder, string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!full.StartsWith(data + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return $"it is not inside the data folder {data}";
        }

        var current = data;
        foreach (var part in full[(data.Length + 1)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            if (LinkOf(current) is { } link)
            {
                var shown = string.Equals(current, full, StringComparison.Ordinal) ? "it" : $"{Path.GetRelativePath(data, current)} on the way to it";
                return $"{shown} is {link}";
            }
        }

        try
        {
            return Directory.Exists(full) && !FileProbe.IsInside(full, data) ? $"it leads outside the data folder, to {FileProbe.RealPath(full)}" : null;
        }
        catch (IOException e)
        {
            return e.Message.TrimEnd('.');
        }
    }

    // "a link to /x" for a symbolic link or a junction, "a link" for another kind of reparse point; null for a plain entry.
    private static string? LinkOf(string path)
    {
        var info = new DirectoryInfo(path);
        try
        {
            if (info.LinkTarget is { } target)
            {
                return $"a link to {Path.GetFullPath(target, Path.GetDirectoryName(path)!)}";
            }

            return info.Exists && info.Attributes.HasFlag(FileAttributes.ReparsePoint) ? "a link" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What cannot be looked at cannot be trusted either.
            return $"a folder that cannot be looked at ({e.Message.TrimEnd('.')})";
        }
    }
}
