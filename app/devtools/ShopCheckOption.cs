namespace App.DevTools;

/// <summary>Which counter the shop check opens.</summary>
public enum ShopCheckShop
{
    General,
    Collab,
    Stand,
    Tailor,
    Fitting,
}

/// <summary>
/// The developer's "--shop-check SHOP" option: the game boots as usual, and the first game loaded at the title (with
/// --debug, the restored one at once) goes to the shop street, where SHOP's counter opens its visit or the tailor's
/// fitting, for a screenshot or a try.
/// </summary>
public static class ShopCheckOption
{
    public const string Flag = "--shop-check";

    /// <summary>What SHOP may be, and the counter each names.</summary>
    public static IReadOnlyDictionary<string, ShopCheckShop> Shops { get; } = new Dictionary<string, ShopCheckShop>(StringComparer.Ordinal)
    {
        ["general"] = ShopCheckShop.General,
        ["collab"] = ShopCheckShop.Collab,
        ["stand"] = ShopCheckShop.Stand,
        ["tailor"] = ShopCheckShop.Tailor,
        ["fitting"] = ShopCheckShop.Fitting,
    };

    public static string Names => string.Join(", ", Shops.Keys);

    /// <summary>Takes the option and its shop out of <paramref name="args"/>.</summary>
    /// <param name="request">The request; null when the option is not given.</param>
    public static bool TryTake(string[] args, out string[] rest, out DeveloperShopRequest? request, out string? error)
    {
        var taken = NamedValueOption.TryTake(args, Flag, static () => $"{Flag} needs a shop: {Names}",
            static name => Shops.ContainsKey(name) ? null : $"{Flag} {name}: there is no such shop; the shops are {Names}", out rest, out var shop, out error);
        request = shop is null ? null : new DeveloperShopRequest(Shops[shop]);
        return taken;
    }
}

/// <summary>A developer's visit to one counter of the shop street; the way there and the visit are each taken once.</summary>
public sealed class DeveloperShopRequest(ShopCheckShop shop, App.Localizations.LocaleType? language = null)
{
    private bool _isRouted;
    private bool _isOpened;

    public ShopCheckShop Shop { get; } = shop;

    /// <summary>The language the street is shown in; none keeps the game's.</summary>
    public App.Localizations.LocaleType? Language { get; } = language;

    public bool TryRoute() => !_isRouted && (_isRouted = true);

    public bool TryOpen() => !_isOpened && (_isOpened = true);
}
