/*
 * Runs directors over small timelines of probe clips and compares their state, time and graph with
 * what the recorder on their object noted. Frames come about in two ways: Play followed by host
 * steps puts the clock to the test, while setting Time and calling Evaluate shows one chosen
 * moment without it. The expected times after Play rest on one rule: the first frame shows the
 * start time and adds nothing, so n steps of 0.1 s reach (n - 1) * 0.1.
 */
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;
using R3;

namespace Platform.Tests.Timelines;

/// <summary>A director's play, pause, resume and stop; its wrap modes at and past the end; its clocks.</summary>
public sealed class DirectorTests : TimelineScene
{
    [Fact]
    public void Play_pause_resume_and_stop_move_the_time_keep_or_drop_the_graph_and_tell_the_clips_and_the_listeners()
    {
        var timeline = Load("timelines/states", OneTrack("""{ "start": 0, "duration": 5, "asset": { "tag": "A" } }"""));
        var (director, recorder) = Director(timeline);
        var events = new List<string>();
        Host.Run(() =>
        {
            director.Played.Subscribe(_ => events.Add("played"));
            director.Paused.Subscribe(_ => events.Add("paused"));
            director.Stopped.Subscribe(_ => events.Add("stopped"));
        });
        // The graph is built by Play, so a director that has only been set up has none.
        Assert.Null(director.PlayableGraph);

        Host.Run(director.Play);
        Host.Step(4);
        // Four steps show 0, 0.1, 0.2 and 0.3. Sums of 0.1 are not exact in binary, so the time is
        // rounded before the tuples are compared.
        Assert.Equal((PlayState.Playing, 0.3), (director.State, Math.Round(director.Time, 5)));
        Assert.Equal(["A graph start", "A play"], recorder.Log);

        Host.Run(director.Pause);
        Host.Step(3);
        Assert.Equal((PlayState.Paused, 0.3), (director.State, Math.Round(director.Time, 5)));
        Assert.NotNull(director.PlayableGraph);

        Host.Run(director.Resume);
        Host.Step();
        // Resume has no free first frame as Play has: one step goes straight from 0.3 to 0.4.
        Assert.Equal(0.4, director.Time, 5);

        Host.Run(director.Stop);
        Assert.Equal((PlayState.Paused, 0d), (director.State, director.Time));
        Assert.Null(director.PlayableGraph);
        // Pause and Resume stop and start the graph but keep its nodes, so the clip sees a second
        // start and play; the destroy comes with Stop.
        Assert.Equal(["A graph start", "A play", "A pause", "A graph stop", "A graph start", "A play", "A pause", "A graph stop", "A destroy"], recorder.Log);
        // Stopping a playing director raises Stopped without Paused, even though its state then
        // reads Paused.
        Assert.Equal(["played", "paused", "played", "stopped"], events);

        // A stop of a director that built nothing says nothing.
        Host.Run(director.Stop);
        Assert.Equal(4, events.Count);
    }

    /// <summary>
    /// Sixteen steps would bring an unwrapped time to 1.5 on a timeline of 1 s. Hold stays at 1,
    /// Loop has gone 0.5 into its second lap, and None has stopped, which puts the time back to 0
    /// and drops the graph.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.Hold, PlayState.Playing, 1.0, true)]
    [InlineData(DirectorWrapMode.Loop, PlayState.Playing, 0.5, true)]
    [InlineData(DirectorWrapMode.None, PlayState.Paused, 0.0, false)]
    public void At_and_past_the_end_hold_stays_loop_goes_on_from_the_start_and_none_stops(DirectorWrapMode wrap, PlayState state, double time, bool hasGraph)
    {
        var timeline = Load("timelines/wrap", OneTrack("""{ "start": 0, "duration": 1 }"""));
        var (director, recorder) = Director(timeline, wrap);
        var stops = 0;
        Host.Run(() => director.Stopped.Subscribe(_ => stops++));
        Host.Run(director.Play);

        // The start, then ten frames to the end: hold and none show the clip's last frame there, loop its first.
        Host.Step(11);
        // The recorder reads the director's time while the frame is processed, so None still shows
        // 1 here although its stop resets the time to 0.
        Assert.Equal(wrap == DirectorWrapMode.Loop ? 0d : 1d, recorder.Last.Time, 5);
        Assert.Equal(1f, recorder.Last.Weights[0]);

        Host.Step(5);
        Assert.Equal((state, hasGraph, hasGraph ? 0 : 1), (director.State, director.PlayableGraph is not null, stops));
        Assert.Equal(time, director.Time, 5);
    }

