using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Assets;
using Platform.Engine;

namespace App.Chapters;

/// <summary>The chapter database as authored: the address of each chapter's template, by chapter index.</summary>
public sealed class ChapterDatabaseData
{
    [JsonPropertyName("chapterManagers")]
    public string?[]? ChapterManagers { get; init; }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ChapterDatabaseData))]
public sealed partial class ChaptersJsonContext : JsonSerializerContext;

/// <summary>
/// Reads the chapter database and loads each chapter's template, a prefab holding one chapter manager. The templates stay
/// loaded with the database for the life of the game: every manager is a copy of one.
/// </summary>
public static class ChapterDatabaseLoader
{
    /// <exception cref="AssetNotFoundException">The database asset is missing.</exception>
    /// <exception cref="AssetFormatException">It cannot be read.</exception>
    /// <exception cref="ChapterDatabaseDataException">It lists no chapter, or a template does not load.</exception>
    public static ChapterDatabase Load(AssetDatabase assets, string address = ChapterDatabase.Address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(ChaptersJsonContext.Default);
        string?[] addresses;
        using (var handle = assets.Load<ChapterDatabaseData>(address))
        {
            addresses = handle.Asset.ChapterManagers ?? [];
        }

        if (addresses.Length == 0)
        {
            throw new ChapterDatabaseDataException(address, "chapterManagers lists no chapter");
        }

        var chapterManagers = new GameObjectTemplate[addresses.Length];
        for (var i = 0; i < addresses.Length; i++)
        {
            chapterManagers[i] = Template(assets, address, i, addresses[i]);
        }

        return new ChapterDatabase(chapterManagers);
    }

    private static Prefab Template(AssetDatabase assets, string address, int index, string? templateAddress)
    {
        if (string.IsNullOrWhiteSpace(templateAddress))
        {
            throw new ChapterDatabaseDataException(address, $"chapterManagers[{index}] names no template");
        }

        try
        {
            return assets.Load<Prefab>(templateAddress).Asset;
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException)
        {
            throw new ChapterDatabaseDataException(address, $"chapterManagers[{index}]: the template \"{templateAddress}\" does not load: {e.Message}", e);
        }
    }
}

/// <summary>A chapter database asset that does not give every chapter a manager the game can make.</summary>
public sealed class ChapterDatabaseDataException : Exception
{
    public ChapterDatabaseDataException(string address, string reason, Exception? innerException = null)
        : base($"Chapter database asset '{address}' is invalid: {reason}.", innerException)
    {
        Address = address;
    }

    public string Address { get; }
}
