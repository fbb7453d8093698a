using Platform.Storage;

namespace App.Tests.Save;
/// <summary>
/// A disk that dies after a new file is flushed and before it is renamed over the old one: no rename, no clean-up.
/// </summary>
public sealed class DiskKilledBeforeRename : IFileSystem
{
    public bool IsKilled { get; set; } = true;

    public string? LeftBehind { get; private set; }

    public bool FileExists(string path) => File.Exists(path);

    public Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    public void WriteNewAndFlush(string path, ReadOnlySpan<byte> contents)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(contents);
        stream.Flush(flushToDisk: true);
    }

    public void MoveOver(string source, string destination)
    {
        if (IsKilled)
        {
            LeftBehind = source;
            throw new IOException("killed before the rename");
        }

        File.Move(source, destination, overwrite: true);
    }

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path)
    {
        if (!IsKilled)
        {
            File.Delete(path);
        }
    }

    /// <summary>A store over <paramref name="folder"/> whose every file operation goes to <paramref name="disk"/>.</summary>
    public static SaveFileStore OpenStore(string folder, DiskKilledBeforeRename disk) => new(folder, disk);
}
