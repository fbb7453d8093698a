namespace App.Systems.SceneRoutes.Data;

/// <summary>The routes bound in the containers by id, and the assets they are.</summary>
public static class SceneRouteIds
{
    /// <summary>The route opened when start-up is done.</summary>
    public const string Initial = "Initial";
    public const string SplashScreen = "SplashScreen";
    public const string Hiroba = "Hiroba";
    public const string Uraroji = "Uraroji";
    public const string Tailor = "Tailor";
    public const string Shigai = "Shigai";
    public const string Zevivariv = "Zevivariv";

    /// <summary>The asset of each id. The initial route is the splash screen's own asset, so entering one is entering the other.</summary>
    public static IReadOnlyDictionary<string, string> Addresses { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Initial] = "routes/SplashScreen",
        [SplashScreen] = "routes/SplashScreen",
        [Hiroba] = "routes/Hiroba",
        [Uraroji] = "routes/Uraroji",
        [Tailor] = "routes/Tailor",
        [Shigai] = "routes/Shigai",
        [Zevivariv] = "routes/Zevivariv",
    };

    public static string AddressOf(string id)
        => Addresses.TryGetValue(id, out var address)
            ? address
            : throw new ArgumentOutOfRangeException(nameof(id), id, $"No route is bound as \"{id}\" (bound: {string.Join(", ", Addresses.Keys)}).");
}
