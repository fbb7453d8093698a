using System.Text.Json;
using System.Text.RegularExpressions;
using App.Systems;
using Platform.Engine;

namespace App.Tests.Content;

/// <summary>
/// Walks the authored content from its roots outward, following every reference a file makes: addresses of other
/// files, the scenes a route names and the level each builds, a sequence route's own scene, quests, dungeons, items,
/// magics, equipment and ultimate abilities by id. Each broken edge is named as "file: where → what is missing".
/// </summary>
internal sealed partial class ContentReferenceWalk
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string _root;
    private readonly HashSet<string> _topFolders;
    private readonly SceneRegistry _scenes = new();
    private readonly Queue<string> _pending = new();
    private readonly Dictionary<string, IdTable> _tables;

    public ContentReferenceWalk(string root)
    {
        _root = root;
        _topFolders = [.. Directory.GetDirectories(root).Select(static d => Path.GetFileName(d))];
        GameScenes.RegisterAll(_scenes);
        _tables = new(StringComparer.Ordinal)
        {
            ["quest"] = IdTable.ObjectKeys(Read("quests/QuestDatabase"), "quests/QuestDatabase"),
            ["item"] = IdTable.ArrayIds(Read("items/ItemDatabase"), "items/ItemDatabase"),
            ["vevevad"] = IdTable.ArrayIds(Read("items/VevevadDatabase"), "items/VevevadDatabase"),
            ["equipment"] = IdTable.ArrayIds(Read("equipment/EquipmentDatabase"), "equipment/EquipmentDatabase"),
            ["magic"] = IdTable.ObjectKeys(Read("magic/MagicDatabase"), "magic/MagicDatabase"),
            ["ultimate"] = IdTable.ObjectKeys(Read("ultimate/UltimateAbilityDatabase"), "ultimate/UltimateAbilityDatabase"),
        };
    }

    /// <summary>Every address reached, each once.</summary>
    public HashSet<string> Reached { get; } = new(StringComparer.Ordinal);

    /// <summary>Each broken reference, in the order met.</summary>
    public List<string> Broken { get; } = [];

    /// <summary>Sequence routes whose story scene has no level: the story goes on past them without a line.</summary>
    public List<string> SequencesWithoutScene { get; } = [];

    public void Walk(params string[] roots)
    {
        foreach (var root in roots)
        {
            Enqueue(root, "(root)", root);
        }

        while (_pending.TryDequeue(out var address))
        {
            Visit(address);
        }
    }

    private void Visit(string address)
    {
        var file = FileOf(address)!;
        if (!file.EndsWith(".json", StringComparison.Ordinal))
        {
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(file), Options);
        }
        catch (JsonException e)
        {
            Broken.Add($"{address}: does not parse ({e.Message})");
            return;
        }

        using (document)
        {
            if (address.StartsWith("routes/", StringComparison.Ordinal))
            {
                CheckRoute(address, document.RootElement);
            }

            WalkElement(address, "$", null, document.RootElement, null);
        }
    }

    private void WalkElement(string address, string path, string? key, JsonElement element, JsonElement? parent)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    WalkElement(address, path + "." + property.Name, property.Name, property.Value, element);
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    WalkElement(address, $"{path}[{i++}]", key, item, parent);
                }

                break;
            case JsonValueKind.String:
                var text = element.GetString()!;
                if (key == "dungeon")
                {
                    Enqueue("dungeons/" + text, $"{address}: {path}", text);
                }
                else if (AddressShape().IsMatch(text) && _topFolders.Contains(text[..text.IndexOf('/', StringComparison.Ordinal)]))
                {
                    Enqueue(text, $"{address}: {path}", text);
                }

                break;
            case JsonValueKind.Number when TableOf(key, parent) is { } table && element.TryGetInt32(out var id):
                if (table == "quest")
                {
                    Enqueue(QuestAddress(id), $"{address}: {path}", $"quest {id}");
                }
                else if (!_tables[table].Ids.TryGetValue(id.ToString(System.Globalization.CultureInfo.InvariantCulture), out var entry))
                {
                    Broken.Add($"{address}: {path} → {table} {id} is not in {_tables[table].Address}");
                }
                else if (entry is not null)
                {
                    Enqueue(entry, $"{_tables[table].Address}: {table} {id}", entry);
                }

                break;
        }
    }

    // The id tables a number refers to, told by its field name (and, for a shop line, by the kind of thing it sells).
    private static string? TableOf(string? key, JsonElement? parent) => key switch
    {
        "questMasterData" or "questId" or "reorderQuestId" => "quest",
        "questCommonRewardMagicIds" or "magicId" => "magic",
        "questCommonRewardEquipmentIds" or "equipmentId" => "equipment",
        "questCommonRewardUltimateAbilityIds" or "ultimateAbilityId" => "ultimate",
        "itemId" => parent is { } p && p.TryGetProperty("itemType", out var type) ? type.GetString() switch
        {
            "Equipment" => "equipment",
            "Vevevad" => "vevevad",
            _ => "item",
        } : "item",
        _ => null,
    };

    // A route's scenes are registered by name and build from their level; a sequence route needs a scene of its own.
    private void CheckRoute(string address, JsonElement route)
    {
        foreach (var scene in Scenes(route))
        {
            if (!_scenes.TryGet(scene, out var registration))
            {
                Broken.Add($"{address}: names scene '{scene}', which is not registered");
                continue;
            }

            if (LevelOf(scene, registration) is { } level)
            {
                Enqueue(level, $"{address}: scene {scene}", level);
            }

            if (scene == App.Sequences.SequenceScenes.Name && address.StartsWith("routes/sequences/", StringComparison.Ordinal))
            {
                var own = App.Sequences.SequenceScenes.LevelAddressOf(address["routes/sequences/".Length..]);
                if (FileOf(own) is null)
                {
                    SequencesWithoutScene.Add($"{address} → {own}");
                }
                else
                {
                    Enqueue(own, $"{address}: its sequence scene", own);
                }
            }
        }
    }

    // The level a scene builds from: a dungeon area's and a town scene's by their name, any other's by its address.
    private static string? LevelOf(string scene, SceneRegistration registration)
    {
        if (scene.StartsWith(App.Dungeons.DungeonScenes.Prefix, StringComparison.Ordinal))
        {
            return App.Dungeons.DungeonAreaScene.LevelFolder + "/" + scene[App.Dungeons.DungeonScenes.Prefix.Length..];
        }

        return App.Towns.TownScenes.BuilderOf(scene) is not null ? App.Towns.TownScenes.LevelFolder + "/" + scene : registration.Address;
    }

    private static IEnumerable<string> Scenes(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in element.EnumerateObject())
            {
                if (property.Name == "scene" && property.Value.ValueKind == JsonValueKind.String)
                {
                    yield return property.Value.GetString()!;
                }

                foreach (var inner in Scenes(property.Value))
                {
                    yield return inner;
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var inner in element.EnumerateArray().SelectMany(Scenes))
            {
                yield return inner;
            }
        }
    }

    // A quest is an entry of the quest database; walking it walks the entry's own references.
    private static string QuestAddress(int id) => "quests/QuestDatabase#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Enqueue(string address, string from, string what)
    {
        if (address.StartsWith("quests/QuestDatabase#", StringComparison.Ordinal))
        {
            var id = address[(address.IndexOf('#', StringComparison.Ordinal) + 1)..];
            if (!_tables["quest"].Ids.ContainsKey(id))
            {
                Broken.Add($"{from} → quest {id} is not in quests/QuestDatabase");
            }
            else if (Reached.Add(address))
            {
                using var database = JsonDocument.Parse(File.ReadAllText(FileOf("quests/QuestDatabase")!), Options);
                WalkElement("quests/QuestDatabase", "$.contents." + id, null, database.RootElement.GetProperty("contents").GetProperty(id), null);
            }

            return;
        }

        if (FileOf(address) is null)
        {
            Broken.Add($"{from} → {what} is missing");
            return;
        }

        if (Reached.Add(address))
        {
            _pending.Enqueue(address);
        }
    }

    // The file an address names: the path under content without its extension, or with it.
    private string? FileOf(string address)
    {
        var path = Path.Combine(_root, address);
        if (File.Exists(path))
        {
            return path;
        }

        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        return Directory.Exists(folder) ? Directory.EnumerateFiles(folder, name + ".*").FirstOrDefault() : null;
    }

    private JsonDocument Read(string address) => JsonDocument.Parse(File.ReadAllText(FileOf(address) ?? throw new FileNotFoundException(address)), Options);

    // A content address: folders and a name, no spaces, no leading slash.
    [GeneratedRegex(@"^[A-Za-z0-9_]+(/[A-Za-z0-9_.\-]+)+$")]
    private static partial Regex AddressShape();

    // The ids of a table, each with the address its entry is kept at when the table only points to it.
    private sealed record IdTable(string Address, Dictionary<string, string?> Ids)
    {
        public static IdTable ObjectKeys(JsonDocument document, string address)
        {
            using (document)
            {
                return new(address, document.RootElement.GetProperty("contents").EnumerateObject()
                    .ToDictionary(static p => p.Name, static p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null, StringComparer.Ordinal));
            }
        }

        public static IdTable ArrayIds(JsonDocument document, string address)
        {
            using (document)
            {
                var list = document.RootElement.TryGetProperty("contents", out var contents) ? contents : document.RootElement.EnumerateObject().First(static p => p.Value.ValueKind == JsonValueKind.Array).Value;
                return new(address, list.EnumerateArray().ToDictionary(static e => e.GetProperty("id").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), static _ => (string?)null, StringComparer.Ordinal));
            }
        }
    }
}
