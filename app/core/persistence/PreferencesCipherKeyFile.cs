using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Storage;

namespace App.Utilities;

/// <summary>Where the key of the enciphered preferences comes from.</summary>
public interface IPreferencesCipherKeySource
{
    /// <summary>The 256-bit key; the same for every call.</summary>
    /// <exception cref="InvalidDataException">The stored key is damaged.</exception>
    /// <exception cref="IOException">The stored key cannot be read.</exception>
    byte[] GetKey();

    /// <summary>
    /// Sets a damaged stored key aside (<paramref name="keptAs"/> names where; null when it was no longer damaged) and
    /// makes a new one. Values enciphered with the old key then read as their defaults.
    /// </summary>
    /// <exception cref="IOException">The damaged key cannot be set aside; nothing is written over it.</exception>
    byte[] ReplaceDamagedKey(out string? keptAs);
}

/// <summary>
/// The key of the enciphered preferences, kept as a setting in the user data folder ("preferences-cipher.json"). An install
/// without one gets a fresh random key, written once (readable by the owner only where the OS allows); a damaged file is
/// reported and left as it is until <see cref="ReplaceDamagedKey"/> keeps it as "….damaged-N". The key is never logged.
/// </summary>
public sealed class PreferencesCipherKeyFile : IPreferencesCipherKeySource
{
    public const string FileName = "preferences-cipher.json";
    public const int KeySize = 32;

    private const long MaxFileBytes = 64 * 1024;

    private readonly object _gate = new();
    private byte[]? _key;

    public PreferencesCipherKeyFile(DataPaths paths)
        : this(Path.Combine((paths ?? throw new ArgumentNullException(nameof(paths))).UserData, FileName))
    {
    }

    internal PreferencesCipherKeyFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    public byte[] GetKey()
    {
        lock (_gate)
        {
            // Anything in its place that is not a file (a folder, a pipe) is refused by the read, never made over.
            return _key ??= IsMissing() ? CreateOrRead() : Read();
        }
    }

    public byte[] ReplaceDamagedKey(out string? keptAs)
    {
        lock (_gate)
        {
            keptAs = null;
            if (_key is { } known)
            {
                return known;
            }

            if (!IsMissing())
            {
                try
                {
                    // Fixed meanwhile, by hand or by another process: keep it.
                    return _key = Read();
                }
                catch (InvalidDataException)
                {
                    keptAs = SetAside();
                }
            }

            return _key = CreateOrRead();
        }
    }

    private string SetAside()
    {
        if (!DamagedFile.TrySetAside(PhysicalFileSystem.Instance, FilePath, out var aside))
        {
            throw new IOException($"The damaged preferences cipher settings '{FilePath}' could not be set aside, so no new key is written over them.");
        }

        return aside;
    }

    private byte[] Read()
    {
        // A pipe or a device in its place would wait or read without end: it is refused before it is opened.
        var kind = FileProbe.KindOf(FilePath);
        if (kind != FileKind.Regular)
        {
            var reason = kind == FileKind.Missing ? "it is a link to nothing that can be read" : FileProbe.Describe(kind);
            throw StorageException.Unreadable(FilePath, $"The preferences cipher settings '{FilePath}'", reason);
        }

        PreferencesCipherSettings? settings;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > MaxFileBytes)
            {
                throw Damaged("it is too large");
            }

            settings = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), PreferencesCipherJsonContext.Default.PreferencesCipherSettings);
        }
        catch (JsonException)
        {
            throw Damaged("it is not a settings object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StorageException.Unreadable(FilePath, $"The preferences cipher settings '{FilePath}'", e.Message, e);
        }

        if (settings?.Key is not { } text)
        {
            throw Damaged("it has no key");
        }

        var key = new byte[KeySize];
        if (!Convert.TryFromBase64String(text, key, out var written) || written != KeySize)
        {
            throw Damaged($"the key is not {KeySize} bytes in base 64");
        }

        return key;
    }

    private byte[] CreateOrRead()
    {
        var key = RandomNumberGenerator.GetBytes(KeySize);
        var json = JsonSerializer.SerializeToUtf8Bytes(new PreferencesCipherSettings { Key = Convert.ToBase64String(key) }, PreferencesCipherJsonContext.Default.PreferencesCipherSettings);
        var folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{FileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }

            // Never over an existing file: another process may have made the key first.
            File.Move(temporary, FilePath, overwrite: false);
            return key;
        }
        catch (IOException) when (!IsMissing())
        {
            // Made meanwhile by another process, or something else took the name: the read says which.
            return Read();
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }

    // A dangling link is not missing: a key made over it would be written where the link points.
    private bool IsMissing() => FileProbe.KindOf(FilePath) == FileKind.Missing && new FileInfo(FilePath).LinkTarget is null;

    private InvalidDataException Damaged(string reason)
        => new($"The preferences cipher settings '{FilePath}' are damaged ({reason}).");
}

internal sealed class PreferencesCipherSettings
{
    /// <summary>The 256-bit key in base 64.</summary>
    public string? Key { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(PreferencesCipherSettings))]
internal sealed partial class PreferencesCipherJsonContext : JsonSerializerContext;
