using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Rendering;

namespace Platform.Animation;

// Culling: the animator's object counts as seen while some camera has one of its renderers on a drawn layer and
// inside its view.
public sealed partial class Animator
{
    // More cameras than this (never seen in the game) take their matrices from the heap.
    private const int MaxCamerasOnStack = 8;

    // A box kept round the renderers that is lost within this many frames is made again only after a wait.
    private const int ShortLivedBound = 8;

    // The longest wait before making a box again: 2^8 frames.
    private const int MaxBoundWaits = 8;

    private List<MeshRenderer> _visibleRenderers = new();
    private int _renderersFound = -1;
    private int _renderersStamp = -1;
    private CullingBound? _bound;
    private int _boundWaits;
    private long _boundWaitUntil;

    private bool IsSeen()
    {
        var window = Engine.Backend.Window;
        var aspect = (float)Math.Max(1, window.Width) / Math.Max(1, window.Height);
        var cameras = Engine.Rendering.Cameras;
        // The renderers under the animator are looked for again only once the trees have changed, and then only when
        // something under it has: otherwise the walk would find what it found last time.
        var structure = Engine.Objects.StructureVersion;
        if (_renderersFound != structure)
        {
            var stamp = GameObject.SubtreeStamp;
            if (_renderersStamp != stamp)
            {
                _visibleRenderers.Clear();
                GameObject.GetComponentsInChildren(_visibleRenderers);
                _renderersStamp = stamp;
            }

            _renderersFound = structure;
        }

        if (_visibleRenderers.Count == 0 || cameras.Count == 0)
        {
            return false;
        }

        // Each camera's matrices are read once for all the renderers, not once a renderer.
        var few = cameras.Count <= MaxCamerasOnStack;
        Span<Matrix4x4> views = few ? stackalloc Matrix4x4[cameras.Count] : new Matrix4x4[cameras.Count];
        Span<Matrix4x4> projections = few ? stackalloc Matrix4x4[cameras.Count] : new Matrix4x4[cameras.Count];
        Span<Matrix4x4> viewProjections = few ? stackalloc Matrix4x4[cameras.Count] : new Matrix4x4[cameras.Count];
        for (var c = 0; c < cameras.Count; c++)
        {
            cameras[c].GetCullingMatrices(aspect, out views[c], out projections[c]);
            viewProjections[c] = views[c] * projections[c];
        }

        if (_bound is { Valid: true } bound && bound.Stamp == _renderersStamp && OutOfEveryView(bound, viewProjections))
        {
            return false;
        }

        foreach (var renderer in _visibleRenderers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorldMatrix;
            var layerBit = 1 << renderer.GameObject.Layer;
            // By index: the list's enumerator would be boxed, once a renderer a frame.
            for (var c = 0; c < cameras.Count; c++)
            {
                if ((cameras[c].CullingMask & layerBit) != 0 && !SurelyOutside(mesh.Bounds, world * viewProjections[c])
                    && InView(mesh.Bounds, world * views[c] * projections[c]))
                {
                    ReleaseBound();
                    return true;
                }
            }
        }

        KeepBound();
        return false;
    }

    // Whether the box round every renderer lies beyond a side of each camera's view by the margin the renderers' own
    // first test asks: each renderer inside it would then be found out of every view, whatever its layer or state.
    private bool OutOfEveryView(CullingBound bound, ReadOnlySpan<Matrix4x4> viewProjections)
    {
        if (bound.Empty)
        {
            return true;
        }

        var world = Transform.LocalToWorldMatrix;
        foreach (var viewProjection in viewProjections)
        {
            if (!SurelyOutside(bound.Box, world * viewProjection))
            {
                return false;
            }
        }

        return true;
    }

