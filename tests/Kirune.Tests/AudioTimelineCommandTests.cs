/*
 * Runs audio and timeline commands in short sequences on a KiruneRig and checks what reaches an
 * audio source or a recording timeline controller. Most timeline tests share one path: With copies
 * a template's flags onto a clip that names this test's controller, Play starts it with a mark
 * behind it, and the test then steps frames and calls Skip or the controller's Finish. An empty
 * _trail means the play is still held at the clip, and "after" in it means the play has moved on.
 * A missing source, audio clip or controller shows up as a faulted task.
 */
using Platform.Audio;
using Platform.Engine;
using Tolvane.Kirunes.Commands;

namespace Kirune.Tests;

public sealed class AudioTimelineCommandTests : IDisposable
{
    private static readonly Guid Clip = Guid.Parse("0e5f5c2a-7d5b-4c1e-9f55-3a1b2c3d4e5f");

    private readonly KiruneRig _rig = new();
    /// <summary>
    /// The marks write their names here as the sequence reaches them, so the content tells how far
    /// a play has come.
    /// </summary>
    private readonly List<string> _trail = new();
    private readonly FakeTimelineController _timeline = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The music lasts 2.0 s and the sound 0.5 s, so after 3.0 s a playback is still active only if
    /// the music looped. The volume must read 0.4, which shows that the sound's 0.9 did not stay on
    /// the shared source.
    /// </summary>
    [Fact]
    public void Music_keeps_looping_on_its_source_after_a_sound_played_over_it()
    {
        var source = _rig.Host.Run(() => new GameObject("Audio").AddComponent<AudioSource>());
        var music = AudioClip.WithLength("music.wav", 2.0);
        var slip = AudioClip.WithLength("slip.wav", 0.5);

        _rig.Play(_rig.Sequence(new PlayBgmWithEngineAudioPlayer(source, music, 0.4f), new PlaySeWithEngineAudioPlayer(source, slip, 0.9f)));
        // Counted before the 3.0 s are stepped, while the short sound still runs over the music.
        var both = _rig.Host.Engine.Audio.ActivePlaybackCount;
        _rig.Host.StepSeconds(3.0);

        Assert.Equal(2, both);
        Assert.Equal((0.4f, 1), (source.Volume, source.Player.ActivePlaybackCount));
    }

    /// <summary>
    /// Pause, resume and stop go in three plays on the same source, because each state has to be
    /// read before the next command changes it.
    /// </summary>
    [Fact]
    public void A_source_is_paused_resumed_and_stopped()
    {
        var source = _rig.Host.Run(() => new GameObject("Audio").AddComponent<AudioSource>());
        _rig.Play(_rig.Sequence(new PlayBgmWithEngineAudioPlayer(source, AudioClip.WithLength("music.wav", 2.0), 1f), new PauseAudioWithEngineAudioPlayer(source)));
        var paused = source.Player.IsPaused;
        _rig.Play(_rig.Sequence(new UnPauseAudioWithEngineAudioPlayer(source)));
        var resumed = !source.Player.IsPaused;
        _rig.Play(_rig.Sequence(new StopAudioWithEngineAudioPlayer(source)));
        _rig.Host.Step();

        Assert.True(paused && resumed);
        Assert.Equal(AudioPlayerStatus.Stop, source.Player.Status);
    }

    /// <summary>
    /// Start hands back the task, on which a fault can be read; the task wraps the command's
    /// exception, hence InnerException. The negative volume is refused by the constructor, before
    /// there is a sequence to play.
    /// </summary>
    [Fact]
    public void An_audio_command_without_its_source_or_clip_fails_the_play_and_a_bad_volume_is_refused()
    {
        var source = _rig.Host.Run(() => new GameObject("Audio").AddComponent<AudioSource>());

        var noClip = _rig.Start(_rig.Sequence(new PlaySeWithEngineAudioPlayer(source, null, 1f)));
        var noSource = _rig.Start(_rig.Sequence(new StopAudioWithEngineAudioPlayer(null)));

        Assert.Equal("PlaySeWithEngineAudioPlayer has no AudioClip.", noClip.Exception?.InnerException?.Message);
        Assert.IsType<InvalidOperationException>(noSource.Exception?.InnerException);
        Assert.Throws<ArgumentOutOfRangeException>(() => new PlayBgmWithEngineAudioPlayer(-1f));
    }

