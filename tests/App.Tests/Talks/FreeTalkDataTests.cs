/*
 * Covers free-talk data at three levels: the matching rule and trigger names on objects built in
 * memory, the csv rows of FreeTalkSequenceDataCsv, and the authored talks loaded from the content.
 * The csv tests export a talk and import a row into the same object, so the translation shows up
 * in its commands. The content test goes through the loaded database, collects its findings and
 * fails once at the end; it uses TalkerFile to get from a character type to the talker asset that
 * must speak for it.
 */
using System.Text.RegularExpressions;
using App.Localizations.Csv;
using App.Talks.FreeTalks;
using App.Tests.Localization;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Talkers;
using static App.Talks.FreeTalks.FreeTalkCharacterType;

namespace App.Tests.Talks;

/// <summary>Which conversation a place is offered, the commands' trigger names, the translators' rows, and the authored talks.</summary>
public sealed partial class FreeTalkDataTests
{
    /// <summary>
    /// The columns are limited, start chapter, offered casts, chapter and expected match; the end
    /// is fixed at 5 in the test. So 3 and 5 match, 2 and 6 do not, and an unlimited talk ignores
    /// the chapter, even -5. One fitting cast among several is enough, but a reversed or shorter
    /// cast fails.
    /// </summary>
    public static TheoryData<bool, int, FreeTalkCharacterType[][], int, bool> Conditions => new()
    {
        { false, 0, [[MobMagiBlue, MobRogue]], -5, true },
        { true, 3, [[MobMagiBlue, MobRogue]], 3, true },
        { true, 3, [[MobMagiBlue, MobRogue]], 5, true },
        { true, 3, [[MobMagiBlue, MobRogue]], 6, false },
        { true, 3, [[MobMagiBlue, MobRogue]], 2, false },
        { false, 0, [[MobRogue, MobMagiBlue]], 0, false },
        { false, 0, [[Noriva], [MobMagiBlue, MobRogue]], 0, true },
        { false, 0, [], 0, false },
        { false, 0, [[MobMagiBlue]], 0, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_conversation_matches_its_exact_cast_in_order_within_its_chapters(bool limited, int start, FreeTalkCharacterType[][] casts, int chapter, bool matches)
    {
        var data = new FreeTalkSequenceData { RequireCharacterTypes = [MobMagiBlue, MobRogue], IsLimitedFreeTalk = limited, StartChapterIndex = start, EndChapterIndex = 5 };

        Assert.Equal(matches, data.IsMatchCondition(casts, chapter));
    }

    [Fact]
    public void An_empty_requirement_matches_only_an_empty_cast()
    {
        // With no required types, a place with an empty cast matches but a cast of one does not:
        // the comparison is for equality, not for containing the required types.
        var data = new FreeTalkSequenceData();

        Assert.True(data.IsMatchCondition([[]], 0));
        Assert.False(data.IsMatchCondition([[Noriva]], 0));
    }

    /// <summary>
    /// Only UserDefinedTrigger uses the given name, with null becoming an empty string; a value
    /// outside the enum also gives an empty string instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(BodyAnimationTrigger.Idle, "Wave", "Idle")]
    [InlineData(BodyAnimationTrigger.UserDefinedTrigger, "Wave", "Wave")]
    [InlineData(BodyAnimationTrigger.UserDefinedTrigger, null, "")]
    [InlineData((BodyAnimationTrigger)5, "Wave", "")]
    public void A_command_names_its_body_trigger(BodyAnimationTrigger trigger, string? user, string expected)
        => Assert.Equal(expected, new FreeTalkCharacterAnimationProperty(Noriva, trigger, user, null).BodyAnimationTriggerName);

    [Fact]
    public void Three_commands_export_three_rows_quoted_where_needed_and_come_back_as_translations()
    {
        var talker = new KiruneTalkerData(new KiruneMultiLanguageTextData("ノリヴァ", "Noriva", "诺莉娃", "노리바", "Noriva", "Noriva", "Noriva", "Noriva"));
        // The third command has no line, so it yields no row, yet it still counts in the
        // numbering: the rows are commands_0, commands_1 and commands_3.
        var data = new FreeTalkSequenceData
        {
            Name = "talks/free/sample",
            Commands = [Command(talker, "one"), Command(talker, "Hi, \"you\""), new FreeTalkSequenceCommand(), Command(talker, "three")],
        };
        var csv = new FreeTalkSequenceDataCsv(data);

        var rows = csv.ToCsvColumn("g", "sample").Split('\n');

        // Exactly three parts also means that the text ends without a line break, which would add
        // an empty fourth.
        Assert.Equal(3, rows.Length);
        // A plain Split works for column 2 because the quoted text with its comma only comes later
        // in the row.
        Assert.Equal(["commands_0", "commands_1", "commands_3"], rows.Select(static r => r.Split(',')[2]));
        // The comma and quotes force the field into quotes, with each inner quote doubled; the
        // plain names beside it stay unquoted.
        Assert.StartsWith("g,sample,commands_1,ノリヴァ,Noriva,\"Hi, \"\"you\"\"\",\"Hi, \"\"you\"\"\",诺莉娃,", rows[1], StringComparison.Ordinal);
        Assert.Equal(FreeTalkSequenceCsvData.ColumnCount, csv.GetCsvHeader().Split(',').Length);

        csv.Import(new FreeTalkSequenceCsvData("commands_3", null, null, null, null, null, null, null, null, "三", "Three", "三", "셋", "Trois", "Drei", "Tres", "Tre"));
        // Language 5 is German here: the eight translations close the row in language order from
        // 0, so "Drei" is the sixth of them. The row is found by its commands_3 key and changes
        // the talk in place.
        Assert.Equal("Drei", data.Commands[3].ScenarioData!.TextData.GetTextBy(5));
        // The talk has commands 0 to 3, so index 9 must be refused and not ignored.
        Assert.Throws<FormatException>(() => csv.Import(new FreeTalkSequenceCsvData("commands_9", null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null)));
    }

    [Fact]
    public void Exporting_a_line_without_a_speaker_fails_at_that_command()
    {
        var data = new FreeTalkSequenceData { Commands = [Command(null, "nobody")] };

        // The message has to name the command, since that is how the faulty line is found in a
        // long talk.
        Assert.Contains("commands_0", Assert.Throws<InvalidOperationException>(() => new FreeTalkSequenceDataCsv(data).ToCsvColumn("g", "f")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_free_talk_loads_speaks_in_eight_languages_with_its_own_cast_and_every_band_has_talks()
    {
        var assets = ContentAssets.Create();
        FreeTalkAssets.Register(assets);
        using var database = assets.Load<FreeTalkSequenceDatabase>(FreeTalkAssets.DatabaseAddress);
        var problems = new List<string>();
        // This runs over the enum and not over the talks, so a character type needs a talker file
        // even before a talk uses it.
        foreach (var type in Enum.GetValues<FreeTalkCharacterType>())
        {
            if (!File.Exists(Path.Combine(ContentAssets.Root, "kirune", "talkers", TalkerFile(type) + ".json")))
            {
                problems.Add($"{type}: no talker kirune/talkers/{TalkerFile(type)}");
            }
        }

        foreach (var talk in database.Asset.DataList)
        {
            var cast = talk.RequireCharacterTypes.Select(static t => "kirune/talkers/" + TalkerFile(t)).ToHashSet();
            // Only commands that play a line are counted; those with just animations or sounds are
            // free, and 3 and 6 are both allowed.
            if (talk.Commands.Count(static c => c.IsPlayScenario) is < 3 or > 6)
            {
                problems.Add($"{talk.Name}: {talk.Commands.Count(static c => c.IsPlayScenario)} lines");
            }

            foreach (var (command, i) in talk.Commands.Select(static (c, i) => (c, i)))
            {
                // Animations and sounds may only target types of the talk's own cast, because a
                // place running the talk has no other models.
                var targets = command.AnimationProperties.Select(static a => a.TargetCharacterType).Concat(command.SoundInfoList.Select(static s => s.TargetCharacterType));
                problems.AddRange(targets.Where(t => !talk.RequireCharacterTypes.Contains(t)).Select(t => $"{talk.Name}[{i}]: {t} is not in the cast"));
                if (command.ScenarioData is not { } line)
                {
                    continue;
                }

                if (Enumerable.Range(0, 8).Any(l => string.IsNullOrWhiteSpace(line.TextData.GetTextBy(l))))
                {
                    problems.Add($"{talk.Name}[{i}]: a language is missing");
                }

                // The speaker is compared by reference, which relies on the asset manager handing
                // out one instance per address. A talker with equal names loaded apart from it
                // would be reported.
                if (line.TalkerData is null || !talk.RequireCharacterTypes.Any(t => ReferenceEquals(line.TalkerData, assets.Load<KiruneTalkerData>("kirune/talkers/" + TalkerFile(t)).Asset)))
                {
                    problems.Add($"{talk.Name}[{i}]: spoken by someone outside {string.Join(", ", cast)}");
                }
            }
        }

        // The chapter bands 1–5 … 21–26, each with three talks of its own at least.
        foreach (var (start, end) in new[] { (1, 5), (6, 10), (11, 15), (16, 20), (21, 26) })
        {
            // A talk counts only if it is limited and spans the whole band: 1 to 10 counts for
            // both 1–5 and 6–10, while 2 to 5 counts for neither. Unlimited talks cannot fill a
            // band.
            var count = database.Asset.DataList.Count(t => t.IsLimitedFreeTalk && t.StartChapterIndex <= start && t.EndChapterIndex >= end);
            if (count < 3)
            {
                problems.Add($"{count} talks for chapters {start}–{end}");
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>A cast member's talker file: a main character's name in lower case, a townsperson's in snake case.</summary>
    public static string TalkerFile(FreeTalkCharacterType type)
        => (int)type < 200 ? type.ToString().ToLowerInvariant() : SnakeCase().Replace(type.ToString(), "_$1").ToLowerInvariant();

    /// <summary>
    /// The same text stands in for each of the eight languages, so a test need not care which one
    /// is read.
    /// </summary>
    private static FreeTalkSequenceCommand Command(KiruneTalkerData? talker, string text)
        => new() { IsPlayScenario = true, ScenarioData = new KiruneScenarioData(talker, new KiruneMultiLanguageTextData(text, text, text, text, text, text, text, text)) };

    /// <summary>
    /// Finds a capital that follows a lower-case letter, so the first letter gets no underscore:
    /// MobMagiBlue becomes Mob_Magi_Blue and, once lowered, mob_magi_blue.
    /// </summary>
    [GeneratedRegex("(?<=[a-z])([A-Z])")]
    private static partial Regex SnakeCase();
}
