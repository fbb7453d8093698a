using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

// Most trigger tests and body sweeps of a battle find nothing but the asking shape itself. The tree's query walks down
// from the root to learn that; walking up from the shape's own leaf is shorter.
public sealed partial class PhysicsWorld
{
    // Per node of the tree, for one pass of tests over a tree that does not change meanwhile: whether the node is clear
    // (see ClearAbove), valid while its stamp is the pass's.
    private int[] _clearStamps = [];
    private bool[] _clear = [];
    private int[] _clearPath = new int[64];
    private int _clearPass;

    /// <summary>
    /// Whether a tree query of <paramref name="box"/> can find no proxy but <paramref name="own"/>: every subtree beside
    /// the path from its leaf to the root lies clear of the box. Every other leaf of the tree sits in one of those
    /// subtrees, and the query only descends into a node whose box meets the queried one, so when this says yes the query
    /// would find the shape itself or nothing. When it says no, the query decides.
    /// </summary>
    private bool AloneInTree(ColliderShape own, in JBoundingBox box) => AloneInTree(own, box, pass: false);

    /// <summary>
    /// As <see cref="AloneInTree(ColliderShape, in JBoundingBox)"/>, inside a pass begun by <see cref="BeginClearPass"/>:
    /// once the walk reaches a node whose box holds the queried one and that is clear, the rest of the path is known to
    /// lie clear of it without walking it, the many tests of one pass sharing what each worked out of the tree's top.
    /// </summary>
    private bool AloneInTree(ColliderShape own, in JBoundingBox box, bool pass)
    {
        var nodes = _world.DynamicTree.Nodes;
        var query = new TreeBox(box);
        var node = ((IDynamicTreeProxy)own).NodePtr;
        var parent = nodes[node].Parent;
        while (parent != DynamicTree.NullNode)
        {
            ref readonly var above = ref nodes[parent];
            var beside = above.Left == node ? above.Right : above.Left;
            if (!TreeBox.Disjoint(nodes[beside].ExpandedBox, query))
            {
                return false;
            }

            node = parent;
            parent = above.Parent;
            if (pass && parent != DynamicTree.NullNode && TreeBox.Contains(above.ExpandedBox, query) && ClearAbove(nodes, node))
            {
                return true;
            }
        }

        return true;
    }

    /// <summary>Starts a pass of tests over the tree as it stands; anything that changes the tree ends it.</summary>
    private void BeginClearPass()
    {
        var length = _world.DynamicTree.Nodes.Length;
        if (_clearStamps.Length < length)
        {
            var size = Math.Max(length, _clearStamps.Length * 2);
            Array.Resize(ref _clearStamps, size);
            Array.Resize(ref _clear, size);
        }

        _clearPass++;
    }

    /// <summary>
    /// Whether every subtree beside the path from <paramref name="start"/> to the root lies clear of the box of the
    /// path's node at that level, each such node inside its parent's box. A box inside the start's then lies inside
    /// every node of the path above it, so clear of every subtree beside it: no other leaf can meet it.
    /// </summary>
    private bool ClearAbove(ReadOnlySpan<DynamicTree.Node> nodes, int start)
    {
        // Up to the root or to a node this pass already knows, then down again, working each out from its parent's.
        var path = _clearPath;
        var count = 0;
        var node = start;
        var known = true;
        while (node != DynamicTree.NullNode)
        {
            if (_clearStamps[node] == _clearPass)
            {
                known = _clear[node];
                break;
            }

            if (count == path.Length)
            {
                Array.Resize(ref _clearPath, path.Length * 2);
                path = _clearPath;
            }

            path[count++] = node;
            node = nodes[node].Parent;
        }

        while (count > 0)
        {
            node = path[--count];
            ref readonly var current = ref nodes[node];
            if (known && current.Parent != DynamicTree.NullNode)
            {
                ref readonly var above = ref nodes[current.Parent];
                var beside = above.Left == node ? above.Right : above.Left;
                known = TreeBox.Disjoint(current.ExpandedBox, nodes[beside].ExpandedBox) && TreeBox.Contains(above.ExpandedBox, current.ExpandedBox);
            }

            _clearStamps[node] = _clearPass;
            _clear[node] = known;
        }

        return known;
    }
}
