using System.Numerics;
using Platform.Rendering;

namespace Platform.Animation;

// Culling: the animator's object counts as seen while some camera has one of its renderers on a drawn layer and
// inside its view.
public sealed partial class Animator
{
    // More cameras than this (never seen in the game) take their matrices from the heap.
    private const int MaxCamerasOnStack = 8;

    private List<MeshRenderer> _visibleRenderers = new();
    private int _renderersFound = -1;
    private int _renderersStamp = -1;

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
        for (var c = 0; c < cameras.Count; c++)
        {
            cameras[c].GetCullingMatrices(aspect, out views[c], out projections[c]);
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
                if ((cameras[c].CullingMask & layerBit) != 0 && InView(mesh.Bounds, world * views[c] * projections[c]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Out of view only when every corner of the box is beyond the same side of the view.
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
