/*
 * Feeds byte arrays from TestWav to WavHeader.Read and checks the rate, channels and frame count
 * it finds, or the reason it gives for refusing a file. The frame count is what matters most,
 * since for PCM it follows from the data size and for IMA ADPCM from the blocks.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class WavHeaderTests
{
    /// <summary>
    /// The rows cover a plain header, an odd-sized chunk before the format, and the extensible
    /// format with 24 bits. In the second, 1.25 s at 44100 Hz gives 55125 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5, 48000, 1, 16, false, false)]
    [InlineData(1.25, 44100, 2, 16, false, true)]
    [InlineData(0.75, 22050, 2, 24, true, false)]
    public void The_length_comes_from_the_format_and_data_chunks(double seconds, int rate, int channels, int bits, bool extensible, bool junk)
    {
        var bytes = TestWav.Build(seconds, rate, channels, bits, extensible: extensible, withJunkChunk: junk);

        var info = WavHeader.Read(new MemoryStream(bytes), "test.wav");

        Assert.Equal(rate, info.SampleRate);
        Assert.Equal(channels, info.Channels);
        Assert.Equal((long)(seconds * rate), info.SampleFrames);
    }

    [Fact]
    public void A_data_size_left_open_by_a_streaming_writer_ends_at_the_end_of_the_file()
    {
        // The header claims the largest size, but only 48000 bytes follow; at 2 bytes a frame that
        // is 24000.
        var bytes = TestWav.Build(0.5, declaredDataSize: uint.MaxValue);

        var info = WavHeader.Read(new MemoryStream(bytes), "open.wav");

        Assert.Equal(24000, info.SampleFrames);
    }

    /// <summary>
    /// A cut-short block counts what it holds: 4 bytes are just the header with its one sample, 104
    /// bytes give (104 - 4) * 2 + 1 = 201, and 2 bytes are too few for a header and give none.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3 * 1017)]
    [InlineData(3, 4, (3 * 1017) + 1)]
    [InlineData(3, 104, (3 * 1017) + 201)]
    [InlineData(0, 2, 0)]
    public void An_ima_adpcm_file_counts_the_samples_of_its_blocks_and_of_a_cut_short_last_block(int blocks, int lastBytes, long frames)
    {
        var info = WavHeader.Read(new MemoryStream(TestWav.BuildImaAdpcm(blocks, lastBytes)), "loop.wav");

        Assert.Equal(WavHeader.FormatImaAdpcm, info.FormatTag);
        Assert.Equal(1017, info.SamplesPerBlock);
        Assert.Equal(frames, info.SampleFrames);
    }

    /// <summary>
    /// Each row pairs a part of the message with the bytes that cause it. Cutting at 36 keeps the
    /// 12-byte RIFF header and the whole 24-byte format chunk, so only the data is missing. A block
    /// of 3 bytes cannot hold the 4-byte ADPCM header.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "RIFF WAVE", "not a sound file at all"u8.ToArray() },
        { "PCM nor float", TestWav.Build(0.1, format: 2) },
        { "no data chunk", TestWav.Build(0.1)[..36] },
        { "RIFF WAVE", [] },
        { "declares 1000 samples per block", TestWav.BuildImaAdpcm(1, 0, declaredSamplesPerBlock: 1000) },
        { "do not fit", TestWav.BuildImaAdpcm(1, 0, blockAlign: 3) },
        { "runs past the end", ChunkOfLargestSizeBefore(TestWav.Build(0.1)) },
    };

    // A chunk claiming 4 GiB, its "body" a whole valid format and data: the size must not wrap to nothing.
    private static byte[] ChunkOfLargestSizeBefore(byte[] wav)
    {
        // This size is odd, so adding the pad byte in 32 bits would give 0, and the reader would
        // carry on into the valid chunks behind it.
        byte[] junk = [.. "LIST"u8, 0xFF, 0xFF, 0xFF, 0xFF];
        return [.. wav[..12], .. junk, .. wav[12..]];
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_we_cannot_play_is_refused_with_its_name_and_the_reason(string reason, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavHeader.Read(new MemoryStream(bytes), "voice_01.wav"));

        Assert.Contains("'voice_01.wav'", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
