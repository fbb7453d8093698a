/*
 * Builds a glTF 2.0 binary file in memory from plain arrays. Write goes through the meshes and
 * their parts, and for each array appends bytes to one shared blob and a matching entry to the
 * shared view and accessor lists, whose positions serve as the indices the JSON refers to. Once
 * all data is in, it assembles the JSON document and writes the header, the JSON chunk and, if
 * there is data, the binary chunk. Input is not checked against itself, so a test can describe a
 * faulty mesh, while Quad supplies a sound one.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Platform.Tests.Assets;

/// <summary>One primitive of a test mesh: triangles by index, with the attributes a test gives.</summary>
internal sealed record GlbPart(Vector3[] Positions, int[] Indices, Vector3[]? Normals = null, Vector4[]? Colors = null, Vector3[][]? Targets = null, int Mode = 4);

/// <summary>Writes small glTF 2.0 binary files for the reader's tests, with whatever fault a test asks for.</summary>
internal static class GlbWriter
{
    public static byte[] Write(params (string? Name, GlbPart[] Parts, string[]? TargetNames)[] meshes)
    {
        var blob = new MemoryStream();
        var views = new JsonArray();
        var accessors = new JsonArray();
        var gltfMeshes = new JsonArray();

        // Appends one array to the blob, describes it by one view and one accessor, and returns
        // the accessor's index. Each call adds exactly one of both, so the two lists stay in step.
        int Push(byte[] data, int target, int count, int component, string type, JsonArray? min = null, JsonArray? max = null)
        {
            // glTF wants accessor data aligned to its component size, four bytes for the floats
            // and uints written here. After 6 bytes, for example, two zeros are added and the next
            // view starts at 8.
            while (blob.Length % 4 != 0)
            {
                blob.WriteByte(0);
            }

            // The offset is read after the padding and before the data is written, so it points at
            // the first byte of this array.
            views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = blob.Length, ["byteLength"] = data.Length, ["target"] = target });
            blob.Write(data);
            var accessor = new JsonObject { ["bufferView"] = views.Count - 1, ["componentType"] = component, ["count"] = count, ["type"] = type };
            if (min is not null)
            {
                accessor["min"] = min;
                accessor["max"] = max;
            }

            accessors.Add(accessor);
            return accessors.Count - 1;
        }

        // Packs each vector as three floats, 12 bytes in all. With bounds set, it also records the
        // smallest and largest value of each axis, for which the array must not be empty, because
        // Min and Max throw on an empty one.
        int Vectors(Vector3[] values, bool bounds)
        {
            var bytes = new byte[values.Length * 12];
            for (var i = 0; i < values.Length; i++)
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 12), values[i].X);
                BitConverter.TryWriteBytes(bytes.AsSpan((i * 12) + 4), values[i].Y);
                BitConverter.TryWriteBytes(bytes.AsSpan((i * 12) + 8), values[i].Z);
            }

            return bounds
                ? Push(bytes, 34962, values.Length, 5126, "VEC3",
                    [values.Min(static v => v.X), values.Min(static v => v.Y), values.Min(static v => v.Z)],
                    [values.Max(static v => v.X), values.Max(static v => v.Y), values.Max(static v => v.Z)])
                : Push(bytes, 34962, values.Length, 5126, "VEC3");
        }

        foreach (var (name, parts, targetNames) in meshes)
        {
            var primitives = new JsonArray();
            foreach (var part in parts)
            {
                // glTF requires min and max on position accessors, while normals can go without
                // them.
                var attributes = new JsonObject { ["POSITION"] = Vectors(part.Positions, bounds: true) };
                if (part.Normals is { } normals)
                {
                    attributes["NORMAL"] = Vectors(normals, bounds: false);
                }

                if (part.Colors is { } colors)
                {
                    var bytes = new byte[colors.Length * 16];
                    // Each colour takes 16 bytes, four floats in the order X, Y, Z, W. The count
                    // comes from the colours themselves and is not compared with the number of
                    // positions.
                    for (var i = 0; i < colors.Length; i++)
                    {
                        for (var k = 0; k < 4; k++)
                        {
                            BitConverter.TryWriteBytes(bytes.AsSpan((i * 16) + (k * 4)), colors[i][k]);
                        }
                    }

                    attributes["COLOR_0"] = Push(bytes, 34962, colors.Length, 5126, "VEC4");
                }

                var indices = new byte[part.Indices.Length * 4];
                for (var i = 0; i < part.Indices.Length; i++)
                {
                    // Indices are written as they come, with no check against the vertex count, so
                    // a test can point past the last vertex.
                    BitConverter.TryWriteBytes(indices.AsSpan(i * 4), (uint)part.Indices[i]);
                }

                var primitive = new JsonObject
                {
                    ["attributes"] = attributes,
                    ["indices"] = Push(indices, 34963, part.Indices.Length, 5125, "SCALAR"),
                    ["mode"] = part.Mode,
                };
                if (part.Targets is { } targets)
                {
                    var list = new JsonArray();
                    foreach (var deltas in targets)
                    {
                        // A morph target holds offsets from the base positions, not positions of
                        // its own, and gets an accessor like any other attribute.
                        list.Add(new JsonObject { ["POSITION"] = Vectors(deltas, bounds: true) });
                    }

                    primitive["targets"] = list;
                }

                primitives.Add(primitive);
            }

            var mesh = new JsonObject { ["primitives"] = primitives };
            if (name is not null)
            {
                mesh["name"] = name;
            }

            if (targetNames is not null)
            {
                // glTF has no field of its own for target names; by convention they stand in the
                // mesh's extras, in the order of the targets.
                mesh["extras"] = new JsonObject { ["targetNames"] = new JsonArray([.. targetNames.Select(static n => (JsonNode?)JsonValue.Create(n))]) };
            }

            gltfMeshes.Add(mesh);
        }

        // A chunk's length must be a multiple of four, so the end of the blob is padded before its
        // length goes into the JSON and the chunk header.
        while (blob.Length % 4 != 0)
        {
            blob.WriteByte(0);
        }

        var document = new JsonObject { ["asset"] = new JsonObject { ["version"] = "2.0" } };
        // Without meshes the document has no scene, nodes or meshes at all, because glTF does not
        // allow empty arrays there.
        if (meshes.Length > 0)
        {
            document["scene"] = 0;
            // Each mesh gets one node with the same index, and the single scene lists them all.
            document["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray([.. Enumerable.Range(0, meshes.Length).Select(static i => (JsonNode?)JsonValue.Create(i))]) });
            document["nodes"] = new JsonArray([.. Enumerable.Range(0, meshes.Length).Select(static i => (JsonNode?)new JsonObject { ["mesh"] = i })]);
            document["meshes"] = gltfMeshes;
        }

        // Meshes without any parts leave the blob empty, and then neither buffer nor binary chunk
        // is written.
        if (blob.Length > 0)
        {
            // A first buffer without a uri refers to the file's binary chunk.
            document["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = blob.Length });
            document["bufferViews"] = views;
            document["accessors"] = accessors;
        }

        var json = Encoding.UTF8.GetBytes(document.ToJsonString());
        // Rounds up to a multiple of four: 41 bytes give 44 / 4 * 4 = 44, and 44 bytes give 47 / 4
        // * 4, which is also 44.
        var padded = (json.Length + 3) / 4 * 4;
        var body = blob.ToArray();
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        // BinaryWriter writes little-endian, so this number comes out as the letters glTF; the two
        // chunk types below spell JSON and BIN in the same way.
        writer.Write(0x46546C67u);
        writer.Write(2u);
        // Counts the whole file: the 12-byte header, then 8 bytes of chunk header plus data for
        // each chunk. With 44 bytes of JSON and 36 of data that is 12 + 8 + 44 + 8 + 36 = 108.
        writer.Write((uint)(12 + 8 + padded + (body.Length > 0 ? 8 + body.Length : 0)));
        writer.Write((uint)padded);
        writer.Write(0x4E4F534Au);
        writer.Write(json);
        // The JSON chunk is padded with spaces, which a JSON parser skips, whereas zero bytes
        // would make the text invalid.
        for (var i = json.Length; i < padded; i++)
        {
            writer.Write((byte)' ');
        }

        if (body.Length > 0)
        {
            writer.Write((uint)body.Length);
            writer.Write(0x004E4942u);
            writer.Write(body);
        }

        writer.Flush();
        return file.ToArray();
    }

    /// <summary>A quad of two triangles in the XY plane, facing +Z, at height <paramref name="y"/>.</summary>
    public static GlbPart Quad(float y = 0f, Vector4? color = null, Vector3[][]? targets = null)
        => new(
            [new(0f, y, 0f), new(1f, y, 0f), new(1f, y + 1f, 0f), new(0f, y + 1f, 0f)],
            [0, 1, 2, 0, 2, 3],
            Colors: color is { } c ? [c, c, c, c] : null,
            Targets: targets);
}
