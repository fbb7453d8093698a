namespace Platform.Storage;

/// <summary>The few file operations storage needs; a seam so tests can fail a write part-way.</summary>
public interface IFileSystem
{
    bool FileExists(string path);

    Stream OpenRead(string path);

    /// <summary>Creates a new file with <paramref name="contents"/> and flushes it to the disk before returning.</summary>
    void WriteNewAndFlush(string path, ReadOnlySpan<byte> contents);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/>, replacing it.</summary>
    void MoveOver(string source, string destination);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>; fails if the destination exists.</summary>
    void Move(string source, string destination);

    void Delete(string path);

    /// <summary>What the path is (following links), without opening it.</summary>
    FileKind KindOf(string path) => FileProbe.KindOf(path);

    /// <summary>Writes the folder's entries to the disk after a rename, where the OS allows.</summary>
    void FlushFolder(string folder) => FileProbe.FlushFolder(folder);
}

public sealed class PhysicalFileSystem : IFileSystem
{
    public static readonly PhysicalFileSystem Instance = new();

    private PhysicalFileSystem()
    {
    }

    public bool FileExists(string path) => File.Exists(path);

    public Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    public void WriteNewAndFlush(string path, ReadOnlySpan<byte> contents)
    {
        // Unbuffered, so a write the disk refuses fails here and closing has nothing left to flush.
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            // A full disk takes the new name but not all its bytes: what was made goes, so no torn file is left.
            try
            {
                stream.Dispose();
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The write's own failure is the one to report.
            }

            throw;
        }

        stream.Dispose();
    }

    public void MoveOver(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);
}
