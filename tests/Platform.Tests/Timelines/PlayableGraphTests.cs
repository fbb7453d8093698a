/*
 * Builds small playable graphs by hand, without a director or a timeline, and checks the order in
 * which their nodes are called. Behaviours that write a line per callback share one log, so a
 * comparison of the whole list fixes both the calls and their order across nodes. Tests clear the
 * log between phases to look at one phase alone. Graphs are driven either by Play and host steps
 * or by a single Evaluate.
 */
using Platform.Engine;
using Platform.Hosting;
using Platform.Playables;

namespace Platform.Tests.Timelines;

/// <summary>The graph on its own: connections, the order of the calls, times, speeds and the done flag, passthrough walks.</summary>
public sealed class PlayableGraphTests : IDisposable
{
    /// <summary>
    /// A step of 0.25 is exact in binary, so times and the numbers in the log can be compared
    /// without a tolerance.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.25);
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The child hangs on the root with weight 0.5 and runs at speed 2 for 1 s. A step of 0.25
    /// therefore reaches it as 0.5, and it is done after two steps.
    /// </summary>
    [Fact]
    public void A_played_graph_prepares_parents_first_processes_children_first_and_advances_its_playing_nodes_by_their_speed()
    {
        var (graph, root, child) = _host.Run(() =>
        {
            var g = PlayableGraph.Create("calls");
            var r = ScriptPlayable<Recording>.Create(g, new Recording("root", _log), 1);
            var c = ScriptPlayable<Recording>.Create(g, new Recording("child", _log));
            r.AsPlayable().ConnectInput(0, c, 0, 0.5f);
            c.AsPlayable().SetSpeed(2);
            c.AsPlayable().SetDuration(1);
            ScriptPlayableOutput.Create(g, "out", "bound").SetSourcePlayable(r);
            g.Play();
            return (g, r.AsPlayable(), c.AsPlayable());
        });

        _host.Step();
        // The child's effective weight is its input weight times the root's 1. Both nodes receive
        // the output's "bound" as player data.
        Assert.Equal(["root create", "child create", "root graph start", "child graph start", "root play", "root prepare 0.25", "child play", "child prepare 0.5",
            "child process w0.5 bound", "root process w1 bound"], _log);
        Assert.Equal((0.25, 0.5, false), (root.GetTime(), child.GetTime(), child.IsDone()));

        _host.Step();
        Assert.True(child.IsDone());
        _log.Clear();
        _host.Run(child.Pause);
        _host.Step();
        // The pause is reported during the next step, after the root is processed, and not at the
        // call to Pause; the child is neither prepared nor processed in that frame.
        Assert.Equal(["root prepare 0.25", "root process w1 bound", "child pause"], _log);
        Assert.Equal(1.0, child.GetTime());

        _log.Clear();
        _host.Run(graph.Destroy);
        // The child was already paused, so only the root gets a pause before the graph stops and
        // the nodes are destroyed.
        Assert.Equal(["root pause", "root graph stop", "child graph stop", "root destroy", "child destroy"], _log);
        Assert.False(root.IsValid);
    }

    [Fact]
    public void A_passthrough_node_walks_only_the_input_of_the_port_its_output_came_in_by()
    {
        _host.Run(() =>
        {
            var g = PlayableGraph.Create("ports");
            var hub = Playable.Create(g, 2);
            hub.TraversalMode = PlayableTraversalMode.Passthrough;
            hub.ConnectInput(0, ScriptPlayable<Recording>.Create(g, new Recording("first", _log)), 0, 1f);
            hub.ConnectInput(1, ScriptPlayable<Recording>.Create(g, new Recording("second", _log)), 0, 1f);
            // The output comes in by port 1, so the hub passes the walk on to its input 1 and
            // "first" is never called.
            ScriptPlayableOutput.Create(g, "one", "one").SetSourcePlayable(hub, 1);
            // Drops the two create lines, so that the log holds just what Evaluate causes. The
            // graph is not playing, hence the delta of 0.
            _log.Clear();
            g.Evaluate();
        });

        Assert.Equal(["second prepare 0", "second process w1 one"], _log);
    }

    /// <summary>
    /// Assert.Throws wants the exact exception type, so an ArgumentOutOfRangeException would not
    /// pass for the ArgumentException expected between graphs.
    /// </summary>
    [Fact]
    public void A_connection_that_makes_a_cycle_takes_a_used_port_or_crosses_graphs_is_refused()
    {
        _host.Run(() =>
        {
            var g = PlayableGraph.Create("refused");
            var a = Playable.Create(g, 1);
            var b = Playable.Create(g, 1);
            // This feeds b into a and takes a's single input. The reverse connection then closes a
            // cycle, and another source for that input finds it used; b's input stays free, so the
            // last connection is refused for crossing graphs alone.
            g.Connect(b, 0, a, 0);
            Assert.Throws<InvalidOperationException>(() => g.Connect(a, 0, b, 0));
            Assert.Throws<InvalidOperationException>(() => g.Connect(Playable.Create(g), 0, a, 0));
            Assert.Throws<ArgumentException>(() => g.Connect(Playable.Create(PlayableGraph.Create("other")), 0, b, 0));
            Assert.Throws<ArgumentOutOfRangeException>(() => a.SetInputWeight(1, 1f));
        });
    }

    /// <summary>
    /// Writes each callback to the shared list under the node's name. The prepare line carries the
    /// delta the node was given and the process line its effective weight and player data, so
    /// changing a format here changes the expected lists above.
    /// </summary>
    private sealed class Recording : PlayableBehaviour
    {
        private readonly string _name;
        private readonly List<string> _log;

        public Recording(string name, List<string> log)
        {
            _name = name;
            _log = log;
        }

        public override void OnPlayableCreate(Playable playable) => _log.Add($"{_name} create");

        public override void OnGraphStart(Playable playable) => _log.Add($"{_name} graph start");

        public override void OnGraphStop(Playable playable) => _log.Add($"{_name} graph stop");

        public override void OnBehaviourPlay(Playable playable, in FrameData info) => _log.Add($"{_name} play");

        public override void OnBehaviourPause(Playable playable, in FrameData info) => _log.Add($"{_name} pause");

        public override void PrepareFrame(Playable playable, in FrameData info) => _log.Add($"{_name} prepare {info.DeltaTime}");

        public override void ProcessFrame(Playable playable, in FrameData info, object? playerData) => _log.Add($"{_name} process w{info.EffectiveWeight} {playerData}");

        public override void OnPlayableDestroy(Playable playable) => _log.Add($"{_name} destroy");
    }
}
