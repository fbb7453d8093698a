/*
 * Works out a WAV file's format and length from its headers, without decoding sound. Read checks
 * the RIFF start, then walks the chunks: ReadFormat turns the format chunk into a WavInfo, the
 * data chunk adds its byte count and ends the walk, and others are skipped. SampleFrames then
 * converts bytes to samples per channel. The stream is read forward only, so the format must come
 * before the data, and it is left at the first data byte. Malformed input ends in an
 * InvalidDataException that names the source.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>The format of a WAV file as its header gives it.</summary>
/// <param name="SamplesPerBlock">Samples per channel in one block: 1 for PCM and float, more for IMA ADPCM.</param>
public readonly record struct WavInfo(int FormatTag, int Channels, int SampleRate, int BitsPerSample, int BlockAlign, long DataBytes, int SamplesPerBlock = 1)
{
    public long SampleFrames
    {
        get
        {
            // A default WavInfo has a block size of 0; this keeps the divisions below from
            // failing.
            if (BlockAlign == 0)
            {
                return 0;
            }

            if (FormatTag != WavHeader.FormatImaAdpcm)
            {
                // 16-bit stereo has 4-byte blocks, so 176,400 bytes are 44,100 frames; a partial
                // frame is dropped.
                return DataBytes / BlockAlign;
            }

            // A cut-short last block still decodes: its header holds one sample, each further byte per channel two.
            var frames = DataBytes / BlockAlign * SamplesPerBlock;
            // With stereo blocks of 1,024 bytes holding 1,017 samples, 2,148 bytes are two blocks
            // and 100 left over: 2,034 + 1 + (100 - 8) * 2 / 2 = 2,127. Fewer than 8 left over add
            // nothing.
            var rest = DataBytes % BlockAlign;
            var header = 4L * Channels;
            return rest >= header ? frames + 1 + ((rest - header) * 2 / Channels) : frames;
        }
    }
}

/// <summary>Reads the RIFF header of a WAV file up to its data chunk.</summary>
public static class WavHeader
{
    /// <summary>4-bit IMA ADPCM, the compressed form our long loops are stored in (Raylib decodes it).</summary>
    public const int FormatImaAdpcm = 0x11;

    private const int FormatPcm = 1;
    private const int FormatIeeeFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    /// <param name="source">Names the file in error messages.</param>
    public static WavInfo Read(Stream stream, string source)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> head = stackalloc byte[12];
        if (!TryFill(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            throw Bad(source, "it does not start with a RIFF WAVE header");
        }

        WavInfo? format = null;
        Span<byte> chunk = stackalloc byte[8];
        while (TryFill(stream, chunk))
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                format = ReadFormat(stream, size, source);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format is not { } f)
                {
                    throw Bad(source, "its data chunk comes before its format chunk");
                }

                // Writers that stream leave the size open; the file's end is then the data's end.
                long bytes = size;
                // A stream that cannot seek has no known end, so the declared size is taken as it
                // is.
                if (stream.CanSeek)
                {
                    bytes = Math.Min(bytes, Math.Max(0, stream.Length - stream.Position));
                }

                return f with { DataBytes = bytes };
            }
            else
            {
                // Chunks are padded to an even length, so 5 bytes take up 6. The sum is made in
                // long because a size at the top of uint would wrap.
                Skip(stream, (long)size + (size & 1), source);
            }
        }

        throw Bad(source, format is null ? "it has no format chunk" : "it has no data chunk");
    }

    private static WavInfo ReadFormat(Stream stream, uint size, string source)
    {
        // The fields read below need 16 bytes, and the upper limit keeps the stack buffer small.
        if (size < 16 || size > 1024)
        {
            throw Bad(source, $"its format chunk has an odd size ({size} bytes)");
        }

        Span<byte> fmt = stackalloc byte[(int)size];
        if (!TryFill(stream, fmt))
        {
            throw Bad(source, "its format chunk is cut short");
        }

        if ((size & 1) != 0)
        {
            Skip(stream, 1, source);
        }

        var tag = (int)BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = (int)BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        var blockAlign = (int)BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        var bits = (int)BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        // The extensible form keeps the real format in the first two bytes of the sub-format at
        // offset 24, hence 26 bytes. A shorter chunk keeps its tag and is refused below.
        if (tag == FormatExtensible && size >= 26)
        {
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }

        if (tag != FormatPcm && tag != FormatIeeeFloat && tag != FormatImaAdpcm)
        {
            throw Bad(source, $"its sample format {tag} is neither PCM nor float, nor IMA ADPCM");
        }

        // The rate limit also guarantees that the casts to int below fit.
        if (channels == 0 || rate == 0 || rate > 768_000 || blockAlign == 0 || bits == 0)
        {
            throw Bad(source, "its format chunk gives no channels, rate or sample size");
        }

        if (tag != FormatImaAdpcm)
        {
            return new WavInfo(tag, channels, (int)rate, bits, blockAlign, 0);
        }

        // Each channel's block starts with a 4-byte header (one sample); every further byte holds two 4-bit samples.
        var header = 4 * channels;
        if (bits != 4 || blockAlign <= header || blockAlign % header != 0)
        {
            throw Bad(source, $"its IMA ADPCM blocks of {blockAlign} bytes do not fit {channels} channel(s) of 4-bit samples");
        }

        // A mono block of 256 bytes gives (256 - 4) * 2 + 1 = 505 samples.
        var samplesPerBlock = ((blockAlign - header) * 2 / channels) + 1;
        // The declared count is read only if the extension is at least 2 bytes long; otherwise the
        // computed one stands.
        if (size >= 20 && BinaryPrimitives.ReadUInt16LittleEndian(fmt[16..]) >= 2)
        {
            var declared = (int)BinaryPrimitives.ReadUInt16LittleEndian(fmt[18..]);
            if (declared != samplesPerBlock)
            {
                throw Bad(source, $"it declares {declared} samples per block where its {blockAlign}-byte blocks hold {samplesPerBlock}");
            }
        }

        return new WavInfo(tag, channels, (int)rate, bits, blockAlign, 0, samplesPerBlock);
    }

    /// <summary>
    /// Read may return fewer bytes than asked, so it is repeated. False means that the stream ended
    /// first, even if part of the buffer was filled.
    /// </summary>
    private static bool TryFill(Stream stream, Span<byte> buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer[read..]);
            if (n == 0)
            {
                return false;
            }

            read += n;
        }

        return true;
    }

    private static void Skip(Stream stream, long bytes, string source)
    {
        if (stream.CanSeek)
        {
            // Seeking past the end would succeed on a file, so the bound is tested first.
            if (stream.Position + bytes > stream.Length)
            {
                throw Bad(source, "a chunk runs past the end of the file");
            }

            stream.Seek(bytes, SeekOrigin.Current);
            return;
        }

        Span<byte> scratch = stackalloc byte[512];
        while (bytes > 0)
        {
            var n = stream.Read(scratch[..(int)Math.Min(bytes, scratch.Length)]);
            if (n == 0)
            {
                throw Bad(source, "a chunk runs past the end of the file");
            }

            bytes -= n;
        }
    }

    private static InvalidDataException Bad(string source, string why) => new($"'{source}' is not a WAV file we can play: {why}.");
}
