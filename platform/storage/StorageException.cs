using Platform.Hosting;

namespace Platform.Storage;

/// <summary>
/// A file in the data folder cannot be read or written for a reason other than damage: it is a folder or a pipe, a link
/// loop, not readable, or the disk failed. Nothing is set aside or written over; trying again after the cause is mended works.
/// </summary>
public sealed class StorageException : IOException, IExplainedFailure
{
    public StorageException(string path, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Path = path;
    }

    /// <summary>The file, as a full path.</summary>
    public string Path { get; }

    public string Advice => $"Check that {System.IO.Path.GetFileName(Path)} in {System.IO.Path.GetDirectoryName(Path)} is a file you can read and write (or move it away), then try again.";

    public bool CanRetry => true;

    /// <summary>The failure of reading <paramref name="path"/>, shown as <paramref name="shownAs"/> ("Save file 'SaveFile.es3'").</summary>
    public static StorageException Unreadable(string path, string shownAs, string reason, Exception? innerException = null)
        => new(path, $"{shownAs} cannot be read: {reason.TrimEnd('.')}.", innerException);
}
