namespace Platform.Storage;

/// <summary>
/// Replaces a file so that a crash at any point leaves either the old or the new contents, never a torn file:
/// the bytes go to a temporary file beside the target, are flushed to the disk, then renamed over it.
/// </summary>
internal static class AtomicFile
{
    public static void Write(IFileSystem files, string path, ReadOnlySpan<byte> contents)
    {
        var folder = Path.GetDirectoryName(path) ?? throw new ArgumentException($"'{path}' has no folder.", nameof(path));
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            files.WriteNewAndFlush(temporary, contents);
            files.MoveOver(temporary, path);
        }
        catch
        {
            TryDelete(files, temporary);
            throw;
        }
    }

    /// <summary>Reads a whole file, refusing ones larger than <paramref name="maxBytes"/>. Null when the file is missing.</summary>
    public static byte[]? ReadAll(IFileSystem files, string path, long maxBytes, Func<string, Exception> tooLarge)
    {
        Stream stream;
        try
        {
            stream = files.OpenRead(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }

        using (stream)
        {
            if (stream.Length > maxBytes)
            {
                throw tooLarge($"it is larger than {maxBytes} bytes");
            }

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
    }

    /// <summary>The bytes without a leading UTF-8 byte order mark, which the JSON reader does not accept.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes)
        => bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    private static void TryDelete(IFileSystem files, string path)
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
}
