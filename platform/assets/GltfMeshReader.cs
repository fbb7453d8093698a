/*
 * Turns a .glb file into the meshes the renderer draws. Register hands Decode to the asset
 * database; Decode has Parse build the glTF model, then has Read convert one mesh after another,
 * and gathers meshes and names in two lists of the same order for MeshFile. Read joins a mesh's
 * primitives into shared vertex and index lists, with TargetNames naming the morph targets and
 * AddOrFill keeping every optional attribute as long as the positions. The inner methods throw
 * plain exceptions with a reason only; Parse and Decode catch the expected kinds and rethrow them
 * through Error, which adds the address and the file.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Platform.Rendering;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using Mesh = Platform.Rendering.Mesh;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfPrimitiveType = SharpGLTF.Schema2.PrimitiveType;

namespace Platform.Assets;

/// <summary>
/// Reads a glTF 2.0 binary file into a <see cref="MeshFile"/>, in the game's axes as the file holds them (metres, +Y up;
/// a character faces −Z). Per mesh: positions, normals (smooth ones made where a primitive has none), the first
/// colours and texture coordinates, each primitive a part, and morph targets as blend shapes named by the mesh's
/// <c>extras.targetNames</c>, the names modelling tools write. A file that needs more than the file itself (external
/// buffers or images) is refused, as is anything this reader would draw wrongly; every error names the mesh.
/// </summary>
internal static class GltfMeshReader
{
    /// <summary>The largest mesh file read: far above any character or prop of the game, and a bound on what a file can make us hold.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    public static void Register(AssetDatabase assets) => assets.AddDecoder(Decode, MeshFile.Extension, MaxFileBytes);

    /// <summary>
    /// Nothing is returned unless every mesh converts: the first mesh that fails ends the whole
    /// file.
    /// </summary>
    private static MeshFile Decode(AssetDecodeRequest request)
    {
        var model = Parse(request);
        var meshes = new List<Mesh>(model.LogicalMeshes.Count);
        var names = new List<string>(model.LogicalMeshes.Count);
        if (model.LogicalMeshes.Count == 0)
        {
            throw Error(request, "it holds no mesh");
        }

        foreach (var source in model.LogicalMeshes)
        {
            // An unnamed mesh is named by its index, so the third becomes "mesh2". The duplicate
            // check below covers these made names too, in case another mesh really is called
            // "mesh2".
            var name = string.IsNullOrWhiteSpace(source.Name) ? $"mesh{source.LogicalIndex}" : source.Name;
            if (name.Contains(MeshFile.MeshNameSeparator, StringComparison.Ordinal))
            {
                throw Error(request, $"the mesh '{name}' has '{MeshFile.MeshNameSeparator}' in its name, which prefabs cannot name");
            }

            // Names are compared by exact characters, so "Lamp" and "lamp" can share a file.
            // MeshFile's dictionary compares the same way and would throw a bare ArgumentException
            // on a repeat, without saying which file it came from.
            if (names.Contains(name, StringComparer.Ordinal))
            {
                throw Error(request, $"two meshes are named '{name}'; a prefab names a mesh by its name");
            }

            // Read's messages say what is wrong but not in which mesh; the name is added here.
            // Only the listed exception types are translated, and others pass through unchanged.
            try
            {
                meshes.Add(Read(source, $"{request.Address}{MeshFile.MeshNameSeparator}{name}"));
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or ModelException or InvalidOperationException or NotSupportedException)
            {
                throw Error(request, $"mesh '{name}': {Reason(e)}", e);
            }

            // Added only after its mesh, so that names[i] belongs to meshes[i], the pairing
            // MeshFile's constructor relies on.
            names.Add(name);
        }

        return new MeshFile(request.Address, request.File, meshes, names);
    }

    private static ModelRoot Parse(AssetDecodeRequest request)
    {
        // Content already backed by an array is parsed in place, the segment carrying its offset
        // and length; other memory is copied into a new array first.
        var bytes = MemoryMarshal.TryGetArray(request.Content, out var segment) ? segment : new ArraySegment<byte>(request.Content.ToArray());
        try
        {
            // Only the file itself is read: a link to another file has nothing to resolve it with and fails here.
            return ModelRoot.ParseGLB(bytes, new ReadSettings { Validation = ValidationMode.Strict });
        }
        catch (Exception e) when (e is ModelException or InvalidDataException or System.Text.Json.JsonException or ArgumentException or NotSupportedException or InvalidOperationException or IOException or KeyNotFoundException or FormatException)
        {
            throw Error(request, $"it is not a glTF 2.0 binary file this game reads: {Reason(e)}", e);
        }
    }

    /// <summary>
    /// Vertices of all primitives go into one list and each primitive becomes a run of indices into
    /// it. Every per-vertex list must therefore grow by the same count for each primitive, or later
    /// values would belong to the wrong vertices.
    /// </summary>
    private static Mesh Read(GltfMesh source, string meshName)
    {
        var primitives = source.Primitives;
        if (primitives.Count == 0)
        {
            throw new InvalidDataException("it has no primitives");
        }

        // Primitive 0 sets the number of morph targets for the mesh. The others must match it,
        // because a blend shape holds one delta for each vertex of the whole mesh.
        var targetCount = primitives[0].MorphTargetsCount;
        var targetNames = TargetNames(source, targetCount);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        // Counted in indices, not triangles: a primitive of two triangles has size 6.
        var partSizes = new int[primitives.Count];
        // Decided over all primitives before any is read: if just the second has colours, the
        // first must already add filler for its own vertices.
        var hasColors = primitives.Any(static p => p.GetVertexAccessor("COLOR_0") is not null);
        var hasUvs = primitives.Any(static p => p.GetVertexAccessor("TEXCOORD_0") is not null);
        var deltaVertices = new List<Vector3>[targetCount];
        var deltaNormals = new List<Vector3>[targetCount];
        for (var t = 0; t < targetCount; t++)
        {
            deltaVertices[t] = [];
            deltaNormals[t] = [];
        }

        var anyNormalDeltas = false;
        for (var p = 0; p < primitives.Count; p++)
        {
            var primitive = primitives[p];
            // Strips and fans pass as well, since GetTriangleIndices below yields them as separate
            // triangles.
            if (primitive.DrawPrimitiveType is not (GltfPrimitiveType.TRIANGLES or GltfPrimitiveType.TRIANGLE_STRIP or GltfPrimitiveType.TRIANGLE_FAN))
            {
                throw new InvalidDataException($"primitive {p} draws {primitive.DrawPrimitiveType.ToString().ToLowerInvariant().Replace('_', ' ')}; only triangles are drawn");
            }

            if (primitive.MorphTargetsCount != targetCount)
            {
                throw new InvalidDataException($"primitive {p} has {primitive.MorphTargetsCount} morph targets, primitive 0 has {targetCount}");
            }

            var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
                            ?? throw new InvalidDataException($"primitive {p} has no positions");
            // Where this primitive's vertices start in the joined list. If primitive 0 has 4
            // vertices, index 0 of primitive 1 becomes 4.
            var first = vertices.Count;
            var count = positions.Count;
            vertices.AddRange(positions);

            var triangles = new List<int>();
            foreach (var (a, b, c) in primitive.GetTriangleIndices())
            {
                // The cast turns a negative index into a huge one, so one comparison covers both
                // ends. The check has to come before the offset is added: with 4 vertices, index 5
                // would otherwise point into the next primitive's vertices.
                if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                {
                    throw new InvalidDataException($"primitive {p} names a vertex past its {count}");
                }

                triangles.Add(first + a);
                triangles.Add(first + b);
                triangles.Add(first + c);
            }

            if (triangles.Count == 0)
            {
                throw new InvalidDataException($"primitive {p} has no triangles");
            }

            indices.AddRange(triangles);
            partSizes[p] = triangles.Count;

            if (primitive.GetVertexAccessor("NORMAL")?.AsVector3Array() is { } ownNormals)
            {
                normals.AddRange(ownNormals);
            }
            else
            {
                // Smooth normals of this part alone, as a mesh made without normals gets them.
                var local = triangles.Select(i => i - first).ToArray();
                // The temporary mesh holds only this primitive's positions, so its indices are
                // counted from 0 again; only its computed normals are kept.
                normals.AddRange(Mesh.Create(meshName, positions.ToArray(), local).Normals.ToArray());
            }

            if (hasUvs)
            {
                AddOrFill(uvs, primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array(), count, Vector2.Zero);
            }

            if (hasColors)
            {
                // The argument 1 is the alpha given to colours stored without one. A primitive
                // without colours gets white for each vertex instead.
                if (primitive.GetVertexAccessor("COLOR_0")?.AsColorArray(1f) is { } own)
                {
                    colors.AddRange(own.Select(static c => new Color(c.X, c.Y, c.Z, c.W)));
                }
                else
                {
                    colors.AddRange(Enumerable.Repeat(Color.White, count));
                }
            }

            // A target that leaves out positions or normals for this primitive gets zero deltas,
            // so the shape does not change them there.
            for (var t = 0; t < targetCount; t++)
            {
                var target = primitive.GetMorphTargetAccessors(t);
                AddOrFill(deltaVertices[t], target.GetValueOrDefault("POSITION")?.AsVector3Array(), count, Vector3.Zero);
                var normalDeltas = target.GetValueOrDefault("NORMAL")?.AsVector3Array();
                // Stays true once any primitive has normal deltas. The zero-filled lists are built
                // either way but are passed on only when this is set.
                anyNormalDeltas |= normalDeltas is not null;
                AddOrFill(deltaNormals[t], normalDeltas, count, Vector3.Zero);
            }
        }

        // Attributes no primitive has are passed as default, not as filler.
        var mesh = Mesh.Create(meshName, [.. vertices], [.. indices], [.. normals], hasUvs ? [.. uvs] : default, hasColors ? [.. colors] : default);
        if (primitives.Count > 1)
        {
            // Sizes are in primitive order, which makes part p primitive p; a mesh of one
            // primitive is left as created.
            mesh = mesh.WithSubMeshes(partSizes);
        }

        if (targetCount > 0)
        {
            var shapes = new BlendShape[targetCount];
            for (var t = 0; t < targetCount; t++)
            {
                shapes[t] = new BlendShape(targetNames[t], [.. deltaVertices[t]], anyNormalDeltas ? [.. deltaNormals[t]] : default);
            }

            mesh = mesh.WithBlendShapes(shapes);
        }

        return mesh;
    }

    // A morph target is found by name, so each needs one.
    private static string[] TargetNames(GltfMesh source, int targetCount)
    {
        // Returns before looking at the extras, so a mesh without morph targets needs none.
        if (targetCount == 0)
        {
            return [];
        }

        if (source.Extras is not JsonObject extras || extras["targetNames"] is not JsonArray list)
        {
            throw new InvalidDataException($"it has {targetCount} morph targets and no names for them (extras.targetNames)");
        }

        if (list.Count != targetCount)
        {
            throw new InvalidDataException($"it has {targetCount} morph targets and {list.Count} names for them (extras.targetNames)");
        }

        var names = new string[targetCount];
        for (var t = 0; t < targetCount; t++)
        {
            if (list[t] is not JsonValue value || !value.TryGetValue<string>(out var text) || string.IsNullOrWhiteSpace(text))
            {
                throw new InvalidDataException($"the name of morph target {t} is not a text");
            }

            // Searches only the t names stored so far; at t = 0 the range is empty and nothing
            // matches.
            if (Array.IndexOf(names, text, 0, t) >= 0)
            {
                throw new InvalidDataException($"two morph targets are named '{text}'");
            }

            names[t] = text;
        }

        return names;
    }

    /// <summary>
    /// Appends exactly count values or throws: the attribute's own, or the fill value repeated when
    /// the primitive lacks it.
    /// </summary>
    private static void AddOrFill<T>(List<T> into, IList<T>? values, int count, T fill)
    {
        if (values is null)
        {
            into.AddRange(Enumerable.Repeat(fill, count));
            return;
        }

        // A shorter or longer attribute would shift the values of all primitives after it.
        if (values.Count != count)
        {
            throw new InvalidDataException($"an attribute has {values.Count} values for {count} vertices");
        }

        into.AddRange(values);
    }

    private static AssetFormatException Error(AssetDecodeRequest request, string reason, Exception? inner = null)
        => new(request.Address, request.File, reason, innerException: inner);

    // The library's messages end with a pointer to its validator; the reason is the part before it.
    private static string Reason(Exception e)
    {
        var message = e.Message;
        var cut = message.IndexOf("Model generated by", StringComparison.Ordinal);
        // A message that begins with the marker is kept whole, since cutting at 0 would leave no
        // reason. The final full stop goes because the reason is placed inside a longer message.
        return (cut > 0 ? message[..cut] : message).Trim().TrimEnd('.');
    }
}
