using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Services;

/// <summary>One file the local store offers: its id, its name, its size and SHA-256 as published, and its first status.</summary>
public sealed class DownloadableAssetEntry
{
    public ulong AssetId { get; set; }

    public string FileName { get; set; } = string.Empty;

    public long Size { get; set; }

    /// <summary>The SHA-256 of the file, as 64 hexadecimal digits.</summary>
    public string Sha256 { get; set; } = string.Empty;

    /// <summary>The status before any download of this run: "available" unless the catalogue says otherwise.</summary>
    public string Status { get; set; } = AssetFileStatus.Available;
}

/// <summary>The local store's catalogue: <c>catalogue.json</c> in the store folder.</summary>
public sealed class DownloadableAssetsCatalogue
{
    public const string FileName = "catalogue.json";

    // A catalogue lists a handful of files; one far past that is not a catalogue and is not read into memory.
    private const long MaxFileBytes = 1024 * 1024;

    public IReadOnlyList<DownloadableAssetEntry> Files { get; set; } = [];

    /// <summary>Reads and checks the catalogue; the message of a failure names the file and the entry.</summary>
    public static DownloadableAssetsCatalogue Load(string path)
    {
        // A pipe in its place would hold the check until something wrote to it; only a regular file is opened.
        var kind = Storage.FileProbe.KindOf(path);
        if (kind == Storage.FileKind.Missing)
        {
            throw new FileNotFoundException($"The store has no catalogue at '{path}'.", path);
        }

        if (kind != Storage.FileKind.Regular)
        {
            throw new InvalidDataException($"The store catalogue '{path}' cannot be read: {Storage.FileProbe.Describe(kind)}.");
        }

        DownloadableAssetsCatalogue? catalogue;
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"The store catalogue '{path}' is larger than {MaxFileBytes} bytes.");
            }

            catalogue = JsonSerializer.Deserialize(stream, DownloadableAssetsJsonContext.Default.DownloadableAssetsCatalogue);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The store catalogue '{path}' is not valid JSON: {e.Message}", e);
        }

        if (catalogue is null)
        {
            throw new InvalidDataException($"The store catalogue '{path}' holds null.");
        }

        if (catalogue.Files is null)
        {
            throw new InvalidDataException($"The store catalogue '{path}' has no file list.");
        }

        var ids = new HashSet<ulong>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < catalogue.Files.Count; i++)
        {
            var entry = catalogue.Files[i] ?? throw new InvalidDataException($"The store catalogue '{path}' has an empty entry at position {i}.");
            var problem = entry switch
            {
                { FileName: var n } when !IsPlainFileName(n) => $"the file name '{n}' is not a plain file name",
                { AssetId: 0 } => "the asset id is 0",
                { Size: < 0 } => $"the size {entry.Size} is negative",
                { Sha256.Length: not 64 } => "the SHA-256 is not 64 hexadecimal digits",
                { Status: not (AssetFileStatus.Available or AssetFileStatus.Installed or AssetFileStatus.InProgress) } => $"the status '{entry.Status}' is unknown",
                _ when !ids.Add(entry.AssetId) => $"the asset id {entry.AssetId} is listed twice",
                _ when !names.Add(entry.FileName) => "the file name is listed twice",
                _ => null,
            };
            if (problem is not null)
            {
                throw new InvalidDataException($"The store catalogue '{path}' has a bad entry '{entry.FileName}': {problem}.");
            }
        }

        return catalogue;
    }

    /// <summary>A name with no folder part that cannot leave the folder it is put in.</summary>
    public static bool IsPlainFileName(string? name)
        => !string.IsNullOrWhiteSpace(name)
           && name is not ("." or "..")
           && name.IndexOfAny(['/', '\\', ':']) < 0
           && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(DownloadableAssetsCatalogue))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class DownloadableAssetsJsonContext : JsonSerializerContext;
