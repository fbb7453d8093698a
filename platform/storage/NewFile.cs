using System.Globalization;

namespace Platform.Storage;

/// <summary>
/// Writes a file that did not exist before, never over one: the bytes go to a hidden temporary file beside it, are
/// flushed, and are then moved to the name, which must still be free. A name taken by then is raised (its trailing
/// number goes up by one) and tried again. A write cut short or cancelled removes its temporary file.
/// </summary>
public static class NewFile
{
    /// <summary>How many taken names a write steps over before it gives up.</summary>
    public const int MaxRaises = 1000;

    /// <summary>Writes <paramref name="contents"/> into <paramref name="folder"/> under <paramref name="fileName"/> or the first free raise of it; returns the name used.</summary>
    /// <exception cref="IOException">The folder took no file, or every name up to <see cref="MaxRaises"/> raises is taken.</exception>
    /// <exception cref="OperationCanceledException">Cancelled; nothing is left behind.</exception>
    public static async Task<string> WriteAsync(string folder, string fileName, ReadOnlyMemory<byte> contents, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        StorageFileName.Validate(fileName, nameof(fileName));
        var temporary = Path.Combine(folder, $".{fileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            await using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 16 * 1024, FileOptions.Asynchronous))
            {
                await stream.WriteAsync(contents, cancellationToken).ConfigureAwait(true);
                await stream.FlushAsync(cancellationToken).ConfigureAwait(true);
                stream.Flush(flushToDisk: true);
            }

            cancellationToken.ThrowIfCancellationRequested();
            var name = fileName;
            for (var raise = 0; ; raise++)
            {
                var path = Path.Combine(folder, name);
                if (!File.Exists(path))
                {
                    try
                    {
                        File.Move(temporary, path, overwrite: false);
                        return name;
                    }
                    catch (IOException) when (File.Exists(path))
                    {
                        // Taken between the look and the move: raise the name as for one taken before.
                    }
                }

                if (raise >= MaxRaises)
                {
                    throw new IOException($"Every name from '{fileName}' to '{name}' is taken in '{folder}'.");
                }

                name = RaiseTrailingNumber(name);
            }
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    /// <summary>"Shot_No-3.jpg" gives "Shot_No-4.jpg"; a name without a trailing number gets "_1": "Shot.jpg" gives "Shot_1.jpg".</summary>
    public static string RaiseTrailingNumber(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var extension = Path.GetExtension(fileName);
        var stem = fileName[..^extension.Length];
        var digits = 0;
        while (digits < stem.Length && char.IsAsciiDigit(stem[stem.Length - 1 - digits]))
        {
            digits++;
        }

        if (digits == 0 || !long.TryParse(stem.AsSpan(stem.Length - digits), NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number == long.MaxValue)
        {
            return stem + "_1" + extension;
        }

        return stem[..^digits] + (number + 1).ToString(CultureInfo.InvariantCulture) + extension;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
