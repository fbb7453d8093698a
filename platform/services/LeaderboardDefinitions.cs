using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Storage;

namespace Platform.Services;

/// <summary>How a board orders its scores and which of a user's writes it keeps.</summary>
public sealed record LeaderboardDefinition(string Key, bool Descending, bool KeepBest, bool TiesToEarlierWrite)
{
    /// <summary>Whether <paramref name="score"/> ranks above <paramref name="other"/> by score alone.</summary>
    public bool Beats(long score, long other) => Descending ? score > other : score < other;
}

/// <summary>
/// The boards the local service keeps, read from a content file: each with its key (a plain file name, the board's file
/// is named after it), its sort order ("descending" or "ascending"), which write it keeps per user ("best" or "latest")
/// and how equal scores are ordered ("earlierWrite" or "laterWrite"). A file that breaks any of this is refused whole.
/// </summary>
public static class LeaderboardDefinitions
{
    public const string FileName = "leaderboards.json";

    private const long MaxBytes = 64 * 1024;

    /// <exception cref="InvalidDataException">The file is missing, unreadable or says something it may not, with the reason.</exception>
    public static IReadOnlyDictionary<string, LeaderboardDefinition> Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.ReadAll(PhysicalFileSystem.Instance, path, $"'{path}'", MaxBytes, reason => new InvalidDataException($"The leaderboards '{path}' cannot be read: {reason}."));
        }
        catch (StorageException e)
        {
            throw new InvalidDataException(e.Message, e);
        }

        if (bytes is null)
        {
            throw new InvalidDataException($"The leaderboards '{path}' are missing.");
        }

        DefinitionsFile? file;
        try
        {
            file = JsonSerializer.Deserialize(AtomicFile.WithoutBom(bytes).Span, LeaderboardDefinitionsJsonContext.Default.DefinitionsFile);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The leaderboards '{path}' are not valid: {JsonErrors.Describe(e)}.", e);
        }

        if (file is null)
        {
            throw new InvalidDataException($"The leaderboards '{path}' are empty.");
        }

        var boards = new Dictionary<string, LeaderboardDefinition>(StringComparer.Ordinal);
        foreach (var board in file.Leaderboards)
        {
            var definition = Check(board, path);
            if (!boards.TryAdd(definition.Key, definition))
            {
                throw new InvalidDataException($"The leaderboards '{path}' list \"{definition.Key}\" twice.");
            }
        }

        return boards;
    }

    private static LeaderboardDefinition Check(DefinitionEntry board, string path)
    {
        try
        {
            StorageFileName.Validate(board.Key, "key");
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"The leaderboards '{path}' name a board by a key that cannot be its file's name: {e.Message.Split(" (Parameter")[0]}", e);
        }

        var descending = board.SortOrder switch
        {
            "descending" => true,
            "ascending" => false,
            _ => throw Refused(path, board.Key, "sortOrder", board.SortOrder, "\"descending\" or \"ascending\""),
        };
        var keepBest = board.Keep switch
        {
            "best" => true,
            "latest" => false,
            _ => throw Refused(path, board.Key, "keep", board.Keep, "\"best\" or \"latest\""),
        };
        var earlier = board.Ties switch
        {
            "earlierWrite" => true,
            "laterWrite" => false,
            _ => throw Refused(path, board.Key, "ties", board.Ties, "\"earlierWrite\" or \"laterWrite\""),
        };
        return new LeaderboardDefinition(board.Key, descending, keepBest, earlier);
    }

    private static InvalidDataException Refused(string path, string key, string field, string value, string allowed)
        => new($"The leaderboards '{path}' give \"{key}\" the {field} \"{value}\"; it is {allowed}.");

    internal sealed class DefinitionsFile
    {
        public required List<DefinitionEntry> Leaderboards { get; init; }
    }

    internal sealed class DefinitionEntry
    {
        public required string Key { get; init; }

        public required string SortOrder { get; init; }

        public required string Keep { get; init; }

        public required string Ties { get; init; }
    }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(LeaderboardDefinitions.DefinitionsFile))]
internal sealed partial class LeaderboardDefinitionsJsonContext : JsonSerializerContext;
