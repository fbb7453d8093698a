using Platform.Storage;
using Platform.Video;

namespace App.Graphics.Photos;

/// <summary>
/// Writes each photo into "VorlenQuessel" under the user's pictures folder, as a new file: a name already taken there
/// (a photo of another run in the same second) has its counter raised, and a write cut short leaves no file.
/// </summary>
public sealed class PcSnapShotRepository : ISnapShotRepository
{
    private readonly string _pictures;
    private readonly IImageEncoder _encoder;
    private readonly TimeProvider _clock;

    public PcSnapShotRepository(DataPaths paths, IImageEncoder encoder)
        : this(paths, encoder, TimeProvider.System)
    {
    }

    internal PcSnapShotRepository(DataPaths paths, IImageEncoder encoder, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(encoder);
        ArgumentNullException.ThrowIfNull(clock);
        _pictures = paths.Pictures;
        _encoder = encoder;
        _clock = clock;
    }

    /// <summary>The photos' folder: "VorlenQuessel" in the pictures folder.</summary>
    public string GetSaveDirPath() => Path.Combine(_pictures, SnapShotFiles.AlbumName);

    /// <summary>The folder's full path, made with any missing parents when it does not exist.</summary>
    public static string FindOrCreateDir(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Directory.Exists(path) ? path : Directory.CreateDirectory(path).FullName;
    }

    /// <summary>The name written (raised past any taken one), or none when there was no texture.</summary>
    /// <exception cref="IOException">The folder cannot be made or written.</exception>
    /// <exception cref="OperationCanceledException">Cancelled; no file is left.</exception>
    public async ValueTask<string?> SaveTexture(Texture2D? texture, string fileName, CancellationToken cancellationToken)
    {
        if (texture is null)
        {
            return null;
        }

        string folder;
        try
        {
            folder = FindOrCreateDir(GetSaveDirPath());
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The photo folder '{GetSaveDirPath()}' cannot be made: {e.Message}", e);
        }

        var bytes = _encoder.Encode(texture);
        return await WaitWrite(folder, SnapShotFiles.NameFor(fileName, _encoder, _clock), bytes, cancellationToken);
    }

    /// <summary>Writes the bytes as a new file of the folder; returns the name used.</summary>
    public static async ValueTask<string> WaitWrite(string folder, string name, byte[] bytes, CancellationToken ct)
    {
        try
        {
            return await NewFile.WriteAsync(folder, name, bytes, ct);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The photo '{name}' cannot be written in '{folder}': {e.Message}", e);
        }
    }
}
