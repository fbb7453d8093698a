using System.Text.Json;
using System.Text.Json.Serialization;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Dungeons;

/// <summary>One dungeon's file: the route address of each area, in area order, and the cue sheets it holds.</summary>
public sealed record DungeonMasterDataRecord(string[]? AreaSceneRoutes, CueSheet[]? RequireCueSheets);

/// <summary>The list of the game's dungeons, by id; each id names its file beside the list.</summary>
public sealed record DungeonDatabaseRecord(string[]? Dungeons);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip, UseStringEnumConverter = true)]
[JsonSerializable(typeof(DungeonMasterDataRecord))]
[JsonSerializable(typeof(DungeonDatabaseRecord))]
public sealed partial class DungeonJsonContext : JsonSerializerContext;

/// <summary>
/// The dungeons' master data, read from content/dungeons and checked at load: every area names a route that loads,
/// every cue sheet is one the game has. Each dungeon is loaded once, so it is the same asset wherever it is named.
/// </summary>
public sealed class DungeonDatabase
{
    public const string Folder = "dungeons";
    public const string ListAddress = Folder + "/Dungeons";

    private readonly AssetDatabase _assets;
    private readonly SceneRouteLoader _routes;
    private readonly Dictionary<string, DungeonMasterData> _loaded = new(StringComparer.Ordinal);

    public DungeonDatabase(AssetDatabase assets, SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(routes);
        _assets = assets;
        _routes = routes;
        Ids = CheckedContent.Load<DungeonDatabaseRecord>(assets, DungeonJsonContext.Default, ListAddress, static r =>
            r.Dungeons is not { Length: > 0 } ids ? "field 'dungeons': the list names no dungeon"
            : ids.FirstOrDefault(static id => string.IsNullOrWhiteSpace(id) || id.Contains('/', StringComparison.Ordinal)) is { } bad ? $"field 'dungeons': \"{bad}\" is not a dungeon id"
            : ids.Distinct(StringComparer.Ordinal).Count() != ids.Length ? "field 'dungeons': an id is listed twice"
            : null).Dungeons!;
    }

    /// <summary>The dungeon ids, in the list's order.</summary>
    public IReadOnlyList<string> Ids { get; }

    public bool Contains(string id) => Ids.Contains(id, StringComparer.Ordinal);

    /// <summary>The dungeon of <paramref name="id"/>; an id the list does not name fails with the ids it has.</summary>
    public DungeonMasterData Load(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (_loaded.TryGetValue(id, out var known))
        {
            return known;
        }

        if (!Contains(id))
        {
            throw new ArgumentException($"No dungeon '{id}'; the dungeons are {string.Join(", ", Ids)}.", nameof(id));
        }

        var address = $"{Folder}/{id}";
        var record = CheckedContent.Load<DungeonMasterDataRecord>(_assets, DungeonJsonContext.Default, address, static r =>
            r.AreaSceneRoutes is not { Length: > 0 } areas ? "field 'areaSceneRoutes': a dungeon has one area or more"
            : areas.Any(string.IsNullOrWhiteSpace) ? "field 'areaSceneRoutes': an area names no route"
            : r.RequireCueSheets?.FirstOrDefault(static s => !Enum.IsDefined(s)) is { } sheet && !Enum.IsDefined(sheet) ? $"field 'requireCueSheets': {(int)sheet} is no cue sheet"
            : null);
        var routes = new SceneRoute[record.AreaSceneRoutes!.Length];
        for (var i = 0; i < routes.Length; i++)
        {
            try
            {
                routes[i] = _routes.Load(record.AreaSceneRoutes[i]);
            }
            catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or SceneRouteDataException)
            {
                throw new AssetFormatException(address, address + ".json", $"field 'areaSceneRoutes[{i}]': the route \"{record.AreaSceneRoutes[i]}\" does not load: {e.Message}", innerException: e);
            }
        }

        var data = new DungeonMasterData(id, routes, record.RequireCueSheets ?? []);
        _loaded.Add(id, data);
        return data;
    }
}
