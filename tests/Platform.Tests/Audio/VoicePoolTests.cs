/*
 * Checks how a voice pool limits the players that name it by identifier. A pool caps the number of
 * voices and the channels and sampling rate of a clip, and decides whether its voices stream;
 * players without an identifier stay outside those limits. The backend is replaced before the bank
 * is built, so all voices are recorded.
 */
using Platform.Audio;
using Platform.Hosting;

namespace Platform.Tests.Audio;

public sealed class VoicePoolTests : IDisposable
{
    /// <summary>
    /// Two voices at once, more than two channels or a rate above 96000 Hz each go beyond this
    /// pool.
    /// </summary>
    private static readonly AudioVoicePoolSettings MusicPool = new(VoiceCount: 1, MaxChannels: 2, MaxSamplingRate: 96000, Streaming: true, Identifier: 100);

    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);
    private readonly RecordingAudioBackend _backend = new();
    private readonly AudioBank _bank;

    public VoicePoolTests()
    {
        Audio.SetBackend(_backend);
        // Cues 0 and 5 fit the pool, cue 6 has too many channels and cue 7 too high a rate. The
        // clips have a length but no path, so no files are needed.
        _bank = new AudioBank("BGM",
        [
            new AudioCue(0, "Town_day", AudioClip.WithLength(null, 8, 22050, 1), loop: true),
            new AudioCue(5, "Title", AudioClip.WithLength(null, 8, 22050, 2), loop: true),
            new AudioCue(6, "Surround", AudioClip.WithLength(null, 8, 48000, 6)),
            new AudioCue(7, "HiRes", AudioClip.WithLength(null, 8, 192000, 2)),
        ]);
    }

    private AudioSystem Audio => _host.Engine.Audio;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_one_voice_pool_hands_its_voice_to_the_newest_start_and_streams_it()
    {
        using var pool = Audio.CreateStandardVoicePool(MusicPool);
        var player = new AudioPlayer(Audio);
        player.SetVoicePoolIdentifier(100);
        var other = new AudioPlayer(Audio);
        other.SetCue(_bank, 0);
        var unrestricted = other.Start();

        player.SetCue(_bank, 0);
        var first = player.Start();
        player.SetCue(_bank, 5);
        // The only voice is taken from the first playback instead of this start being refused.
        var second = player.Start();
        _host.Step();

        Assert.Equal(AudioPlaybackStatus.Removed, first.GetStatus());
        Assert.Equal(AudioPlaybackStatus.Playing, second.GetStatus());
        Assert.Equal(AudioPlaybackStatus.Playing, unrestricted.GetStatus());
        // In start order: the player without a pool, then the two in it. The first two play the
        // same cue, so the streaming comes from the pool.
        Assert.Equal([false, true, true], _backend.Voices.Select(v => v.Settings.Stream));
    }

    [Fact]
    public void A_pool_refuses_clips_beyond_its_channels_or_rate_and_a_missing_pool_is_an_error()
    {
        var pool = Audio.CreateStandardVoicePool(MusicPool);
        var player = new AudioPlayer(Audio);
        player.SetVoicePoolIdentifier(100);

        player.SetCue(_bank, 6);
        Assert.Contains("6 channels", Assert.Throws<InvalidDataException>(() => player.Start()).Message);
        player.SetCue(_bank, 7);
        Assert.Contains("192000 Hz", Assert.Throws<InvalidDataException>(() => player.Start()).Message);
        // Identifier 100 is taken while the first pool exists.
        Assert.Throws<InvalidOperationException>(() => Audio.CreateStandardVoicePool(MusicPool));

        player.SetCue(_bank, 0);
        var playing = player.Start();
        // Disposing the pool ends its playback without waiting for a step. The player still names
        // pool 100 and cannot start until the identifier is cleared.
        pool.Dispose();

        Assert.Equal(AudioPlaybackStatus.Removed, playing.GetStatus());
        Assert.Contains("voice pool 100", Assert.Throws<InvalidOperationException>(() => player.Start()).Message);
        player.SetVoicePoolIdentifier(null);
        Assert.Equal(AudioPlaybackStatus.Prep, player.Start().GetStatus());
    }
}
