using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using App.Localizations.Csv;
using Platform.Assets;

namespace App.Talks.FreeTalks;

/// <summary>
/// The free talks' exchange with translators: every line of every conversation of the database as one row of the
/// free-talk CSV, and the translated rows written back into the talk files' texts. An import checks every row first
/// and writes nothing when one names no talk or no line.
/// </summary>
public static class FreeTalkTranslationCsv
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The rows of every talk of the database under <paramref name="contentRoot"/>, a stable id per talk file.</summary>
    public static string Export(string contentRoot)
    {
        var assets = new AssetDatabase(contentRoot);
        FreeTalkAssets.Register(assets);
        using var database = assets.Load<FreeTalkSequenceDatabase>(FreeTalkAssets.DatabaseAddress);
        using var writer = new StringWriter();
        TranslationCsvFile.Write(writer, FreeTalkSequenceCsvData.GetCsvHeader(),
            database.Asset.DataList.Select(static d => new FreeTalkSequenceDataCsv(d).ToCsvColumn(IdOf(d.Name), d.Name)));
        return writer.ToString();
    }

    /// <summary>The talk files with the rows' texts put in, by their path under <paramref name="contentRoot"/>; the files themselves are left alone.</summary>
    /// <exception cref="FormatException">A row names no talk file or no line of it.</exception>
    public static IReadOnlyDictionary<string, string> Import(string contentRoot, string csv, string source)
    {
        ArgumentNullException.ThrowIfNull(csv);
        var files = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        foreach (var columns in TranslationCsvFile.Read(new StringReader(csv), FreeTalkSequenceCsvData.GetCsvHeader(), source))
        {
            var row = new FreeTalkSequenceCsvData(columns);
            var address = columns[1];
            if (!address.StartsWith("talks/", StringComparison.Ordinal) || address.Contains("..", StringComparison.Ordinal))
            {
                throw new FormatException($"{source}: the row '{row.PropertyName}' names '{address}', which is not a talk file.");
            }

            var path = Path.GetFullPath(Path.Combine(contentRoot, address + ".json"));
            if (!path.StartsWith(Path.GetFullPath(Path.Combine(contentRoot, "talks")) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                throw new FormatException($"{source}: the row '{row.PropertyName}' names '{address}', which is outside the talks.");
            }

            if (!files.TryGetValue(path, out var talk))
            {
                talk = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient)! : throw new FormatException($"{source}: no talk file {address}.");
                files[path] = talk;
            }

            var name = row.PropertyName ?? string.Empty;
            var commands = talk["commands"]?.AsArray();
            if (!name.StartsWith("commands_", StringComparison.Ordinal) || !int.TryParse(name.AsSpan("commands_".Length), out var index)
                || commands is null || index < 0 || index >= commands.Count || commands[index]?["scenarioData"] is not JsonObject line)
            {
                throw new FormatException($"{source}: '{name}' is no line of {address}.");
            }

            line["textData"] = new JsonArray(row.Jp, row.En, row.Zh, row.Ko, row.Fr, row.De, row.Es, row.It);
        }

        return files.ToDictionary(static p => p.Key, static p => p.Value.ToJsonString(Indented) + "\n");
    }

    // The same talk gets the same id at every export, so the translators' tools can match rows across rounds.
    private static string IdOf(string name) => new Guid(MD5.HashData(Encoding.UTF8.GetBytes(name))).ToString();
}
