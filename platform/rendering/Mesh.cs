using System.Numerics;

namespace Platform.Rendering;

/// <summary>The built-in shapes, sized as the usual engine sizes them.</summary>
public enum PrimitiveType
{
    /// <summary>1×1×1, centred.</summary>
    Box,

    /// <summary>Diameter 1, centred.</summary>
    Sphere,

    /// <summary>Diameter 1, height 2 along Y (tip to tip), centred.</summary>
    Capsule,

    /// <summary>Diameter 1, height 2 along Y, capped, centred.</summary>
    Cylinder,

    /// <summary>10×10 in XZ, facing +Y (one-sided), centred.</summary>
    Plane,

    /// <summary>1×1 in XY, its face towards +Z (one-sided): a camera looking along the quad's forward (−Z) sees it.</summary>
    Quad,
}

/// <summary>
/// Triangles with normals and texture coordinates. A mesh never changes once made, so a backend can upload it once and
/// keep it by identity; to change a shape, make a new mesh. The one exception is a renderer's own blend-shaped copy,
/// whose vertices move with its weights; its <see cref="Version"/> says when. Triangles wind counter-clockwise seen
/// from their front.
/// </summary>
public sealed partial class Mesh
{
    private static readonly Lazy<Mesh>[] Primitives =
    [
        new(() => PrimitiveMeshes.Box()),
        new(() => PrimitiveMeshes.Sphere()),
        new(() => PrimitiveMeshes.Capsule()),
        new(() => PrimitiveMeshes.Cylinder()),
        new(() => PrimitiveMeshes.Plane()),
        new(() => PrimitiveMeshes.Quad()),
    ];

    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly int[] _indices;
    private readonly Color[]? _colors;

    // Where each part's indices start, one entry per part after the first; null for a mesh of one part.
    private int[]? _partStarts;
    private Mesh?[]? _parts;
    private Mesh? _partOf;

