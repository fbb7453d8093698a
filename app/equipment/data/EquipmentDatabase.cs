using System.Text.Json.Serialization;
using App.Enchants;
using App.Players.Equipments.Shields;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Players.Equipments;

/// <summary>Every piece of equipment by id: cloaks, gauntlets and shields alike (designer data).</summary>
public sealed class EquipmentDatabase
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "equipment/EquipmentDatabase";

    [EquipmentDataDictionary]
    private readonly Dictionary<int, BaseEquipmentMasterData> _contents = new();

    /// <summary>An empty database.</summary>
    public EquipmentDatabase()
        : this(null)
    {
    }

    /// <summary>The listed pieces by id; of two with one id the first stays (the check reports the second).</summary>
    [JsonConstructor]
    public EquipmentDatabase(IReadOnlyList<BaseEquipmentMasterData>? contents)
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

    /// <summary>The pieces in authored order.</summary>
    [JsonPropertyName("contents")]
    public IReadOnlyList<BaseEquipmentMasterData> Contents { get; }

    /// <summary>Loads the authored database, checks every piece and resolves the shields' parry enchants.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or a piece is not one the game can use.</exception>
    public static EquipmentDatabase Load(AssetDatabase assets)
    {
        var index = new AssetEquipmentContentIndex(assets);
        var database = CheckedContent.Load<EquipmentDatabase>(assets, EquipmentJsonContext.Default, Address, database => database.FindProblem(index));
        for (var i = 0; i < database.Contents.Count; i++)
        {
            if (database.Contents[i] is not ShieldMasterData shield)
            {
                continue;
            }

            try
            {
                shield.ResolveGrantEnchantsOnParry(address => BaseEnchantMasterData.Load(assets, address));
            }
            catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or InvalidOperationException)
            {
                var file = Path.GetFileName(Path.TrimEndingDirectorySeparator(assets.ContentRoot)) + "/" + Address + ".json";
                throw new AssetFormatException(Address, file, $"contents[{i}] (id {shield.Id}): grantEnchantsOnParry: {e.Message}", innerException: e);
            }
        }

        return database;
    }

    /// <summary>The piece of <paramref name="equipmentId"/>, or null when there is none.</summary>
    public BaseEquipmentMasterData? GetEquipmentById(int equipmentId) => _contents.GetValueOrDefault(equipmentId);

    /// <summary>Whether the id can name a piece at all (above 0); the database is not consulted.</summary>
    public bool IsValidId(int itemId) => itemId > 0;

    /// <summary>Gives every shield its parry enchants, by address.</summary>
    public void ResolveReferences(Func<string, BaseEnchantMasterData> loadEnchant)
    {
        ArgumentNullException.ThrowIfNull(loadEnchant);
        foreach (var data in _contents.Values)
        {
            if (data is ShieldMasterData shield)
            {
                shield.ResolveGrantEnchantsOnParry(loadEnchant);
            }
        }
    }

    /// <summary>Why the database cannot be used, naming the entry and field, or null.</summary>
    public string? FindProblem(IEquipmentContentIndex content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var seen = new HashSet<int>();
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

            if (!seen.Add(data.Id))
            {
                return $"contents[{i}]: id {data.Id} is used twice";
            }
        }

        return null;
    }
}
