using System.Text.Json.Serialization;
using App.Items.EditorExtensions;
using App.Magics;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Items.MasterData;

/// <summary>
/// Every item by id (designer data). The file lists the items; each is found under its own id, so a saved id always
/// finds the item it was saved from, and two items with one id are refused when the file loads.
/// </summary>
public sealed class ItemDatabase
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "items/ItemDatabase";

    [ItemDataDictionary]
    private readonly Dictionary<int, BaseItemMasterData> _contents = new();

    /// <summary>An empty database.</summary>
    public ItemDatabase()
        : this(null)
    {
    }

    /// <summary>The listed items by id; of two with one id the first stays (the check reports the second).</summary>
    [JsonConstructor]
    public ItemDatabase(IReadOnlyList<BaseItemMasterData>? contents)
    {
        Contents = contents is null ? [] : [.. contents];
        foreach (var data in Contents)
        {
            if (data is not null)
            {
                _contents.TryAdd(data.Id, data);
            }
        }
    }

    /// <summary>The items in authored order.</summary>
    [JsonPropertyName("contents")]
    public IReadOnlyList<BaseItemMasterData> Contents { get; }

    /// <summary>Loads the authored database and checks every item.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or an item is not one the game can use.</exception>
    public static ItemDatabase Load(AssetDatabase assets)
    {
        var index = new AssetItemContentIndex(assets);
        return CheckedContent.Load<ItemDatabase>(assets, ItemsJsonContext.Default, Address, database => database.FindProblem(index));
    }

    /// <summary>Whether the id can name an item at all (above 0); the database is not consulted.</summary>
    public static bool IsValidId(int itemId) => itemId > 0;

    /// <summary>The item of <paramref name="itemId"/>, or none.</summary>
    public BaseItemMasterData? GetItemById(int itemId) => _contents.GetValueOrDefault(itemId);

    /// <summary>Why the database cannot be used, naming the entry and field, or null.</summary>
    public string? FindProblem(IItemContentIndex content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var seen = new Dictionary<int, int>();
        for (var i = 0; i < Contents.Count; i++)
        {
            var data = Contents[i];
            if (data is null)
            {
                return $"contents[{i}] is empty";
            }

            if (data.FindProblem(content) is { } problem)
            {
                return $"contents[{i}] (id {data.Id}): {problem}";
            }

            if (!seen.TryAdd(data.Id, i))
            {
                return $"contents[{i}]: id {data.Id} is used already by contents[{seen[data.Id]}]";
            }
        }

        return null;
    }
}

/// <summary>The answers of one content folder.</summary>
public sealed class AssetItemContentIndex : IItemContentIndex
{
    private readonly AssetDatabase _assets;

    public AssetItemContentIndex(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _assets = assets;
    }

    public bool HasFile(string address) => LocalizedTextCheck.NamesFile(_assets, address);
}
