using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

// Most trigger tests and body sweeps of a battle find nothing but the asking shape itself. The tree's query walks down
// from the root to learn that; walking up from the shape's own leaf is shorter.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Whether a tree query of <paramref name="box"/> can find no proxy but <paramref name="own"/>: every subtree beside
    /// the path from its leaf to the root lies clear of the box. Every leaf of the tree sits in one of those subtrees, and
    /// the query only descends into a node whose box meets its own, so when this says yes the query would find the shape
    /// itself or nothing. When it says no, the query decides.
    /// </summary>
    private bool AloneInTree(ColliderShape own, in JBoundingBox box)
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
        }

        return true;
    }
}
