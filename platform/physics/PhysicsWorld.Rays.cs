using System.Diagnostics.CodeAnalysis;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

// The nearest-hit ray walk of the broadphase tree, node for node the one the tree's own ray cast makes (the same boxes
// tested in the same order, the nearer child first, a subtree left once its box starts beyond the best hit so far, a
// leaf taken only when strictly nearer), with the query's filters tested in place and a stack of our own: the sight
// lines of a crowded fight cast a few dozen rays a frame, and the walk's bookkeeping was most of their time.
public sealed partial class PhysicsWorld
{
    private int[] _rayStack = new int[64];

    /// <summary>The nearest accepted hit along the ray nearer than <paramref name="limit"/>; the query's filter is set.</summary>
    private bool NearestRayHit(in JVector origin, in JVector direction, float limit, [NotNullWhen(true)] out ColliderShape? found, out JVector normal, out float lambda)
    {
        found = null;
        normal = JVector.Zero;
        lambda = limit;
        var tree = _world.DynamicTree;
        var root = tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return false;
        }

        var nodes = tree.Nodes;
        var stack = _rayStack;
        var count = 0;
        stack[count++] = root;
        var hit = false;
        while (count > 0)
        {
            ref readonly var node = ref nodes[stack[--count]];
            if (node.IsLeaf)
            {
                if (node.Proxy is ColliderShape shape && Accepts(shape.Collider))
                {
                    if (shape.RayCast(origin, direction, out var n, out var l) && l < lambda && n.LengthSquared() > 0f)
                    {
                        found = shape;
                        normal = n;
                        lambda = l;
                        hit = true;
                    }
                }

                continue;
            }

            ref readonly var left = ref nodes[node.Left];
            ref readonly var right = ref nodes[node.Right];
            var leftIn = left.ExpandedBox.RayIntersect(origin, direction, out var leftEnter) && !(leftEnter > lambda);
            var rightIn = right.ExpandedBox.RayIntersect(origin, direction, out var rightEnter) && !(rightEnter > lambda);
            if (count + 2 > stack.Length)
            {
                Array.Resize(ref _rayStack, stack.Length * 2);
                stack = _rayStack;
            }

            if (leftIn && rightIn)
            {
                if (leftEnter < rightEnter)
                {
                    stack[count++] = node.Right;
                    stack[count++] = node.Left;
                }
                else
                {
                    stack[count++] = node.Left;
                    stack[count++] = node.Right;
                }
            }
            else if (leftIn)
            {
                stack[count++] = node.Left;
            }
            else if (rightIn)
            {
                stack[count++] = node.Right;
            }
        }

        return hit;
    }
}
