/*
 * Tests how RandomFreeTalkAssignExecutor hands the conversations of a FreeTalkSequenceDatabase to
 * places. Places builds the executor, one player per cast and one assigner per player inside the
 * host; Execute then runs with a database and a chapter, and the tests read the outcome from each
 * player's SequenceData. One test fixes the rules on cast, chapter and sharing, the other the
 * random order. xUnit constructs the class for each test case, so no host or place carries over
 * between cases.
 */
using App.Talks.Characters;
using App.Talks.FreeTalks;
using Platform.Engine;
using Platform.Hosting;
using static App.Talks.FreeTalks.FreeTalkCharacterType;

namespace App.Tests.Talks;

/// <summary>Conversations given to places by cast and chapter, each at most once, with a seeded shuffle.</summary>
public sealed class FreeTalkAssignmentTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.Scenes.Register("Town", static _ => { }));

    public FreeTalkAssignmentTests() => _host.LoadScene("Town");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(6, "limited", "default")]
    [InlineData(7, "default", "default")]
    public void Two_places_of_one_cast_share_no_conversation_and_a_limited_one_follows_its_chapters(int chapter, string first, string second)
    {
        // Both places start with this talk and it is not in the database given to Execute, so a
        // place that ends with "default" was handed nothing new.
        var defaultTalk = Talk("default", [MobMagiBlue, MobRogue]);
        var (executor, players) = Places(defaultTalk, [MobMagiBlue, MobRogue], [MobMagiBlue, MobRogue]);
        // Offered in chapters 4 to 6: chapter 6 still matches but only the first place may take
        // it, while chapter 7 is past the end and both places keep their default.
        var limited = Talk("limited", [MobMagiBlue, MobRogue], 4, 6);
        var elsewhere = Talk("elsewhere", [Noriva]);

        _host.Run(() => executor.Execute(new FreeTalkSequenceDatabase([elsewhere, limited]), chapter));

        Assert.Equal([first, second], players.Select(static p => p.SequenceData!.Name));
    }

    [Fact]
    public void A_seeded_shuffle_gives_the_same_places_the_same_talks_and_every_talk_goes_to_one_place_at_most()
    {
        var talks = Enumerable.Range(0, 6).Select(i => Talk($"t{i}", [Uketsuke, GuildMas])).ToArray();
        // Builds fresh players and a fresh Random on each call, so equal results for seed 7 come
        // from the seed and not from state left by an earlier call.
        string[] Assigned(int seed)
        {
            var (executor, players) = Places(null, [Uketsuke, GuildMas], [Uketsuke, GuildMas], [Uketsuke, GuildMas]);
            executor.RandomSource = new Random(seed);
            _host.Run(() => executor.Execute(new FreeTalkSequenceDatabase(talks), 0));
            return [.. players.Select(static p => p.SequenceData!.Name)];
        }

        var once = Assigned(7);

        Assert.Equal(once, Assigned(7));
        Assert.Equal(3, once.Distinct().Count());
        // A single other seed could happen to give the same order, so it is enough that one of the
        // seeds 1 to 20 differs.
        Assert.Contains(Enumerable.Range(1, 20), s => !Assigned(s).SequenceEqual(once));
    }

    /// <summary>
    /// Giving a start chapter is what makes a talk limited; an end without a start would be stored
    /// but leave the talk unlimited.
    /// </summary>
    private static FreeTalkSequenceData Talk(string name, FreeTalkCharacterType[] cast, int? start = null, int? end = null)
        => new() { Name = name, RequireCharacterTypes = cast, IsLimitedFreeTalk = start is not null, StartChapterIndex = start ?? 0, EndChapterIndex = end ?? 0 };

    private (RandomFreeTalkAssignExecutor Executor, FreeTalkSequencePlayer[] Players) Places(FreeTalkSequenceData? authored, params FreeTalkCharacterType[][] casts)
        => _host.Run(() =>
        {
            var executor = new GameObject("Assign").AddComponent<RandomFreeTalkAssignExecutor>();
            var players = casts.Select((cast, i) =>
            {
                var place = new GameObject($"Place {i}");
                var player = place.AddComponent<FreeTalkSequencePlayer>();
                player.Characters = [.. cast.Select(t =>
                {
                    var c = new GameObject(t.ToString(), place.Transform).AddComponent<FreeTalkCharacter>();
                    c.Type = t;
                    return c;
                })];
                player.AssignSequenceData(authored);
                return player;
            }).ToArray();
            executor.Assigners = [.. players.Select(static p =>
            {
                var a = p.GameObject.AddComponent<FreeTalkAssigner>();
                a.SequencePlayer = p;
                return a;
            })];
            return (executor, players);
        });
}
