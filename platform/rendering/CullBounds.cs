using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// A renderer's world box as the render system culls it: worked out again only when its transform or its mesh's box
/// changed, so that an object out of every view costs two comparisons and the frustum test, without its matrix.
/// </summary>
internal struct CullBounds
{
    private Mesh? _mesh;
    private BoundingBox _local;
    private int _version;

    public BoundingBox World;
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>Works the box out again if <paramref name="transform"/> moved or <paramref name="mesh"/>'s box changed since.</summary>
    public void Refresh(Mesh mesh, Transform transform)
    {
        var version = transform.WorldVersion;
        var local = mesh.Bounds;
        if (ReferenceEquals(_mesh, mesh) && _version == version && _local == local)
        {
            return;
        }

        World = local.TransformedBy(transform.LocalToWorldMatrix);
        Center = World.Center;
        Extents = World.Extents;
        _mesh = mesh;
        _local = local;

        // Read after the matrix, which a stale transform works out without counting a change.
        _version = transform.WorldVersion;
    }
}
