using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.Graphics;

/// <summary>The shader variant collections the warm-up prepares, held by an object made from the database's reference.</summary>
public sealed class VariantCollectionTable : Component
{
    public IReadOnlyList<ShaderVariantCollection> Collections { get; set; } = [];

    /// <summary>A template whose object carries the table authored at <paramref name="address"/>.</summary>
    internal static GameObjectTemplate TemplateFor(string address)
        => GameObjectTemplate.FromBuilder(nameof(VariantCollectionTable), go =>
            go.AddComponent<VariantCollectionTable>().Collections = VariantCollectionTableAsset.Load(go.Engine.Assets, address).Collections);
}

/// <summary>The stored form of a <see cref="VariantCollectionTable"/>.</summary>
public sealed class VariantCollectionTableAsset
{
    public VariantCollectionTableAsset(IReadOnlyList<ShaderVariantCollection> collections)
    {
        ArgumentNullException.ThrowIfNull(collections);
        Collections = [.. collections];
    }

    public IReadOnlyList<ShaderVariantCollection> Collections { get; }

    /// <summary>Loads and checks the table; a collection naming a shader the renderer does not have is an error of the file.</summary>
    public static VariantCollectionTableAsset Load(AssetDatabase assets, string address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        GraphicDatabase.RegisterContracts(assets);
        VariantCollectionTableAsset table;
        using (var handle = assets.Load<VariantCollectionTableAsset>(address))
        {
            table = handle.Asset;
        }

        foreach (var collection in table.Collections)
        {
            foreach (var shader in collection.Shaders)
            {
                if (!ShaderPrograms.Exists(shader))
                {
                    throw new AssetFormatException(address, GraphicDatabase.ShownFile(assets, address),
                        $"the collection '{collection.Name}' names the shader '{shader}', which is not one of the renderer's programs");
                }
            }
        }

        return table;
    }
}
