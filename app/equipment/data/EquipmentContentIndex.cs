using App.Magics;
using Platform.Assets;

namespace App.Players.Equipments;

/// <summary>What the equipment data's checks ask of the content: whether the images and prefabs they name exist.</summary>
public interface IEquipmentContentIndex
{
    bool HasTexture(string address);

    bool HasPrefab(string address);
}

/// <summary>The answers of one content folder.</summary>
public sealed class AssetEquipmentContentIndex : IEquipmentContentIndex
{
    private readonly AssetDatabase _assets;

    public AssetEquipmentContentIndex(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _assets = assets;
    }

    public bool HasTexture(string address) => LocalizedTextCheck.NamesFile(_assets, address);

    public bool HasPrefab(string address) => LocalizedTextCheck.NamesFile(_assets, address);
}
