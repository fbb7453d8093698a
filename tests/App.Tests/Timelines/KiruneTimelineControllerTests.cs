/*
 * Plays short stretches of a small timeline through KiruneTimelineController and checks the
 * returned tasks, the playing id and the director's state and time. The constructor writes the
 * timeline JSON to a temporary content folder and starts a host on it with frames of 0.1 second,
 * so times can be worked out by counting steps. Controller teaches the engine the timeline kinds,
 * loads that timeline and puts a director and a controller on one object. Most tests start a clip
 * inside Run, keep its task, step the host and then look at how the clip ended. Two tests also set
 * a Pellira controller as the control target.
 */
using Pellira;
using Platform.Engine;
using Platform.Hosting;
using Platform.Playables;
using Platform.Timelines;
using Tolvane.Kirunes.Timelines;
using Tolvane.Kirunes;

namespace App.Tests.Timelines;

/// <summary>The Kirune controller playing its timeline's stretches on the director, one at a time.</summary>
public sealed class KiruneTimelineControllerTests : IDisposable
{
    /// <summary>
    /// The stretches run from 0 to 1, from 2 to 2.5 and from 3 to 3.5, with gaps between them, so a
    /// time outside a stretch is easy to tell. The third does not set canControlByUser. The tests
    /// repeat the GUIDs as literals, so both places must change together.
    /// </summary>
    private const string Stretches = """
        { "duration": 4, "tracks": [ { "name": "Stretches", "kind": "KiruneTimeline", "clips": [
            { "start": 0, "duration": 1, "asset": { "guidString": "5348cfd6-5f42-4280-b00c-a22af217aef0", "userDefinedId": 1, "canControlByUser": true } },
            { "start": 2, "duration": 0.5, "asset": { "guidString": "0c0b5a3e-8a2f-4f55-9a44-1d6f1b2b7a10", "userDefinedId": 2, "canControlByUser": true } },
            { "start": 3, "duration": 0.5, "asset": { "guidString": "5b8f6c1e-2c7d-4f0e-8a55-3e6b1d2c9f00", "userDefinedId": 3 } } ] } ] }
        """;

    /// <summary>
    /// The folder name is unique to each test instance, so tests running at the same time do not
    /// share or delete each other's files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorlen-kirune-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host;

    public KiruneTimelineControllerTests()
    {
        // The timeline file is in place before a host is created on this folder.
        Directory.CreateDirectory(Path.Combine(_content, "timelines"));
        File.WriteAllText(Path.Combine(_content, "timelines", "stretches.json"), Stretches);
        _host = GameHost.Create(o =>
        {
            o.ContentRoot = _content;
            o.FrameDelta = 0.1;
        });
        _host.Engine.Scenes.CreateScene("Kirune");
    }

