namespace Platform.Storage;

/// <summary>Keeps a damaged file beside where it was, as <c>name.damaged-N</c>, so nothing written later can replace it.</summary>
public static class DamagedFile
{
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
}
