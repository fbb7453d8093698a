using Platform.Hosting;

namespace Platform.Services;

/// <summary>Which build this run is: the normal one, or the developers' one (<c>--debug</c>).</summary>
public enum BuildFlavor
{
    Production = 0,
    Debug = 1,
}

public static class BuildFlavors
{
    /// <summary>The flavour the command line asked for; a run without options (a test host) is the normal build.</summary>
    public static BuildFlavor From(CommandLineOptions? options) => options is { Debug: true } ? BuildFlavor.Debug : BuildFlavor.Production;
}
