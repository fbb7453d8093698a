/*
 * Checks which values a playback shares with its player and which it holds for itself. A playback
 * normally follows its player's volume and pitch, until ApplyParametersTo copies the current
 * values and named controls onto it. The recording backend shows what reached each voice after a
 * step, and the captured console shows what was logged.
 */
using Platform.Audio;
using Platform.Hosting;
using Platform.Tests.Storage;

namespace Platform.Tests.Audio;

/// <summary>Sounds that share one player keep their own volume, pitch and control values; the named control changes nothing here.</summary>
public sealed class PlaybackParameterTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly StringWriter _console = new();
    private readonly RecordingAudioBackend _backend = new();
    private readonly GameHost _host;

    public PlaybackParameterTests()
    {
        TestWav.Write(_content.Path, "hum.wav", 5);
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 0.125;
            o.ContentRoot = _content.Path;
            o.ConsoleOutput = _console;
        });
        // The notes about named controls are written at debug level, so the console must let that
        // level through for the log test to see them.
        _host.Engine.Console.OutputLevel = Platform.Logging.LogType.Debug;
        _host.Engine.Audio.SetBackend(_backend);
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_clip_played_once_over_a_looping_one_plays_at_its_own_volume_and_leaves_the_loop_alone()
    {
        var source = _host.Run(() => new Platform.Engine.GameObject("Source").AddComponent<AudioSource>());
        var hum = _host.Engine.Audio.LoadClip("hum.wav");
        var tick = AudioClip.WithLength("tick.wav", 0.5);
        source.Player.SetClip(hum);
        source.Player.SetLoop(true);
        source.Volume = 0.5f;
        var music = source.Player.Start();

        var once = source.PlayOneShot(tick, 0.8f);
        _host.Step(2);
        // The values are read while both sounds are alive, before the one-shot is ended below. Its
        // volume is the source's 0.5 times the scale 0.8, so 0.4, while the loop stays at 0.5.
        var during = (once.Volume, music.Volume, source.Player.ActivePlaybackCount);
        // Recording voices do not end by themselves. Index 1 is the one-shot, as it was started
        // second; the next steps notice the flag and remove its playback.
        _backend.Voices[1].IsFinished = true;
        _host.Step(2);

        Assert.Equal((0.4f, 0.5f, 2), during);
        Assert.Equal((AudioPlaybackStatus.Removed, AudioPlaybackStatus.Playing, true), (once.GetStatus(), music.GetStatus(), _backend.Voices[0].Settings.Loop));
        Assert.Equal([hum, tick], _backend.Voices.Select(v => v.Clip));
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayOneShot(tick, -1f));
    }

    [Fact]
    public void A_playback_given_the_players_parameters_keeps_them_while_the_player_changes_for_the_next()
    {
        var player = new AudioPlayer(_host.Engine.Audio);
        player.SetClip(_host.Engine.Audio.LoadClip("hum.wav"));
        player.Volume = 0.25f;
        player.Pitch = 2f;
        player.SetControl("Distance", 0.7f);
        var first = player.Start();
        // From here on the first playback keeps 0.25, pitch 2 and control 0.7, whatever the player
        // is set to.
        player.ApplyParametersTo(first);

        player.Volume = 0.8f;
        player.Pitch = 1f;
        player.SetControl("Distance", 0.1f);
        var second = player.Start();
        // This playback never receives the parameters, so it goes on following the player and has
        // no control value of its own.
        var plain = player.Start();
        player.ApplyParametersTo(second);
        // Only the plain playback picks this up: its voice goes from 0.8 to 0.5 at the next step,
        // while the second keeps the 0.8 copied to it just before.
        player.Volume = 0.5f;
        _host.Step();

        Assert.Equal((0.25f, 2f, 0.7f), (first.Volume, first.Pitch, first.GetControl("Distance")));
        Assert.Equal((0.8f, 1f, 0.1f), (second.Volume, second.Pitch, second.GetControl("Distance")));
        Assert.Equal((0.5f, 1f, (float?)null), (plain.Volume, plain.Pitch, plain.GetControl("Distance")));
        Assert.Equal([0.25f, 0.8f, 0.5f], _backend.Voices.Select(v => v.Settings.Gain));
        Assert.Equal([2f, 1f, 1f], _backend.Voices.Select(v => v.Settings.Pitch));
    }

    [Fact]
    public void A_named_control_is_kept_and_noted_once_per_name_in_the_debug_log()
    {
        var player = new AudioPlayer(_host.Engine.Audio);

        player.SetControl("Distance", 0.2f);
        player.SetControl("Distance", 0.4f);
        player.SetControl("Echo", 1f);

        Assert.Equal(0.4f, player.GetControl("Distance"));
        var log = _console.ToString();
        // Setting "Distance" again, even to another value, stores 0.4 but adds no second line.
        Assert.Single(log.Split('\n'), l => l.Contains("\"Distance\"", StringComparison.Ordinal));
        Assert.Contains("\"Echo\"", log, StringComparison.Ordinal);
    }
}