    /// <summary>
    /// The columns are a label, the flags, the word the controller records, and whether the play
    /// moves on before the clip ends. The templates name no controller because this data is static
    /// while the controller belongs to one test instance. The first row shows that looping wins
    /// over both RestrictSkip and IsWaitCallToNext.
    /// </summary>
    public static TheoryData<string, PlayTimelineClip, string, bool> PlayFlags => new()
    {
        { "looped", new PlayTimelineClip(null, Clip.ToString()) { IsLoop = true, RestrictSkip = true, IsWaitCallToNext = true }, "looped", true },
        { "forgotten", new PlayTimelineClip(null, Clip.ToString()) { IsExecuteAndForget = true }, "once", true },
        { "awaited", new PlayTimelineClip(null, Clip.ToString()), "once", false },
        { "restricted", new PlayTimelineClip(null, Clip.ToString()) { RestrictSkip = true }, "once", false },
    };

    [Theory]
    [MemberData(nameof(PlayFlags))]
    public void A_looped_or_forgotten_clip_never_holds_the_play(string what, PlayTimelineClip template, string how, bool handsOnAtOnce)
    {
        var play = Play(With(template));
        _rig.Host.Step(2);

        Assert.Equal([$"play {Clip} {how}"], _timeline.Calls);
        // Compared with the row's flag instead of asserted true, since the awaited and restricted
        // rows must still have an empty trail here. Finish then lets those two complete.
        Assert.True(handsOnAtOnce == _trail.Contains("after"), what);
        _timeline.Finish();
        _rig.Host.Step(2);
        Assert.True(play.IsCompletedSuccessfully, what);
    }

