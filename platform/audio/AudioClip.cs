namespace Platform.Audio;

/// <summary>A sound file known by its length and format; the backend loads the samples when it plays it.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? path, double length, int sampleRate, int channels, long sampleFrames)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length >= 0) || double.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"The length of clip '{name}' must be zero or more seconds.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleFrames);
        Name = name;
        Path = path;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
        SampleFrames = sampleFrames;
    }

    public string Name { get; }

    /// <summary>The file the backend plays; none for a clip that only exists for timing.</summary>
    public string? Path { get; }

    /// <summary>Seconds of sound.</summary>
    public double Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    /// <summary>A clip of a WAV file, its length read from the file's header.</summary>
    public static AudioClip FromWavFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var stream = File.OpenRead(path);
        var info = WavHeader.Read(stream, path);
        return FromInfo(path, info);
    }

    /// <summary>A clip whose length comes from metadata (formats whose header we do not read).</summary>
    public static AudioClip WithLength(string? path, double lengthSeconds, int sampleRate = 48000, int channels = 2)
    {
        var name = path is null ? "clip" : System.IO.Path.GetFileNameWithoutExtension(path);
        var frames = (long)Math.Round(lengthSeconds * sampleRate);
        return new AudioClip(name, path, lengthSeconds, sampleRate, channels, Math.Max(0, frames));
    }

    internal static AudioClip FromInfo(string path, WavInfo info)
        => new(System.IO.Path.GetFileNameWithoutExtension(path), path, (double)info.SampleFrames / info.SampleRate, info.SampleRate, info.Channels, info.SampleFrames);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
