/*
 * Checks how sound-effect clips on a timeline turn into playbacks on an audio source. Most tests
 * describe their clips as JSON and pass them to `Sounds`, which builds the track and binds a new
 * source to it. They then play the director through the rig and read what its backend recorded:
 * started files, start offsets and settings. The last tests leave the timeline out and call
 * `AdxBehaviour` or the source's one-shot method directly.
 */
using App.Systems.Audio;
using App.Systems.Audio.Timelines;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace App.Tests.Timelines;

/// <summary>The sound-effect track: clips play their cues on the bound source, part-way in, at their own volumes.</summary>
public sealed class SoundEffectTrackTests : IDisposable
{
    private readonly TimelineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The offset is the play position less the clip's start at 10 s, cut to whole milliseconds and
    /// not rounded up: 11.2345 gives 1.2345 and then 1.234, and 10.0004 gives 0.
    /// </summary>
    [Theory]
    [InlineData(11.5, 1.5)]
    [InlineData(11.2345, 1.234)]
    [InlineData(10.0004, 0.0)]
    public void A_play_that_starts_inside_a_clip_starts_its_cue_at_the_whole_milliseconds_into_it(double from, double startSecond)
    {
        var (director, source) = Sounds("""{ "start": 10, "duration": 3, "asset": { "cueSheet": "Gimmick", "cueId": 4, "loopWithinClip": true } }""", duration: 20);

        _rig.PlayFrom(director, from, from);

        Assert.Equal([startSecond], _rig.Backend.StartSeconds);
        Assert.Equal(1, source.Player.ActivePlaybackCount);
    }

    /// <summary>
    /// The clip fills the whole 3 s timeline, so it is still playing when the time wraps. Only with
    /// `stopOnWrapping` is it stopped and started again, which makes two starts.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_loop_that_wraps_backwards_restarts_the_playing_clips_only_when_it_stops_on_wrapping(bool stopOnWrapping, int starts)
    {
        var (director, _) = Sounds(
            """{ "start": 0, "duration": 3, "asset": { "cueSheet": "Gimmick", "cueId": 4, "loopWithinClip": true } }""",
            duration: 3,
            settings: $$"""{ "stopOnWrapping": {{(stopOnWrapping ? "true" : "false")}} }""",
            wrap: DirectorWrapMode.Loop);

        _rig.PlayFrom(director, 0.05, 2.9);
        // Three more steps carry the director from 2.9 s over the wrap at 3 s.
        _rig.Host.Step(3);

        Assert.Equal(starts, _rig.Backend.Started.Count);
        Assert.All(_rig.Backend.Settings, s => Assert.True(s.Loop));
    }

    [Fact]
    public void A_clip_stops_its_sound_at_its_end_and_a_muted_clip_never_starts()
    {
        var (director, source) = Sounds(
            """{ "start": 0.5, "duration": 1, "asset": { "cueSheet": "Gimmick", "cueId": 0, "loopWithinClip": true } }""",
            """{ "start": 2, "duration": 1, "asset": { "cueSheet": "Gimmick", "cueId": 4, "muted": true } }""");

        _rig.PlayFrom(director, 0, 1.0);
        Assert.Equal(1, source.Player.ActivePlaybackCount);
        // 2.8 s lies inside the muted clip (2 to 3 s) and after the first clip's end at 1.5 s, so
        // one moment tests both claims.
        _rig.Host.StepUntil(() => director.Time >= 2.8);

        Assert.Equal(0, source.Player.ActivePlaybackCount);
        Assert.Equal(["00_SwitchActivate.wav"], _rig.Backend.Started);
    }

