using System.Runtime.CompilerServices;
using System.Text.Json.Serialization.Metadata;
using Platform.Assets;

namespace App.Utilities.Content;

/// <summary>Loads designer data by address and checks it, so a bad value stops the load with the file and the field at fault.</summary>
public static class CheckedContent
{
    private static readonly ConditionalWeakTable<AssetDatabase, HashSet<IJsonTypeInfoResolver>> Registered = new();

    /// <summary>The asset at <paramref name="address"/>; throws <see cref="AssetFormatException"/> naming what <paramref name="findProblem"/> found.</summary>
    public static T Load<T>(AssetDatabase assets, IJsonTypeInfoResolver contracts, string address, Func<T, string?> findProblem)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(findProblem);
        Register(assets, contracts);
        T asset;
        using (var handle = assets.Load<T>(address))
        {
            asset = handle.Asset;
        }

        if (findProblem(asset) is { } problem)
        {
            throw new AssetFormatException(address, ShownFile(assets, address), problem);
        }

        return asset;
    }

    public static void Register(AssetDatabase assets, IJsonTypeInfoResolver contracts)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(contracts);
        var added = Registered.GetValue(assets, static _ => new HashSet<IJsonTypeInfoResolver>(ReferenceEqualityComparer.Instance));
        lock (added)
        {
            if (added.Add(contracts))
            {
                assets.AddJsonTypeInfoResolver(contracts);
            }
        }
    }

    private static string ShownFile(AssetDatabase assets, string address)
        => Path.GetFileName(Path.TrimEndingDirectorySeparator(assets.ContentRoot)) + "/" + address + ".json";
}
