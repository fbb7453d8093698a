using System.Security.Cryptography;
using Platform.Logging;

namespace App.Systems.PurchaseContents;

/// <summary>Checks a downloaded file against the size and SHA-256 the game ships for it.</summary>
public static class PurchaseAssetVerifier
{
    /// <summary>True when the file at <paramref name="path"/> is exactly the one the catalogue describes; why not is logged.</summary>
    public static async ValueTask<bool> MatchesAsync(string path, PurchaseAssetFile expected, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(expected);
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
            if (stream.Length != expected.Size)
            {
                Debug.LogError($"{path} is refused: it has {stream.Length} bytes, the catalogue says {expected.Size}.");
                return false;
            }

            var hash = Convert.ToHexString(await SHA256.HashDataAsync(stream, ct));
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
