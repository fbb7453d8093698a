/*
 * Keeps one GPU copy of each mesh object, uploaded the first time Get asks for it. Later calls
 * return the same copy, rewriting its positions and normals first if the source's version has
 * changed. Each Get stamps the entry with the frame counter, which EndFrame advances and compares
 * when it sweeps out unused meshes. The cache owns the uploaded buffers until a sweep or Dispose
 * unloads them.
 */
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.Raylib;

/// <summary>
/// Our meshes uploaded to the GPU, once each, kept by identity (a mesh never changes). Meshes not drawn for a while
/// are let go, so that a game making meshes as it runs does not fill the GPU.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>
    /// Sweeps run every 120 frames and the test is strict, so a mesh last used at frame 0 survives
    /// the sweep at 600 and goes at 720.
    /// </summary>
    private const long KeepFrames = 600;

    private readonly Dictionary<Rendering.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled and emptied within one sweep, so that entries are removed only after the walk over
    /// the dictionary; kept as a field to reuse its storage.
    /// </summary>
    private readonly List<Rendering.Mesh> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>
    /// The returned struct shares its buffers with the cache, so callers must not unload it or hold
    /// it past a sweep that may drop it.
    /// </summary>
    public RlMesh Get(Rendering.Mesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version != mesh.Version)
            {
                // A renderer's blend-shaped copy moved its vertices.
                Refresh(ref entry.Mesh, mesh);
                entry.Version = mesh.Version;
            }

            return entry.Mesh;
        }

        entry = new Entry { Mesh = Upload(mesh), LastUsed = _frame, Version = mesh.Version };
        _entries.Add(mesh, entry);
        return entry.Mesh;
    }

    /// <summary>Advances the frame and now and then unloads meshes left unused.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in _entries)
        {
            // Meshes with a primitive are exempt and stay until Dispose.
            if (_frame - entry.LastUsed > KeepFrames && mesh.Primitive is null)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            RL.UnloadMesh(_entries[mesh].Mesh);
            _entries.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            RL.UnloadMesh(entry.Mesh);
        }

        _entries.Clear();
    }

    private static RlMesh Upload(Rendering.Mesh source)
    {
        var vertices = source.Vertices;
        var uvs = source.Uvs;
        var indices = source.Indices;

        // Raylib indexes with 16 bits; bigger meshes go over as plain triangle lists.
        var indexed = vertices.Length <= ushort.MaxValue;
        // 70,000 vertices with 300,000 indices become 300,000 vertices and no index buffer; up to
        // 65,535 vertices, the highest index still fits in a ushort.
        var count = indexed ? vertices.Length : indices.Length;
        var mesh = new RlMesh
        {
            VertexCount = count,
            TriangleCount = indices.Length / 3,
            Vertices = RL.New<float>((uint)(count * 3)),
            Normals = RL.New<float>((uint)(count * 3)),
            TexCoords = RL.New<float>((uint)(count * 2)),
            Colors = source.HasColors ? RL.New<byte>((uint)(count * 4)) : null,
        };

        var colors = source.Colors;
        FillPositions(ref mesh, source, indexed);
        for (var i = 0; i < count; i++)
        {
            // Unindexed meshes repeat the source vertex for each index that names it, so every
            // attribute must use this same mapping.
            var v = indexed ? i : indices[i];
            mesh.TexCoords[(i * 2) + 0] = uvs[v].X;
            mesh.TexCoords[(i * 2) + 1] = uvs[v].Y;
            if (mesh.Colors is not null)
            {
                var c = colors[v].ToRaylib();
                mesh.Colors[(i * 4) + 0] = c.R;
                mesh.Colors[(i * 4) + 1] = c.G;
                mesh.Colors[(i * 4) + 2] = c.B;
                mesh.Colors[(i * 4) + 3] = c.A;
            }
        }

        if (indexed)
        {
            mesh.Indices = RL.New<ushort>((uint)indices.Length);
            for (var i = 0; i < indices.Length; i++)
            {
                mesh.Indices[i] = (ushort)indices[i];
            }
        }

        // The CPU arrays are kept after the upload because Refresh writes into them; UnloadMesh
        // frees them together with the GPU buffers.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    // Positions and normals, laid out as the upload laid them out (indexed, or one vertex per index).
    private static void FillPositions(ref RlMesh mesh, Rendering.Mesh source, bool indexed)
    {
        var vertices = source.Vertices;
        var normals = source.Normals;
        var indices = source.Indices;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var v = indexed ? i : indices[i];
            mesh.Vertices[(i * 3) + 0] = vertices[v].X;
            mesh.Vertices[(i * 3) + 1] = vertices[v].Y;
            mesh.Vertices[(i * 3) + 2] = vertices[v].Z;
            mesh.Normals[(i * 3) + 0] = normals[v].X;
            mesh.Normals[(i * 3) + 1] = normals[v].Y;
            mesh.Normals[(i * 3) + 2] = normals[v].Z;
        }
    }

    private static void Refresh(ref RlMesh mesh, Rendering.Mesh source)
    {
        // The presence of indices tells which layout Upload chose. The vertex and index counts
        // must be unchanged, since the buffers keep their first size.
        FillPositions(ref mesh, source, mesh.Indices != null);
        // Three floats per vertex, so 100 vertices make 1,200 bytes for each of the two buffers.
        var bytes = mesh.VertexCount * 3 * sizeof(float);
        // Buffer 0 holds positions and 2 holds normals in Raylib's order; texture coordinates,
        // colours and indices are not sent again.
        RL.UpdateMeshBuffer(mesh, 0, mesh.Vertices, bytes, 0);
        RL.UpdateMeshBuffer(mesh, 2, mesh.Normals, bytes, 0);
    }

    /// <summary>
    /// A class, so that Get's changes to a looked-up entry reach the dictionary; Mesh is a field so
    /// it can be passed by ref.
    /// </summary>
    private sealed class Entry
    {
        public RlMesh Mesh;
        public long LastUsed;
        public long Version;
    }
}
