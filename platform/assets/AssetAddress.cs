/*
 * Throws ArgumentException for the first problem found in an address; AssetDatabase runs it on the
 * requested address, and on a rewritten one that is not an absolute path, before building a file
 * path.
 */
namespace Platform.Assets;

/// <summary>Checks addresses: '/'-separated relative paths that cannot leave the content folder.</summary>
internal static class AssetAddress
{
    /// <param name="shownAs">The address as the message shows it, quoted.</param>
    public static void Validate(string address, string shownAs)
    {
        var problem = FindProblem(address);
        if (problem is not null)
        {
            throw new ArgumentException(
                $"Asset address {shownAs} is not allowed: {problem}. An address is a '/'-separated path under the content folder.", nameof(address));
        }
    }

    private static string? FindProblem(string address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return "it is empty";
        }

        if (address.Contains('\\'))
        {
            return "it contains a backslash";
        }

        // The colon test also refuses drive forms such as 'C:data' where the platform does not
        // count them as rooted.
        if (address.StartsWith('/') || address.Contains(':') || Path.IsPathRooted(address))
        {
            return "it is a rooted path";
        }

        foreach (var c in address)
        {
            // The message gives the code point, so an unprintable character can still be
            // identified: a tab shows as U+0009.
            if (char.IsControl(c) || c is '<' or '>' or '"' or '|' or '?' or '*')
            {
                return $"it contains the invalid character U+{(int)c:X4}";
            }
        }

        // Split keeps empty entries, so 'a//b' and 'a/' each yield an empty segment and are
        // refused.
        foreach (var segment in address.Split('/'))
        {
            if (segment.Length == 0)
            {
                return "it has an empty path segment";
            }

            // Whole segments are compared: 'a/../b' is refused, while 'a..b' passes.
            if (segment is "." or "..")
            {
                return $"it contains '{segment}'";
            }
        }

        return null;
    }
}
