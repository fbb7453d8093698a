using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using App.Localizations;
using App.Localizations.Csv;

namespace App.Quests;

/// <summary>
/// The translators' exchange of the quest database: every quest's texts out as CSV rows, and the rows of the three
/// message arrays back in, entry by entry, keeping each entry's Japanese and English. Each quest's rows carry a GUID made
/// from its id and the file name "Quest_NN"; title and description rows go out for reference and are not taken back.
/// </summary>
public static partial class QuestTranslationCsv
{
    private static readonly string[] Languages = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"];
    private static readonly string[] Arrays = ["unlockInfoMessages", "harvonneUnlockInfoMessages", "questBoardRewardMessages"];

    /// <summary>The header line and every quest's rows, quests in id order.</summary>
    public static string Export(string databaseJson)
    {
        var contents = Contents(Parse(databaseJson));
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        var rows = contents.OrderBy(static p => Id(p.Key)).Select(static p => Quest(p.Value!.AsObject()).ToCsvColumn(GuidOf(Id(p.Key)), FileNameOf(Id(p.Key))));
        TranslationCsvFile.Write(writer, CsvDataWithName.GetCsvHeader(), rows);
        return writer.ToString();
    }

    /// <summary>
    /// The database with the translated rows applied. Every row names its quest by its file name and GUID; a row whose
    /// quest, GUID or entry the database lacks is refused, naming it, and nothing is applied.
    /// </summary>
    /// <exception cref="FormatException">The CSV or one of its rows cannot be applied.</exception>
    public static (string DatabaseJson, int Applied, int Skipped) Import(string databaseJson, string csv, string source)
    {
        ArgumentNullException.ThrowIfNull(csv);
        var root = Parse(databaseJson);
        var contents = Contents(root);
        var rows = TranslationCsvFile.Read(new StringReader(csv), CsvDataWithName.GetCsvHeader(), source);
        var applied = 0;
        var skipped = 0;
        for (var r = 0; r < rows.Count; r++)
        {
            var columns = rows[r];
            var where = $"{source}, row {r + 2}";
            if (columns.Length < 3)
            {
                throw new FormatException($"{where}: a row has a GUID, a file name, a name and the eight texts.");
            }

            var id = IdOf(columns[1]) ?? throw new FormatException($"{where}: \"{columns[1]}\" names no quest; the file names are Quest_01 to Quest_{contents.Count:00}.");
            if (contents[id.ToString(CultureInfo.InvariantCulture)] is not JsonObject questNode)
            {
                throw new FormatException($"{where}: the database has no quest {id}.");
            }

            if (!string.Equals(columns[0], GuidOf(id), StringComparison.OrdinalIgnoreCase))
            {
                throw new FormatException($"{where}: the GUID {columns[0]} is not quest {id}'s ({GuidOf(id)}).");
            }

            var row = new CsvDataWithName(columns);
            if (row.Name is "title" or "description")
            {
                skipped++;
                continue;
            }

            if (!TryApply(questNode, row))
            {
                throw new FormatException($"{where}: quest {id} has no entry \"{row.Name}\".");
            }

            applied++;
        }

        var comments = string.Concat(HeaderComments(databaseJson).Select(static c => "// " + c + "\n"));
        return (comments + root.ToJsonString(WriteOptions) + "\n", applied, skipped);
    }

    /// <summary>The GUID of quest <paramref name="id"/>'s rows: the same on every export.</summary>
    public static string GuidOf(int id)
        => new Guid(MD5.HashData(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"quest:{id}")))).ToString();

    public static string FileNameOf(int id) => string.Create(CultureInfo.InvariantCulture, $"Quest_{id:00}");

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [GeneratedRegex("^(?:unlockInfoMessages|harvonneUnlockInfoMessages|questBoardRewardMessages)_(\\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex EntryName();

    // Applies one message row through the definition's own import, then writes the entry back.
    private static bool TryApply(JsonObject questNode, CsvDataWithName row)
    {
        var match = EntryName().Match(row.Name ?? string.Empty);
        var array = Arrays.FirstOrDefault(a => row.Name?.StartsWith(a + "_", StringComparison.Ordinal) == true);
        if (!match.Success || array is null || questNode[array] is not JsonArray entries
            || !int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= entries.Count)
        {
            return false;
        }

        var quest = Quest(questNode);
        switch (array)
        {
            case "unlockInfoMessages":
                quest.UpdateUnlockInfoMessagesBy(match, row);
                entries[index] = Node(quest.UnlockInfoMessages![index]);
                break;
            case "harvonneUnlockInfoMessages":
                quest.UpdateHarvonneUnlockInfoMessagesBy(match, row);
                entries[index] = Node(quest.HarvonneUnlockInfoMessages![index]);
                break;
            default:
                quest.UpdateQuestBoardRewardMessagesBy(match, row);
                entries[index] = Node(quest.QuestBoardRewardMessages![index]);
                break;
        }

        return true;
    }

    private static QuestMasterData Quest(JsonObject node)
        => new(Table(node["title"]), Table(node["description"]), default, new QuestScoreRankRewards(QuestReward.Empty, QuestReward.Empty, QuestReward.Empty, QuestReward.Empty))
        {
            UnlockInfoMessages = Tables(node["unlockInfoMessages"]),
            HarvonneUnlockInfoMessages = Tables(node["harvonneUnlockInfoMessages"]),
            QuestBoardRewardMessages = Tables(node["questBoardRewardMessages"]),
        };

    private static LocalizeLargeStringTable[]? Tables(JsonNode? node) => node is JsonArray array ? [.. array.Select(Table)] : null;

    private static LocalizeLargeStringTable Table(JsonNode? node)
    {
        string? Text(int i) => node?[Languages[i]]?.GetValue<string>();
        return new LocalizeLargeStringTable(Text(0), Text(1), Text(2), Text(3), Text(4), Text(5), Text(6), Text(7));
    }

    private static JsonObject Node(LocalizeLargeStringTable table)
    {
        var node = new JsonObject();
        for (var i = 0; i < Languages.Length; i++)
        {
            node[Languages[i]] = table.GetLocaleString((LocaleType)i);
        }

        return node;
    }

    private static JsonNode Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            ?? throw new FormatException("The quest database is empty.");
    }

    private static JsonObject Contents(JsonNode root)
        => root["contents"] as JsonObject ?? throw new FormatException("The quest database has no \"contents\".");

    private static int Id(string key) => int.Parse(key, NumberStyles.None, CultureInfo.InvariantCulture);

    private static int? IdOf(string fileName)
        => fileName.StartsWith("Quest_", StringComparison.Ordinal) && int.TryParse(fileName.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;

    private static List<string> HeaderComments(string json)
        => [.. json.Split('\n').TakeWhile(static l => l.TrimStart().StartsWith("//", StringComparison.Ordinal)).Select(static l => l.TrimStart()[2..].Trim())];
}
