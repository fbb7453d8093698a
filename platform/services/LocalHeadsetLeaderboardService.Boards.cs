/*
 * Loads, checks, ranks and saves leaderboards, one JSON file per board. BoardFor finds a key's
 * definition, then returns the board held in _boards or reads its file through Parse, with
 * SetAside taking over when the bytes are damaged. Write works on a board BoardFor gave: it builds
 * the changed list, saves it and only then calls Board.Replace, so memory follows the disk. Ranks
 * are not stored; Replace sorts and numbers the entries after each load and write. Write and Parse
 * must keep the same limits, or a saved file would be set aside as damaged at its next load.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Storage;

namespace Platform.Services;

public sealed partial class LocalHeadsetLeaderboardService
{
    /// <summary>The most entries a board keeps; a new user's write to a full board is refused.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>A board file larger than this is not read: it is damaged.</summary>
    public const long MaxBoardBytes = 4L * 1024 * 1024;

    /// <summary>A longer display name is cut to this many characters when written.</summary>
    public const int MaxDisplayNameLength = 64;

    /// <summary>
    /// Checked on writing and on loading, so lowering it turns files with larger entries into
    /// damaged ones. JSON holds the bytes as Base64: 2048 become 2732 characters, so about 1,500
    /// such entries reach MaxBoardBytes, long before MaxEntries.
    /// </summary>
    public const int MaxExtraDataBytes = 2048;

    /// <summary>
    /// Parse takes only this exact number; raising it without a conversion makes existing board
    /// files count as damaged.
    /// </summary>
    private const int BoardFileVersion = 1;
    private const int MaxJsonDepth = 8;

    /// <summary>
    /// Works on a copy of the entries until the file is saved, so a refused or failed write leaves
    /// the board in memory, its ranks and its NextWrite as they were.
    /// </summary>
    private HeadsetPlatformMessage<HeadsetLeaderboardUpdate> Write(Board board, HeadsetPlatformUser user, long score, byte[] extraData, bool forceUpdate)
    {
        if (!board.IsWritable)
        {
            return HeadsetPlatformMessage<HeadsetLeaderboardUpdate>.Error($"The leaderboard \"{board.Definition.Key}\" is not written: its damaged file could not be set aside.");
        }

        if (extraData.Length > MaxExtraDataBytes)
        {
            return HeadsetPlatformMessage<HeadsetLeaderboardUpdate>.Error($"An entry keeps at most {MaxExtraDataBytes} bytes beside its score, not {extraData.Length}.");
        }

        var entries = board.Entries.Select(static r => r.Entry).ToList();
        var own = entries.FindIndex(e => e.UserId == user.Id);
        // On a KeepBest board a score that does not beat the user's own is a successful answer
        // with nothing saved, and the old entry keeps its place among ties. forceUpdate skips this
        // comparison.
        if (own >= 0 && !forceUpdate && board.Definition.KeepBest && !board.Definition.Beats(score, entries[own].Score))
        {
            return HeadsetPlatformMessage<HeadsetLeaderboardUpdate>.Ok(new HeadsetLeaderboardUpdate(false, (ulong)entries.Count));
        }

        // Only a new user is refused here; one who already has an entry replaces it, which leaves
        // the count unchanged.
        if (own < 0 && entries.Count >= MaxEntries)
        {
            return HeadsetPlatformMessage<HeadsetLeaderboardUpdate>.Error($"The leaderboard \"{board.Definition.Key}\" is full: it keeps {MaxEntries} entries.");
        }

        // Parse rejects a whole board for one longer name, so the cut has to happen before saving.
        var name = user.DisplayName.Length > MaxDisplayNameLength ? user.DisplayName[..MaxDisplayNameLength] : user.DisplayName;
        // A replaced entry also takes a new write number, which can move it among equal scores.
        // With NextWrite 5 the entry gets 5 and the file says 6, keeping each number below
        // NextWrite as Parse demands.
        var written = new BoardEntry(user.Id, name, score, board.NextWrite, extraData);
        if (own >= 0)
        {
            entries[own] = written;
        }
        else
        {
            entries.Add(written);
        }

        var file = new BoardFile { Version = BoardFileVersion, NextWrite = board.NextWrite + 1, Entries = [.. entries.Select(static e => e.ToFile())] };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(file, LeaderboardBoardJsonContext.Default.BoardFile);
        // Measured before the disk is touched, because BoardFor treats a file above this size as
        // damaged. Exactly MaxBoardBytes passes both checks.
        if (bytes.Length > MaxBoardBytes)
        {
            return HeadsetPlatformMessage<HeadsetLeaderboardUpdate>.Error($"The leaderboard \"{board.Definition.Key}\" would grow past {MaxBoardBytes} bytes.");
        }

        // Asked again for each write, since a board already in memory comes back from BoardFor
        // without this check.
        if (!MayUseFolder())
        {
            return HeadsetPlatformMessage<HeadsetLeaderboardUpdate>.Error($"The leaderboard \"{board.Definition.Key}\" is not written: {NotUsedConsequence}.");
        }

        var path = PathOf(board.Definition.Key);
        try
        {
            // The atomic write puts its temporary file beside the target, so the folder must exist
            // first.
            Directory.CreateDirectory(BoardsFolder);
            if (_storage is { } storage)
            {
                if (!storage.TryWrite(_files, path, bytes))
                {
                    return HeadsetPlatformMessage<HeadsetLeaderboardUpdate>.Error($"The leaderboard \"{board.Definition.Key}\" could not be saved: {storage.SaveProblem}");
                }
            }
            else
            {
                AtomicFile.Write(_files, path, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return HeadsetPlatformMessage<HeadsetLeaderboardUpdate>.Error($"The leaderboard \"{board.Definition.Key}\" could not be saved: {e.Message}");
        }

        // Reached only after a successful save; moving it earlier would show scores that a failed
        // save never kept.
        board.Replace(entries, board.NextWrite + 1);
        return HeadsetPlatformMessage<HeadsetLeaderboardUpdate>.Ok(new HeadsetLeaderboardUpdate(true, (ulong)entries.Count));
    }

    // The board of a key, read from its file the first time; false with the reason for a key no board has, a content file
    // that names none, or a file that cannot be read now (tried again at the next request).
    private bool BoardFor(string key, out Board? board, out string? problem)
    {
        board = null;
        if (!TryDefinitions(out var definitions, out problem))
        {
            return false;
        }

        // Only keys from the content file get past here, so no file is looked up for an unknown
        // name.
        if (key is null || !definitions.TryGetValue(key, out var definition))
        {
            problem = $"There is no leaderboard \"{key}\".";
            return false;
        }

        // A loaded board is served from memory from now on; later changes to its file are not
        // noticed.
        if (_boards.TryGetValue(key, out board))
        {
            return true;
        }

        if (!MayUseFolder())
        {
            problem = $"The leaderboard \"{key}\" is not read: {NotUsedConsequence}.";
            return false;
        }

        var path = PathOf(key);
        byte[]? bytes;
        try
        {
            // An oversized file raises BoardDamagedException and is set aside, while an unreadable
            // one raises StorageException and stays in place, with nothing cached.
            bytes = AtomicFile.ReadAll(_files, path, $"The leaderboard '{path}'", MaxBoardBytes, reason => new BoardDamagedException(reason));
        }
        catch (BoardDamagedException e)
        {
            board = SetAside(definition, path, e.Message);
            _boards.Add(key, board);
            return true;
        }
        catch (StorageException e)
        {
            problem = e.Message;
            return false;
        }

        // A missing file is no damage: it gives an empty, writable board whose first write gets
        // number 0, and the file appears only with that write.
        var damage = bytes is null ? null : Parse(definition, bytes, out board);
        if (bytes is null)
        {
            board = new Board(definition, [], 0, isWritable: true);
        }
        else if (damage is not null)
        {
            board = SetAside(definition, path, damage);
        }

        _boards.Add(key, board!);
        return true;
    }

    /// <summary>
    /// Loads the content file on first use and remembers either the definitions or the
    /// InvalidDataException message, so that failure is warned of once and not retried. Another
    /// exception leaves both fields null, passes to the caller, and the next request loads again.
    /// </summary>
    private bool TryDefinitions(out IReadOnlyDictionary<string, LeaderboardDefinition> definitions, out string? problem)
    {
        if (_definitions is null && _definitionsProblem is null)
        {
            try
            {
                _definitions = LeaderboardDefinitions.Load(_definitionsPath);
            }
            catch (InvalidDataException e)
            {
                _definitionsProblem = e.Message;
                _warn?.Invoke($"No leaderboard can be used: {e.Message}");
            }
        }

        definitions = _definitions ?? new Dictionary<string, LeaderboardDefinition>();
        problem = _definitionsProblem;
        return _definitions is not null;
    }

    /// <summary>
    /// Without a StorageStatus there is nothing to ask and the folder is used.
    /// </summary>
    private bool MayUseFolder()
        => _storage is not { } storage || storage.MayUseSubfolder(BoardsFolder, NotUsedConsequence);

    // A damaged board is kept beside its place and the board starts empty; one that cannot be moved stays as it is, and
    // the board is read as empty but never written over it.
    private Board SetAside(LeaderboardDefinition definition, string path, string damage)
    {
        if (!DamagedFile.TrySetAside(_files, path, out var aside))
        {
            _warn?.Invoke($"The leaderboard '{path}' is damaged ({damage}) and could not be set aside; it is read as empty and not written.");
            return new Board(definition, [], 0, isWritable: false);
        }

        _warn?.Invoke($"The leaderboard '{path}' was damaged ({damage}); it was kept as '{Path.GetFileName(aside)}' and the board starts empty.");
        _storage?.ReportSetAside(path, aside, copied: false);
        return new Board(definition, [], 0, isWritable: true);
    }

    // The damage found in a board's bytes, or null with the board they hold.
    private static string? Parse(LeaderboardDefinition definition, byte[] bytes, out Board? board)
    {
        board = null;
        var json = AtomicFile.WithoutBom(bytes);
        BoardFile? file;
        try
        {
            // This first pass only looks for repeated keys, so the damage can name the key.
            // Malformed or too deeply nested JSON throws here and is described by the catch below.
            using (var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxJsonDepth }))
            {
                if (JsonText.FindDuplicateKey(document.RootElement) is { } duplicate)
                {
                    return $"the key \"{duplicate}\" is listed twice";
                }
            }

            if (JsonText.FindBrokenString(json.Span, MaxJsonDepth) is { } broken)
            {
                return broken;
            }

            file = JsonSerializer.Deserialize(json.Span, LeaderboardBoardJsonContext.Default.BoardFile);
        }
        catch (JsonException e)
        {
            return $"it is not a leaderboard: {JsonErrors.Describe(e)}";
        }

        // A file whose whole text is the JSON literal null deserializes to null without an
        // exception.
        if (file is null)
        {
            return "it holds no board";
        }

        if (file.Version != BoardFileVersion)
        {
            return $"its version is {file.Version}, not {BoardFileVersion}";
        }

        if (file.Entries.Count > MaxEntries)
        {
            return $"it holds more than {MaxEntries} entries";
        }

        var users = new HashSet<ulong>();
        var writes = new HashSet<long>();
        var entries = new List<BoardEntry>(file.Entries.Count);
        foreach (var entry in file.Entries)
        {
            // The arms run in order and fill both sets as they go. Write numbers must be unique
            // and below NextWrite: with NextWrite 3, the numbers 0 and 2 pass, but 3 or a second 2
            // is damage. One bad entry rejects the whole board.
            var problem = entry switch
            {
                { UserId: 0 } => "an entry has no user id",
                _ when !users.Add(entry.UserId) => $"the user {entry.UserId} has two entries",
                { DisplayName.Length: > MaxDisplayNameLength } => $"the name of the user {entry.UserId} is longer than {MaxDisplayNameLength} characters",
                { Write: < 0 } => $"the entry of the user {entry.UserId} has no place in the order of writes",
                _ when entry.Write >= file.NextWrite || !writes.Add(entry.Write) => $"the entry of the user {entry.UserId} shares or passes its place in the order of writes",
                { ExtraData.Length: > MaxExtraDataBytes } => $"the entry of the user {entry.UserId} keeps more than {MaxExtraDataBytes} bytes beside its score",
                _ => null,
            };
            if (problem is not null)
            {
                return problem;
            }

            entries.Add(new BoardEntry(entry.UserId, entry.DisplayName, entry.Score, entry.Write, entry.ExtraData ?? []));
        }

        board = new Board(definition, entries, file.NextWrite, isWritable: true);
        return null;
    }

    /// <summary>
    /// Lets BoardFor tell a file that is too large from one that cannot be read.
    /// </summary>
    private sealed class BoardDamagedException(string reason) : Exception(reason);

    /// <summary>One user's stored entry; <see cref="Write"/> is its place in the order of the board's writes.</summary>
    private sealed record BoardEntry(ulong UserId, string DisplayName, long Score, long Write, byte[] ExtraData)
    {
        /// <summary>
        /// Empty extra data becomes null so that the property is left out of the file; Parse turns
        /// the missing value back into an empty array.
        /// </summary>
        public BoardFileEntry ToFile() => new() { UserId = UserId, DisplayName = DisplayName, Score = Score, Write = Write, ExtraData = ExtraData.Length == 0 ? null : ExtraData };
    }

    private readonly record struct RankedEntry(int Rank, BoardEntry Entry)
    {
        public HeadsetLeaderboardEntry ToEntry() => new(Rank, Entry.Score, new HeadsetPlatformUser(Entry.UserId, Entry.DisplayName), Entry.ExtraData);
    }

    /// <summary>A board in memory, its entries in rank order.</summary>
    private sealed class Board
    {
        public Board(LeaderboardDefinition definition, List<BoardEntry> entries, long nextWrite, bool isWritable)
        {
            Definition = definition;
            IsWritable = isWritable;
            // Must come after Definition is set, because sorting reads it in Compare.
            Replace(entries, nextWrite);
        }

        public LeaderboardDefinition Definition { get; }

        /// <summary>
        /// Fixed for the board's life, and the board stays in _boards, so one that could not be set
        /// aside refuses writes for as long as the service lives.
        /// </summary>
        public bool IsWritable { get; }

        public long NextWrite { get; private set; }

        public List<RankedEntry> Entries { get; private set; } = [];

        /// <summary>
        /// Sorts a copy, leaving the caller's list alone, and numbers it from 1. Equal scores still
        /// get separate ranks: where higher wins, 50, 50 and 40 become 1, 2 and 3.
        /// </summary>
        public void Replace(List<BoardEntry> entries, long nextWrite)
        {
            var sorted = entries.ToList();
            sorted.Sort(Compare);
            Entries = [.. sorted.Select(static (e, i) => new RankedEntry(i + 1, e))];
            NextWrite = nextWrite;
        }

        /// <summary>
        /// The count is that of the whole board, not of the rows, and each row keeps its board
        /// rank: 10 rows from a board of 250 report 250.
        /// </summary>
        public HeadsetPlatformMessage<HeadsetLeaderboardEntryList> Read(List<RankedEntry> rows)
            => HeadsetPlatformMessage<HeadsetLeaderboardEntryList>.Ok(new HeadsetLeaderboardEntryList((ulong)Entries.Count, [.. rows.Select(static r => r.ToEntry())]));

        /// <summary>
        /// Negative puts a first. Unique write numbers keep two different entries from comparing
        /// equal, which matters because List.Sort does not preserve the order of equals.
        /// </summary>
        private int Compare(BoardEntry a, BoardEntry b)
        {
            if (a.Score != b.Score)
            {
                return Definition.Beats(a.Score, b.Score) ? -1 : 1;
            }

            // For equal scores with writes 2 and 7, TiesToEarlierWrite ranks 2 first; otherwise 7
            // comes first.
            return Definition.TiesToEarlierWrite ? a.Write.CompareTo(b.Write) : b.Write.CompareTo(a.Write);
        }
    }

    /// <summary>
    /// The file's shape. A missing required property or an unknown one makes deserializing throw,
    /// which Parse reports as damage, so adding or renaming a property affects existing files.
    /// </summary>
    internal sealed class BoardFile
    {
        public required int Version { get; init; }

        public required long NextWrite { get; init; }

        public required List<BoardFileEntry> Entries { get; init; }
    }

    internal sealed class BoardFileEntry
    {
        public required ulong UserId { get; init; }

        public required string DisplayName { get; init; }

        public required long Score { get; init; }

        public required long Write { get; init; }

        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public byte[]? ExtraData { get; init; }
    }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    AllowDuplicateProperties = false,
    WriteIndented = true)]
[JsonSerializable(typeof(LocalHeadsetLeaderboardService.BoardFile))]
internal sealed partial class LeaderboardBoardJsonContext : JsonSerializerContext;
