using System.Globalization;

namespace App.Utilities;

/// <summary>
/// File names that carry the local date and time and stay distinct within one second: a counter, shared by every prefix,
/// counts the names made in the same second. The counter lives in memory only.
/// </summary>
public static class UniqueTimeStampStringGenerator
{
    private static readonly object LockObject = new();
    private static string? _latestUseDateTime;
    private static int _latestUseIndex;

    /// <summary>"Photo" at 14:07:09 on 5 March 2024 gives "Photo_2024_03_05_14_07_09_No-0", then "..._No-1" in the same second.</summary>
    public static string GenerateWith(string useFilename) => GenerateWith(useFilename, TimeProvider.System);

    internal static string GenerateWith(string useFilename, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(useFilename);
        var stamp = clock.GetLocalNow().ToString("_yyyy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture);
        int index;
        lock (LockObject)
        {
            _latestUseIndex = stamp == _latestUseDateTime ? _latestUseIndex + 1 : 0;
            _latestUseDateTime = stamp;
            index = _latestUseIndex;
        }

        return useFilename + stamp + "_No-" + index.ToString(CultureInfo.InvariantCulture);
    }
}
