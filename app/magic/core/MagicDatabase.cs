using System.Text.Json.Serialization;
using App.Utilities.Content;
using Platform.Assets;
using Platform.Engine;

namespace App.Magics;

/// <summary>
/// Every magic's master data by id (designer data). The loaded database keeps the templates of its magics loaded until
/// it is disposed.
/// </summary>
public sealed class MagicDatabase : IDisposable
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "magic/MagicDatabase";

    private readonly Dictionary<int, MagicMasterData> _contents;
    private readonly List<IDisposable> _ownedAssets;

    public MagicDatabase(IReadOnlyDictionary<int, MagicMasterData>? contents)
        : this(contents, [])
    {
    }

    private MagicDatabase(IReadOnlyDictionary<int, MagicMasterData>? contents, List<IDisposable> ownedAssets)
    {
        _contents = contents is null ? new Dictionary<int, MagicMasterData>() : new Dictionary<int, MagicMasterData>(contents);
        _ownedAssets = ownedAssets;
    }

    public IReadOnlyDictionary<int, MagicMasterData> Contents => _contents;

    /// <summary>The master data of the id, or null.</summary>
    public MagicMasterData? GetItemById(int magicId) => _contents.TryGetValue(magicId, out var data) ? data : null;

    /// <summary>Loads the authored database, each magic's file and the templates of the built families.</summary>
    /// <exception cref="AssetFormatException">A file cannot be read, or an entry is not one the game can use.</exception>
    /// <exception cref="PrefabFormatException">A template cannot be read.</exception>
    public static MagicDatabase Load(AssetDatabase assets, MagicFamilyRegistry families)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(families);
        var file = CheckedContent.Load<MagicDatabaseFile>(assets, MagicJsonContext.Default, Address, static f => f.FindProblem());
        var contents = new Dictionary<int, MagicMasterData>();
        var owned = new List<IDisposable>();
        try
        {
            foreach (var (id, address) in file.Contents.OrderBy(static p => p.Key))
            {
                var record = CheckedContent.Load<MagicMasterDataRecord>(assets, MagicJsonContext.Default, address,
                    r => MagicMasterDataCheck.FindProblem(r, id, families, assets));
                contents.Add(id, Create(record, families, assets, owned));
            }

            foreach (var (id, data) in contents)
            {
                if (data.ResolveReferencedMagics(contents.GetValueOrDefault) is { } problem)
                {
                    var address = file.Contents[id];
                    throw new AssetFormatException(address, Path.GetFileName(Path.TrimEndingDirectorySeparator(assets.ContentRoot)) + "/" + address + ".json", problem);
                }
            }
        }
        catch
        {
            foreach (var handle in owned)
            {
                handle.Dispose();
            }

            throw;
        }

        return new MagicDatabase(contents, owned);
    }

    public void Dispose()
    {
        foreach (var handle in _ownedAssets)
        {
            handle.Dispose();
        }

        _ownedAssets.Clear();
    }

    private static MagicMasterData Create(MagicMasterDataRecord record, MagicFamilyRegistry families, AssetDatabase assets, List<IDisposable> owned)
    {
        if (!families.TryGet(record.Family, out var family))
        {
            return new UnbuiltFamilyMagicMasterData(record);
        }

        var templates = new GameObjectTemplate[record.LevelMagicPrefabs.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            var handle = assets.Load<Prefab>(record.LevelMagicPrefabs[i]);
            owned.Add(handle);
            templates[i] = handle.Asset;
        }

        return family.Create(record, templates);
    }
}

/// <summary>The database file: the address of each magic's master data, by id.</summary>
public sealed class MagicDatabaseFile
{
    [JsonConstructor]
    public MagicDatabaseFile(IReadOnlyDictionary<int, string>? contents) => Contents = contents ?? new Dictionary<int, string>();

    [JsonPropertyName("contents")]
    public IReadOnlyDictionary<int, string> Contents { get; }

    public string? FindProblem()
    {
        foreach (var (id, address) in Contents)
        {
            if (id < 1)
            {
                return $"contents.{id}: magic ids start at 1";
            }

            if (string.IsNullOrWhiteSpace(address))
            {
                return $"contents.{id} names no master-data file";
            }
        }

        return null;
    }
}

/// <summary>Binds the magic database as the single one of its context; the context then owns it.</summary>
public sealed class MagicDatabaseInstaller : Platform.Injection.InstanceInstaller<MagicDatabase>
{
    public MagicDatabaseInstaller(MagicDatabase magicDatabase)
        : base(magicDatabase)
    {
    }
}