    /// <summary>
    /// Five steps reach 0.4 where the clock runs. A time scale of 0 halts GameTime but neither
    /// UnscaledGameTime nor DSPClock, and Manual stays at 0 because host steps do not move it.
    /// </summary>
    [Theory]
    [InlineData(DirectorUpdateMode.GameTime, 1f, 0.4)]
    [InlineData(DirectorUpdateMode.GameTime, 0f, 0.0)]
    [InlineData(DirectorUpdateMode.UnscaledGameTime, 0f, 0.4)]
    [InlineData(DirectorUpdateMode.DSPClock, 0f, 0.4)]
    [InlineData(DirectorUpdateMode.Manual, 1f, 0.0)]
    public void Each_clock_moves_the_time_its_own_way(DirectorUpdateMode mode, float timeScale, double expected)
    {
        var timeline = Load("timelines/clock", OneTrack("""{ "start": 0, "duration": 10 }"""));
        var (director, recorder) = Director(timeline);
        Host.Run(() =>
        {
            director.TimeUpdateMode = mode;
            Host.Engine.Time.TimeScale = timeScale;
            director.Play();
        });

        Host.Step(5);
        Assert.Equal(expected, director.Time, 5);
        // Last fails on an empty list, so the rows that expect 0 also prove that a frame was
        // processed at the start time.
        Assert.Equal(expected, recorder.Last.Time, 5);

        // The owner of a manual director steps it; the others ignore no step.
        Host.Run(() => director.Step(0.25));
        // Step adds its full amount whatever the time scale: 0.4 becomes 0.65, and 0 becomes 0.25
        // even for GameTime at scale 0.
        Assert.Equal(expected + 0.25, director.Time, 5);
    }

    /// <summary>
    /// The clip covers 1 to 3 s, and its local time is clipIn + (at - 1) * timeScale with "at" held
    /// to that range. For 0.5, 0.5 and 2 that is 0.5 + 1 * 0.5 = 1; for 0, 2 and 3.5 the time is
    /// held at 3, giving 2 * 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0, 1.5, 0.5)]
    [InlineData(0.25, 1.0, 1.5, 0.75)]
    [InlineData(0.0, 2.0, 1.5, 1.0)]
    [InlineData(0.5, 0.5, 2.0, 1.0)]
    [InlineData(0.0, 2.0, 3.5, 4.0)]
    [InlineData(0.5, 1.0, 0.2, 0.5)]
    public void A_clip_runs_its_local_time_from_its_clip_in_at_its_time_scale_held_at_its_ends(double clipIn, double timeScale, double at, double local)
    {
        var timeline = Load("timelines/local", OneTrack($$"""{ "start": 1, "duration": 2, "clipIn": {{clipIn}}, "timeScale": {{timeScale}}, "preExtrapolation": "Hold", "postExtrapolation": "Hold" }"""));
        var (director, recorder) = Director(timeline);

        Host.Run(() =>
        {
            director.Time = at;
            director.Evaluate();
        });

        Assert.Equal(local, recorder.Last.LocalTimes[0], 6);
        // The weight is full even before and after the clip, because both extrapolations are Hold.
        Assert.Equal(1f, recorder.Last.Weights[0]);
    }

