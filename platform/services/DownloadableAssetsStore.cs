using System.Text.Json;
using Platform.Engine;
using Platform.Storage;
using Platform.Tasks;

namespace Platform.Services;

/// <summary>How the local store's download of one file goes wrong, for tests and trials.</summary>
public enum DownloadFailure
{
    None,

    /// <summary>The download request answers with an error; nothing is sent after it.</summary>
    RequestError,

    /// <summary>Half-way through, an error update comes and the download stops.</summary>
    UpdateError,

    /// <summary>Every byte arrives but the ending update never comes; the file stays in progress.</summary>
    NoEndingUpdate,

    /// <summary>Only half the bytes are written, yet the download reports itself complete.</summary>
    Truncate,

    /// <summary>One byte is changed, yet the download reports itself complete.</summary>
    Tamper,
}

/// <summary>
/// The desktop's downloadable asset files: a local store folder with a catalogue (<c>catalogue.json</c>), whose files
/// "download" into the download root by copying, a slice per frame with an update each time. Statuses that downloads
/// and deletes change are kept in <c>asset-status.json</c> in the download root, so they last between runs.
/// </summary>
public sealed class LocalDownloadableAssetStore : IDownloadableAssetService, IDisposable
{
    public const string StatusFileName = "asset-status.json";
    public const int DefaultBytesPerFrame = 64 * 1024;
    public const int ErrorCode = 1;

    /// <summary>What the game does without <c>downloads/</c>, said when it may not be used.</summary>
    public const string NotUsedConsequence = "Add-on packs are neither downloaded nor installed in this run";

    private readonly string _storeFolder;
    private readonly StorageStatus? _storage;
    private readonly IDisposable _tick;
    private readonly Dictionary<string, DownloadFailure> _failures = new(StringComparer.Ordinal);
    private readonly Queue<ulong> _downloadQueue = new();
    private List<Action> _due = new();
    private List<Action> _delivering = new();
    private Action<PlatformAnswer<AssetFileDownloadUpdate>>? _onUpdate;
    private DownloadableAssetsCatalogue? _catalogue;
    private Dictionary<string, string>? _statuses;
    private ActiveDownload? _active;
    private int _bytesPerFrame = DefaultBytesPerFrame;

