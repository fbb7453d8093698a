using System.Numerics;

namespace Platform.Rendering;

/// <summary>A named shape of a mesh: how far each vertex (and its normal) moves when the shape is at full weight.</summary>
public sealed class BlendShape
{
    private readonly Vector3[] _deltaVertices;
    private readonly Vector3[] _deltaNormals;

    /// <param name="deltaNormals">Empty when the shape leaves the normals as they are.</param>
    public BlendShape(string name, ReadOnlySpan<Vector3> deltaVertices, ReadOnlySpan<Vector3> deltaNormals = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!deltaNormals.IsEmpty && deltaNormals.Length != deltaVertices.Length)
        {
            throw new ArgumentException($"Blend shape '{name}' has {deltaNormals.Length} normal offsets for {deltaVertices.Length} vertex offsets.", nameof(deltaNormals));
        }

        for (var i = 0; i < deltaVertices.Length; i++)
        {
            var d = deltaVertices[i];
            if (!float.IsFinite(d.X) || !float.IsFinite(d.Y) || !float.IsFinite(d.Z))
            {
                throw new ArgumentException($"Blend shape '{name}': offset {i} is not finite.", nameof(deltaVertices));
            }
        }

        Name = name;
        _deltaVertices = deltaVertices.ToArray();
        _deltaNormals = deltaNormals.ToArray();
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> DeltaVertices => _deltaVertices;

    public ReadOnlySpan<Vector3> DeltaNormals => _deltaNormals;
}

// Blend shapes. A renderer that weights them draws its own copy of the mesh, whose vertices it moves; the copy's
// version tells a backend that keeps meshes by identity to send the vertices again.
public sealed partial class Mesh
{
    /// <summary>The heaviest a blend shape is weighted: its full shape.</summary>
    public const float FullBlendShapeWeight = 100f;

    private BlendShape[] _blendShapes = [];

    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    public int BlendShapeCount => _blendShapes.Length;

    private long _version;

    /// <summary>Changes each time a renderer's blend-shaped copy moves its vertices (a part's with its whole); 0 for every other mesh.</summary>
    public long Version
    {
        get => _partOf?.Version ?? _version;
        private set => _version = value;
    }

    /// <summary>The mesh that a renderer's blend-shaped copy was made from; null for every other mesh.</summary>
    internal Mesh? DeformedFrom { get; private set; }

    /// <summary>The index of the blend shape named <paramref name="name"/>, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < _blendShapes.Length; i++)
        {
            if (_blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>This mesh with blend shapes, as a new mesh (this one does not change).</summary>
    public Mesh WithBlendShapes(params ReadOnlySpan<BlendShape> shapes)
    {
        var list = shapes.ToArray();
        for (var i = 0; i < list.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(list[i], nameof(shapes));
            if (list[i].DeltaVertices.Length != VertexCount)
            {
                throw new ArgumentException($"Blend shape '{list[i].Name}' moves {list[i].DeltaVertices.Length} vertices; mesh '{Name}' has {VertexCount}.", nameof(shapes));
            }

            for (var j = 0; j < i; j++)
            {
                if (list[j].Name == list[i].Name)
                {
                    throw new ArgumentException($"Mesh '{Name}' would have two blend shapes named '{list[i].Name}'.", nameof(shapes));
                }
            }
        }

        return new Mesh(Name, _vertices, _normals, _uvs, _indices, null, _colors) { _blendShapes = list, _partStarts = _partStarts };
    }

    /// <summary>A copy with its own vertices and normals for one renderer to move, boxed for every weighting of its shapes.</summary>
    internal Mesh CreateDeformable()
    {
        var copy = new Mesh(Name, (Vector3[])_vertices.Clone(), (Vector3[])_normals.Clone(), _uvs, _indices, null, _colors)
        {
            _blendShapes = _blendShapes,
            _partStarts = _partStarts,
            DeformedFrom = this,
            Version = 1,
        };

        // Every shape between none and full, together: frustum tests stay right whatever the weights.
        var min = Bounds.Min;
        var max = Bounds.Max;
        for (var v = 0; v < _vertices.Length; v++)
        {
            Vector3 low = _vertices[v], high = _vertices[v];
            foreach (var shape in _blendShapes)
            {
                var d = shape.DeltaVertices[v];
                low += Vector3.Min(d, Vector3.Zero);
                high += Vector3.Max(d, Vector3.Zero);
            }

            min = Vector3.Min(min, low);
            max = Vector3.Max(max, high);
        }

        copy.Bounds = new BoundingBox(min, max);
        return copy;
    }

    /// <summary>Moves a deformable copy's vertices to its source's plus each shape times its weight (0 to 100).</summary>
    internal void Deform(ReadOnlySpan<float> weights)
    {
        var source = DeformedFrom ?? throw new InvalidOperationException($"Mesh '{Name}' is not a renderer's blend-shaped copy.");
        source._vertices.CopyTo(_vertices, 0);
        source._normals.CopyTo(_normals, 0);
        var bentNormals = false;
        for (var s = 0; s < _blendShapes.Length && s < weights.Length; s++)
        {
            var w = weights[s] / FullBlendShapeWeight;
            if (w == 0f)
            {
                continue;
            }

            var shape = _blendShapes[s];
            var dv = shape.DeltaVertices;
            for (var v = 0; v < _vertices.Length; v++)
            {
                _vertices[v] += dv[v] * w;
            }

            var dn = shape.DeltaNormals;
            if (!dn.IsEmpty)
            {
                bentNormals = true;
                for (var v = 0; v < _normals.Length; v++)
                {
                    _normals[v] += dn[v] * w;
                }
            }
        }

        if (bentNormals)
        {
            for (var v = 0; v < _normals.Length; v++)
            {
                var n = _normals[v];
                _normals[v] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : source._normals[v];
            }
        }

        Version++;
    }
}