    /// <summary>
    /// The first skip comes at frame 6 and the second at frame 26. The clip still playing at frame
    /// 26 shows that the early skip was dropped, not stored until skips are accepted.
    /// </summary>
    [Fact]
    public void A_skip_in_the_clip_s_first_moments_is_ignored_and_one_after_them_ends_the_clip()
    {
        var play = Play(With(new PlayTimelineClip(null, Clip.ToString())));
        _rig.Host.Step(6);
        Skip();
        _rig.Host.Step(20);
        var early = (_timeline.Playing, _trail.Count);
        Skip();
        _rig.Host.Step(2);

        Assert.Equal((Clip, 0), early);
        Assert.Null(_timeline.Playing);
        Assert.Equal(["after"], _trail);
        Assert.True(play.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_restricted_clip_ignores_skips_and_the_play_waits_for_its_end()
    {
        var play = Play(With(new PlayTimelineClip(null, Clip.ToString()) { RestrictSkip = true }));
        // Forty frames lie beyond the opening moments in which any skip is ignored (the test above
        // gets one through at frame 26), so only the restriction can hold this skip back.
        _rig.Host.Step(40);
        Skip();
        _rig.Host.Step(2);
        var held = _trail.Count;
        _timeline.Finish();
        _rig.Host.Step(2);

        Assert.Equal(0, held);
        Assert.Equal([$"play {Clip} once"], _timeline.Calls);
        Assert.True(play.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Whether the clip ends by a skip or by itself, the play stays held; the skip that ends the
    /// clip does not count as the call to go on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Waiting_for_the_next_call_holds_the_play_after_the_clip_until_one_more_skip(bool skipDuringClip)
    {
        var play = Play(With(new PlayTimelineClip(null, Clip.ToString()) { IsWaitCallToNext = true }));
        _rig.Host.Step(40);
        if (skipDuringClip)
        {
            Skip();
        }
        else
        {
            _timeline.Finish();
        }

        _rig.Host.Step(10);
        var afterClip = (_timeline.Playing, _trail.Count);
        Skip();
        _rig.Host.Step(2);

        Assert.Equal((null, 0), afterClip);
        Assert.Equal(["after"], _trail);
        Assert.True(play.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The play moves on without the clip, yet the clip goes on listening to the runner's skip
    /// requests and a single one ends it.
    /// </summary>
    [Fact]
    public void A_forgotten_clip_that_waits_for_a_call_stays_skippable_in_the_background()
    {
        var play = Play(With(new PlayTimelineClip(null, Clip.ToString()) { IsExecuteAndForget = true, IsWaitCallToNext = true }));
        _rig.Host.Step(40);
        Skip();
        _rig.Host.Step(2);

        Assert.Equal(["after"], _trail);
        Assert.Null(_timeline.Playing);
        Assert.True(play.IsCompletedSuccessfully);
    }

    /// <summary>
    /// A restricted clip ignores skip requests but not cancellation: in both rows the last call on
    /// the controller ends the clip, and the task is cancelled, not completed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skipping_the_whole_sequence_ends_an_awaited_clip_instead_of_waiting_for_it(bool restricted)
    {
        using var cts = new CancellationTokenSource();
        var play = _rig.Start(_rig.Sequence(With(new PlayTimelineClip(null, Clip.ToString()) { RestrictSkip = restricted }), Mark("after")), cancellationToken: cts.Token);
        _rig.Host.Step(10);
        _rig.Runner.ClearSequence();
        cts.Cancel();
        _rig.Host.Step(2);

        Assert.True(play.IsCanceled, $"the play ended {play.Status}");
        Assert.Equal($"end {Clip}", _timeline.Calls[^1]);
        Assert.Null(_timeline.Playing);
    }

    /// <summary>
    /// An empty GUID text is accepted and the play passes straight on, while malformed text throws
    /// as soon as the command is built. A valid text is kept as it was given, so the braces of the
    /// "B" format survive.
    /// </summary>
    [Fact]
    public void No_guid_plays_nothing_and_a_guid_that_is_none_is_refused()
    {
        _rig.Play(_rig.Sequence(With(new PlayTimelineClip(null, string.Empty)), Mark("after")));

        var bad = Assert.Throws<ArgumentException>(() => new PlayTimelineClip(_timeline, "not-a-guid"));
        Assert.Empty(_timeline.Calls);
        Assert.Equal(["after"], _trail);
        Assert.StartsWith("\"not-a-guid\" is not a GUID", bad.Message, StringComparison.Ordinal);
        Assert.Equal(Clip.ToString("B"), new PlayTimelineClip(_timeline, Clip.ToString("B")).TargetClipGuidString);
    }

    [Fact]
    public void Ending_a_clip_lets_the_controller_show_its_end()
    {
        _rig.Play(_rig.Sequence(new EndPlayTimelineClip(_timeline), Mark("after")));
        // Building the command without a controller is allowed; it fails only when the sequence
        // runs it.
        var missing = _rig.Start(_rig.Sequence(new EndPlayTimelineClip(null)));

        Assert.Equal(["force end"], _timeline.Calls);
        Assert.IsType<InvalidOperationException>(missing.Exception?.InnerException);
    }

    private Task<bool> Play(PlayTimelineClip clip) => _rig.Start(_rig.Sequence(clip, Mark("after")));

    // The flags of the template on a command that names the test's controller.
    private PlayTimelineClip With(PlayTimelineClip template) => new(_timeline, template.TargetClipGuidString)
    {
        IsExecuteAndForget = template.IsExecuteAndForget,
        IsLoop = template.IsLoop,
        RestrictSkip = template.RestrictSkip,
        IsWaitCallToNext = template.IsWaitCallToNext,
    };

    private void Skip() => _rig.Host.Run(_rig.Runner.TimelineSkipRequestSender.RequestSkip);

    private Mark Mark(string name) => new(_trail, name);
}
