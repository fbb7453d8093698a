/*
 * Turns JSON files into the free documents that scenes draw from, refusing malformed ones while
 * they load. Load registers the readers on the given asset database, then requests the one
 * database address; that request reaches ReadDatabase, which loads each listed address through
 * ReadDocument. The file records mirror the JSON as written, and the source-generated context sets
 * how strictly it is parsed.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using App.Localizations;
using App.Systems.TextData;
using Platform.Assets;

namespace App.Talks.FreeDocuments;

/// <summary>Teaches an asset database to read the free documents and their database by address.</summary>
public static class FreeDocumentAssets
{
    public const string DatabaseAddress = "talks/free_document_database";

    /// <summary>
    /// Keys are held weakly and compared by reference, so an entry here does not keep its asset
    /// database alive.
    /// </summary>
    private static readonly ConditionalWeakTable<AssetDatabase, object> Registered = new();

    /// <summary>Adds the readers once per database; later calls do nothing.</summary>
    public static void Register(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var added = false;
        // The factory runs only when the database has no entry yet, so on a repeat call added
        // stays false and the readers are not added again.
        Registered.GetValue(assets, _ =>
        {
            added = true;
            return new object();
        });
        if (added)
        {
            assets.AddReader(ReadDatabase);
            assets.AddReader(ReadDocument);
        }
    }

    /// <summary>The shipped database, read through <paramref name="assets"/>.</summary>
    public static FreeDocumentDatabase Load(AssetDatabase assets)
    {
        Register(assets);
        using var handle = assets.Load<FreeDocumentDatabase>(DatabaseAddress);
        return handle.Asset;
    }

    private static FreeDocumentDatabase ReadDatabase(AssetReadRequest request)
    {
        var file = request.ReadJson(FreeDocumentJsonContext.Default.FreeDocumentDatabaseFile);
        return new FreeDocumentDatabase([.. file.DataList.Select((a, i) => request.Load<FreeDocumentData>(a, $"dataList[{i}]"))]);
    }

    private static FreeDocumentData ReadDocument(AssetReadRequest request)
    {
        var file = request.ReadJson(FreeDocumentJsonContext.Default.FreeDocumentFile);
        // Equal ends pass, so 3 to 3 fits chapter 3 alone; 5 to 3 throws, because IsMatchCondition
        // could never hold for it. An unlimited document ignores its range there, so it goes
        // unchecked here.
        if (file.IsLimitedFreeDocument && file.StartChapterIndex > file.EndChapterIndex)
        {
            throw request.Error($"startChapterIndex {file.StartChapterIndex} is after endChapterIndex {file.EndChapterIndex}");
        }

        // The indexing from t[0] to t[7] below relies on exactly eight entries; null entries,
        // which the array type admits, are refused too.
        if (file.TextTable.Length != 8 || file.TextTable.Any(string.IsNullOrWhiteSpace))
        {
            throw request.Error("textTable needs the text in all eight languages (ja, en, zh-Hans, ko, fr, de, es, it)");
        }

        var t = file.TextTable;
        return new FreeDocumentData
        {
            Name = request.Address,
            Type = file.Type,
            IsLimitedFreeDocument = file.IsLimitedFreeDocument,
            StartChapterIndex = file.StartChapterIndex,
            EndChapterIndex = file.EndChapterIndex,
            TextTable = new TextTable(new LocalizeLargeStringTable(t[0], t[1], t[2], t[3], t[4], t[5], t[6], t[7])),
        };
    }
}

internal sealed record FreeDocumentDatabaseFile([property: JsonRequired] string[] DataList);

/// <summary>
/// Leaving out the last three properties gives an unlimited document; leaving out either of the
/// first two fails the parse.
/// </summary>
internal sealed record FreeDocumentFile(
    [property: JsonRequired] FreeDocumentType Type,
    [property: JsonRequired] string?[] TextTable,
    bool IsLimitedFreeDocument = false,
    int StartChapterIndex = 0,
    int EndChapterIndex = 0);

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(FreeDocumentDatabaseFile))]
[JsonSerializable(typeof(FreeDocumentFile))]
internal sealed partial class FreeDocumentJsonContext : JsonSerializerContext;
