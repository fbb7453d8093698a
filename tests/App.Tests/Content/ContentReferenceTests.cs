/*
 * Checks the authored content by running ContentReferenceWalk from a few root addresses and
 * reading the lists it fills. Two tests walk the real content: one wants no broken edge and a set
 * of distant addresses reached, the other wants a scene for each sequence route met. The last test
 * turns this round and feeds the walk one faulty file in a temporary content folder, to show that
 * faults are reported with their place.
 */
using App.Tests.Localization;

namespace App.Tests.Content;

/// <summary>
/// Everything the story reaches from the chapter database, and from what the chapters open in town (free talks, the
/// tailor's skins), is there and parses; every id names an entry of its table.
/// </summary>
public sealed class ContentReferenceTests
{
    private static readonly string[] Roots =
    [
        "chapters/ChapterDatabase",
        App.Talks.FreeTalks.FreeTalkAssets.DatabaseAddress,
        App.NorivaSkins.MasterData.NorivaSkinDatabase.Address,
    ];

    [Fact]
    public void Every_reference_from_the_chapter_database_outward_names_a_target_that_is_there()
    {
        var walk = new ContentReferenceWalk(ContentAssets.Root);
        walk.Walk(Roots);

        // The message joins all broken edges, so one run shows the whole list.
        Assert.True(walk.Broken.Count == 0, $"{walk.Broken.Count} broken references:\n" + string.Join("\n", walk.Broken));

        // The road's far ends are reached, so a walk that stops early does not pass unseen.
        var unreached = string.Join(", ", new[]
            {
                "chapters/Chapter_26", "quests/QuestDatabase#1", "quests/QuestDatabase#26", "prefabs/quests/Quest_26", "dungeons/Ep26",
                "routes/dungeons/Ep26_2", "levels/dungeons/Ep26_2", "routes/sequences/Ep1_1", "levels/story/sequences/Ep1_1", "routes/EndRoll",
                "shops/ZevivarivShopItems", "talks/free/guild_requests", "kirune/talkers/guildmas", "timelines/dungeons/Ep26GuildMasOpening",
                "magic/master/SpreadShot",
            }.Where(a => !walk.Reached.Contains(a)));
        Assert.True(unreached.Length == 0, "not reached: " + unreached);
    }

    [Fact]
    public void Every_sequence_route_on_the_road_has_a_scene_of_its_own()
    {
        var walk = new ContentReferenceWalk(ContentAssets.Root);
        walk.Walk(Roots);

        Assert.True(walk.SequencesWithoutScene.Count == 0, "sequences the story passes without a line:\n" + string.Join("\n", walk.SequencesWithoutScene));
    }

    /// <summary>
    /// The cases cover an unknown quest id, a missing address, an item id looked up in the table
    /// its itemType selects, a dungeon given by bare name, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "questMasterData": 99 }""", "quest 99 is not in quests/QuestDatabase")]
    [InlineData("""{ "route": "routes/NoSuchPlace" }""", "$.route → routes/NoSuchPlace is missing")]
    [InlineData("""{ "items": [ { "itemType": "Equipment", "itemId": 101 } ] }""", "$.items[0].itemId → equipment 101 is not in equipment/EquipmentDatabase")]
    [InlineData("""{ "dungeon": "Nowhere" }""", "$.dungeon → Nowhere is missing")]
    [InlineData("""{ "broken": [ }""", "does not parse")]
    public void A_broken_reference_is_named_with_its_file_and_place(string json, string expected)
    {
        var root = CopyOfContent();
        try
        {
            File.WriteAllText(Path.Combine(root, "chapters", "Broken.json"), json);
            var walk = new ContentReferenceWalk(root);
            walk.Walk("chapters/Broken");
            // The entry must begin with the faulty file's address, so a fault reported elsewhere
            // does not satisfy the case.
            Assert.Contains(walk.Broken, b => b.StartsWith("chapters/Broken", StringComparison.Ordinal) && b.Contains(expected, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The databases the walk reads ids from, beside a chapter file of the test's own.
    private static string CopyOfContent()
    {
        var root = Directory.CreateTempSubdirectory("vorlen-content-").FullName;
        // The walk's constructor reads these six tables and throws if one is missing, even when a
        // case does not use it.
        foreach (var address in (string[])["quests/QuestDatabase", "items/ItemDatabase", "items/VevevadDatabase", "equipment/EquipmentDatabase", "magic/MagicDatabase", "ultimate/UltimateAbilityDatabase"])
        {
            var to = Path.Combine(root, address + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(ContentAssets.Root, address + ".json"), to);
        }

        Directory.CreateDirectory(Path.Combine(root, "chapters"));
        // The folder stays empty but must exist: the walk treats text as an address only when its
        // first part is a top folder, so without it routes/NoSuchPlace would be passed over and
        // not reported.
        Directory.CreateDirectory(Path.Combine(root, "routes"));
        return root;
    }
}
