/*
 * Checks how binary glTF files become meshes, both loaded directly as a MeshFile and named from a
 * prefab's MeshRenderer. Each test writes its files under the content folder of a PrefabFixture,
 * with bytes built by GlbWriter, and then loads them through the fixture's asset database. The
 * good cases look at parts, colours, normals, blend shapes and materials. The bad cases are two
 * tables, one of wrong prefab references and one of broken mesh files, which pair an input with a
 * piece of the expected message. xUnit makes a new instance for each case, so files and cached
 * assets are not shared between them.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Assets;

/// <summary>Mesh files: what a good file gives a prefab's renderer, and the one clear error of each kind of bad file.</summary>
public sealed class GltfMeshTests : IDisposable
{
    /// <summary>
    /// Differs from white, so that a part with its own colours can be told from one that falls back
    /// to the default.
    /// </summary>
    private static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly PrefabFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The fixture's own Write takes text, so binary files go in here. The folder is created first,
    /// because WriteAllBytes fails when it is missing.
    /// </summary>
    private void WriteMesh(string relative, byte[] bytes)
    {
        var file = Path.Combine(_fixture.ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Covers the good path of a direct load with two meshes: Crate has two parts, of which only
    /// the first has colours, and Lid has one part with a named blend shape.
    /// </summary>
    [Fact]
    public void A_file_s_meshes_come_with_their_parts_colours_normals_and_blend_shapes()
    {
        // One offset per vertex: a quad has four, so the morph target needs four entries.
        var lift = Enumerable.Repeat(new Vector3(0f, 0.25f, 0f), 4).ToArray();
        // The last item of each tuple names the mesh's morph targets. Crate has none and gives
        // null; Lid has one target and so one name.
        WriteMesh("meshes/props/crate.glb", GlbWriter.Write(
            ("Crate", [GlbWriter.Quad(0f, Grey), GlbWriter.Quad(1f)], null),
            ("Lid", [GlbWriter.Quad(2f, targets: [lift])], ["Open"])));

        // The address leaves out the .glb extension that the file on disk has.
        using var handle = _fixture.Assets.Load<MeshFile>("meshes/props/crate");
        var file = handle.Asset;

        Assert.Equal(["Crate", "Lid"], file.Names);
        var crate = file.Get("Crate");
        Assert.Equal(2, crate.SubMeshCount);
        // A quad is two triangles, so each part has 2 × 3 = 6 indices.
        Assert.Equal((6, 6), (crate.GetSubMesh(0).IndexCount, crate.GetSubMesh(1).IndexCount));
        // Both parts share one vertex array: 4 + 4 = 8, with the first quad at 0 to 3 and the
        // second at 4 to 7.
        Assert.Equal(8, crate.Vertices.Length);

        // A part without colours is white, so that its slot's material shows as it is.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), crate.Colors[0]);
        // Vertex 7 is the last one of the second quad, which was written without colours.
        Assert.Equal(Color.White, crate.Colors[7]);

        // Normals the file leaves out are made: the quad faces +Z.
        Assert.All(crate.Normals.ToArray(), static n => Assert.True(Vector3.Distance(n, Vector3.UnitZ) < 1e-4f, n.ToString()));
        var lid = file.Get("Lid");
        Assert.Equal(0, lid.GetBlendShapeIndex("Open"));
        // A mesh is named by its file's address, then '#', then its name in the file, which is
        // also the form a prefab uses to refer to it.
        Assert.Equal("meshes/props/crate#Lid", lid.Name);
    }

    [Fact]
    public void A_prefab_names_a_file_s_mesh_and_gives_each_part_its_material()
    {
        // Crate gets two parts and Lid one, so that both the "materials" list and the single
        // "material" are tried.
        WriteMesh("meshes/props/crate.glb", GlbWriter.Write(("Crate", [GlbWriter.Quad(0f), GlbWriter.Quad(1f)], null), ("Lid", [GlbWriter.Quad(2f)], null)));
        _fixture.Write("prefabs/crate.json", """
            {
              "children": [
                { "name": "Body", "components": [ { "type": "MeshRenderer", "mesh": "meshes/props/crate#Crate", "materials": [ { "color": "#FF0000" }, { "color": "#00FF00" } ] } ] },
                { "name": "Lid", "components": [ { "type": "MeshRenderer", "mesh": "meshes/props/crate#Lid", "material": { "color": "#0000FF" } } ] }
              ]
            }
            """);
        // Instantiate is called below, so a scene is loaded first; the tests here that only load
        // assets do without one.
        _fixture.LoadScene();

        using var handle = _fixture.Assets.Load<Prefab>("prefabs/crate");
        var crate = EngineObject.Instantiate(handle.Asset);

        var body = crate.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(2, body.Mesh!.SubMeshCount);
        // The order matters: the first material belongs to part 0 and the second to part 1.
        Assert.Equal([new Color(1f, 0f, 0f), new Color(0f, 1f, 0f)], body.SharedMaterials.Select(static m => m.Color));
        Assert.Equal(1, crate.Transform.Find("Lid")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.SubMeshCount);
    }

    /// <summary>
    /// A row holds a label, the fields to put into a MeshRenderer, and text the error must contain.
    /// The rows count on the file the test writes: Crate with two parts and Lid with one. So one
    /// entry in "materials" for Crate gives "has 2 parts and 1 materials are given".
    /// </summary>
    public static TheoryData<string, string, string> BadPrefabs => new()
    {
        { "no such mesh", "\"mesh\": \"meshes/props/crate#Barrel\", \"materials\": [ {}, {} ]", "has no mesh 'Barrel' (its meshes: Crate, Lid)" },
        { "no mesh named in a file of two", "\"mesh\": \"meshes/props/crate\", \"material\": {}", "holds 2 meshes (Crate, Lid); name one as 'meshes/props/crate#NAME'" },
        { "one material for two parts", "\"mesh\": \"meshes/props/crate#Crate\", \"material\": {}", "has 2 parts; give \"materials\", one per part" },
        { "too few materials", "\"mesh\": \"meshes/props/crate#Crate\", \"materials\": [ {} ]", "has 2 parts and 1 materials are given" },
        { "no such file", "\"mesh\": \"meshes/props/barrel\", \"material\": {}", "meshes/props/barrel" },
    };

    [Theory]
    [MemberData(nameof(BadPrefabs))]
    public void A_prefab_that_names_a_mesh_wrongly_fails_at_load_saying_why(string what, string renderer, string reason)
    {
        WriteMesh("meshes/props/crate.glb", GlbWriter.Write(("Crate", [GlbWriter.Quad(0f), GlbWriter.Quad(1f)], null), ("Lid", [GlbWriter.Quad(2f)], null)));
        // With two dollar signs, single braces are plain JSON and only the doubled ones around
        // renderer insert a value.
        _fixture.Write("prefabs/bad.json", $$"""{ "components": [ { "type": "MeshRenderer", {{renderer}} } ] }""");

        // ThrowsAny also accepts derived exception types, so these cases fix the message and not
        // the type.
        var error = Assert.ThrowsAny<Exception>(() => _fixture.Assets.Load<Prefab>("prefabs/bad"));

        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
        // The message must also name the prefab that holds the wrong reference, even where the
        // mesh file itself is good.
        Assert.Contains("prefabs/bad.json", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bytes come from a function, so a row builds its file only when its case runs. Most rows
    /// change one thing in an otherwise good file: the slice keeps the first 60 bytes, mode 1 is
    /// glTF's code for lines, and index 7 lies past the quad's vertices 0 to 3.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> BadFiles => new()
    {
        { "not a glTF file", static () => "solid cube\nendsolid"u8.ToArray(), "it is not a glTF 2.0 binary file this game reads" },
        { "a truncated file", static () => GlbWriter.Write(("Crate", [GlbWriter.Quad()], null))[..60], "it is not a glTF 2.0 binary file this game reads" },
        { "no mesh", static () => GlbWriter.Write(), "it holds no mesh" },
        { "a name with the separator", static () => GlbWriter.Write(("Crate#1", [GlbWriter.Quad()], null)), "the mesh 'Crate#1' has '#' in its name" },
        { "two meshes of one name", static () => GlbWriter.Write(("Crate", [GlbWriter.Quad()], null), ("Crate", [GlbWriter.Quad()], null)), "two meshes are named 'Crate'" },
        { "lines, not triangles", static () => GlbWriter.Write(("Wire", [GlbWriter.Quad() with { Mode = 1 }], null)), "mesh 'Wire': primitive 0 draws lines; only triangles are drawn" },
        { "morph targets without names", static () => GlbWriter.Write(("Lid", [GlbWriter.Quad(targets: [new Vector3[4]])], null)), "mesh 'Lid': it has 1 morph targets and no names for them" },
        { "an index past the vertices", static () => GlbWriter.Write(("Crate", [GlbWriter.Quad() with { Indices = [0, 1, 7] }], null)), "out of bounds" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_mesh_file_fails_with_one_error_naming_the_file_and_caches_nothing(string what, Func<byte[]> bytes, string reason)
    {
        WriteMesh("meshes/bad.glb", bytes());

        // Throws wants exactly AssetFormatException, so an exception from deeper in the reader
        // that escapes unwrapped fails the case.
        var error = Assert.Throws<AssetFormatException>(() => _fixture.Assets.Load<MeshFile>("meshes/bad"));

        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
        Assert.EndsWith("meshes/bad.glb", error.File, StringComparison.Ordinal);
        // A failed load must leave no entry behind in the asset cache.
        Assert.Equal(0, _fixture.Assets.CachedCount);
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_before_it_is_read()
    {
        var file = Path.Combine(_fixture.ContentRoot, "meshes/huge.glb");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The stream has to be closed before the load opens the same file.
        using (var stream = File.Create(file))
        {
            // Setting the length gives a file one byte past the limit without writing any content.
            stream.SetLength(GltfMeshReader.MaxFileBytes + 1);
        }

        var error = Assert.Throws<AssetFormatException>(() => _fixture.Assets.Load<MeshFile>("meshes/huge"));

        // The size follows the reader's constant but this text spells the limit out, so a new
        // limit may need a change here too.
        Assert.Contains("a MeshFile file may be at most 32 MB", error.Message, StringComparison.Ordinal);
    }
}
