using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class WavHeaderTests
{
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
        var bytes = TestWav.Build(0.5, declaredDataSize: uint.MaxValue);

        var info = WavHeader.Read(new MemoryStream(bytes), "open.wav");

        Assert.Equal(24000, info.SampleFrames);
    }

    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "RIFF WAVE", "not a sound file at all"u8.ToArray() },
        { "PCM nor float", TestWav.Build(0.1, format: 2) },
        { "no data chunk", TestWav.Build(0.1)[..36] },
        { "RIFF WAVE", [] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_we_cannot_play_is_refused_with_its_name_and_the_reason(string reason, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavHeader.Read(new MemoryStream(bytes), "voice_01.wav"));

        Assert.Contains("'voice_01.wav'", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
