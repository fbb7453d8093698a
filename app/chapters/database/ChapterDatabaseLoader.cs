using System.Text.Json.Serialization;
using Platform.Assets;
using Platform.Engine;

namespace App.Chapters;

/// <summary>The chapter database as authored: one template name per chapter index.</summary>
public sealed class ChapterDatabaseData
{
    [JsonPropertyName("chapterManagers")]
    public string?[]? ChapterManagers { get; init; }
}

[JsonSerializable(typeof(ChapterDatabaseData))]
public sealed partial class ChaptersJsonContext : JsonSerializerContext;

/// <summary>Reads the chapter database and finds each named template among the game's chapter manager templates.</summary>
public static class ChapterDatabaseLoader
{
    /// <exception cref="AssetNotFoundException">The database asset is missing.</exception>
    /// <exception cref="AssetFormatException">It cannot be read.</exception>
    /// <exception cref="ChapterDatabaseDataException">It lists no chapter, or names a template the game does not have.</exception>
    public static ChapterDatabase Load(AssetDatabase assets, IReadOnlyDictionary<string, GameObjectTemplate> templates, string address = ChapterDatabase.Address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(templates);
        assets.AddJsonTypeInfoResolver(ChaptersJsonContext.Default);
        using var handle = assets.Load<ChapterDatabaseData>(address);
        var names = handle.Asset.ChapterManagers;
        if (names is not { Length: > 0 })
        {
            throw new ChapterDatabaseDataException(address, "chapterManagers lists no chapter");
        }

        var chapterManagers = new GameObjectTemplate[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            if (name is null || !templates.TryGetValue(name, out var template))
            {
                throw new ChapterDatabaseDataException(address, $"chapterManagers[{i}] names \"{name}\", which is not a chapter manager template (known: {string.Join(", ", templates.Keys)})");
            }

            chapterManagers[i] = template;
        }

        return new ChapterDatabase(chapterManagers);
    }
}

/// <summary>A chapter database asset that does not give every chapter a manager the game can make.</summary>
public sealed class ChapterDatabaseDataException : Exception
{
    public ChapterDatabaseDataException(string address, string reason)
        : base($"Chapter database asset '{address}' is invalid: {reason}.")
    {
        Address = address;
    }

    public string Address { get; }
}
