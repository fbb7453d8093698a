using System.Text.Json.Serialization;
using Platform.Services;

namespace App.Systems.PurchaseContents;

/// <summary>One file of the pack as the game ships it: its name, and the size and SHA-256 a download must match.</summary>
public sealed class PurchaseAssetFile
{
    [JsonPropertyName("fileName")]
    public string FileName { get; set; } = string.Empty;

    [JsonPropertyName("size")]
    public long Size { get; set; }

    /// <summary>64 hexadecimal digits.</summary>
    [JsonPropertyName("sha256")]
    public string Sha256 { get; set; } = string.Empty;
}

/// <summary>
/// The add-on pack: its files, each named exactly as the platform stores it. Only data files are allowed in a pack;
/// the game never loads code from one.
/// </summary>
public sealed class PurchaseData
{
    /// <summary>The kinds of file a pack may hold: what the asset loader reads as data.</summary>
    public static readonly IReadOnlySet<string> AllowedExtensions = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        ".json", ".png", ".txt", ".csv", ".wav",
    };

    private string[]? _assetFileNames;

    [JsonPropertyName("assetFiles")]
    public IReadOnlyList<PurchaseAssetFile> AssetFiles { get; set; } = [];

    /// <summary>The file names of the pack, in catalogue order.</summary>
    [JsonIgnore]
    public IReadOnlyList<string> AssetFileNames => _assetFileNames ??= AssetFiles.Select(f => f.FileName).ToArray();

    /// <summary>True when the file name of <paramref name="fileName"/> (a path or a name) is one of the pack's, exactly.</summary>
    public bool IsContainsPathBy(string? fileName) => FindAssetFile(fileName) is not null;

    /// <summary>The catalogue entry of the file that <paramref name="path"/> names, or null.</summary>
    public PurchaseAssetFile? FindAssetFile(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var name = Path.GetFileName(path);
        foreach (var file in AssetFiles)
        {
            if (string.Equals(file.FileName, name, StringComparison.Ordinal))
            {
                return file;
            }
        }

        return null;
    }

    /// <summary>The entries of the platform's listing that are files of the pack, in listing order.</summary>
    public AssetFileDetails[] FindAssetDetailsBy(IEnumerable<AssetFileDetails> detailsList)
        => detailsList.Where(d => IsContainsPathBy(d.Filepath)).ToArray();

    /// <summary>The paths that are files of the pack, in order.</summary>
    public string[] FindAssetFileBy(IEnumerable<string> paths) => paths.Where(IsContainsPathBy).ToArray();

    /// <summary>Where the game's catalogue expects each file: one address per file, under the pack directory.</summary>
    public string[] GetAssetsPath() => AssetFiles.Select(f => DlcBundlePathAffix.RuntimePath + "/" + f.FileName).ToArray();

    /// <summary>Throws an error naming the entry when a file is not a plain, unique data file name with a size and SHA-256.</summary>
    public void Validate()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in AssetFiles)
        {
            var problem = file switch
            {
                _ when !DownloadableAssetsCatalogue.IsPlainFileName(file.FileName) => "it is not a plain file name",
                _ when !AllowedExtensions.Contains(Path.GetExtension(file.FileName)) =>
                    $"only data files ({string.Join(", ", AllowedExtensions.Order(StringComparer.Ordinal))}) may be in a pack",
                _ when !names.Add(file.FileName) => "it is listed twice",
                { Size: < 0 } => $"its size {file.Size} is negative",
                _ when file.Sha256.Length != 64 || !file.Sha256.All(char.IsAsciiHexDigit) => "its SHA-256 is not 64 hexadecimal digits",
                _ => null,
            };
            if (problem is not null)
            {
                throw new InvalidDataException($"The add-on pack file '{file.FileName}' is not allowed: {problem}.");
            }
        }
    }
}
