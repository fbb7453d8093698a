using System.Text.Json;
using System.Text.Json.Serialization;
using App.Magics;
using App.Utilities.Content;
using App.Utilities.Extensions;
using Platform.Assets;

namespace App.UltimateAbilities;

/// <summary>
/// Every ultimate ability's master data by id (designer data). Each record takes its id when the database is made, so a
/// record picked at random reports its id too. The loaded database keeps the controller templates loaded until it is
/// disposed.
/// </summary>
public sealed class UltimateAbilityDatabase : IDisposable
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "ultimate/UltimateAbilityDatabase";

    private readonly Dictionary<int, UltimateAbilityMasterData> _contents;
    private readonly List<IDisposable> _ownedAssets = [];

    [JsonConstructor]
    public UltimateAbilityDatabase(IReadOnlyDictionary<int, UltimateAbilityMasterData>? contents)
    {
        _contents = contents is null ? new Dictionary<int, UltimateAbilityMasterData>() : new Dictionary<int, UltimateAbilityMasterData>(contents);
        foreach (var (id, data) in _contents)
        {
            data?.SetId(id);
        }
    }

    [JsonPropertyName("contents")]
    public IReadOnlyDictionary<int, UltimateAbilityMasterData> Contents => _contents;

    /// <summary>Loads and checks the authored database, and the controller template of each ability.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or an entry is not one the game can use.</exception>
    /// <exception cref="PrefabFormatException">A controller template cannot be read.</exception>
    public static UltimateAbilityDatabase Load(AssetDatabase assets)
    {
        var database = CheckedContent.Load<UltimateAbilityDatabase>(assets, UltimateAbilityJsonContext.Default, Address, database => database.FindProblem(assets));
        try
        {
            foreach (var data in database._contents.Values)
            {
                if (data.UltimateAbilityControllerPrefab is { } address)
                {
                    var handle = assets.Load<Prefab>(address);
                    database._ownedAssets.Add(handle);
                    data.SetControllerTemplate(new UltimateAbilityControllerTemplate(handle.Asset));
                }
            }
        }
        catch
        {
            database.Dispose();
            throw;
        }

        return database;
    }

    /// <summary>The record of the id; null for an id not stored.</summary>
    public UltimateAbilityMasterData? GetItemById(int ultimateAbilityId)
    {
        if (!_contents.TryGetValue(ultimateAbilityId, out var data))
        {
            return null;
        }

        data.SetId(ultimateAbilityId);
        return data;
    }

    /// <summary>One record drawn uniformly with the shared generator.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The database is empty.</exception>
    public UltimateAbilityMasterData GetRandomData() => _contents.RandomAt();

    public string? FindProblem(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var (id, data) in _contents)
        {
            if (id < 1)
            {
                return $"contents.{id}: ultimate ids start at 1";
            }

            if (data is null)
            {
                return $"contents.{id} is empty";
            }

            if ((LocalizedTextCheck.FindProblem($"contents.{id}.abilityName", data.AbilityName) ?? LocalizedTextCheck.FindProblem($"contents.{id}.description", data.DescriptionTable)) is { } text)
            {
                return text;
            }

            if (!LocalizedTextCheck.NamesFile(assets, data.HudIcon))
            {
                return $"contents.{id}.hudIcon '{data.HudIcon}' names no file";
            }

            if (data.UltimateAbilityControllerPrefab is { } prefab && !LocalizedTextCheck.NamesFile(assets, prefab))
            {
                return $"contents.{id}.ultimateAbilityControllerPrefab '{prefab}' names no file";
            }
        }

        return null;
    }

    public void Dispose()
    {
        foreach (var handle in _ownedAssets)
        {
            handle.Dispose();
        }

        _ownedAssets.Clear();
    }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(UltimateAbilityDatabase))]
public sealed partial class UltimateAbilityJsonContext : JsonSerializerContext;

/// <summary>Binds the ultimate ability database as the single one of its context; the context then owns it.</summary>
public sealed class UltimateAbilityDatabaseInstaller : Platform.Injection.InstanceInstaller<UltimateAbilityDatabase>
{
    public UltimateAbilityDatabaseInstaller(UltimateAbilityDatabase ultimateAbilityDatabase)
        : base(ultimateAbilityDatabase)
    {
    }
}
