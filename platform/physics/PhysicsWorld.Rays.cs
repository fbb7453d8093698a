using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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
        var slabs = new RaySlabs(origin, direction);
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
            var leftIn = slabs.Enters(left.ExpandedBox, out var leftEnter) && !(leftEnter > lambda);
            var rightIn = slabs.Enters(right.ExpandedBox, out var rightEnter) && !(rightEnter > lambda);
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

    /// <summary>
    /// A ray's test against tree boxes, giving what <see cref="TreeBox.RayIntersect(in JVector, in JVector, out float)"/>
    /// gives to the bit: for each axis along which the ray moves, where it crosses the box's two planes, the same
    /// subtraction and division (in one vector division for all six); the ray enters at the latest near crossing (or its
    /// origin) and meets the box when that comes no later than the earliest far one, which is what the axis-by-axis
    /// test with its early outs comes to; along an axis it barely moves on, its origin must lie between the planes.
    /// </summary>
    internal readonly struct RaySlabs
    {
        private const float FlatSquared = 1e-24f;

        private readonly JVector _origin;
        private readonly JVector _direction;
        private readonly Vector256<float> _origins;
        private readonly Vector256<float> _divisors;
        private readonly Vector128<float> _moving;
        private readonly Vector128<float> _flat;
        private readonly bool _anyFlat;
        private readonly bool _vector;

        public RaySlabs(in JVector origin, in JVector direction)
        {
            _origin = origin;
            _direction = direction;
            _vector = Vector256.IsHardwareAccelerated;
            var flatX = direction.X * direction.X < FlatSquared;
            var flatY = direction.Y * direction.Y < FlatSquared;
            var flatZ = direction.Z * direction.Z < FlatSquared;
            _anyFlat = flatX || flatY || flatZ;
            var o = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
            var d = Vector128.Create(flatX ? 1f : direction.X, flatY ? 1f : direction.Y, flatZ ? 1f : direction.Z, 1f);
            _origins = Vector256.Create(o, o);
            _divisors = Vector256.Create(d, d);
            _flat = Vector128.Create(flatX ? -1 : 0, flatY ? -1 : 0, flatZ ? -1 : 0, 0).AsSingle();
            _moving = Vector128.Create(flatX ? 0 : -1, flatY ? 0 : -1, flatZ ? 0 : -1, 0).AsSingle();
        }

        public bool Enters(in TreeBox box, out float enter)
        {
            if (!_vector)
            {
                return box.RayIntersect(_origin, _direction, out enter);
            }

            // Min and Max with their padding lanes, one after the other.
            var corners = Unsafe.As<TreeBox, Vector256<float>>(ref Unsafe.AsRef(in box));
            var crossings = (corners - _origins) / _divisors;
            var nearPlane = crossings.GetLower();
            var farPlane = crossings.GetUpper();
            var swapped = Vector128.GreaterThan(nearPlane, farPlane);
            var near = Vector128.ConditionalSelect(_moving, Vector128.ConditionalSelect(swapped, farPlane, nearPlane), Vector128<float>.Zero);
            var far = Vector128.ConditionalSelect(_moving, Vector128.ConditionalSelect(swapped, nearPlane, farPlane), Vector128.Create(float.MaxValue));
            enter = Latest(near.GetElement(0), Latest(near.GetElement(1), Latest(near.GetElement(2), 0f)));
            var exit = Earliest(far.GetElement(0), Earliest(far.GetElement(1), Earliest(far.GetElement(2), float.MaxValue)));
            if (enter > exit)
            {
                return false;
            }

            if (_anyFlat)
            {
                var o = _origins.GetLower();
                var inside = Vector128.GreaterThanOrEqual(o, corners.GetLower()) & Vector128.LessThanOrEqual(o, corners.GetUpper());
                if (Vector128.AndNot(_flat, inside).AsInt32() != Vector128<int>.Zero)
                {
                    return false;
                }
            }

            return true;
        }

        private static float Latest(float a, float b) => a > b ? a : b;

        private static float Earliest(float a, float b) => a < b ? a : b;
    }
}
