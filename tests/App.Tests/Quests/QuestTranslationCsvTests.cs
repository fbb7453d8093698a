/*
 * Checks the trip of the quest database JSON out to the translators' CSV and back, through
 * QuestTranslationCsv's Export and Import. The tests share the authored JSON and hand Import that
 * text, a sheet and the file name its errors quote. Hand-built sheets need the full eleven-column
 * header and, for a row to be taken, a GUID from GuidOf that agrees with the quest number in
 * FileName.
 */
using App.Quests;
using App.Tests.Localization;

namespace App.Tests.Quests;

/// <summary>The translators' exchange of the quest database: out and back unchanged, a translation taken in, a row that names nothing refused.</summary>
public sealed class QuestTranslationCsvTests
{
    /// <summary>
    /// Kept as raw text because the round trip compares strings, so spacing and key order count as
    /// well as values.
    /// </summary>
    private static readonly string Database = File.ReadAllText(Path.Combine(ContentAssets.Root, "quests", "QuestDatabase.json"));

    [Fact]
    public void The_authored_database_goes_out_and_comes_back_unchanged()
    {
        var csv = QuestTranslationCsv.Export(Database);

        var (json, applied, skipped) = QuestTranslationCsv.Import(Database, csv, "quests.csv");

        Assert.StartsWith("GUID,FileName,Name,JP,EN,ZH,KO,FR,DE,ES,IT\n", csv, StringComparison.Ordinal);
        // An exact count tied to the authored content: exporting more rows that Import passes over
        // changes it.
        Assert.Equal(52, skipped);
        Assert.True(applied > 26);
        Assert.Equal(Database, json);
    }

    [Fact]
    public void A_translated_message_takes_the_six_new_languages_and_keeps_its_japanese_and_english()
    {
        var guid = QuestTranslationCsv.GuidOf(2);
        var csv = "GUID,FileName,Name,JP,EN,ZH,KO,FR,DE,ES,IT\n"
            + $"{guid},Quest_02,unlockInfoMessages_0,ignored,ignored,zh2,ko2,fr2,de2,es2,it2\n"
            + $"{guid},Quest_02,title,a,b,c,d,e,f,g,h\n";

        var (json, applied, skipped) = QuestTranslationCsv.Import(Database, csv, "quests.csv");

        Assert.Equal((1, 1), (applied, skipped));
        Assert.Contains("\"french\": \"fr2\"", json, StringComparison.Ordinal);
        Assert.Contains("遺跡の調査隊から、感謝の品が届きました。", json, StringComparison.Ordinal);
        Assert.DoesNotContain("\"ignored\"", json, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Quest_02", "unlockInfoMessages_9", "quest 2 has no entry \"unlockInfoMessages_9\"")]
    [InlineData("Quest_02", "harvonneUnlockInfoMessages_0", "quest 2 has no entry")]
    [InlineData("Quest_40", "unlockInfoMessages_0", "the database has no quest 40")]
    [InlineData("Chapter_02", "unlockInfoMessages_0", "\"Chapter_02\" names no quest")]
    public void A_row_that_names_no_quest_or_entry_stops_the_import_naming_its_row(string fileName, string name, string problem)
    {
        // Quest 40 gets its own GUID so that the missing quest is what fails, not a GUID that
        // belongs to quest 2.
        var guid = fileName == "Quest_40" ? QuestTranslationCsv.GuidOf(40) : QuestTranslationCsv.GuidOf(2);
        var csv = $"GUID,FileName,Name,JP,EN,ZH,KO,FR,DE,ES,IT\n{guid},{fileName},{name},a,b,c,d,e,f,g,h\n";

        var error = Assert.Throws<FormatException>(() => QuestTranslationCsv.Import(Database, csv, "quests.csv"));

        // The header is row 1, so the first data row is reported as row 2.
        Assert.Contains("quests.csv, row 2", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_row_under_another_quests_guid_is_refused()
    {
        var csv = $"GUID,FileName,Name,JP,EN,ZH,KO,FR,DE,ES,IT\n{QuestTranslationCsv.GuidOf(3)},Quest_02,unlockInfoMessages_0,a,b,c,d,e,f,g,h\n";

        Assert.Contains("is not quest 2's", Assert.Throws<FormatException>(() => QuestTranslationCsv.Import(Database, csv, "quests.csv")).Message, StringComparison.Ordinal);
    }
}
