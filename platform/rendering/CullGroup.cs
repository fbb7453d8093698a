using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// The renderers under one top object (an enemy's parts) with a box round their meshes in that object's space, kept
/// while the local pose of every node between them and the top stays as it was and nothing under the top is added,
/// taken away or moved to another parent. While it holds, a group whose box lies well beyond a side of every view is
/// out of view without working out any part's matrix: each part's own test would find it out too.
/// </summary>
internal sealed class CullGroup
{
    // Far wider than the rounding of the products the box is worked out by, and far narrower than any part.
    private const float Slack = 1e-4f;

    // A box lost within this many collections of its making is made again only after a wait that doubles, up to 2^8.
    private const int ShortLived = 8;
    private const int MaxWaits = 8;

    private readonly List<MeshRenderer> _members = new();
    private readonly List<KeptPose> _nodes = new();
    private readonly HashSet<Transform> _seen = new(ReferenceEqualityComparer.Instance);

    private bool _valid;

    // The most nodes a member has stood below the top: room for that many a member is made as members join.
    private int _deepest;
    private bool _empty;
    private BoundingBox _box;
    private int _stamp;
    private long _madeAt;
    private long _waitUntil;
    private int _waits;
    private long _decidedAt = -1;
    private bool _outOfView;

    public Transform? Root { get; private set; }

    public int Count => _members.Count;

    public void Start(Transform root)
    {
        Root = root;
        _valid = false;
        _madeAt = 0;
        _waits = 0;
        _waitUntil = 0;
        _decidedAt = -1;
    }

    /// <summary>Takes a member <paramref name="depth"/> nodes below the top, with room for its nodes made now.</summary>
    public void Add(MeshRenderer renderer, int depth)
    {
        _members.Add(renderer);
        _deepest = Math.Max(_deepest, depth);
        var room = _members.Count * _deepest;
        _nodes.EnsureCapacity(room);
        _seen.EnsureCapacity(room);
        _valid = false;
    }

    public void Remove(MeshRenderer renderer)
    {
        var at = _members.IndexOf(renderer);
        if (at >= 0)
        {
            _members[at] = _members[^1];
            _members.RemoveAt(_members.Count - 1);
        }

        _valid = false;
    }

    /// <summary>Something a member draws changed (its mesh): the box is made again before it is trusted.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Lets go of the members and the nodes, keeping the top and the room they took.</summary>
    public void Empty()
    {
        _members.Clear();
        _nodes.Clear();
        _seen.Clear();
        _valid = false;
    }

    /// <summary>Lets go of the top, the members and the nodes, for the group to be used again.</summary>
    public void Clear()
    {
        Empty();
        Root = null;
    }

    /// <summary>Copies the members out, for a caller that lets them all go.</summary>
    public void CopyMembers(List<MeshRenderer> into) => into.AddRange(_members);

    /// <summary>
    /// Whether every member is surely out of every one of <paramref name="views"/> in collection
    /// <paramref name="collection"/> (decided once a collection); false when the box does not hold or is not made yet.
    /// Null when the group no longer stands (its top went under another object, or a member left it): its members
    /// are to be let go.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool? OutOfView(long collection, ReadOnlySpan<(Frustum Frustum, int CullingMask)> views)
        => _decidedAt == collection ? _outOfView : Decide(collection, views);

    private bool? Decide(long collection, ReadOnlySpan<(Frustum Frustum, int CullingMask)> views)
    {
        _decidedAt = collection;
        _outOfView = false;

        // The box first: a group in view needs no look at its nodes.
        if (_valid)
        {
            if (!Outside(views))
            {
                return false;
            }

            if (Holds())
            {
                _outOfView = true;
                return true;
            }

            Lost(collection);
        }

        if (collection < _waitUntil)
        {
            return false;
        }

        switch (TryMake(collection))
        {
            case null:
                return null;
            case false:
                Lost(collection);
                return false;
        }

        _outOfView = Outside(views);
        return _outOfView;
    }

    // Whether the box, where the top now lies, is surely out of every view.
    private bool Outside(ReadOnlySpan<(Frustum Frustum, int CullingMask)> views)
    {
        if (_empty)
        {
            return true;
        }

        var world = _box.TransformedBy(Root!.LocalToWorldMatrix);
        var centre = world.Center;
        var extents = world.Extents;
        foreach (ref readonly var view in views)
        {
            if (!view.Frustum.SurelyOutside(centre, extents))
            {
                return false;
            }
        }

        return true;
    }

    private void Lost(long collection)
    {
        var lostSoon = _madeAt > 0 && collection - _madeAt < ShortLived;
        _valid = false;
        _waits = lostSoon || _madeAt == 0 ? Math.Min(_waits + 1, MaxWaits) : 0;
        _waitUntil = _waits == 0 ? 0 : collection + (1L << _waits);
    }

    private bool Holds()
    {
        var root = Root!;
        if (root.GameObject.SubtreeStamp != _stamp)
        {
            return false;
        }

        foreach (ref readonly var node in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nodes))
        {
            var t = node.Transform;
            if (t.LocalPosition != node.Position || t.LocalRotation != node.Rotation || t.LocalScale != node.Scale)
            {
                return false;
            }
        }

        return true;
    }

    // The box from where each member now lies under the top; false when a number is not finite, null when the group
    // no longer stands.
    private bool? TryMake(long collection)
    {
        var root = Root!;
        if (root.Parent is not null || _members.Count == 0)
        {
            return null;
        }

        _nodes.Clear();
        _seen.Clear();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var renderer in _members)
        {
            var mesh = renderer.Mesh;
            if (mesh is { BlendShapeCount: > 0 })
            {
                return null;
            }

            // The product down from the top, and the same product of every term's size, which bounds how far rounding
            // can move any of its numbers.
            var toRoot = Matrix4x4.Identity;
            var size = Matrix4x4.Identity;
            Transform? t = renderer.Transform;
            for (; t is not null && !ReferenceEquals(t, root); t = t.Parent)
            {
                if (_seen.Add(t))
                {
                    _nodes.Add(new KeptPose(t, t.LocalPosition, t.LocalRotation, t.LocalScale));
                }

                var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
                toRoot *= local;
                size *= Abs(local);
            }

            if (t is null)
            {
                return null;
            }

            if (mesh is null)
            {
                continue;
            }

            var bounds = mesh.Bounds;
            var box = bounds.TransformedBy(toRoot);
            var reach = Vector3.Transform(Vector3.Abs(bounds.Center) + bounds.Extents, size);
            var slack = reach * Slack;
            min = Vector3.Min(min, box.Min - slack);
            max = Vector3.Max(max, box.Max + slack);
        }

        _empty = min.X == float.PositiveInfinity;
        if (!_empty && !(IsFinite(min) && IsFinite(max)))
        {
            return false;
        }

        _box = _empty ? default : new BoundingBox(min, max);
        _stamp = root.GameObject.SubtreeStamp;
        _madeAt = collection;
        _valid = true;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Matrix4x4 Abs(in Matrix4x4 m) => new(
        MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13), MathF.Abs(m.M14),
        MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23), MathF.Abs(m.M24),
        MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33), MathF.Abs(m.M34),
        MathF.Abs(m.M41), MathF.Abs(m.M42), MathF.Abs(m.M43), MathF.Abs(m.M44));

    private readonly record struct KeptPose(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale);
}