    /// <summary>
    /// The clip runs from 0 to 4 s with eases of 1 s. With the linear curves, 3.75 is 0.75 into the
    /// ease-out and gives 0.25. Without curves the weight follows 3t² - 2t³, so t = 0.25 gives
    /// 0.1875 - 0.03125 = 0.15625. The timeline's own duration of 5 leaves room to look at 4.5,
    /// after the clip, where the weight is 0.
    /// </summary>
    [Theory]
    [InlineData("[[0, 0], [1, 1]]", "[[0, 1], [1, 0]]", 0.5, 0.5f)]
    [InlineData("[[0, 0], [1, 1]]", "[[0, 1], [1, 0]]", 2.0, 1f)]
    [InlineData("[[0, 0], [1, 1]]", "[[0, 1], [1, 0]]", 3.75, 0.25f)]
    [InlineData(null, null, 0.25, 0.15625f)]
    [InlineData(null, null, 3.5, 0.5f)]
    [InlineData(null, null, 4.5, 0f)]
    public void A_clip_eases_in_and_out_along_its_mix_curves(string? mixIn, string? mixOut, double at, float weight)
    {
        // The text starts with a comma because it is pasted straight after the easeOut value;
        // without curves nothing is pasted and the defaults apply.
        var curves = mixIn is null ? string.Empty : $$""", "mixInCurve": {{mixIn}}, "mixOutCurve": {{mixOut}}""";
        var timeline = Load("timelines/ease", $$"""{ "duration": 5, "tracks": [ { "name": "P", "kind": "Probe", "clips": [ { "start": 0, "duration": 4, "easeIn": 1, "easeOut": 1{{curves}} } ] } ] }""");
        var (director, recorder) = Director(timeline);

        Host.Run(() =>
        {
            director.Time = at;
            director.Evaluate();
        });

        Assert.Equal(weight, recorder.Last.Weights[0], 5);
    }

    /// <summary>
    /// The clips share 2 to 3 s. At 2.25 the incoming clip is a quarter into the blend and weighs
    /// 0.15625 on the default curve, the outgoing one 0.84375, so the two add up to 1.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1f, 0f)]
    [InlineData(2.25, 0.84375f, 0.15625f)]
    [InlineData(2.5, 0.5f, 0.5f)]
    [InlineData(3.5, 0f, 1f)]
    public void Overlapping_clips_blend_over_the_time_they_share(double at, float first, float second)
    {
        var timeline = Load("timelines/blend", OneTrack("""{ "start": 0, "duration": 3 }""", """{ "start": 2, "duration": 3 }"""));
        var (director, recorder) = Director(timeline);
        // The file names no eases; the load derives the 1 s blends from the overlap, on the sides
        // where the clips meet.
        Assert.Equal((0d, 1d, 1d, 0d), (timeline.Tracks[0].Clips[0].BlendInDuration, timeline.Tracks[0].Clips[0].BlendOutDuration, timeline.Tracks[0].Clips[1].BlendInDuration, timeline.Tracks[0].Clips[1].BlendOutDuration));

        Host.Run(() =>
        {
            director.Time = at;
            director.Evaluate();
        });

        Assert.Equal(first, recorder.Last.Weights[0], 5);
        Assert.Equal(second, recorder.Last.Weights[1], 5);
    }

    [Fact]
    public void Two_directors_of_one_timeline_keep_their_own_graphs_and_times()
    {
        var timeline = Load("timelines/shared", OneTrack("""{ "start": 0, "duration": 5 }"""));
        var (first, firstRecorder) = Director(timeline);
        var (second, secondRecorder) = Director(timeline);

        Host.Run(first.Play);
        Host.Step(3);
        Host.Run(second.Play);
        Host.Step(2);

        Assert.NotSame(first.PlayableGraph, second.PlayableGraph);
        // The first director has had five frames and the second two, which makes 0.4 and 0.1.
        Assert.Equal((0.4, 0.1), (Math.Round(first.Time, 5), Math.Round(second.Time, 5)));
        Assert.Equal(5, firstRecorder.Frames.Count);
        Assert.Equal(2, secondRecorder.Frames.Count);
    }

    [Fact]
    public void Destroying_the_director_destroys_its_graph()
    {
        var timeline = Load("timelines/gone", OneTrack("""{ "start": 0, "duration": 5, "asset": { "tag": "A" } }"""));
        var (director, recorder) = Director(timeline);
        Host.Run(director.Play);
        Host.Step();
        // The graph is kept in a local so that it can still be asked for its validity once the
        // director is gone.
        var graph = director.PlayableGraph!;

        Host.Run(() => EngineObject.Destroy(director));
        Host.Step();

        Assert.False(graph.IsValid);
        Assert.EndsWith("A destroy", recorder.Log[^1], StringComparison.Ordinal);
    }
}
