/*
 * Feeds 500 seeded mutations of a valid three-slot save file to the save repository and checks how
 * each listing and load ends. BuildFile writes the valid file once and returns it as a JSON tree.
 * For each case Mutate clones that tree, damages it, and returns the bytes, a label and a flag
 * saying whether slots 0 and 2 must survive. The loop puts the bytes over the default file and
 * reads them back through a repository. One Random is passed through all the helpers, so the order
 * of the draws decides what every later case contains.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using App.Tests.Localization;
using Platform.Storage;

namespace App.Tests.Save;

/// <summary>
/// Mutated save files fed to the loader: each ends in a loaded record or a clear error, the file is never touched, and
/// damage inside one slot's value leaves the other slots loadable. The three slots share the default file, so damage to
/// the file's own JSON takes all three with it; the rank file, apart, still loads.
/// </summary>
public sealed class SaveFileFuzzTests : IDisposable
{
    private const int Cases = 500;
    /// <summary>
    /// Fixed, so the case number in a failure message leads back to the same bytes. Adding or
    /// removing a draw in any helper changes the cases after it.
    /// </summary>
    private const int Seed = 20240611;

    private readonly SaveStoreFixture _saves = new();
    private readonly LocaleHost _game = new();

    public void Dispose()
    {
        _game.Dispose();
        _saves.Dispose();
    }

    [Fact]
    public async Task Five_hundred_mutated_save_files_load_or_fail_clearly()
    {
        var random = new Random(Seed);
        var original = BuildFile();
        // Written once, outside the loop, and read back after every case to show that damage to
        // the default file does not reach the rank file.
        await _saves.RankRepository().SaveTo(0, SaveRankData.CreateAllSRankData());
        var outcomes = new Dictionary<string, int>();

        for (var i = 0; i < Cases; i++)
        {
            var (kind, bytes, keepsOtherSlots) = Mutate(i, random, original);
            File.WriteAllBytes(_saves.DefaultFilePath, bytes);
            var repository = _saves.SaveRepository();

            var slots = repository.LoadSaveSlotStates(3);

            foreach (var slot in slots)
            {
                if (slot.Status == SaveSlotStatus.Saved)
                {
                    // A slot reported as saved must also be usable, because a mutation may have
                    // put null or another type where these texts and lists come from.
                    var save = slot.SaveData!.Value;
                    Assert.NotNull(_game.Host.Run(() => save.ToElapsedTimeTextString()));
                    Assert.NotNull(_game.Host.Run(() => save.ToChapterTextString()));
                    Assert.NotNull(save.PlayerItemRepositoryColumns);
                    Assert.NotNull(save.NorivaSkinSettingInfo.UnlockedHair);
                }
                else if (slot.Status == SaveSlotStatus.Damaged)
                {
                    Assert.Contains(SaveFileStore.DefaultFile, slot.Problem);
                }

                var load = repository.Load(slot.Index);
                // The task is not awaited, since that would throw. It has to be finished on return
                // so that its exception can be sorted below.
                Assert.True(load.IsCompleted, $"case {i} ({kind}): the load of slot {slot.Index} did not finish");
                if (load.IsFaulted)
                {
                    // Task.Exception is an AggregateException, so the repository's own error is
                    // the inner one. Any other type, such as a raw JSON error, fails the case.
                    Assert.True(load.Exception!.InnerException is SaveFileCorruptedException or SaveKeyNotFoundException,
                        $"case {i} ({kind}): slot {slot.Index} failed with {load.Exception.InnerException}");
                }
            }

            if (keepsOtherSlots)
            {
                // A slot that did not load gives a null name here, so this checks both that slots
                // 0 and 2 loaded and that they kept their own data.
                Assert.Equal(["Zero", "Two"], new[] { slots[0], slots[2] }.Select(s => s.SaveData?.PlayerName));
            }

            Assert.Equal(bytes, File.ReadAllBytes(_saves.DefaultFilePath));
            Assert.True((await _saves.RankRepository().Load(0)).IsAllSRank);
            // Tallied by kind and by slot 1's status, for example "wrong type: Damaged". The
            // checks after the loop look only at the ending.
            var outcome = $"{kind}: {slots[1].Status}";
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        // The mutations reach both outcomes, so the run is not trivially all-good or all-broken.
        Assert.Contains(outcomes.Keys, k => k.EndsWith(nameof(SaveSlotStatus.Damaged), StringComparison.Ordinal));
        Assert.Contains(outcomes.Keys, k => k.EndsWith(nameof(SaveSlotStatus.Saved), StringComparison.Ordinal));
    }

    private JsonObject BuildFile()
    {
        var store = _saves.OpenStore();
        var repository = _saves.SaveRepository(store);
        repository.SaveTo(0, SaveSamples.Full("Zero")).GetAwaiter().GetResult();
        repository.SaveTo(1, SaveSamples.Full("One")).GetAwaiter().GetResult();
        repository.SaveTo(2, SaveSamples.Full("Two")).GetAwaiter().GetResult();
        _saves.SystemRepository(store).Load();
        return JsonNode.Parse(File.ReadAllBytes(_saves.DefaultFilePath))!.AsObject();
    }

    /// <summary>
    /// The kind cycles with the case number: 500 is 71 * 7 + 3, so kinds 0 to 2 get 72 cases and
    /// the others 71. The flag is false where the damage can stop the whole file from parsing.
    /// </summary>
    private static (string Kind, byte[] Bytes, bool KeepsOtherSlots) Mutate(int i, Random random, JsonObject original)
    {
        // The helpers edit the tree in place, so without the clone damage would pile up from case
        // to case.
        var file = original.DeepClone().AsObject();
        var whole = Encoding.UTF8.GetBytes(file.ToJsonString());
        switch (i % 7)
        {
            case 0:
                // The length drawn is at most one less than the full length, so at least one byte
                // is lost, and a draw of 0 gives an empty file.
                return ("truncated file", whole[..random.Next(whole.Length)], false);
            case 1:
                for (var flips = random.Next(1, 9); flips > 0; flips--)
                {
                    // One flip can leave valid JSON: bit 3 turns the digit 0 (0x30) into 8 (0x38).
                    // Two flips can also hit the same bit and cancel out.
                    whole[random.Next(whole.Length)] ^= (byte)(1 << random.Next(8));
                }

                return ("bit-flipped file", whole, false);
            case 2:
                ReplaceRandomNode(file, random, WrongType(random));
                return ("wrong type", Encoding.UTF8.GetBytes(file.ToJsonString()), true);
            case 3:
                ReplaceRandomNode(file, random, HugeNumber(random));
                return ("huge number", Encoding.UTF8.GetBytes(file.ToJsonString()), true);
            case 4:
                ReplaceRandomNode(file, random, Nested(random.Next(5, 40), random));
                return ("deep nesting", Encoding.UTF8.GetBytes(file.ToJsonString()), true);
            case 5:
                // Depths run from 70 to 399, above the 64 levels System.Text.Json reads by
                // default. The previous kind stops at 39.
                ReplaceRandomNode(file, random, Nested(random.Next(70, 400), random));
                return ("nesting past the limit", Encoding.UTF8.GetBytes(file.ToJsonString()), false);
            default:
                TruncateRandomContainer(file["SaveData_1"]!, random);
                return ("truncated value", Encoding.UTF8.GetBytes(file.ToJsonString()), true);
        }
    }

    /// <summary>Replaces a node inside slot 1's value, the value itself included.</summary>
    private static void ReplaceRandomNode(JsonObject file, Random random, JsonNode? replacement)
    {
        // Collect adds only descendants, so the slot's value is put in first. If it is the one
        // chosen, its parent is the file object and the whole slot is replaced.
        var nodes = new List<JsonNode> { file["SaveData_1"]! };
        Collect(file["SaveData_1"]!, nodes);
        var chosen = nodes[random.Next(nodes.Count)];
        switch (chosen.Parent)
        {
            case JsonObject parent:
                parent[chosen.GetPropertyName()] = replacement;
                break;
            case JsonArray array:
                array[chosen.GetElementIndex()] = replacement;
                break;
        }
    }

    /// <summary>Cuts an object or array of slot 1 short, as a write stopped part-way through it would.</summary>
    private static void TruncateRandomContainer(JsonNode value, Random random)
    {
        var containers = new List<JsonNode> { value };
        Collect(value, containers);
        containers.RemoveAll(n => n is not (JsonObject or JsonArray));
        switch (containers[random.Next(containers.Count)])
        {
            case JsonObject obj:
                // Keeps a random number of leading members: with three members, a draw of 1 drops
                // the last two, 0 empties the object and 3 changes nothing. The names are copied
                // to a list because the object changes during the loop.
                foreach (var name in obj.Select(p => p.Key).Skip(random.Next(obj.Count + 1)).ToList())
                {
                    obj.Remove(name);
                }

                break;
            case JsonArray array:
                while (array.Count > 0 && random.Next(2) == 0)
                {
                    array.RemoveAt(array.Count - 1);
                }

                break;
        }
    }

    /// <summary>
    /// Walks depth first and leaves out the starting node. JSON nulls are skipped because they have
    /// no node to replace.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject obj => obj.Select(p => p.Value),
            JsonArray array => array,
            _ => [],
        };
        foreach (var child in children)
        {
            if (child is not null)
            {
                into.Add(child);
                Collect(child, into);
            }
        }
    }

    /// <summary>
    /// A value can still fit where it lands, such as true in place of a flag, so the test does not
    /// demand that this kind ends in damage.
    /// </summary>
    private static JsonNode? WrongType(Random random) => random.Next(7) switch
    {
        0 => JsonValue.Create("Hard"),
        1 => JsonValue.Create(true),
        2 => null,
        3 => new JsonArray(1, "two", null),
        4 => new JsonObject { ["$type"] = "System.IO.FileInfo, System.IO.FileSystem", ["fileName"] = "/etc/passwd" },
        5 => JsonValue.Create(-1),
        _ => JsonValue.Create(2.5),
    };

    /// <summary>
    /// Parsed from text because no C# int or double could carry some of these: 1e400 is beyond
    /// double, and 2147483648 is one more than int holds.
    /// </summary>
    private static JsonNode HugeNumber(Random random) => JsonNode.Parse(random.Next(6) switch
    {
        0 => "1e400",
        1 => "99999999999999999999999999",
        2 => "-2147483649",
        3 => "3.4028235e38",
        4 => "1e-400",
        _ => "2147483648",
    })!;

    private static JsonNode Nested(int depth, Random random)
    {
        // Built from the inside out: at depth 2, an array and then an object give {"a":[0]}.
        JsonNode node = JsonValue.Create(0);
        for (var level = 0; level < depth; level++)
        {
            node = random.Next(2) == 0 ? new JsonArray(node) : new JsonObject { ["a"] = node };
        }

        return node;
    }
}
