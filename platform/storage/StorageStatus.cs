namespace Platform.Storage;

/// <summary>What the player is told once about the data folder: files set aside as damaged, or that nothing can be saved.</summary>
public sealed record StorageNotice(StorageNoticeKind Kind, string Text);

public enum StorageNoticeKind
{
    /// <summary>A damaged file was moved aside, or copied aside before a part of it was written over.</summary>
    SetAside,

    /// <summary>The data folder takes no new files (read-only, full): the game plays on without saving.</summary>
    CannotSave,

    /// <summary>A folder of the game's own in the data folder is a link, or leads outside it: nothing is written through it.</summary>
    FolderNotUsed,
}

/// <summary>
/// How the data folder is doing, shared by everything that writes into it. A folder that refuses new files (read-only,
/// full, over quota) does not stop the game: the stores keep what they were given in memory, this status says so once,
/// and each later save tries the disk again. Damaged files that were kept aside are listed the same way.
/// </summary>
public sealed class StorageStatus
{
    private readonly object _gate = new();
    private readonly List<StorageNotice> _pending = new();
    private readonly Action<string>? _warn;
    private readonly HashSet<string> _foldersNotUsed = new(StringComparer.Ordinal);

    // The folders not used since the notices were last taken, folded into one notice: (name, refusal, consequence).
    private readonly List<(string Name, string Refusal, string Consequence)> _untoldFolders = new();
    private string? _saveProblem;
    private bool _toldCannotSave;

    public StorageStatus(string folder, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _warn = warn;
    }

    public string Folder { get; }

    /// <summary>False while the last write into the folder was refused.</summary>
    public bool CanSave
    {
        get
        {
            lock (_gate)
            {
                return _saveProblem is null;
            }
        }
    }

    /// <summary>Why the last write was refused, while <see cref="CanSave"/> is false.</summary>
    public string? SaveProblem
    {
        get
        {
            lock (_gate)
            {
                return _saveProblem;
            }
        }
    }

    /// <summary>Raised (on the writing thread) when a notice is added.</summary>
    public event Action? NoticeAdded;

    /// <summary>The notices not taken yet, oldest first; each is given out once.</summary>
    public IReadOnlyList<StorageNotice> TakeNotices()
    {
        lock (_gate)
        {
            var taken = _pending.ToArray();
            _pending.Clear();
            _untoldFolders.Clear();
            return taken;
        }
    }

