/*
 * Supplies source-generated JSON metadata for the add-on catalogue and its scene layouts;
 * PurchaseContentsDatabase.Load calls AddTo before it reads the catalogue.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Assets;

namespace App.Systems.PurchaseContents;

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(PurchaseContentsDatabase))]
[JsonSerializable(typeof(PurchaseContentsSceneLayout))]
public sealed partial class PurchaseContentsJsonContext : JsonSerializerContext
{
    // The databases this context was given to, so each gets it once.
    private static readonly ConditionalWeakTable<AssetDatabase, object> Registered = new();

    public static void AddTo(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // Makes the test and the two additions one step, so concurrent callers cannot add the
        // resolver twice.
        lock (Registered)
        {
            if (!Registered.TryGetValue(assets, out _))
            {
                assets.AddJsonTypeInfoResolver(Default);
                // Recorded only after the resolver went in, so a call that throws can be repeated.
                Registered.Add(assets, assets);
            }
        }
    }
}
