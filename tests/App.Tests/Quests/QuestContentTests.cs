/*
 * Checks the authored JSON content as it stands on disk. The first test runs the game's own quest
 * loader in a booted host, makes each quest's driver and compares it with its dungeon; the other
 * two read the raw files through Read, so they look at ids and texts without any loader in
 * between. Count walks a level's node tree to find enemies, and Texts walks the quest file to find
 * translations. xUnit builds the class anew for each test, so each one has its own host, ended by
 * Dispose.
 */
using System.Text;
using System.Text.Json;
using App.Dungeons;
using App.Localizations;
using Platform.Rendering;
using App.Players.Equipments;
using App.Quests;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes.Data;
using App.Tests.Localization;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Quests;

/// <summary>
/// The authored quests: all 26 with their ids, their drivers resolving their dungeons and routes, enemy totals
/// that match their dungeons, rewards the game has, no two consecutive quests in the same dungeon, and fonts that draw
/// every text.
/// </summary>
public sealed class QuestContentTests : IDisposable
{
    /// <summary>
    /// The place in this list is the LocaleType value: the font test picks a name with
    /// (int)language, so the order must follow that enum, or texts are checked against another
    /// language's font.
    /// </summary>
    private static readonly string[] Languages = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"];

    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.ContentRoot = ContentAssets.Root;
        o.Installers.Add(new StartupServicesInstaller());
        GameScenes.RegisterAll(o.Scenes);
    });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_quest_loads_under_its_chapters_id_and_drives_a_dungeon_whose_enemies_it_counts()
    {
        var assets = _host.Engine.Assets;
        var routes = new SceneRouteLoader(assets, _host.Engine.Scenes.Registry);
        var dungeons = new DungeonDatabase(assets, routes);
        // The equipment comes first because the quest loader takes it, to look up the pieces that
        // rewards name by id.
        var database = _host.Run(() => QuestDatabaseLoader.Load(assets, EquipmentDatabase.Load(assets)));
        var fought = new List<string>();

        // Sequences are compared in order, so this demands 1 to 26 ascending with no gap. The
        // check on neighbours at the end relies on it: fought[0] is quest 1.
        Assert.Equal(Enumerable.Range(1, 26), database.Ids);
        _host.Run(() => _host.Engine.Scenes.SetActiveScene(_host.Engine.Scenes.CreateScene("Check")));
        foreach (var id in database.Ids)
        {
            var quest = database.GetItemById(id)!;
            Assert.Equal(id, quest.Id);
            var driver = _host.Run(() =>
            {
                // A copy is made from the prefab and resolved, which leaves the template itself
                // alone. Resolve must come before DungeonMasterData is read below.
                var copy = EngineObject.Instantiate(quest.QuestManagerPrefab!).GetComponent<EditableQuestManager>()!;
                copy.Resolve(dungeons.Load, routes.Load);
                return copy;
            });
            var dungeon = driver.DungeonMasterData!;
            fought.Add(dungeon.Name);
            Assert.True(quest.TotalEnemyCount == EnemiesOf(dungeon), $"{quest}: {quest.TotalEnemyCount} enemies, its dungeon {dungeon} holds {EnemiesOf(dungeon)}");
            Assert.Contains(driver.ProgressActions, a => a.Type == QuestProgressAction.ActionType.CompleteQuest);

            // The boss's fall reports the clear: the complete step, or a closing scene that leads straight to it.
            var clear = driver.ProgressActions[App.DevTools.DeveloperDungeonEntrance.ClearProgress];
            // Just one hop is followed. If the clear step is a sequence whose one UpdateProgress
            // action leads to step 4, step 4 must be the complete step; Single throws when there
            // is no such action or more than one, and a second sequence fails the assert below.
            if (clear.Type == QuestProgressAction.ActionType.Sequence)
            {
                clear = driver.ProgressActions[clear.AfterActionList.Single(static a => a.Type == AfterAction.ActionType.UpdateProgress).UpdateToProgress];
            }

            Assert.Equal(QuestProgressAction.ActionType.CompleteQuest, clear.Type);
        }

        // The index is zero-based and ids start at 1, so i = 1 compares quest 2 with quest 1, and
        // the message names them as i and i + 1.
        for (var i = 1; i < fought.Count; i++)
        {
            Assert.True(fought[i] != fought[i - 1], $"quests {i} and {i + 1} both fight {fought[i]}");
        }
    }

    [Fact]
    public void Every_reward_names_an_item_magic_and_ultimate_ability_the_game_has()
    {
        var document = Read("quests/QuestDatabase");
        var items = Read("items/ItemDatabase").RootElement.GetProperty("contents").EnumerateArray().Select(static i => i.GetProperty("id").GetInt32()).ToHashSet();
        // Magics and ultimate abilities are keyed by id in the file, so the id is the property's
        // name and has to be parsed; items are a list with an id field instead.
        var magics = Read("magic/MagicDatabase").RootElement.GetProperty("contents").EnumerateObject().Select(static p => int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
        var ultimates = Read("ultimate/UltimateAbilityDatabase").RootElement.GetProperty("contents").EnumerateObject().Select(static p => int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
        foreach (var quest in document.RootElement.GetProperty("contents").EnumerateObject())
        {
            // The quest object holds the common rewards and each rank's object holds its own. Both
            // go through the same checks, since a field that one of them lacks reads as an empty
            // list.
            var rewards = new[] { quest.Value }.Concat(quest.Value.GetProperty("scoreRankRewards").EnumerateObject().Select(static r => r.Value));
            foreach (var reward in rewards)
            {
                foreach (var (field, known) in new[] { ("questCommonRewardItemIds", items), ("itemRepositoryColumns", items) })
                {
                    Assert.All(Array(reward, field).Select(static c => c.GetProperty("itemId").GetInt32()), id => Assert.Contains(id, known));
                }

                Assert.All(Ids(reward, "questCommonRewardMagicIds").Concat(Ids(reward, "magicIds")), id => Assert.Contains(id, magics));
                Assert.All(Ids(reward, "questCommonRewardUltimateAbilityIds").Concat(Ids(reward, "ultimateAbilityIds")), id => Assert.Contains(id, ultimates));
            }
        }
    }

    [Fact]
    public void The_font_of_each_language_draws_every_quest_text()
    {
        using var handle = ContentAssets.Create().Load<FontCatalog>(FontCatalog.Address);
        var texts = Texts(Read("quests/QuestDatabase").RootElement).ToList();
        // Without this floor of 624 texts, a walk that found nothing would pass for every
        // language.
        Assert.True(texts.Count > 26 * 8 * 3, $"only {texts.Count} texts were found");
        foreach (var language in Enum.GetValues<LocaleType>())
        {
            var request = handle.Asset.RequestFor(language.GetLocale().Identifier);
            // Runes are used so that a character outside the basic plane counts as one code point,
            // not two halves. Control characters such as line breaks need no glyph and are passed
            // over.
            var uncovered = texts.Where(t => t.Language == Languages[(int)language]).SelectMany(static t => t.Text.EnumerateRunes())
                .Where(r => !Rune.IsControl(r) && !request.Contains(r.Value)).Select(static r => r.ToString()).Distinct().ToList();
            Assert.True(uncovered.Count == 0, $"{language}: {string.Join(" ", uncovered)} (rebuild the fonts with tools/fonts/build_fonts.py)");
        }
    }

    // The enemies of its areas' levels, partners aside.
    private static int EnemiesOf(DungeonMasterData dungeon)
        => dungeon.AreaSceneRoutes.Sum(static route => Count(Read($"levels/dungeons/{route.Name}").RootElement.GetProperty("root")));

    /// <summary>
    /// A node counts as 1 when its prefab lies under prefabs/enemies/ and that prefab's file
    /// nowhere holds the quoted word Partner; its children are added by recursion. A root without a
    /// prefab over two enemies, one of them a partner, gives 0 + 1 + 0 = 1.
    /// </summary>
    private static int Count(JsonElement node)
    {
        var count = node.TryGetProperty("prefab", out var prefab) && prefab.GetString()!.StartsWith("prefabs/enemies/", StringComparison.Ordinal)
            && !File.ReadAllText(Path.Combine(ContentAssets.Root, prefab.GetString()! + ".json")).Contains("\"Partner\"", StringComparison.Ordinal) ? 1 : 0;
        return count + (node.TryGetProperty("children", out var children) ? children.EnumerateArray().Sum(Count) : 0);
    }

    private static IEnumerable<(string Language, string Text)> Texts(JsonElement element)
    {
        // Only an object with all eight languages is taken as a text. One that lacks a language is
        // walked like any other object, and its plain strings yield nothing.
        if (element.ValueKind == JsonValueKind.Object && Languages.All(l => element.TryGetProperty(l, out _)))
        {
            foreach (var language in Languages)
            {
                yield return (language, element.GetProperty(language).GetString() ?? string.Empty);
            }

            yield break;
        }

        var children = element.ValueKind switch
        {
            JsonValueKind.Object => element.EnumerateObject().Select(static p => p.Value),
            JsonValueKind.Array => element.EnumerateArray(),
            _ => [],
        };
        foreach (var text in children.SelectMany(Texts))
        {
            yield return text;
        }
    }

    /// <summary>
    /// A missing field means no entries, so rewards may leave out what they do not give.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement element, string field)
        => element.TryGetProperty(field, out var array) ? array.EnumerateArray() : [];

    private static IEnumerable<int> Ids(JsonElement element, string field) => Array(element, field).Select(static e => e.GetInt32());

    /// <summary>
    /// Takes an address relative to the content root, without its extension. Comments and trailing
    /// commas are accepted, which strict JSON parsing would reject.
    /// </summary>
    private static JsonDocument Read(string address)
        => JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentAssets.Root, address + ".json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
}
