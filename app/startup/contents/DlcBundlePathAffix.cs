namespace App.Systems.PurchaseContents;

/// <summary>
/// Where the game's catalogue expects the add-on pack: the address folder "bundles/{platform}/DLC". Loads under it are
/// redirected to the folder the platform downloaded the pack to.
/// </summary>
public static class DlcBundlePathAffix
{
    /// <summary>The address folder of the built bundles.</summary>
    public const string RuntimeRoot = "bundles";

    /// <summary>The running platform's name as the builds spell it ("Android" on the headset).</summary>
    private static readonly string BuildTarget = OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsWindows() ? "WindowsPlayer"
        : OperatingSystem.IsMacOS() ? "OSXPlayer"
        : "LinuxPlayer";

    /// <summary>The address prefix that is redirected.</summary>
    public static readonly string RuntimePath = RuntimeRoot + "/" + BuildTarget + "/DLC";

    /// <summary>The one folder that holds every path given, or null when they are not all in the same folder.</summary>
    public static string? CreateRuntimePathBy(IReadOnlyList<string?>? runtimeContentsPath)
    {
        if (runtimeContentsPath is not { Count: > 0 } || runtimeContentsPath[0] is not { } first)
        {
            return null;
        }

        var directory = Path.GetDirectoryName(first);
        foreach (var path in runtimeContentsPath)
        {
            if (path is null || !string.Equals(Path.GetDirectoryName(path), directory, StringComparison.Ordinal))
            {
                return null;
            }
        }

        return directory;
    }
}
