/*
 * Advances and runs a graph's nodes through three passes that share one evaluation id. The first
 * walks down from each output's source, moves node times and calls the play and prepare callbacks;
 * the second walks the same inputs again and calls the process callbacks; the third runs the
 * outputs' writers. Both walks recurse through one input visitor, which hands speed, step and
 * weight down as running products. Ids stamped on nodes stop a second preparation and let the
 * closing sweep find the nodes that ceased playing.
 */
namespace Platform.Playables;

// One evaluation: prepare every node the outputs reach (once each), process them per output, write the outputs.
public sealed partial class PlayableGraph
{
    /// <summary>
    /// Runs one evaluation. Playing nodes advance by <paramref name="deltaTime"/> (times their speeds) unless something
    /// set their time during this evaluation. A call while the graph evaluates is refused.
    /// </summary>
    public void Evaluate(double deltaTime = 0d, FrameEvaluationType evaluationType = FrameEvaluationType.Evaluate)
    {
        // A negative step passes these checks and moves times backwards; NaN and the infinities
        // are refused before any state changes.
        ThrowIfDestroyed();
        if (!double.IsFinite(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A step is a finite number of seconds.");
        }

        if (_evaluating)
        {
            throw new InvalidOperationException($"{this} is evaluating already; an evaluation cannot start another.");
        }

        _evaluating = true;
        try
        {
            // Incremented before use, so the first id is 1 and differs from the 0 that a new
            // node's PreparedIn holds.
            var id = ++EvaluationId;
            for (var i = 0; i < _outputs.Count; i++)
            {
                var output = _outputs[i];
                if (output is { Destroyed: false, Source: { Destroyed: false } source })
                {
                    Prepare(source, output.SourcePort, output.Weight, output.Weight, 1d, deltaTime, active: true, new PlayableOutput(output), evaluationType, id);
                }
            }

            // A separate pass, so that every output's nodes are prepared before any is processed.
            for (var i = 0; i < _outputs.Count; i++)
            {
                var output = _outputs[i];
                if (output is { Destroyed: false, Source: { Destroyed: false } source })
                {
                    Process(source, output.SourcePort, output.Weight, output.Weight, 1d, deltaTime, active: true, new PlayableOutput(output), evaluationType, id, output.Target);
                }
            }

            // An output without a source is written too; only a destroyed one is left out.
            for (var i = 0; i < _outputs.Count; i++)
            {
                var output = _outputs[i];
                if (!output.Destroyed)
                {
                    output.Writer?.Write(new PlayableOutput(output), evaluationType);
                }
            }

            // Skipped once the graph has stopped, because Stop runs this sweep itself.
            if (_playing)
            {
                PauseNodesNotPlayingIn(id);
            }
        }
        finally
        {
            _evaluating = false;
        }
    }

    private void Prepare(PlayableNode node, int enteredBy, float weight, float effectiveWeight, double parentSpeed, double parentDelta, bool active, PlayableOutput output, FrameEvaluationType type, long id)
    {
        // The first path to arrive fixes the weight, step and output the node is prepared with.
        if (node.PreparedIn == id || node.Destroyed)
        {
            return;
        }

        node.PreparedIn = id;
        active &= node.State == PlayState.Playing;
        var speed = parentSpeed * node.Speed;
        // With a step of 0.02, a node at speed 2 gets 0.04 and its input at speed 0.5 gets 0.02; a
        // paused node passes 0 to everything below it.
        var delta = active ? parentDelta * node.Speed : 0d;
        if (active && delta != 0d && !node.OwnerDrivesTime && node.TimeSetIn != id)
        {
            node.PreviousTime = node.Time;
            node.Time += delta;
            // The time is not clamped: from 1.95 with a step of 0.1 and a duration of 2 it becomes
            // 2.05 and the node is done.
            if (node.Duration != double.MaxValue && node.Time >= node.Duration)
            {
                node.Done = true;
            }
        }

        if (active)
        {
            var playing = _playing;
            var info = new FrameData(id, delta, weight, effectiveWeight, speed, type, playing ? PlayState.Playing : PlayState.Paused, output);
            var playable = new Playable(node);
            // PrepareFrame also runs while the graph is not playing, but only a playing graph
            // stamps PlayingIn and sends OnBehaviourPlay, which comes first.
            if (playing)
            {
                node.PlayingIn = id;
                if (!node.WasPlaying)
                {
                    node.WasPlaying = true;
                    node.Behaviour?.OnBehaviourPlay(playable, info);
                }
            }

            node.Behaviour?.PrepareFrame(playable, info);
        }

        // Comes after PrepareFrame, so weights and connections the behaviour changes there already
        // count for its inputs in this evaluation.
        VisitInputs(node, enteredBy, effectiveWeight, speed, delta, active, output, type, id, prepare: true, playerData: null);
    }

    /// <summary>
    /// Has no once-only check: a node reached along two paths is processed twice, each time with
    /// that path's weight and player data.
    /// </summary>
    private void Process(PlayableNode node, int enteredBy, float weight, float effectiveWeight, double parentSpeed, double parentDelta, bool active, PlayableOutput output, FrameEvaluationType type, long id, object? playerData)
    {
        if (node.Destroyed)
        {
            return;
        }

        active &= node.State == PlayState.Playing;
        var speed = parentSpeed * node.Speed;
        var delta = active ? parentDelta * node.Speed : 0d;
        VisitInputs(node, enteredBy, effectiveWeight, speed, delta, active, output, type, id, prepare: false, playerData);
        if (active && node.Behaviour is { } behaviour)
        {
            var info = new FrameData(id, delta, weight, effectiveWeight, speed, type, _playing ? PlayState.Playing : PlayState.Paused, output);
            behaviour.ProcessFrame(new Playable(node), info, playerData);
        }
    }

    private void VisitInputs(PlayableNode node, int enteredBy, float effectiveWeight, double speed, double delta, bool active, PlayableOutput output, FrameEvaluationType type, long id, bool prepare, object? playerData)
    {
        var inputs = node.Inputs;
        int first, last;
        if (node.Traversal == PlayableTraversalMode.Passthrough)
        {
            // The unsigned comparison catches negative ports as well as those past the end; such a
            // walk ends here.
            if ((uint)enteredBy >= (uint)inputs.Length)
            {
                return;
            }

            first = enteredBy;
            last = enteredBy;
        }
        else
        {
            first = 0;
            last = inputs.Length - 1;
        }

        for (var i = first; i <= last; i++)
        {
            // The array is read again each time: a behaviour may have resized the node's inputs.
            if (i >= node.Inputs.Length || node.Inputs[i].Node is not { } child)
            {
                continue;
            }

            var input = node.Inputs[i];
            // An input weighing 0.5 under an effective weight of 0.5 gets 0.25; an input of weight
            // 0 is still visited.
            var childWeight = effectiveWeight * input.Weight;
            if (prepare)
            {
                Prepare(child, input.Port, input.Weight, childWeight, speed, delta, active, output, type, id);
            }
            else
            {
                Process(child, input.Port, input.Weight, childWeight, speed, delta, active, output, type, id, playerData);
            }
        }
    }

    // Nodes that played at an earlier evaluation and were not reached playing by this one (all of them when stopping).
    private void PauseNodesNotPlayingIn(long id)
    {
        // Stop passes long.MaxValue, an id no node carries, so every node that was playing is
        // paused.
        for (var i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (!node.WasPlaying || node.Destroyed || node.PlayingIn == id)
            {
                continue;
            }

            // Cleared before the callback, so a Stop called from inside it does not pause this
            // node twice.
            node.WasPlaying = false;
            if (node.Behaviour is { } behaviour)
            {
                // Takes EvaluationId rather than the parameter, which may be Stop's long.MaxValue;
                // no walk led here, so weights and step are 0 and the output is null.
                var info = new FrameData(EvaluationId, 0d, 0f, 0f, node.Speed, FrameEvaluationType.Evaluate, PlayState.Paused, default);
                behaviour.OnBehaviourPause(new Playable(node), info);
            }
        }
    }
}
