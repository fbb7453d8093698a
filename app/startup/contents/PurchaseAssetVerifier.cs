using System.Security.Cryptography;
using Platform.Logging;

namespace App.Systems.PurchaseContents;

/// <summary>Checks a downloaded file against the size and SHA-256 the game ships for it.</summary>
public static class PurchaseAssetVerifier
{
    /// <summary>True when the file at <paramref name="path"/> is exactly the one the catalogue describes; why not is logged.</summary>
    /// <remarks>
    /// Packs hold small data files only, so the hash is taken at once on the main thread: the check then ends in the frame
    /// it starts, whatever the thread pool is doing.
    /// </remarks>
    public static ValueTask<bool> MatchesAsync(string path, PurchaseAssetFile expected, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(expected);
        ct.ThrowIfCancellationRequested();
        return ValueTask.FromResult(Matches(path, expected));
    }

    private static bool Matches(string path, PurchaseAssetFile expected)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
            if (stream.Length != expected.Size)
            {
                Debug.LogError($"{path} is refused: it has {stream.Length} bytes, the catalogue says {expected.Size}.");
                return false;
            }

            var hash = Convert.ToHexString(SHA256.HashData(stream));
            if (!string.Equals(hash, expected.Sha256, StringComparison.OrdinalIgnoreCase))
            {
                Debug.LogError($"{path} is refused: its SHA-256 differs from the catalogue's.");
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{path} is refused: it cannot be read ({e.Message}).");
            return false;
        }
    }
}
