namespace Platform.Storage;

/// <summary>Keeps a damaged file beside where it was, as <c>name.damaged-N</c>, so nothing written later can replace it.</summary>
public static class DamagedFile
{
    private const long MaxCopyBytes = 64L * 1024 * 1024;

    /// <summary>Moves the file to the first free <c>.damaged-N</c> name; false when it cannot be moved.</summary>
    public static bool TrySetAside(IFileSystem files, string path, out string aside)
    {
        for (var n = 1; ; n++)
        {
            aside = $"{path}.damaged-{n}";
            if (files.FileExists(aside))
            {
                continue;
            }

            try
            {
                files.Move(path, aside);
                return true;
            }
            catch (IOException) when (files.FileExists(aside))
            {
                // Taken meanwhile; try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>Copies the file, which stays in use, to the first free <c>.damaged-N</c> name; false when it cannot be copied.</summary>
    public static bool TryCopyAside(IFileSystem files, string path, out string aside)
    {
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.ReadAll(files, path, $"'{Path.GetFileName(path)}'", MaxCopyBytes, reason => new IOException(reason));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = string.Empty;
            return false;
        }

        for (var n = 1; ; n++)
        {
            aside = $"{path}.damaged-{n}";
            if (files.FileExists(aside))
            {
                continue;
            }

            try
            {
                files.WriteNewAndFlush(aside, bytes ?? []);
                return true;
            }
            catch (IOException) when (files.FileExists(aside))
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>The <c>.damaged-N</c> copies kept beside <paramref name="path"/>.</summary>
    public static IReadOnlyList<string> Copies(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var prefix = Path.GetFileName(path) + ".damaged-";
        try
        {
            return Directory.EnumerateFiles(folder, prefix + "*")
                .Where(f => int.TryParse(Path.GetFileName(f).AsSpan(prefix.Length), out _))
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Whether the copy holds <paramref name="raw"/> byte for byte.</summary>
    public static bool Holds(IFileSystem files, string copy, ReadOnlySpan<byte> raw)
    {
        try
        {
            var bytes = AtomicFile.ReadAll(files, copy, $"'{Path.GetFileName(copy)}'", MaxCopyBytes, reason => new IOException(reason));
            return bytes is not null && bytes.AsSpan().IndexOf(raw) >= 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
