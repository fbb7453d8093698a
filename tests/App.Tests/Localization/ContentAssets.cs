using App.Localizations;
using Platform.Assets;

namespace App.Tests.Localization;

/// <summary>The content folder beside the tests, able to read the authored texts.</summary>
public static class ContentAssets
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    public static AssetDatabase Create()
    {
        var assets = new AssetDatabase(Root);
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        return assets;
    }
}
