using System.Text.Json.Serialization;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Enemies;

/// <summary>
/// Every enemy kind's master data by id (designer data), for content tools and the modes that pick enemies by id; the
/// game's own logic reaches a record through its enemy. Ids are the kinds' <see cref="EnemiesType"/> numbers.
/// </summary>
public sealed class EnemyDatabase
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "enemies/EnemyDatabase";

    private readonly Dictionary<int, EnemyMasterData> _contents;

    public EnemyDatabase(IReadOnlyDictionary<int, EnemyMasterData>? contents = null)
        => _contents = contents is null ? new Dictionary<int, EnemyMasterData>() : new Dictionary<int, EnemyMasterData>(contents);

    public IReadOnlyDictionary<int, EnemyMasterData> Contents => _contents;

    /// <summary>The record filed under the id, stamped with it; null, and nothing said, when none is.</summary>
    public EnemyMasterData? GetEnemyById(int enemyId)
    {
        if (!_contents.TryGetValue(enemyId, out var data))
        {
            return null;
        }

        data.Id = enemyId;
        return data;
    }

    /// <summary>Whether the number can be an enemy id at all; the contents are not asked.</summary>
    public bool IsValidId(int enemyId) => enemyId > 0;

    /// <summary>Loads the database file and every record it names, each checked with its file's name.</summary>
    /// <exception cref="AssetFormatException">A file cannot be read, or a record is one the game cannot play.</exception>
    public static EnemyDatabase Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var file = CheckedContent.Load<EnemyDatabaseFile>(assets, EnemyJsonContext.Default, Address, static f => f.FindProblem());
        var contents = new Dictionary<int, EnemyMasterData>();
        foreach (var (id, address) in file.Contents)
        {
            contents.Add(id, LoadMasterData(assets, address));
        }

        return new EnemyDatabase(contents);
    }

    /// <summary>One record, checked, the prefab and icon it names included.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or the record is one the game cannot play.</exception>
    public static EnemyMasterData LoadMasterData(AssetDatabase assets, string address)
        => CheckedContent.Load<EnemyMasterData>(assets, EnemyJsonContext.Default, address, data => EnemyMasterDataCheck.FindProblem(data, assets));
}

/// <summary>The database file: the address of each kind's master data, by id.</summary>
public sealed class EnemyDatabaseFile
{
    [JsonConstructor]
    public EnemyDatabaseFile(IReadOnlyDictionary<int, string>? contents) => Contents = contents ?? new Dictionary<int, string>();

    [JsonPropertyName("contents")]
    public IReadOnlyDictionary<int, string> Contents { get; }

    public string? FindProblem()
    {
        foreach (var (id, address) in Contents)
        {
            if (id < 1)
            {
                return $"contents.{id}: enemy ids start at 1";
            }

            if (string.IsNullOrWhiteSpace(address))
            {
                return $"contents.{id} names no master-data file";
            }
        }

        return null;
    }
}
