using R3;

namespace App.Systems.PurchaseContents;

/// <summary>A source of the add-on pack's files: lists, downloads and deletes them.</summary>
public interface IPurchaseChecker
{
    /// <summary>The full paths of the pack's downloaded files, checked against the catalogue; null unless all are there.</summary>
    ValueTask<string[]?> FetchDownloadedFile(PurchaseData data, CancellationToken ct);

    /// <summary>Downloads what is missing; true when every file came and matches the catalogue.</summary>
    ValueTask<bool> TryDownload(PurchaseData data, CancellationToken ct);

    /// <summary>The overall download progress, 0 to 1.</summary>
    ReadOnlyReactiveProperty<float> DownloadProgress { get; }

    /// <summary>Deletes the pack's files.</summary>
    ValueTask ClearCache(PurchaseData data, CancellationToken ct);

    /// <summary>True when a file exists at every path given.</summary>
    bool CanLoadFiles(IReadOnlyList<string>? paths);
}
