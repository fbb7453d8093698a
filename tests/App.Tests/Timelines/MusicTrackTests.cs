/*
 * Plays a small timeline through the shared rig and checks what its music track asks of an
 * `IBgmManager`. The private `Director` method binds a provider holding the `Music` recorder, and
 * that recorder appends a line to `_music` for each call, so every test reads order and count from
 * one list. xUnit builds a new instance for each test case, so the list starts empty each time.
 */
using App.Systems.Audio;
using kexo.BGM;
using Platform.Engine;
using Platform.Timelines;

namespace App.Tests.Timelines;

/// <summary>The music track: its clips ask the game's music manager to play or stop, each once, in every graph on its own.</summary>
public sealed class MusicTrackTests : IDisposable
{
    /// <summary>
    /// The play clip covers 2 to 4 s and the stop clip 10 to 11 s; the times used in the tests are
    /// chosen around these edges.
    /// </summary>
    private const string PlayAndStop = """
        { "name": "Music", "kind": "AdxBgmPlayer", "clips": [
            { "kind": "PlayBgm", "start": 2, "duration": 2, "asset": { "playBgmCue": "Theme_Escape" } },
            { "kind": "StopBgm", "start": 10, "duration": 1 } ] }
        """;

    private readonly TimelineRig _rig = new();
    private readonly List<string> _music = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_play_clip_starts_its_music_once_on_entry_and_a_stop_clip_stops_it_at_its_end()
    {
        var director = Director(_rig.Timeline("music", PlayAndStop, duration: 12));

        _rig.PlayFrom(director, 0, 1.85);
        Assert.Empty(_music);
        _rig.Host.Step(3);
        Assert.Equal([$"play {Cue.Theme_Escape}"], _music);

        // At 10.5 s the stop clip is running but not over, so the log must still hold the play
        // alone.
        _rig.Host.StepUntil(() => director.Time >= 10.5);
        Assert.Equal([$"play {Cue.Theme_Escape}"], _music);
        _rig.Host.StepUntil(() => director.Time >= 11.0);
        _rig.Host.Step(3);
        Assert.Equal([$"play {Cue.Theme_Escape}", "stop"], _music);
    }

    [Fact]
    public void Two_directors_of_one_timeline_each_start_the_music_on_their_own()
    {
        var timeline = _rig.Timeline("shared", PlayAndStop, duration: 12);
        var first = Director(timeline);
        var second = Director(timeline);

        _rig.PlayFrom(first, 0, 3);
        _rig.PlayFrom(second, 0, 3);

        Assert.Equal([$"play {Cue.Theme_Escape}", $"play {Cue.Theme_Escape}"], _music);
    }

    [Fact]
    public void A_timeline_stopped_inside_a_play_clip_starts_the_music_again_when_played_again()
    {
        var director = Director(_rig.Timeline("replay", PlayAndStop, duration: 12));

        _rig.PlayFrom(director, 0, 3);
        // Stopping at 3 s, inside the play clip, means the second run has to enter that clip
        // afresh and log a second play.
        _rig.Host.Run(director.Stop);
        _rig.PlayFrom(director, 0, 3);

        Assert.Equal([$"play {Cue.Theme_Escape}", $"play {Cue.Theme_Escape}"], _music);
    }

    /// <summary>
    /// From 1 s, a jump to 20 passes both clips and logs only the stop; 10.5 is short of the stop
    /// clip's end at 11, so the play counts, as it does for 5.
    /// </summary>
    [Theory]
    [InlineData(20.0, "stop")]
    [InlineData(10.5, "play Theme_Escape")]
    [InlineData(5.0, "play Theme_Escape")]
    public void A_jump_over_clips_applies_the_last_clip_passed_once(double to, string expected)
    {
        var director = Director(_rig.Timeline("skip", PlayAndStop, duration: 30));
        _rig.PlayFrom(director, 0, 1);

        _rig.Host.Run(() => director.Time = to);
        _rig.Host.Step(4);

        Assert.Equal([expected], _music);
    }

    [Fact]
    public void A_track_built_before_its_provider_has_the_manager_is_reported_and_changes_nothing()
    {
        var timeline = _rig.Timeline("early", PlayAndStop, duration: 12);
        // The provider is bound without `Initialize`, so it has no manager when the track is
        // built.
        var director = _rig.Director(timeline, (d, go) => d.SetGenericBinding(timeline.FindTrack("Music")!, go.AddComponent<BgmManagerProvider>()));

        _rig.PlayFrom(director, 0, 3);

        Assert.Empty(_music);
        Assert.Contains("The music track 'Music' was built before its provider 'Director' got the music manager", _rig.Console.ToString(), StringComparison.Ordinal);
    }

    private PlayableDirector Director(TimelineAsset timeline) => _rig.Director(timeline, (d, go) =>
    {
        // `Initialize` has to come before the graph is built, which is why it happens in this
        // set-up callback.
        var provider = go.AddComponent<BgmManagerProvider>();
        provider.Initialize(new Music(_music));
        d.SetGenericBinding(timeline.FindTrack("Music")!, provider);
    });

    private sealed class Music(List<string> log) : IBgmManager
    {
        public void Play(Cue cue) => log.Add($"play {cue}");

        public void Stop() => log.Add("stop");
    }
}