    [Fact]
    public void A_clip_that_does_not_play_on_disable_waits_while_its_source_is_off()
    {
        var (director, source) = Sounds("""{ "start": 0, "duration": 5, "asset": { "cueSheet": "Gimmick", "cueId": 4, "dontPlayOnDisable": true, "loopWithinClip": true } }""");
        _rig.Host.Run(() => source.Enabled = false);

        _rig.PlayFrom(director, 0, 1);
        Assert.Empty(_rig.Backend.Started);

        // The director is still inside the 5 s clip when the source comes back, so the waiting
        // clip can start on the next step.
        _rig.Host.Run(() => source.Enabled = true);
        _rig.Host.Step();
        Assert.Single(_rig.Backend.Started);
    }

    [Fact]
    public void Two_overlapping_clips_keep_their_own_volume_and_pitch_on_the_one_player()
    {
        // The clips overlap from 2 to 4 s, so at 3 s the crossfade is at its middle.
        var (director, source) = Sounds(
            """{ "start": 0, "duration": 4, "asset": { "cueSheet": "Gimmick", "cueId": 4, "volume": 0.5, "loopWithinClip": true } }""",
            """{ "start": 2, "duration": 4, "asset": { "cueSheet": "Gimmick", "cueId": 2, "pitch": 1200, "loopWithinClip": true } }""");
        var playbacks = new List<AudioPlayback>();

        _rig.PlayFrom(director, 0, 3);
        var (first, second) = _rig.Host.Run(() =>
        {
            var graph = director.PlayableGraph!;
            // Output 0 is the track's; the mixer is the first input of its source playable, and
            // the mixer's inputs are in clip order.
            var mixer = graph.GetOutput(0).GetSourcePlayable().GetInput(0);
            return ((AdxBehaviour)mixer.GetInput(0).GetBehaviour()!, (AdxBehaviour)mixer.GetInput(1).GetBehaviour()!);
        });

        // Half-way through the blend each has half its weight.
        Assert.Equal(0.25f, first.Playback.Volume, 3);
        Assert.Equal(1f, first.Playback.Pitch, 4);
        // The first clip's 0.5 times half weight gives 0.25; the second sets no volume and reaches
        // 0.5 by weight alone. Its pitch of 1200 comes out as a factor of 2, one octave up.
        Assert.Equal(0.5f, second.Playback.Volume, 3);
        Assert.Equal(2f, second.Playback.Pitch, 4);
        // The shared player must stay at 1 for both values, as a change there would reach both
        // sounds.
        Assert.Equal((1f, 1f), (source.Player.Volume, source.Player.Pitch));
    }

    [Fact]
    public void The_sheet_loads_of_the_clips_are_released_when_the_graph_is_destroyed()
    {
        var (director, _) = Sounds("""{ "start": 0, "duration": 5, "asset": { "cueSheet": "Magic_Explosion", "cueId": 4 } }""");
        Assert.Equal(0, _rig.Loader.ReferenceCountOf(CueSheet.Magic_Explosion));

        _rig.PlayFrom(director, 0, 0.5);
        // One clip accounts for two references to its sheet while the graph lives, and both must
        // be gone after the stop.
        Assert.Equal(2, _rig.Loader.ReferenceCountOf(CueSheet.Magic_Explosion));

        _rig.Host.Run(director.Stop);
        Assert.Equal(0, _rig.Loader.ReferenceCountOf(CueSheet.Magic_Explosion));
    }

    [Fact]
    public void A_cue_length_comes_from_its_waveform_and_is_0_without_a_bank_or_a_sound()
    {
        // 24000 samples at 48000 per second last 0.5 s; the second clip has no samples, and cue 9
        // is not in the bank.
        var clip = new AudioClip("beep", null, 0.5, 48000, 1, 24000);
        var bank = new AudioBank("Test", [new AudioCue(3, "beep", clip), new AudioCue(4, "empty", new AudioClip("empty", null, 0, 48000, 1, 0))]);

        Assert.Equal(0.5, AdxBehaviour.GetCueLengthSec(bank, 3));
        Assert.Equal(0d, AdxBehaviour.GetCueLengthSec(bank, 4));
        Assert.Equal(0d, AdxBehaviour.GetCueLengthSec(bank, 9));
        Assert.Equal(0d, AdxBehaviour.GetCueLengthSec(null, 3));
    }