    // After a frame out of view: the box round the renderers is made where it is missing or no longer holds. One lost
    // within a few frames of its making (something under the animator keeps moving) is made again only after a wait
    // that doubles each time, up to a few seconds.
    private void KeepBound()
    {
        if (_bound is { Valid: true } kept && kept.Stamp == _renderersStamp)
        {
            return;
        }

        var frame = Engine.Time.FrameCount;
        if (frame < _boundWaitUntil)
        {
            return;
        }

        var bound = _bound ??= new CullingBound();
        var lostSoon = bound.MadeAt > 0 && frame - bound.MadeAt < ShortLivedBound;
        var made = bound.TryMake(Transform, _visibleRenderers, _renderersStamp, frame);
        _boundWaits = made && !lostSoon ? 0 : Math.Min(_boundWaits + 1, MaxBoundWaits);
        _boundWaitUntil = _boundWaits == 0 ? 0 : frame + (1L << _boundWaits);
    }

    private void ReleaseBound() => _bound?.Release();

    // Whether every corner of the box lies beyond one side of the view by a margin far wider than rounding could move it:
    // the exact test below then finds it out of view too, and most of an unseen enemy's renderers are told apart here
    // from one product and the box's centre and reach instead of eight corners through two products. Anything closer
    // to a side, or not finite, goes on to the exact test.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SurelyOutside(BoundingBox box, Matrix4x4 toClip)
    {
        var center = (box.Min + box.Max) * 0.5f;
        var half = (box.Max - box.Min) * 0.5f;
        var x = new Vector4(toClip.M11, toClip.M12, toClip.M13, toClip.M14);
        var y = new Vector4(toClip.M21, toClip.M22, toClip.M23, toClip.M24);
        var z = new Vector4(toClip.M31, toClip.M32, toClip.M33, toClip.M34);
        var t = new Vector4(toClip.M41, toClip.M42, toClip.M43, toClip.M44);

        // The sides as w + x, w - x, w + y, w - y, then z and w - z: a corner is beyond one where its value is negative.
        var nearX = Sides(x);
        var nearY = Sides(y);
        var nearZ = Sides(z);
        var mid = (nearX * center.X) + (nearY * center.Y) + (nearZ * center.Z) + Sides(t);
        var reach = (Vector4.Abs(nearX) * half.X) + (Vector4.Abs(nearY) * half.Y) + (Vector4.Abs(nearZ) * half.Z);
        var depth = (DepthSides(x) * center.X) + (DepthSides(y) * center.Y) + (DepthSides(z) * center.Z) + DepthSides(t);
        var depthReach = (Vector4.Abs(DepthSides(x)) * half.X) + (Vector4.Abs(DepthSides(y)) * half.Y) + (Vector4.Abs(DepthSides(z)) * half.Z);

        // Every term's size together bounds what rounding can do to any corner's value.
        var size = (Vector4.Abs(x) * (MathF.Abs(center.X) + half.X)) + (Vector4.Abs(y) * (MathF.Abs(center.Y) + half.Y))
                   + (Vector4.Abs(z) * (MathF.Abs(center.Z) + half.Z)) + Vector4.Abs(t);
        var margin = 1e-3f * (size.X + size.Y + size.Z + size.W);
        var far = mid + reach;
        var farDepth = depth + depthReach;
        return far.X < -margin || far.Y < -margin || far.Z < -margin || far.W < -margin
               || farDepth.X < -margin || farDepth.Y < -margin;
    }

    private static Vector4 Sides(Vector4 row) => new(row.W + row.X, row.W - row.X, row.W + row.Y, row.W - row.Y);

    private static Vector4 DepthSides(Vector4 row) => new(row.Z, row.W - row.Z, 0f, 0f);

    // Out of view only when every corner of the box is beyond the same side of the view. Inlined into the renderer loop,
    // where it is called for each renderer and camera.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InView(BoundingBox box, Matrix4x4 toClip)
    {
        var outside = 0b111111;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), toClip);
            var sides = (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0) | (c.Z < 0f ? 16 : 0) | (c.Z > c.W ? 32 : 0);
            outside &= sides;
            if (outside == 0)
            {
                return true;
            }
        }

        return false;
    }
}