    private Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, PrimitiveType? primitive, Color[]? colors = null)
    {
        _colors = colors;
        Name = name;
        _vertices = vertices;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        Primitive = primitive;
        Bounds = BoundingBox.Of(vertices);
    }

    public static Mesh Box => Get(PrimitiveType.Box);

    public static Mesh Sphere => Get(PrimitiveType.Sphere);

    public static Mesh Capsule => Get(PrimitiveType.Capsule);

    public static Mesh Cylinder => Get(PrimitiveType.Cylinder);

    public static Mesh Plane => Get(PrimitiveType.Plane);

    public static Mesh Quad => Get(PrimitiveType.Quad);

    public string Name { get; }

    /// <summary>The shape this mesh is, for a built-in one; null for a generated mesh.</summary>
    public PrimitiveType? Primitive { get; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>One colour per vertex, multiplied into the material's colour (the painted low-poly look); empty for none.</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public bool HasColors => _colors is not null;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public BoundingBox Bounds { get; private set; }

    /// <summary>The shared, built-in mesh of a primitive shape.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        if ((uint)type >= (uint)Primitives.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive shape.");
        }

        return Primitives[(int)type].Value;
    }

    /// <summary>
    /// Makes a mesh from arrays (copied). Without normals, smooth normals are computed from the triangles; without
    /// texture coordinates, every vertex gets (0, 0); without colours, the mesh has none and draws in its material's.
    /// </summary>
    public static Mesh Create(string name, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default, ReadOnlySpan<Vector2> uvs = default, ReadOnlySpan<Color> colors = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (vertices.IsEmpty)
        {
            throw new ArgumentException($"Mesh '{name}' has no vertices.", nameof(vertices));
        }

        if (indices.Length == 0 || indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices; a mesh needs three per triangle and at least one triangle.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {i} is {indices[i]}, outside the {vertices.Length} vertices.", nameof(indices));
            }
        }

        if (!normals.IsEmpty && normals.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}' has {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        }

        if (!uvs.IsEmpty && uvs.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}' has {uvs.Length} texture coordinates for {vertices.Length} vertices.", nameof(uvs));
        }

        if (!colors.IsEmpty && colors.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}' has {colors.Length} colours for {vertices.Length} vertices.", nameof(colors));
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            if (!float.IsFinite(vertices[i].X) || !float.IsFinite(vertices[i].Y) || !float.IsFinite(vertices[i].Z))
            {
                throw new ArgumentException($"Mesh '{name}': vertex {i} is not a finite point.", nameof(vertices));
            }
        }

        var vertexArray = vertices.ToArray();
        var indexArray = indices.ToArray();
        var normalArray = normals.IsEmpty ? SmoothNormals(vertexArray, indexArray) : NormalizeAll(normals);
        var uvArray = uvs.IsEmpty ? new Vector2[vertexArray.Length] : uvs.ToArray();
        return new Mesh(name, vertexArray, normalArray, uvArray, indexArray, null, colors.IsEmpty ? null : colors.ToArray());
    }

    internal static Mesh CreatePrimitive(PrimitiveType type, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
        => new(type.ToString(), vertices, normals, uvs, indices, type);

    /// <summary>The parts of the mesh, each drawn with its own material slot; 1 for a mesh made in one piece.</summary>
    public int SubMeshCount => (_partStarts?.Length ?? 0) + 1;

    /// <summary>The indices of part <paramref name="index"/>: where they start in <see cref="Indices"/> and how many.</summary>
    public (int IndexStart, int IndexCount) GetSubMesh(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, SubMeshCount);
        var start = index == 0 ? 0 : _partStarts![index - 1];
        var end = index == SubMeshCount - 1 ? _indices.Length : _partStarts![index];
        return (start, end - start);
    }

    /// <summary>
    /// This mesh split into parts, as a new mesh (this one does not change): its triangles in order, the first
    /// <paramref name="indexCounts"/>[0] indices the first part, and so on; the counts add up to every index.
    /// </summary>
    public Mesh WithSubMeshes(params ReadOnlySpan<int> indexCounts)
    {
        var total = 0;
        foreach (var count in indexCounts)
        {
            if (count <= 0 || count % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': a part holds whole triangles, at least one; got {count} indices.", nameof(indexCounts));
            }

            total += count;
        }

        if (total != _indices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {_indices.Length} indices; its parts hold {total}.", nameof(indexCounts));
        }

        var starts = new int[indexCounts.Length - 1];
        var at = 0;
        for (var i = 0; i < starts.Length; i++)
        {
            at += indexCounts[i];
            starts[i] = at;
        }

        return new Mesh(Name, _vertices, _normals, _uvs, _indices, null, _colors) { _blendShapes = _blendShapes, _partStarts = starts.Length > 0 ? starts : null };
    }

    /// <summary>
    /// Part <paramref name="index"/> as a mesh of its own to draw (this mesh itself when it has one part): it shares
    /// this mesh's vertices, so a blend-shaped copy's parts move with it. Made once per part.
    /// </summary>
    internal Mesh Part(int index)
    {
        if (_partStarts is null)
        {
            return this;
        }

        _parts ??= new Mesh?[SubMeshCount];
        if (_parts[index] is { } made)
        {
            return made;
        }

        var (start, count) = GetSubMesh(index);
        var part = new Mesh($"{Name} #{index}", _vertices, _normals, _uvs, _indices[start..(start + count)], null, _colors) { _partOf = this };
        part.Bounds = Bounds;
        _parts[index] = part;
        return part;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static Vector3[] NormalizeAll(ReadOnlySpan<Vector3> normals)
    {
        var result = new Vector3[normals.Length];
        for (var i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            result[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        return result;
    }

    private static Vector3[] SmoothNormals(Vector3[] vertices, int[] indices)
    {
        var sums = new Vector3[vertices.Length];
        for (var i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];

            // Unnormalised, so larger triangles weigh more.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }

        return NormalizeAll(sums);
    }
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>Half the size along each axis.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>The axis-aligned box around this box moved by <paramref name="m"/> (row vectors): it holds every point the moved box holds.</summary>
    public BoundingBox TransformedBy(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;

        // The reach along each axis, |m1k| eX + |m2k| eY + |m3k| eZ, summed in that order for the three axes at once.
        var reach = (Vector4.Abs(m.X) * e.X) + (Vector4.Abs(m.Y) * e.Y) + (Vector4.Abs(m.Z) * e.Z);
        var extents = reach.AsVector3();
        return new BoundingBox(c - extents, c + extents);
    }

    public static BoundingBox Of(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            return default;
        }

        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }

        return new BoundingBox(min, max);
    }
}
