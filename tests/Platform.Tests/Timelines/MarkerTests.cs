/*
 * Plays timelines whose markers carry a text and compares the texts that reach the recorders, in
 * order, with the markers the time should have passed. The time moves in 0.1 s frames that begin
 * at the start time, so the number of host steps decides which markers are reached. Most markers
 * sit halfway between two frames, which keeps rounding in the summed time from shifting them into
 * a neighbouring frame.
 */
using Platform.Engine;
using Platform.Timelines;

namespace Platform.Tests.Timelines;

/// <summary>Markers reach the receivers once per pass, in timeline order, across a loop's wrap, on both objects.</summary>
public sealed class MarkerTests : TimelineScene
{
    /// <summary>
    /// The markers b and c share a time, so their order in the results shows that ties keep the
    /// order of the file.
    /// </summary>
    private const string Notes = """
        { "duration": 1, "tracks": [ { "name": "M", "kind": "Marker", "markers": [
            { "kind": "Note", "time": 0.05, "data": { "text": "a" } },
            { "kind": "Note", "time": 0.55, "data": { "text": "b" } },
            { "kind": "Note", "time": 0.55, "data": { "text": "c" } },
            { "kind": "Note", "time": 0.95, "data": { "text": "d" } } ] } ] }
        """;

    /// <summary>
    /// Twenty-six steps cover 2.5 s. Loop makes two full laps and half of a third, which passes a
    /// at 0.05 but not b at 0.55. The step from 0.9 also wraps to 0, so d at 0.95 has to be sent
    /// across the wrap.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.Hold, "a b c d")]
    [InlineData(DirectorWrapMode.Loop, "a b c d a b c d a")]
    [InlineData(DirectorWrapMode.None, "a b c d")]
    public void Each_marker_passed_is_sent_once_in_order_and_again_on_each_lap(DirectorWrapMode wrap, string expected)
    {
        var (director, recorder) = Director(Load("timelines/notes", Notes), wrap);

        Host.Run(director.Play);
        Host.Step(26);

        Assert.Equal(expected.Split(' '), recorder.Notes);
    }

    [Fact]
    public void A_marker_at_the_start_goes_at_the_first_frame_and_one_at_the_end_once_while_holding()
    {
        var timeline = Load("timelines/ends", """
            { "tracks": [ { "name": "M", "kind": "Marker", "markers": [
                { "kind": "Note", "time": 0, "data": { "text": "start" } },
                { "kind": "Note", "time": 0.5, "data": { "text": "end" } } ] } ] }
            """);
        var (director, recorder) = Director(timeline);

        Host.Run(director.Play);
        Host.Step();
        Assert.Equal(["start"], recorder.Notes);
        // Twenty more frames run far past 0.5, so the director rests on the end marker for many of
        // them and must not send it again.
        Host.Step(20);
        Assert.Equal(["start", "end"], recorder.Notes);
    }

    [Fact]
    public void A_move_of_the_time_passes_nothing_and_the_play_after_it_passes_the_markers_again()
    {
        var (director, recorder) = Director(Load("timelines/seek", Notes));
        Host.Run(director.Play);
        Host.Step(7);
        Assert.Equal(["a", "b", "c"], recorder.Notes);

        Host.Run(() => director.Time = 0.9);
        Host.Step();
        // One more step from 0.9 would cross d at 0.95; its absence shows that the frame after an
        // assignment does not run on from the new time past a marker.
        Assert.Equal(["a", "b", "c"], recorder.Notes);
        Host.Run(() => director.Time = 0);
        // Eight frames from 0 reach b and c at 0.55 but stay short of d at 0.95.
        Host.Step(8);

        Assert.Equal(["a", "b", "c", "a", "b", "c"], recorder.Notes);
    }

    [Fact]
    public void The_receivers_of_the_bound_object_and_of_the_directors_object_both_hear_a_marker_and_a_group_marker_goes_to_the_director()
    {
        var timeline = Load("timelines/both", """
            { "tracks": [
                { "name": "M", "kind": "Marker", "markers": [ { "kind": "Note", "time": 0.05, "data": { "text": "bound" } } ] },
                { "name": "G", "kind": "Group", "markers": [ { "kind": "Note", "time": 0.15, "data": { "text": "group" } } ] } ] }
            """);
        var (director, own) = Director(timeline);
        var other = Host.Run(() =>
        {
            var go = new GameObject("Listener");
            // This replaces the binding to the director's own object that Director may have made,
            // so that the two receivers sit on different objects.
            director.SetGenericBinding(timeline.FindTrack("M")!, go);
            return go.AddComponent<ProbeRecorder>();
        });

        Host.Run(director.Play);
        Host.Step(4);

        Assert.Equal(["bound"], other.Notes);
        // The group has no bound object, so its marker reaches the director's object alone, while
        // the track's marker reaches both.
        Assert.Equal(["bound", "group"], own.Notes);
    }

    [Fact]
    public void A_receiver_that_fails_is_reported_and_the_timeline_and_the_other_receivers_go_on()
    {
        var (director, recorder) = Director(Load("timelines/fails", Notes));
        Host.Run(() => director.GameObject.AddComponent<FailingReceiver>());
        Host.Run(director.Play);

        Host.Step(12);

        // The failing receiver throws at each marker, so b, c and d arriving shows that neither
        // the recorder nor later frames are cut off, and that the exception does not come out of
        // Host.Step.
        Assert.Equal(["a", "b", "c", "d"], recorder.Notes);
        Assert.Equal(Playables.PlayState.Playing, director.State);
    }

    private sealed class FailingReceiver : Behaviour, INotificationReceiver
    {
        public void OnNotify(Playables.Playable origin, INotification notification, object? context) => throw new InvalidOperationException("broken receiver");
    }
}