    [Fact]
    public void A_play_that_started_no_sound_is_not_counted_as_playing_and_is_tried_again_without_loading_again()
    {
        var (source, behaviour) = _rig.Host.Run(() => (new GameObject("Source").AddComponent<AudioSource>(), new AdxBehaviour(_rig.Loader)));
        // A number cast to the enum stands for a sheet that yields no sound.
        var missing = (CueSheet)123456;

        _rig.Host.Run(() =>
        {
            behaviour.Initialize(new AdxSeClip { CueSheet = missing, CueId = 1 });
            behaviour.Play(source, new AdxClipPlayConfig(missing, 1, 0, 1d, false));
            behaviour.Play(source, new AdxClipPlayConfig(missing, 1, 0, 1d, false));
        });

        Assert.False(behaviour.IsClipPlaying);
        // `Initialize` and two plays leave two entries, not three: the repeated play adds no
        // further load.
        Assert.Equal([missing, missing], behaviour.UsedCueSheets);

        // The same behaviour must still be able to start a sound after failed tries, now with a
        // sheet that has one.
        _rig.Host.Run(() => behaviour.Play(source, new AdxClipPlayConfig(CueSheet.Gimmick, 4, 0, 1d, false)));
        Assert.True(behaviour.IsClipPlaying);
        Assert.Single(_rig.Backend.Started);
    }

    [Fact]
    public void A_one_shot_on_a_source_leaves_its_looping_music_playing_and_its_loop_flag_set()
    {
        // The sheet has to be loaded before its cues can be fetched for the player.
        _rig.Loader.LoadCueSheetBy(CueSheet.Gimmick);
        var acb = _rig.Loader.GetAcbFor(CueSheet.Gimmick)!;
        var (source, loop) = _rig.Host.Run(() =>
        {
            var s = new GameObject("Source").AddComponent<AudioSource>();
            s.Player.SetCue(acb, 4);
            s.Player.SetLoop(true);
            return (s, s.Player.Start());
        });

        var shot = _rig.Host.Run(() => source.PlayBy(acb, 0));
        _rig.Host.Step(3);

        Assert.Equal(AudioPlaybackStatus.Playing, loop.GetStatus());
        // The settings are in starting order: the looping music first, then the one-shot without a
        // loop.
        Assert.Equal([true, false], _rig.Backend.Settings.Select(s => s.Loop));
        Assert.NotNull(shot);
        // Starting the player again shows what the one-shot left on it: still cue 4, still
        // looping, and a new playback.
        var again = _rig.Host.Run(() => source.Player.Start());
        Assert.True(_rig.Backend.Settings[^1].Loop);
        Assert.Equal("04_GateDown.wav", _rig.Backend.Started[^1]);
        Assert.NotEqual(loop, again);
    }

    /// <summary>
    /// Builds a director with one `AdxSe` track of one or two clips, given as JSON objects.
    /// `settings` applies to the track as a whole.
    /// </summary>
    private (PlayableDirector Director, AudioSource Source) Sounds(string clip, string? second = null, double duration = 8, string settings = "{}", DirectorWrapMode wrap = DirectorWrapMode.Hold)
    {
        var clips = second is null ? clip : $"{clip}, {second}";
        var timeline = _rig.Timeline("sounds", $$"""{ "name": "Sounds", "kind": "AdxSe", "settings": {{settings}}, "clips": [ {{clips}} ] }""", duration);
        // Assigned inside the set-up callback, which must have run by the time `_rig.Director`
        // returns.
        AudioSource? source = null;
        var director = _rig.Director(timeline, (d, go) =>
        {
            source = go.AddComponent<AudioSource>();
            d.SetGenericBinding(timeline.FindTrack("Sounds")!, source);
        }, wrap);
        return (director, source!);
    }
}
