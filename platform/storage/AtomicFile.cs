using System.Text.RegularExpressions;

namespace Platform.Storage;

/// <summary>
/// Replaces a file so that a crash at any point leaves either the old or the new contents, never a torn file:
/// the bytes go to a temporary file beside the target, are flushed to the disk, then renamed over it, and the folder's
/// entries are flushed after the rename.
/// </summary>
internal static partial class AtomicFile
{
    /// <exception cref="DataFolderRefusedException">The folder took no new file; the old one is untouched.</exception>
    public static void Write(IFileSystem files, string path, ReadOnlySpan<byte> contents)
    {
        var folder = Path.GetDirectoryName(path) ?? throw new ArgumentException($"'{path}' has no folder.", nameof(path));
        var temporary = TemporaryPathFor(path);
        try
        {
            files.WriteNewAndFlush(temporary, contents);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(files, temporary);
            throw new DataFolderRefusedException(path, e);
        }

        try
        {
            files.MoveOver(temporary, path);
        }
        catch
        {
            TryDelete(files, temporary);
            throw;
        }

        files.FlushFolder(folder);
    }

    /// <summary>Where <see cref="Write"/> puts the new bytes of <paramref name="path"/> before the rename.</summary>
    public static string TemporaryPathFor(string path)
        => Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");

    /// <summary>Whether a file name is one a write of ours leaves only when it was cut short.</summary>
    public static bool IsLeftoverName(string fileName) => LeftoverName().IsMatch(fileName);

    /// <summary>
    /// Removes what interrupted writes left in <paramref name="folder"/> and the folders directly in it. Returns how many
    /// files went; files that cannot be removed are left.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        var removed = 0;
        try
        {
            foreach (var directory in Directory.EnumerateDirectories(folder).Prepend(folder))
            {
                foreach (var file in Directory.EnumerateFiles(directory))
                {
                    if (IsLeftoverName(Path.GetFileName(file)) && FileProbe.KindOf(file) == FileKind.Regular)
                    {
                        try
                        {
                            File.Delete(file);
                            removed++;
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                        }
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return removed;
    }

    /// <summary>
    /// Reads a whole regular file, refusing ones larger than <paramref name="maxBytes"/>. Null when the file is missing.
    /// A folder, pipe, device or link loop is refused before it is opened.
    /// </summary>
    /// <exception cref="StorageException">The path is not a regular file, or it cannot be read.</exception>
    public static byte[]? ReadAll(IFileSystem files, string path, string shownAs, long maxBytes, Func<string, Exception> tooLarge)
    {
        var kind = files.KindOf(path);
        if (kind == FileKind.Missing)
        {
            return null;
        }

        if (kind != FileKind.Regular)
        {
            throw StorageException.Unreadable(path, shownAs, FileProbe.Describe(kind));
        }

        Stream stream;
        try
        {
            stream = files.OpenRead(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StorageException.Unreadable(path, shownAs, e.Message, e);
        }

        using (stream)
        {
            long length;
            try
            {
                length = stream.Length;
            }
            catch (Exception e) when (e is IOException or NotSupportedException)
            {
                throw StorageException.Unreadable(path, shownAs, e.Message, e);
            }

            if (length > maxBytes)
            {
                throw tooLarge($"it is larger than {maxBytes} bytes");
            }

            try
            {
                var bytes = new byte[length];
                stream.ReadExactly(bytes);
                return bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw StorageException.Unreadable(path, shownAs, e.Message, e);
            }
        }
    }

    /// <summary>The bytes without a leading UTF-8 byte order mark, which the JSON reader does not accept.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes)
        => bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    /// <summary>Removes a file of ours that a failed write left; one that cannot be removed stays.</summary>
    internal static void TryDelete(IFileSystem files, string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // ".name.<guid>.tmp" from an atomic write, "name.<guid>.partial" from a copy of the audio files.
    [GeneratedRegex(@"^(\..+\.[0-9a-f]{32}\.tmp|.+\.[0-9a-f]{32}\.partial)$", RegexOptions.CultureInvariant)]
    private static partial Regex LeftoverName();
}