    public void Dispose()
    {
        // The host goes first, so it no longer uses the content folder when that is deleted.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void A_clip_played_once_completes_at_its_end_a_new_one_ends_it_and_an_unknown_or_uncontrollable_id_does_nothing()
    {
        var (controller, director) = Controller();
        // Clip 3 is missing from the list because it is not marked as controllable. The values are
        // id, start and end, so clip 2 ends at 2 + 0.5 = 2.5.
        Assert.Equal([new KiruneControllableClip(1, 0d, 1d), new KiruneControllableClip(2, 2d, 2.5d)], controller.Clips);

        // Id 9 does not exist and id 3 exists but cannot be controlled. Both give a task that is
        // already complete, so a caller awaiting it does not hang.
        foreach (var id in new[] { 9, 3 })
        {
            var unknown = _host.Run(() => controller.PlayControllableClip(id, false).AsTask());
            Assert.True(unknown.IsCompletedSuccessfully);
        }

        var first = _host.Run(() => controller.PlayControllableClip(1, false).AsTask());
        _host.StepSeconds(0.5);
        Assert.False(first.IsCompleted);
        Assert.Equal((1, PlayState.Playing), (controller.PlayingClipId, director.State));

        var second = _host.Run(() => controller.PlayControllableClip(2, false).AsTask());
        // Two frames of 0.1 second from the start at 2 give at most 2.2, which shows that the
        // director jumped to the new clip.
        _host.Step(2);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(2, controller.PlayingClipId);
        Assert.InRange(director.Time, 2d, 2.2d);

        // With the two frames before it this makes 0.9 seconds, well past the clip's 0.5. The
        // director must still stand at exactly 2.5, with no overshoot left from the last frame.
        _host.StepSeconds(0.7);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Null(controller.PlayingClipId);
        Assert.Equal((PlayState.Paused, 2.5), (director.State, director.Time));
    }

    [Fact]
    public void A_looped_clip_goes_back_to_its_start_until_stopped_and_then_leaves_the_timeline_running()
    {
        var (controller, director) = Controller();

        var loop = _host.Run(() => controller.PlayControllableClip(2, true).AsTask());
        var times = new List<double>();
        // Twelve frames are 1.2 seconds, more than two lengths of the clip. The upper limit of 2.6
        // allows the end at 2.5 plus one frame before the jump back.
        for (var i = 0; i < 12; i++)
        {
            _host.Step();
            times.Add(director.Time);
        }

        Assert.All(times, t => Assert.InRange(t, 2d, 2.6d));
        Assert.Contains(times, t => t < 2.05);
        Assert.False(loop.IsCompleted);

        // Unlike a clip that reaches its end, a forced end leaves the director playing.
        _host.Run(controller.ForceEndClipPlay);
        _host.Step(2);
        Assert.True(loop.IsCompletedSuccessfully);
        Assert.False(controller.IsPlayingClip.CurrentValue);
        Assert.Equal(PlayState.Playing, director.State);
    }

    [Fact]
    public void A_clip_is_ended_by_its_own_guid_only_and_a_forced_end_lets_the_timeline_run_a_frame_and_pauses_it()
    {
        var (controller, director) = Controller();
        var first = Guid.Parse("5348cfd6-5f42-4280-b00c-a22af217aef0");
        var other = Guid.Parse("0c0b5a3e-8a2f-4f55-9a44-1d6f1b2b7a10");

        var play = _host.Run(() => controller.PlayClip(first, false).AsTask());
        _host.Step(2);
        var wrong = _host.Run(() => controller.EndClipPlayFor(other));
        var right = _host.Run(() => controller.EndClipPlayFor(first));
        _host.Step(2);
        // The clip has already ended, so even its own GUID now returns false.
        var again = _host.Run(() => controller.EndClipPlayFor(first));

        Assert.Equal((false, true, false), (wrong, right, again));
        Assert.True(play.IsCompletedSuccessfully);
        // Only a few frames were played, yet the time is 1: ending a clip by its GUID moves the
        // director to the clip's end and pauses it there.
        Assert.Equal((PlayState.Paused, 1d), (director.State, director.Time));

        var looped = _host.Run(() => controller.PlayClip(other, true).AsTask());
        _host.Step(3);
        var forced = _host.Run(() => controller.ForceEndClipPlayWithPlayALotOfFrame().AsTask());
        _host.Step(4);

        Assert.True(looped.IsCompletedSuccessfully && forced.IsCompletedSuccessfully);
        Assert.Equal(PlayState.Paused, director.State);
        // With no clip playing there is no frame to wait for, so the task is complete at once.
        Assert.True(_host.Run(() => controller.ForceEndClipPlayWithPlayALotOfFrame()).IsCompletedSuccessfully);
    }

    [Fact]
    public void The_timeline_is_warmed_once_just_past_its_start()
    {
        var (controller, director) = Controller();

        // Both calls are made before the first has finished, and both must complete. The later
        // call finds the timeline warmed and returns a completed task without a frame.
        var both = _host.Run(() => Task.WhenAll(controller.ExecutePreWarmPlayable(CancellationToken.None).AsTask(), controller.ExecutePreWarmPlayable(CancellationToken.None).AsTask()));
        _host.Await(both);
        var warmed = (director.State, director.Time);
        var later = _host.Run(() => controller.ExecutePreWarmPlayable(CancellationToken.None));

        Assert.Equal(PlayState.Paused, warmed.State);
        // The time must have left 0 but stay within 0.25, which is two and a half frames.
        Assert.InRange(warmed.Time, 0.001, 0.25);
        Assert.True(later.IsCompletedSuccessfully);
    }

    [Fact]
    public void An_unknown_guid_or_id_is_logged_stops_the_clip_playing_and_plays_nothing()
    {
        var (controller, director) = Controller();
        var said = new List<string>();
        _host.Engine.Console.MessageLogged += e => said.Add(e.Message);
        // The clip is looped so that it cannot end by itself. Its completion then shows that the
        // unknown GUID stopped it.
        var playing = _host.Run(() => controller.PlayControllableClip(1, true).AsTask());
        _host.Step(2);

        var unknown = Guid.Parse("00000000-0000-4000-8000-000000000001");
        var byGuid = _host.Run(() => controller.PlayClip(unknown, false).AsTask());
        _host.Step(3);
        var byId = _host.Run(() => controller.PlayControllableClip(7, false).AsTask());

        Assert.True(playing.IsCompletedSuccessfully && byGuid.IsCompletedSuccessfully && byId.IsCompletedSuccessfully);
        Assert.False(controller.IsPlayingClip.CurrentValue);
        Assert.Contains(said, l => l.Contains(unknown.ToString(), StringComparison.Ordinal) && l.Contains("'stretches'", StringComparison.Ordinal));
        Assert.Contains(said, static l => l.Contains("id 7", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_forced_ends_at_once_both_end_quietly_and_the_timeline_is_paused()
    {
        var (controller, director) = Controller();
        var looped = _host.Run(() => controller.PlayControllableClip(2, true).AsTask());
        _host.Step(2);

        // Both calls are made in one Run, so the second begins while the first is still waiting
        // for its frame.
        var (first, second) = _host.Run(() => (controller.ForceEndClipPlayWithPlayALotOfFrame().AsTask(), controller.ForceEndClipPlayWithPlayALotOfFrame().AsTask()));
        _host.Step(4);

        Assert.True(looped.IsCompletedSuccessfully);
        // The exception's text is passed as the assertion message, so a failure shows what was
        // thrown.
        Assert.True(first.IsCompletedSuccessfully, first.Exception?.ToString());
        Assert.True(second.IsCompletedSuccessfully, second.Exception?.ToString());
        Assert.Equal(PlayState.Paused, director.State);
    }

    [Fact]
    public void Destroying_one_controller_leaves_the_shared_timeline_whole_for_another_director()
    {
        var (first, _) = Controller();
        var (second, director) = Controller();
        var timeline = director.PlayableAsset!;
        // The clip assets are noted before the first controller is destroyed and compared in order
        // at the end. Clean-up that removed or replaced one of them would show there.
        var clips = timeline.OutputTracks.SelectMany(static t => t.Clips).Select(static c => c.Asset).ToArray();

        _host.Run(() => EngineObject.Destroy(first.GameObject));
        // A frame passes so that the destruction has run its course before the second controller
        // plays.
        _host.Step();
        var play = _host.Run(() => second.PlayControllableClip(1, false).AsTask());
        _host.StepSeconds(1.3);

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal((PlayState.Paused, 1d), (director.State, director.Time));
        Assert.Equal(clips, timeline.OutputTracks.SelectMany(static t => t.Clips).Select(static c => c.Asset));
    }

    [Fact]
    public void A_clip_played_through_pellira_pauses_at_its_end_through_it()
    {
        var (controller, director) = Controller();
        var pellira = _host.Run(() =>
        {
            var target = director.GameObject.AddComponent<PelliraTimelineController>();
            controller.SetControlTarget(target);
            return target;
        });
        // The Pellira controller needs a frame to initialise. Once it has, the pre-warm below
        // completes within its own call.
        _host.Step();
        Assert.True(pellira.IsInitialized.CurrentValue);

        var warm = _host.Run(() => controller.ExecutePreWarmPlayable(CancellationToken.None).AsTask());
        Assert.True(warm.IsCompletedSuccessfully);
        var play = _host.Run(() => controller.PlayClip(Guid.Parse("0c0b5a3e-8a2f-4f55-9a44-1d6f1b2b7a10"), false).AsTask());
        _host.StepSeconds(1);

        Assert.True(play.IsCompletedSuccessfully);
        Assert.True(pellira.IsPaused);
        Assert.Equal(2.5, pellira.GetTimelineTime(), 6);
    }

    [Fact]
    public void A_pre_warm_gives_up_on_a_pellira_controller_that_never_initialises_naming_it_and_warms_the_director()
    {
        var (controller, director) = Controller();
        var said = new List<string>();
        _host.Engine.Console.MessageLogged += e => said.Add(e.Message);
        // This Pellira controller sits on an object with nothing to play, so it does not
        // initialise and the pre-warm has to wait for its time limit.
        _host.Run(() => controller.SetControlTarget(new GameObject("Idle talk").AddComponent<PelliraTimelineController>()));

        var warm = _host.Run(() => controller.ExecutePreWarmPlayable(CancellationToken.None).AsTask());
        // The first check comes half a second before the limit and the next one half a second
        // after it. Giving up still counts as warmed, and the director is left paused.
        _host.StepSeconds(KiruneTimelineController.PelliraInitializeTimeoutSecond - 0.5);
        Assert.False(warm.IsCompleted);
        _host.StepSeconds(1);

        Assert.True(warm.IsCompletedSuccessfully);
        Assert.True(controller.IsPreWarmed);
        Assert.Contains(said, static l => l.Contains("'Idle talk' did not initialise", StringComparison.Ordinal));
        Assert.Equal(PlayState.Paused, director.State);
    }

    [Fact]
    public void A_bad_guid_fails_the_timeline_at_load_naming_the_clip()
    {
        // Only the first clip's GUID is spoilt, so the error has to point to clips[0] and name the
        // field as well as the track.
        File.WriteAllText(Path.Combine(_content, "timelines", "bad.json"), Stretches.Replace("5348cfd6-5f42-4280-b00c-a22af217aef0", "not-a-guid", StringComparison.Ordinal));

        var error = Assert.ThrowsAny<Exception>(() => _host.Run(() =>
        {
            GameTimelines.Teach(_host.Engine);
            return _host.Engine.Assets.Load<TimelineAsset>("timelines/bad");
        }));

        Assert.Contains("track 'Stretches', field 'clips[0].asset.guidString': \"not-a-guid\" is not a GUID", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The kinds are taught before the load, which needs them to read the tracks. PlayOnAwake is
    /// off so that only the controller starts the director, and the timeline is set before the
    /// controller is added.
    /// </summary>
    private (KiruneTimelineController Controller, PlayableDirector Director) Controller() => _host.Run(() =>
    {
        GameTimelines.Teach(_host.Engine);
        var go = new GameObject("Timeline");
        var director = go.AddComponent<PlayableDirector>();
        director.PlayOnAwake = false;
        director.PlayableAsset = _host.Engine.Assets.Load<TimelineAsset>("timelines/stretches").Asset;
        return (go.AddComponent<KiruneTimelineController>(), director);
    });
}
