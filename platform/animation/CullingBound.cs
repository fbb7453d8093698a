using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>
/// A box round every mesh an animator tests for culling, in the animator's own space, kept while none of them takes
/// another mesh and nothing between them and the animator is moved, turned or scaled: it watches each of those
/// renderers and transforms, and lets them all go at the first change. While it stands, a culled animator whose box
/// lies well beyond a side of every view is out of view without a test of each renderer.
/// </summary>
internal sealed class CullingBound : IObjectWatcher
{
    // Far wider than the rounding of the products the box is worked out by, and far narrower than any enemy.
    private const float Slack = 1e-4f;

    private readonly List<Transform> _transforms = new();
    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>Whether the box still holds every mesh where it now lies.</summary>
    public bool Valid { get; private set; }

    /// <summary>Whether no renderer had a mesh: nothing to be seen while it stands.</summary>
    public bool Empty { get; private set; }

    /// <summary>The box in the animator's space (when not <see cref="Empty"/>).</summary>
    public BoundingBox Box { get; private set; }

    /// <summary>What the renderers' list stood at when the box was made.</summary>
    public int Stamp { get; private set; }

    /// <summary>The frame it was made in.</summary>
    public long MadeAt { get; private set; }

    public void OnWatchedChanged() => Release();

    /// <summary>
    /// Works the box out from where each renderer now lies under <paramref name="root"/> and starts watching them; false,
    /// watching nothing, when another watcher holds one of them, a renderer is not under the root or a number is not finite.
    /// </summary>
    public bool TryMake(Transform root, List<MeshRenderer> renderers, int stamp, long frame)
    {
        Release();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var renderer in renderers)
        {
            if (!Watch(renderer))
            {
                Release();
                return false;
            }

            // The product down from the root, and the same product of every term's size, which bounds how far rounding
            // can move any of its numbers.
            var toRoot = Matrix4x4.Identity;
            var size = Matrix4x4.Identity;
            Transform? t = renderer.Transform;
            for (; t is not null && !ReferenceEquals(t, root); t = t.Parent)
            {
                if (!Watch(t))
                {
                    Release();
                    return false;
                }

                var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
                toRoot *= local;
                size *= Abs(local);
            }

            if (t is null)
            {
                Release();
                return false;
            }

            if (renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var box = mesh.Bounds.TransformedBy(toRoot);
            var center = mesh.Bounds.Center;
            var half = mesh.Bounds.Extents;
            var reach = Vector3.Transform(Vector3.Abs(center) + half, size);
            var slack = reach * Slack;
            min = Vector3.Min(min, box.Min - slack);
            max = Vector3.Max(max, box.Max + slack);
        }

        var empty = min.X == float.PositiveInfinity;
        if (!empty && !(IsFinite(min) && IsFinite(max)))
        {
            Release();
            return false;
        }

        Empty = empty;
        Box = empty ? default : new BoundingBox(min, max);
        Stamp = stamp;
        MadeAt = frame;
        Valid = true;
        return true;
    }

    /// <summary>Stops watching; the box holds no more.</summary>
    public void Release()
    {
        Valid = false;
        foreach (var t in _transforms)
        {
            if (ReferenceEquals(t.Watcher, this))
            {
                t.Watcher = null;
            }
        }

        foreach (var renderer in _renderers)
        {
            if (ReferenceEquals(renderer.Watcher, this))
            {
                renderer.Watcher = null;
            }
        }

        _transforms.Clear();
        _renderers.Clear();
    }

    private bool Watch(Transform t)
    {
        if (t.Watcher is { } other)
        {
            return ReferenceEquals(other, this);
        }

        t.Watcher = this;
        _transforms.Add(t);
        return true;
    }

    private bool Watch(MeshRenderer renderer)
    {
        if (renderer.Watcher is { } other)
        {
            return ReferenceEquals(other, this);
        }

        renderer.Watcher = this;
        _renderers.Add(renderer);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Matrix4x4 Abs(in Matrix4x4 m) => new(
        MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13), MathF.Abs(m.M14),
        MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23), MathF.Abs(m.M24),
        MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33), MathF.Abs(m.M34),
        MathF.Abs(m.M41), MathF.Abs(m.M42), MathF.Abs(m.M43), MathF.Abs(m.M44));
}
