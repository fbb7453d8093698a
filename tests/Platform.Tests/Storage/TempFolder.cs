/*
 * Gives a test a folder of its own on disk, under a GUID name that keeps instances apart, and
 * deletes it on dispose.
 */
namespace Platform.Tests.Storage;

/// <summary>A fresh folder under the temp path, removed with its contents on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The initializer of Path runs before this body, so the name is already set here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vorlen-test-" + Guid.NewGuid().ToString("N"));

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Write(string relative, string text)
    {
        var file = File(relative);
        // WriteAllText does not create missing folders.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
