using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using App.Items.MasterData;
using App.Items.Vevevads.Data;
using App.Localizations.Csv;

namespace App.Items.Csv;

/// <summary>
/// The translators' file of the item and drink texts: one name-and-caption row per item, then per drink. Each row's
/// file name says where its entry lives ("items/ItemDatabase#101"), and its GUID is made from that name, so a row
/// finds its entry again however the file was sorted. Reading one back takes the six translated languages' texts into
/// the authored files; Japanese and English stay as authored, and an empty cell keeps the text it would replace.
/// </summary>
public static class ItemTranslationCsv
{
    public const string ItemsFile = "items/ItemDatabase";
    public const string DrinksFile = "items/VevevadDatabase";

    // The languages a translation brings, with their columns and their keys in the authored files.
    private static readonly (int Name, int Caption, string Key)[] Translated =
    [
        (6, 7, "chinese"), (8, 9, "korean"), (10, 11, "french"), (12, 13, "german"), (14, 15, "spanish"), (16, 17, "italian"),
    ];

    public static string FileNameOf(string file, int id) => $"{file}#{id}";

    /// <summary>The row's GUID: made from its file name, the same on every export.</summary>
    public static Guid GuidOf(string fileName)
    {
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(fileName));
        hash[6] = (byte)((hash[6] & 0x0F) | 0x30);
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        return new Guid(hash, bigEndian: true);
    }

    /// <summary>The whole file: the header, every item's row and every drink's row, in authored order.</summary>
    public static void Export(TextWriter writer, ItemDatabase items, VevevadDatabase drinks)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(drinks);
        var rows = items.Contents.Select(static item => Row(item, FileNameOf(ItemsFile, item.Id)))
            .Concat(drinks.Vevevads.Select(static drink => Row(drink, FileNameOf(DrinksFile, drink.Id))));
        TranslationCsvFile.Write(writer, CsvDataWithNameAndCaption.GetCsvHeader(), rows);
    }

    /// <summary>
    /// Takes a translated file's texts into the authored item and drink files (as read, then changed in place).
    /// Returns how many texts changed.
    /// </summary>
    /// <exception cref="FormatException">The header differs, a row is short, names no entry, or its GUID is not its file name's.</exception>
    public static int Import(TextReader reader, string source, JsonNode items, JsonNode drinks)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(drinks);
        var rows = TranslationCsvFile.Read(reader, CsvDataWithNameAndCaption.GetCsvHeader(), source);
        var changed = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var where = $"{source}, row {i + 1}";
            if (row.Length < CsvDataWithNameAndCaption.ColumnCount)
            {
                throw new FormatException($"{where} has {row.Length} fields; a row has {CsvDataWithNameAndCaption.ColumnCount}.");
            }

            var fileName = row[1];
            if (!Guid.TryParse(row[0], out var guid) || guid != GuidOf(fileName))
            {
                throw new FormatException($"{where}: the GUID \"{row[0]}\" is not the one of \"{fileName}\"; was the row's file name changed?");
            }

            var (entry, nameKey) = Find(fileName, items, drinks) ?? throw new FormatException($"{where}: \"{fileName}\" names no item or drink.");
            foreach (var (name, caption, key) in Translated)
            {
                changed += Take(entry[nameKey]!.AsObject(), key, row[name]) + Take(entry["caption"]!.AsObject(), key, row[caption]);
            }
        }

        return changed;
    }

    private static string Row(ICsvDataCompatible data, string fileName) => data.ToCsvColumn(GuidOf(fileName).ToString(), fileName);

    private static (JsonObject Entry, string NameKey)? Find(string fileName, JsonNode items, JsonNode drinks)
    {
        var hash = fileName.LastIndexOf('#');
        if (hash < 0 || !int.TryParse(fileName.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
        {
            return null;
        }

        var (list, nameKey) = fileName[..hash] switch
        {
            ItemsFile => (items["contents"], "itemName"),
            DrinksFile => (drinks["vevevads"], "vevevadName"),
            _ => (null, string.Empty),
        };
        var entry = list?.AsArray().OfType<JsonObject>().FirstOrDefault(e => (int?)e["id"] == id);
        return entry is null ? null : (entry, nameKey);
    }

    private static int Take(JsonObject table, string key, string? text)
    {
        if (string.IsNullOrEmpty(text) || (string?)table[key] == text)
        {
            return 0;
        }

        table[key] = text;
        return 1;
    }
}
