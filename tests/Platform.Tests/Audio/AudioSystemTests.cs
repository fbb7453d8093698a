/*
 * Runs the audio system inside a real GameHost and checks what playbacks, players, clips and gains
 * do frame by frame. xUnit builds a new instance of the class for each test, so no test sees
 * another's host, content folder or audio state. A test loads the clip the constructor wrote,
 * starts it through an AudioPlayer or AudioSource, and calls Step to let time pass. Where no other
 * backend is set, the host's SilentAudioBackend does the timing. Tests that need the exact gain,
 * pan or pitch sent to a voice swap in a RecordingAudioBackend and read its voices.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Hosting;
using Platform.Tests.Storage;

namespace Platform.Tests.Audio;

/// <summary>Each frame is 0.125 s; the clip "blip.wav" lasts 0.5 s.</summary>
public sealed class AudioSystemTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly GameHost _host;

    public AudioSystemTests()
    {
        TestWav.Write(_content.Path, "blip.wav", 0.5);
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 0.125;
            o.ContentRoot = _content.Path;
        });
        _host.Engine.Scenes.CreateScene("Audio");
    }

    private AudioSystem Audio => _host.Engine.Audio;

    public void Dispose()
    {
        // The host is shut down while its content root still exists; only then is the folder
        // removed.
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_playback_runs_from_prep_through_playing_to_removed_when_its_clip_ends()
    {
        var player = new AudioPlayer(Audio);
        player.SetClip(Audio.LoadClip("blip.wav"));
        var playback = player.Start();
        var seen = new List<AudioPlaybackStatus> { playback.GetStatus() };
        // The status is read once before any step, which gives Prep, and then after each step.
        // Four frames of 0.125 s make up the 0.5 s clip, so steps 1 to 3 show Playing and step 4
        // shows Removed. 0.125 is exact in binary, so the sum reaches 0.5 without rounding error.
        for (var i = 0; i < 5; i++)
        {
            _host.Step();
            seen.Add(playback.GetStatus());
        }

        Assert.Equal(
            [AudioPlaybackStatus.Prep, AudioPlaybackStatus.Playing, AudioPlaybackStatus.Playing, AudioPlaybackStatus.Playing, AudioPlaybackStatus.Removed, AudioPlaybackStatus.Removed],
            seen);
        Assert.Equal(AudioPlayerStatus.PlayEnd, player.Status);
        Assert.Equal(0, Audio.ActivePlaybackCount);
        // No backend was set here, so the timing above needs no sound device.
        Assert.IsType<SilentAudioBackend>(Audio.Backend);
    }

    [Fact]
    public void A_playback_after_an_ended_one_starts_fresh_and_the_ended_one_stays_removed()
    {
        var player = new AudioPlayer(Audio);
        var clip = Audio.LoadClip("blip.wav");
        var first = player.PlayOneShot(clip, volumeScale: 0.5f);
        // The half volume and the pause leave marks on the first playback that would show up later
        // if they leaked into the next one.
        first.Pause();
        _host.Step();
        // With the release time ignored, the playback is gone straight away; the assertion follows
        // without a step between.
        first.Stop(ignoresReleaseTime: true);
        Assert.Equal(AudioPlaybackStatus.Removed, first.GetStatus());

        player.SetClip(clip);
        var second = player.Start();
        // Reading begins after the first step, so Prep does not appear; the second playback still
        // gets its three full Playing frames, untouched by the earlier pause.
        var seen = new List<AudioPlaybackStatus>();
        for (var i = 0; i < 5; i++)
        {
            _host.Step();
            seen.Add(second.GetStatus());
        }

        Assert.NotEqual(first, second);
        Assert.Equal(AudioPlaybackStatus.Removed, first.GetStatus());
        // A handle to an ended playback reads as volume 0 and not paused, neither its old 0.5 and
        // paused state nor the values of the playback that came after it.
        Assert.Equal((0f, false), (first.Volume, first.IsPaused));
        Assert.Equal([AudioPlaybackStatus.Playing, AudioPlaybackStatus.Playing, AudioPlaybackStatus.Playing, AudioPlaybackStatus.Removed, AudioPlaybackStatus.Removed], seen);

        var third = player.Start();
        // The third playback takes the player's own volume; the 0.5 scale given to PlayOneShot
        // applied to that one sound.
        Assert.Equal((player.Volume, false), (third.Volume, third.IsPaused));
        _host.Step(2);
        Assert.True(third.Time > 0d);
    }

    [Theory]
    [InlineData(false, AudioPlaybackStatus.Playing)]
    [InlineData(true, AudioPlaybackStatus.Removed)]
    public void A_stop_releases_the_playback_at_the_next_update_or_at_once_without_release(bool ignoresReleaseTime, AudioPlaybackStatus rightAfterStop)
    {
        var player = new AudioPlayer(Audio);
        player.SetClip(Audio.LoadClip("blip.wav"));
        var playback = player.Start();
        _host.Step();

        // An ordinary stop leaves the playback Playing until the next step removes it, while
        // ignoring the release time removes it at once. Both end with the player at Stop, unlike
        // the PlayEnd of a clip that ran out.
        player.Stop(ignoresReleaseTime);
        Assert.Equal(rightAfterStop, playback.GetStatus());
        _host.Step();

        Assert.Equal(AudioPlaybackStatus.Removed, playback.GetStatus());
        Assert.Equal(AudioPlayerStatus.Stop, player.Status);
    }

    [Fact]
    public void A_looping_cue_plays_on_and_a_paused_playback_keeps_its_place()
    {
        var clip = Audio.LoadClip("blip.wav");
        var bank = new AudioBank("Env", [new AudioCue(7, "wind", clip, loop: true)]);
        var player = new AudioPlayer(Audio);
        player.SetCue(bank, 7);
        var playback = player.Start();
        // Ten frames are 1.25 s, two and a half times the clip, so without the cue's loop flag the
        // playback would be Removed by now.
        _host.Step(10);
        Assert.Equal(AudioPlaybackStatus.Playing, playback.GetStatus());

        playback.Pause();
        var at = playback.Time;
        // An unpaused playback would move on by 0.375 s in these three frames.
        _host.Step(3);

        Assert.True(playback.IsPaused);
        Assert.Equal(at, playback.Time);
        Assert.Equal(AudioPlaybackStatus.Playing, playback.GetStatus());
    }

    [Fact]
    public void Player_cue_category_and_master_gains_multiply_and_a_3D_source_fades_and_pans_with_distance()
    {
        var backend = new RecordingAudioBackend();
        Audio.SetBackend(backend);
        var clip = Audio.LoadClip("blip.wav");
        var bank = new AudioBank("SE", [new AudioCue(1, "hit", clip, category: 2, volume: 0.8f)]);
        Audio.SetCategoryVolume(2, 0.5f);
        Audio.SetBusVolume(AudioSystem.MasterBusName, 0.5f);

        var flat = new AudioPlayer(Audio) { Volume = 0.5f, Pan = -0.25f };
        flat.SetCue(bank, 1);
        // The recording backend lists voices in the order they were started, so this one is
        // Voices[0] and the 3D source below is Voices[1].
        flat.Start();

        new GameObject("ears").AddComponent<AudioListener>();
        var source = new GameObject("emitter").AddComponent<AudioSource>();
        source.Transform.Position = new Vector3(3f, 0f, 0f);
        source.MaxDistance = 5f;
        source.MinDistance = 1f;
        source.Player.SetCue(bank, 1);
        source.Player.Start();
        _host.Step();

        // Player 0.5, cue 0.8, category 0.5 and master 0.5 multiply to 0.1.
        Assert.Equal(0.5f * 0.8f * 0.5f * 0.5f, backend.Voices[0].Settings.Gain, 5);
        Assert.Equal(-0.25f, backend.Voices[0].Settings.Pan);
        // The last 0.5 is the distance fade: at distance 3 between 1 and 5, (5 - 3) / (5 - 1) =
        // 0.5. The source lies wholly along +X from the listener, hence the full pan of 1.
        Assert.Equal(0.8f * 0.5f * 0.5f * 0.5f, backend.Voices[1].Settings.Gain, 5);
        Assert.Equal(1f, backend.Voices[1].Settings.Pan, 5);
    }

    [Fact]
    public void A_copied_source_plays_with_the_settings_of_its_template_on_a_player_of_its_own()
    {
        var backend = new RecordingAudioBackend();
        Audio.SetBackend(backend);
        var bank = new AudioBank("SE", [new AudioCue(1, "hit", Audio.LoadClip("blip.wav"))]);
        var template = new GameObject("spark").AddComponent<AudioSource>();
        // With 3D positioning off, neither distance nor direction alters the volume and pan, so
        // the voice must show the template's plain values.
        template.Use3DPositioning = false;
        template.Volume = 0.25f;
        template.Player.Pan = 0.5f;
        template.Player.Pitch = 2f;
        template.Player.SetCue(bank, 1);

        var copy = EngineObject.Instantiate(template);
        copy.Player.Start();
        _host.Step();

        Assert.NotSame(template.Player, copy.Player);
        Assert.Same(copy, copy.Player.Source);
        Assert.Equal(new AudioVoiceSettings(0.25f, 0.5f, 2f, Loop: false, Paused: false), backend.Voices[0].Settings);
        Assert.Equal(0, template.Player.ActivePlaybackCount);
    }

    [Fact]
    public void Another_backend_stops_what_played_and_disposes_the_old_one()
    {
        var first = new RecordingAudioBackend();
        Audio.SetBackend(first);
        var player = new AudioPlayer(Audio);
        player.SetClip(Audio.LoadClip("blip.wav"));
        var playback = player.Start();

        Audio.SetBackend(new SilentAudioBackend());

        Assert.True(first.Disposed);
        // A recording voice finishes only when stopped or when a test sets the flag, so this shows
        // that the swap itself stopped it. No step is needed for the playback to read Removed
        // either.
        Assert.True(first.Voices[0].IsFinished);
        Assert.Equal(AudioPlaybackStatus.Removed, playback.GetStatus());
    }

    [Fact]
    public void Clips_come_from_the_content_folder_and_only_wav_lengths_are_read_from_the_file()
    {
        // Three bytes are no real ogg sound; loading works only because the caller gives the
        // length and the content is not parsed for it.
        File.WriteAllBytes(_content.File("theme.ogg"), [1, 2, 3]);
        File.WriteAllBytes(_content.File("other.ogg"), [1, 2, 3]);

        // Both spellings lead to the same clip object, so paths are normalised before loaded clips
        // are looked up.
        Assert.Same(Audio.LoadClip("blip.wav"), Audio.LoadClip("./blip.wav"));
        Assert.Equal(0.5, Audio.LoadClip("blip.wav").Length, 6);
        Assert.Equal(3.0, Audio.LoadClip("theme.ogg", 3.0).Length);
        // A second ogg name is used because theme.ogg has already been loaded with a length.
        Assert.Throws<NotSupportedException>(() => Audio.LoadClip("other.ogg"));
        // Leaving the folder gives an ArgumentException, not the FileNotFoundException of a
        // missing file.
        Assert.Contains("outside the content folder", Assert.Throws<ArgumentException>(() => Audio.LoadClip("../blip.wav")).Message);
        Assert.Throws<FileNotFoundException>(() => Audio.LoadClip("missing.wav"));
    }

    [Fact]
    public void Unknown_cues_and_buses_are_refused_by_name()
    {
        var bank = new AudioBank("UI", [new AudioCue(0, "click", Audio.LoadClip("blip.wav"))]);
        var player = new AudioPlayer(Audio);

        Assert.Contains("'UI' has no cue 4", Assert.Throws<KeyNotFoundException>(() => player.SetCue(bank, 4)).Message);
        // The refused SetCue left the player with nothing to play, so Start throws as well.
        Assert.Throws<InvalidOperationException>(() => player.Start());
        Assert.Contains("\"Music\"", Assert.Throws<ArgumentException>(() => Audio.SetBusVolume("Music", 1f)).Message);
    }
}
