namespace Platform.Playables;

/// <summary>Rewiring a built graph: who consumes a node, moving an input's source to another node, detaching a node.</summary>
public static class PlayableSurgery
{
    /// <summary>
    /// The node that <paramref name="node"/>'s output port <paramref name="outputPort"/> feeds and the input it feeds it
    /// by; the null node (and -1) when it feeds none.
    /// </summary>
    public static Playable GetConsumer(this Playable node, out int inputPort, int outputPort = 0)
    {
        inputPort = -1;
        var consumer = node.GetOutput(outputPort);
        if (consumer.IsNull)
        {
            return consumer;
        }

        for (var i = 0; i < consumer.InputCount; i++)
        {
            if (consumer.GetInput(i) == node && consumer.GetInputSourcePort(i) == outputPort)
            {
                inputPort = i;
                return consumer;
            }
        }

        return Playable.Null;
    }

    /// <summary>
    /// Moves what feeds input <paramref name="fromPort"/> of <paramref name="from"/> to input <paramref name="toPort"/> of
    /// <paramref name="to"/>, with <paramref name="weight"/>; the input it left is empty, its weight 0. An empty input
    /// moves nothing.
    /// </summary>
    public static void MoveInput(this Playable from, int fromPort, Playable to, int toPort, float weight)
    {
        var source = from.GetInput(fromPort);
        if (source.IsNull)
        {
            return;
        }

        var sourcePort = from.GetInputSourcePort(fromPort);
        from.DisconnectInput(fromPort);
        from.SetInputWeight(fromPort, 0f);
        to.ConnectInput(toPort, source, sourcePort, weight);
    }

    /// <summary>Disconnects <paramref name="node"/> from the node its output port feeds, if any.</summary>
    public static void DetachFromConsumer(this Playable node, int outputPort = 0)
    {
        var consumer = node.GetConsumer(out var port, outputPort);
        if (!consumer.IsNull)
        {
            consumer.DisconnectInput(port);
        }
    }
}
