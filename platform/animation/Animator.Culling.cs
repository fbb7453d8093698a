using System.Numerics;
using Platform.Rendering;

namespace Platform.Animation;

// Culling: the animator's object counts as seen while some camera has one of its renderers on a drawn layer and
// inside its view.
public sealed partial class Animator
{
    private List<MeshRenderer> _visibleRenderers = new();
    private int _renderersFound = -1;

    private bool IsSeen()
    {
        var window = Engine.Backend.Window;
        var aspect = (float)Math.Max(1, window.Width) / Math.Max(1, window.Height);
        var cameras = Engine.Rendering.Cameras;
        // The renderers under the animator are looked for again only once the trees have changed.
        var structure = Engine.Objects.StructureVersion;
        if (_renderersFound != structure)
        {
            _visibleRenderers.Clear();
            GameObject.GetComponentsInChildren(_visibleRenderers);
            _renderersFound = structure;
        }

        var seen = false;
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
                var camera = cameras[c];
                if ((camera.CullingMask & layerBit) == 0)
                {
                    continue;
                }

                camera.GetCullingMatrices(aspect, out var view, out var projection);
                if (InView(mesh.Bounds, world * view * projection))
                {
                    seen = true;
                    break;
                }
            }

            if (seen)
            {
                break;
            }
        }

        return seen;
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
