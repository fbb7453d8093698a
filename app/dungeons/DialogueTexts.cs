using App.Localizations;
using Platform.Assets;

namespace App.Dungeons;

/// <summary>A dialogue's texts file, read once; each key gives the text in the language current when it is shown.</summary>
public static class DialogueTexts
{
    public static Func<string, Func<string?>> Load(AssetDatabase assets, string address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        LocalizeStringCollection texts;
        using (var handle = assets.Load<LocalizeStringCollection>(address))
        {
            texts = handle.Asset;
        }

        return key =>
        {
            var table = texts[key];
            return () => table.GetCurrentLocaleString();
        };
    }
}
