using Platform.Video;

namespace App.Graphics.Photos;

/// <summary>Where the photo camera's pictures are stored: one JPEG file each, named from a prefix and the local time.</summary>
public interface ISnapShotRepository
{
    /// <summary>The saved file's name (not its path); empty or none when nothing was saved.</summary>
    ValueTask<string?> SaveTexture(Texture2D? texture, string fileName, CancellationToken cancellationToken);
}

/// <summary>The album and the file names every photo repository shares.</summary>
public static class SnapShotFiles
{
    /// <summary>The gallery album, and the photos' folder under the user's pictures folder.</summary>
    public const string AlbumName = "VorlenQuessel";

    /// <summary>The prefix, the local time as "_yyyy_MM_dd_HH_mm_ss", "_No-", the counter of that second, and the encoder's ending.</summary>
    public static string NameFor(string fileName, IImageEncoder encoder, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        return Utilities.UniqueTimeStampStringGenerator.GenerateWith(fileName, clock) + encoder.FileExtension;
    }
}