    /// <summary>
    /// Tries a new file in the folder and removes it: a folder that refuses it is reported as unable to save. The probe
    /// holds a few bytes, so a disk without room for them counts as full.
    /// </summary>
    public void Probe(IFileSystem files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var probe = AtomicFile.TemporaryPathFor(Path.Combine(Folder, "write-probe"));
        try
        {
            files.WriteNewAndFlush(probe, "probe"u8);
            files.Delete(probe);
            lock (_gate)
            {
                _saveProblem = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk takes the new name but not its bytes: the empty file must not stay behind.
            AtomicFile.TryDelete(files, probe);
            ReportWriteRefused(Folder, e);
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> atomically. True when written; false when the folder took no new file (reported
    /// here, the old file untouched). A failure of the file itself (the rename) is thrown as before.
    /// </summary>
    public bool TryWrite(IFileSystem files, string path, ReadOnlySpan<byte> contents)
    {
        try
        {
            AtomicFile.Write(files, path, contents);
        }
        catch (DataFolderRefusedException e)
        {
            ReportWriteRefused(path, e.InnerException!);
            return false;
        }

        lock (_gate)
        {
            _saveProblem = null;
        }

        return true;
    }

    /// <summary>A damaged file was kept as <paramref name="aside"/>; the player hears of it once.</summary>
    public void ReportSetAside(string path, string aside, bool copied)
    {
        var text = copied
            ? $"A part of {Path.GetFileName(path)} was damaged. A copy of the whole file was kept as {aside} before the file was saved again."
            : $"{Path.GetFileName(path)} was damaged and has been set aside as {aside}; the game started that file afresh.";
        Add(new StorageNotice(StorageNoticeKind.SetAside, text));
    }

    /// <summary>
    /// <paramref name="folder"/>, a folder of the game's own, is not used because of <paramref name="refusal"/> (from
    /// <see cref="DataSubfolder.Refusal"/>); <paramref name="consequence"/> says what the run does without it. Said once a
    /// folder, on the console and in the player's notices.
    /// </summary>
    public void ReportFolderNotUsed(string folder, string refusal, string consequence)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(refusal);
        ArgumentException.ThrowIfNullOrEmpty(consequence);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var name = Path.GetFileName(full);
        consequence = consequence.TrimEnd('.') + ".";
        lock (_gate)
        {
            if (!_foldersNotUsed.Add(full))
            {
                return;
            }

            // Folders found one after another before the player has seen any make one notice, so none is cut off the panel.
            _pending.RemoveAll(static n => n.Kind == StorageNoticeKind.FolderNotUsed);
            _untoldFolders.Add((name, refusal, consequence));
            _pending.Add(new StorageNotice(StorageNoticeKind.FolderNotUsed, FoldersNotUsedText(_untoldFolders)));
        }

        _warn?.Invoke($"{name}/ in the data folder is not used: {refusal}, and the game writes nothing outside the data folder. {consequence}");
        NoticeAdded?.Invoke();
    }

    private static string FoldersNotUsedText(List<(string Name, string Refusal, string Consequence)> folders)
    {
        if (folders.Count == 1)
        {
            var (name, refusal, consequence) = folders[0];
            return $"{name}/ in the data folder is not used: {refusal}, and the game writes nothing outside the data folder. {consequence}";
        }

        var names = folders.Select(static f => f.Name + "/").ToArray();
        var listed = string.Join(", ", names[..^1]) + " and " + names[^1];
        return $"{listed} in the data folder are not used: they are links, or lead out of it, and the game writes nothing outside the data folder. {string.Join(' ', folders.Select(static f => f.Consequence))}";
    }

    /// <summary>
    /// Whether <paramref name="folder"/>, a folder of the game's own in this data folder, may be written in; when not, it
    /// is reported once (see <see cref="ReportFolderNotUsed"/>).
    /// </summary>
    public bool MayUseSubfolder(string folder, string consequence)
    {
        if (DataSubfolder.Refusal(Folder, folder) is not { } refusal)
        {
            return true;
        }

        ReportFolderNotUsed(folder, refusal, consequence);
        return false;
    }

    private void ReportWriteRefused(string path, Exception cause)
    {
        bool first;
        lock (_gate)
        {
            _saveProblem = cause.Message;
            first = !_toldCannotSave;
            _toldCannotSave = true;
        }

        if (!first)
        {
            return;
        }

        var reason = Reason(cause);
        _warn?.Invoke($"Nothing can be saved: the data folder {Folder} takes no new files ({reason}). The game goes on without saving.");
        Add(new StorageNotice(
            StorageNoticeKind.CannotSave,
            $"Nothing can be saved: the data folder {Folder} cannot be written ({reason}). You can play on, but what you do is not kept when the game ends."));
    }

    // The OS's reason without the temporary file's name, which means nothing to a player.
    private static string Reason(Exception cause) => cause switch
    {
        UnauthorizedAccessException => "access is denied",
        IOException { HResult: 28 or 122 } => "the disk is full",
        IOException { HResult: 30 } => "the disk is read-only",
        _ => cause.Message.Split(" : '")[0].Split(" '")[0].TrimEnd('.', ' '),
    };

    private void Add(StorageNotice notice)
    {
        lock (_gate)
        {
            _pending.Add(notice);
        }

        NoticeAdded?.Invoke();
    }
}

/// <summary>The folder would not take the new file of an atomic write (read-only, full): the old file is untouched.</summary>
public sealed class DataFolderRefusedException : IOException
{
    public DataFolderRefusedException(string path, Exception innerException)
        : base($"'{path}' cannot be written: {innerException.Message}", innerException)
    {
        Path = path;
    }

    public string Path { get; }
}