    /// <param name="storage">
    /// The data folder that holds <paramref name="downloadRoot"/>: when given, a download root that is a link (or leads out
    /// of it) is neither read nor written, and the player is told once.
    /// </param>
    public LocalDownloadableAssetStore(string storeFolder, string downloadRoot, PlayerLoop loop, StorageStatus? storage = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(storeFolder);
        ArgumentException.ThrowIfNullOrWhiteSpace(downloadRoot);
        ArgumentNullException.ThrowIfNull(loop);
        _storage = storage;
        _storeFolder = Path.GetFullPath(storeFolder);
        DownloadRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(downloadRoot));
        _tick = loop.AddSystem(FramePhase.Update, -50, "downloadable assets", Tick);
    }

    public string DownloadRoot { get; }

    /// <summary>How many bytes a download copies each frame.</summary>
    public int BytesPerFrame
    {
        get => _bytesPerFrame;
        set => _bytesPerFrame = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(BytesPerFrame), value, "A download moves at least one byte a frame.");
    }

    /// <summary>When set, the start-up answers with an error.</summary>
    public bool FailInitialize { get; set; }

    /// <summary>When set, the start-up answers <see cref="PlatformInitializeResult.Failed"/>.</summary>
    public bool RefuseInitialize { get; set; }

    /// <summary>How many download requests were made.</summary>
    public int DownloadRequestCount { get; private set; }

    /// <summary>Makes every later download of <paramref name="fileName"/> go wrong in the given way.</summary>
    public void SetFailure(string fileName, DownloadFailure failure)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        _failures[fileName] = failure;
    }

    public void Initialize(string? applicationId, Action<PlatformAnswer<PlatformInitializeResult>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var answer = FailInitialize
            ? PlatformAnswer<PlatformInitializeResult>.Fail(ErrorCode, "The platform service is not reachable.")
            : PlatformAnswer<PlatformInitializeResult>.Ok(RefuseInitialize ? PlatformInitializeResult.Failed : PlatformInitializeResult.Success);
        Later(() => onComplete(answer));
    }

    public void GetAssetFileList(Action<PlatformAnswer<IReadOnlyList<AssetFileDetails>>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Later(() =>
        {
            if (!TryLoad(out var catalogue, out var error))
            {
                onComplete(PlatformAnswer<IReadOnlyList<AssetFileDetails>>.Fail(ErrorCode, error));
                return;
            }

            var list = catalogue.Files.Select(f => new AssetFileDetails(f.AssetId, StatusOf(f), PathOf(f))).ToArray();
            onComplete(PlatformAnswer<IReadOnlyList<AssetFileDetails>>.Ok(list));
        });
    }

    public void DownloadAssetFileById(ulong assetId, Action<PlatformAnswer<AssetFileDownloadResult>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        DownloadRequestCount++;
        Later(() =>
        {
            if (!TryLoad(out var catalogue, out var error))
            {
                onComplete(PlatformAnswer<AssetFileDownloadResult>.Fail(ErrorCode, error));
                return;
            }

            var entry = EntryOf(catalogue, assetId);
            if (entry is null)
            {
                onComplete(PlatformAnswer<AssetFileDownloadResult>.Fail(ErrorCode, $"No asset file has the id {assetId}."));
                return;
            }

            if (FailureOf(entry) == DownloadFailure.RequestError)
            {
                onComplete(PlatformAnswer<AssetFileDownloadResult>.Fail(ErrorCode, $"The download of '{entry.FileName}' was refused."));
                return;
            }

            // A pipe or a device in the store would be waited on, or read without end.
            if (FileProbe.KindOf(SourceOf(entry)) is not FileKind.Regular and var kind)
            {
                var reason = kind == FileKind.Missing ? $"The store has no file '{entry.FileName}'." : $"The store's file '{entry.FileName}' cannot be read: {FileProbe.Describe(kind)}.";
                onComplete(PlatformAnswer<AssetFileDownloadResult>.Fail(ErrorCode, reason));
                return;
            }

            if (!MayUseDownloadRoot())
            {
                onComplete(PlatformAnswer<AssetFileDownloadResult>.Fail(ErrorCode, $"'{entry.FileName}' cannot be downloaded: {NotUsedConsequence}."));
                return;
            }

            // A file already on its way is not fetched a second time: that copy would start over and overwrite it.
            if (!IsDownloading(entry))
            {
                SetStatus(entry, AssetFileStatus.InProgress, persist: false);
                _downloadQueue.Enqueue(assetId);
            }

            onComplete(PlatformAnswer<AssetFileDownloadResult>.Ok(new AssetFileDownloadResult(assetId, PathOf(entry))));
        });
    }

    public void SetDownloadUpdateCallback(Action<PlatformAnswer<AssetFileDownloadUpdate>>? onUpdate) => _onUpdate = onUpdate;

    public void DeleteAssetFileById(ulong assetId, Action<PlatformAnswer<AssetFileDeleteResult>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Later(() =>
        {
            if (!TryLoad(out var catalogue, out var error))
            {
                onComplete(PlatformAnswer<AssetFileDeleteResult>.Fail(ErrorCode, error));
                return;
            }

            var entry = EntryOf(catalogue, assetId);
            if (entry is null)
            {
                onComplete(PlatformAnswer<AssetFileDeleteResult>.Fail(ErrorCode, $"No asset file has the id {assetId}."));
                return;
            }

            if (IsDownloading(entry))
            {
                onComplete(PlatformAnswer<AssetFileDeleteResult>.Fail(ErrorCode, $"'{entry.FileName}' is being downloaded."));
                return;
            }

            if (!MayUseDownloadRoot())
            {
                onComplete(PlatformAnswer<AssetFileDeleteResult>.Fail(ErrorCode, $"'{entry.FileName}' cannot be deleted: {NotUsedConsequence}."));
                return;
            }

            var path = PathOf(entry);
            try
            {
                File.Delete(path);
                File.Delete(path + ".part");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                onComplete(PlatformAnswer<AssetFileDeleteResult>.Fail(ErrorCode, $"'{path}' cannot be deleted: {e.Message}"));
                return;
            }

            SetStatus(entry, AssetFileStatus.Available, persist: true);
            onComplete(PlatformAnswer<AssetFileDeleteResult>.Ok(new AssetFileDeleteResult(assetId, path, !File.Exists(path))));
        });
    }

    public void Dispose()
    {
        _tick.Dispose();
        _active?.Dispose();
        _active = null;
    }

    private void Later(Action answer) => _due.Add(answer);

    private void Tick()
    {
        // Answers asked for while answering go out next frame.
        (_delivering, _due) = (_due, _delivering);
        try
        {
            foreach (var answer in _delivering)
            {
                // A caller's failing callback must not hold back the other answers, nor be answered twice.
                try
                {
                    answer();
                }
                catch (Exception e)
                {
                    Logging.Debug.LogException(e);
                }
            }
        }
        finally
        {
            _delivering.Clear();
        }

        Advance();
    }

    private void Advance()
    {
        if (_active is null)
        {
            if (!_downloadQueue.TryDequeue(out var id) || !TryLoad(out var catalogue, out _))
            {
                return;
            }

            var entry = EntryOf(catalogue, id) ?? throw new InvalidOperationException($"The queued asset file {id} is not in the catalogue.");
            if (!MayUseDownloadRoot())
            {
                SetStatus(entry, AssetFileStatus.Available, persist: false);
                Update(PlatformAnswer<AssetFileDownloadUpdate>.Fail(ErrorCode, $"'{entry.FileName}' cannot be downloaded: {NotUsedConsequence}."));
                return;
            }

            try
            {
                Directory.CreateDirectory(DownloadRoot);
                _active = new ActiveDownload(entry, SourceOf(entry), PathOf(entry) + ".part", FailureOf(entry));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SetStatus(entry, AssetFileStatus.Available, persist: false);
                Update(PlatformAnswer<AssetFileDownloadUpdate>.Fail(ErrorCode, $"'{entry.FileName}' cannot be downloaded: {e.Message}"));
                return;
            }
        }

        var download = _active;
        try
        {
            download.CopySlice(_bytesPerFrame);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Abort(download, $"The download of '{download.Entry.FileName}' broke off: {e.Message}");
            return;
        }

        if (download.Failure == DownloadFailure.UpdateError && download.Transferred * 2 >= download.Total)
        {
            Abort(download, $"The download of '{download.Entry.FileName}' broke off.");
            return;
        }

        if (!download.IsDone)
        {
            Update(PlatformAnswer<AssetFileDownloadUpdate>.Ok(download.Progress(completed: false)));
            return;
        }

        _active = null;
        if (download.Failure == DownloadFailure.NoEndingUpdate)
        {
            download.Dispose();
            Update(PlatformAnswer<AssetFileDownloadUpdate>.Ok(download.Progress(completed: false)));
            return;
        }

        try
        {
            download.Finish(PathOf(download.Entry));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Abort(download, $"'{download.Entry.FileName}' cannot be stored: {e.Message}");
            return;
        }

        SetStatus(download.Entry, AssetFileStatus.Installed, persist: true);
        Update(PlatformAnswer<AssetFileDownloadUpdate>.Ok(download.Progress(completed: true)));
    }

    private void Abort(ActiveDownload download, string message)
    {
        _active = null;
        download.Dispose();
        TryDelete(download.PartPath);
        SetStatus(download.Entry, AssetFileStatus.Available, persist: false);
        Update(PlatformAnswer<AssetFileDownloadUpdate>.Fail(ErrorCode, message));
    }

    // Running, or waiting for its turn: deleting it now would be undone when its download gets there.
    private bool IsDownloading(DownloadableAssetEntry entry) => _active?.Entry == entry || _downloadQueue.Contains(entry.AssetId);

    private void Update(PlatformAnswer<AssetFileDownloadUpdate> update) => _onUpdate?.Invoke(update);

    private bool TryLoad(out DownloadableAssetsCatalogue catalogue, out string error)
    {
        if (_catalogue is null)
        {
            var path = Path.Combine(_storeFolder, DownloadableAssetsCatalogue.FileName);
            try
            {
                // Kept only together: a catalogue without its statuses would answer the next request with nothing.
                var loaded = DownloadableAssetsCatalogue.Load(path);
                _statuses = LoadStatuses();
                _catalogue = loaded;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                catalogue = null!;
                error = e is FileNotFoundException or DirectoryNotFoundException ? $"The store has no catalogue at '{path}'." : e.Message;
                return false;
            }
        }

        catalogue = _catalogue;
        error = string.Empty;
        return true;
    }

    private Dictionary<string, string> LoadStatuses()
    {
        if (!MayUseDownloadRoot())
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }

        var path = Path.Combine(DownloadRoot, StatusFileName);
        SetAsideIfFolder(path);
        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllBytes(path), DownloadableAssetsJsonContext.Default.DictionaryStringString);

            // A status this store never writes reads as not installed, so the file can be fetched again.
            return read?.Where(p => p.Value is AssetFileStatus.Installed or AssetFileStatus.Available).ToDictionary(StringComparer.Ordinal)
                   ?? new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or JsonException or InvalidOperationException)
        {
            // A missing or damaged record only forgets which files were finished; their files are listed again as available.
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    // A folder where a file of the store belongs would block it for good: it is kept aside, and the file made again.
    private static void SetAsideIfFolder(string path)
    {
        if (FileProbe.KindOf(path) is FileKind.Missing or FileKind.Regular)
        {
            return;
        }

        for (var n = 1; n < 1000; n++)
        {
            var aside = $"{path}.damaged-{n}";
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Move(path, aside);
                }
                else
                {
                    File.Move(path, aside);
                }

                Logging.Debug.LogWarning($"'{path}' was not a file; it was kept as '{aside}' and is made again.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logging.Debug.LogWarning($"'{path}' is not a file and could not be set aside: {e.Message}");
            }

            return;
        }
    }

    private void SetStatus(DownloadableAssetEntry entry, string status, bool persist)
    {
        _statuses![entry.FileName] = status;
        if (!persist)
        {
            return;
        }

        var kept = _statuses.Where(p => p.Value != AssetFileStatus.InProgress).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        var path = Path.Combine(DownloadRoot, StatusFileName);
        if (!MayUseDownloadRoot())
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(DownloadRoot);
            SetAsideIfFolder(path);

            // Whole or not at all; what a kill leaves half-written is a leftover the next start removes.
            AtomicFile.Write(PhysicalFileSystem.Instance, path, JsonSerializer.SerializeToUtf8Bytes(kept, DownloadableAssetsJsonContext.Default.DictionaryStringString));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Debug.LogWarning($"The download statuses could not be kept in '{path}': {e.Message}");
        }
    }

    // A loop, not a lambda: the frame tick looks entries up, and a captured id would cost a closure every frame.
    private static DownloadableAssetEntry? EntryOf(DownloadableAssetsCatalogue catalogue, ulong assetId)
    {
        var files = catalogue.Files;
        for (var i = 0; i < files.Count; i++)
        {
            if (files[i].AssetId == assetId)
            {
                return files[i];
            }
        }

        return null;
    }


    // Installed means a regular file is there; anything else in its place is to be fetched again. Nothing is installed in
    // a download root that may not be used.
    private string StatusOf(DownloadableAssetEntry entry)
    {
        var status = _statuses!.TryGetValue(entry.FileName, out var s) ? s : entry.Status;
        return status == AssetFileStatus.Installed && (FileProbe.KindOf(PathOf(entry)) != FileKind.Regular || !MayUseDownloadRoot()) ? AssetFileStatus.Available : status;
    }

    private bool MayUseDownloadRoot() => _storage?.MayUseSubfolder(DownloadRoot, NotUsedConsequence) ?? true;

    private string PathOf(DownloadableAssetEntry entry) => Path.Combine(DownloadRoot, entry.FileName);

    private string SourceOf(DownloadableAssetEntry entry) => Path.Combine(_storeFolder, entry.FileName);

    private DownloadFailure FailureOf(DownloadableAssetEntry entry) => _failures.GetValueOrDefault(entry.FileName);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Debug.LogWarning($"'{path}' could not be removed: {e.Message}");
        }
    }

    /// <summary>One copy in progress, from the store into the part file.</summary>
    private sealed class ActiveDownload : IDisposable
    {
        private readonly FileStream _source;
        private readonly FileStream _target;
        private readonly byte[] _buffer = new byte[16 * 1024];

        public ActiveDownload(DownloadableAssetEntry entry, string sourcePath, string partPath, DownloadFailure failure)
        {
            Entry = entry;
            PartPath = partPath;
            Failure = failure;
            _source = File.OpenRead(sourcePath);
            try
            {
                _target = new FileStream(partPath, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
            }
            catch
            {
                _source.Dispose();
                throw;
            }

            Total = _source.Length;
        }

        public DownloadableAssetEntry Entry { get; }

        public string PartPath { get; }

        public DownloadFailure Failure { get; }

        public long Total { get; }

        public long Transferred { get; private set; }

        public bool IsDone => Transferred >= Total;

        public AssetFileDownloadUpdate Progress(bool completed) => new(Entry.AssetId, (ulong)Total, Transferred, completed);

        public void CopySlice(int bytes)
        {
            var left = bytes;
            while (left > 0 && !IsDone)
            {
                var read = _source.Read(_buffer, 0, (int)Math.Min(Math.Min(_buffer.Length, left), Total - Transferred));
                if (read == 0)
                {
                    throw new IOException("the store's file ended early");
                }

                var written = Failure == DownloadFailure.Truncate ? (int)Math.Max(0, Math.Min(read, (Total / 2) - Transferred)) : read;
                _target.Write(_buffer, 0, written);
                Transferred += read;
                left -= read;
            }
        }

        public void Finish(string finalPath)
        {
            if (Failure == DownloadFailure.Tamper && _target.Length > 0)
            {
                _target.Position = _target.Length / 2;
                var b = _target.ReadByte();
                _target.Position = _target.Length / 2;
                _target.WriteByte((byte)(b ^ 0x5A));
            }

            Dispose();
            SetAsideIfFolder(finalPath);
            File.Move(PartPath, finalPath, overwrite: true);
        }

        public void Dispose()
        {
            _source.Dispose();
            _target.Dispose();
        }
    }
}
