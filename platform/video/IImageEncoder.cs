namespace Platform.Video;

/// <summary>Turns a texture's pixels into the bytes of an image file.</summary>
public interface IImageEncoder
{
    /// <summary>The file name ending of what it writes, with its dot (".jpg").</summary>
    string FileExtension { get; }

    /// <summary>The whole file, from the texture's own width, height and pixels (the top row first, as files keep it).</summary>
    byte[] Encode(Texture2D texture);
}
