/*
 * Checks that writing the same time to a playing director after each frame keeps its timeline
 * still, while a node with an output of its own keeps running in the same graph.
 */
using Platform.Playables;

namespace Platform.Tests.Timelines;

/// <summary>A playing director whose time is set back each frame to the time it shows: the timeline holds still.</summary>
public sealed class DirectorHoldTests : TimelineScene
{
    [Fact]
    public void Pinning_the_time_each_frame_holds_the_timeline_sends_its_marker_once_and_lets_nodes_of_their_own_time_run()
    {
        var timeline = Load("timelines/held", """
            { "duration": 4, "tracks": [ { "name": "M", "kind": "Marker", "markers": [
                { "kind": "Note", "time": 1, "data": { "text": "held" } },
                { "kind": "Note", "time": 2, "data": { "text": "later" } } ] } ] }
            """);
        var (director, recorder) = Director(timeline);
        var free = Host.Run(() =>
        {
            director.Time = 1;
            director.Play();
            // Play has to come first, because it builds the graph that this node and its output
            // are added to.
            var node = Playable.Create(director.PlayableGraph!);
            ScriptPlayableOutput.Create(director.PlayableGraph!, "Free").SetSourcePlayable(node);
            return node;
        });

        for (var frame = 0; frame < 10; frame++)
        {
            Host.Step();
            Host.Run(() => director.Time = 1);
        }

        Assert.Equal(1d, director.Time);
        Assert.Equal(["held"], recorder.Notes);
        // Ten frames give 0.9: the first one after Play adds no time and the other nine add 0.1
        // each.
        Assert.Equal(0.9, free.GetTime(), 6);

        Host.Run(() => director.Time = 1.5);
        Host.Step(6);
        Assert.Equal(["held", "later"], recorder.Notes);
    }
}
