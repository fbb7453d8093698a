/*
 * Checks how an expression's weights reach a face renderer, using box meshes with a chosen number
 * of blend shapes, and then loads Noriva's expression files. The Face helper pairs a renderer with
 * a controller on one object; tests apply expressions through the controller and read the weights
 * back from the renderer by index. The mask on the lips matters only against an earlier
 * expression, so those tests apply two in a row.
 */
using System.Numerics;
using App.BlendMeshControllers.Faces;
using App.Tests.Localization;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace App.Tests.Story;

/// <summary>Noriva's expressions on a face of her 26 shapes: masked mouths kept or cleared, short lists, the default weights.</summary>
public sealed class FacialBlendShapeTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fresh_expression_closes_the_eyes_a_little_and_keeps_the_one_full_shape()
    {
        // Indices 11 and 16 are the two non-zero defaults; an expression that sets neither still
        // carries 10.2 and 100 there.
        var weights = new NorivaCharacterFacialProperties().GetProperties();
        Assert.Equal(NorivaCharacterFacialProperties.ShapeCount, weights.Length);
        Assert.Equal(10.2f, weights[11]);
        Assert.Equal(100f, weights[16]);
        Assert.All(weights.Where((_, i) => i is not 11 and not 16), w => Assert.Equal(0f, w));
    }

    [Fact]
    public void A_masked_lips_expression_changes_the_rest_of_the_face_and_keeps_the_mouth()
    {
        var (controller, face) = Face(NorivaCharacterFacialProperties.ShapeCount);
        _host.Run(() => controller.SetPropertiesBy(new NorivaCharacterFacialProperties { LipsO = 70f }));
        // The masked expression asks for LipsA 90, yet index 0 stays 0 and LipsO keeps its earlier
        // 70 at index 4, while the eye and brow weights go through.
        _host.Run(() => controller.SetPropertiesBy(new NorivaCharacterFacialProperties { IsMaskedLips = true, LipsA = 90f, EyesWinkR = 100f, BlowSmile = 40f }));

        Assert.Equal(70f, face.GetBlendShapeWeight(4));
        Assert.Equal(0f, face.GetBlendShapeWeight(0));
        Assert.Equal(100f, face.GetBlendShapeWeight(13));
        Assert.Equal(40f, face.GetBlendShapeWeight(19));
    }

    [Fact]
    public void A_reset_to_a_masked_default_clears_the_mouth_instead_of_keeping_it()
    {
        var (controller, face) = Face(NorivaCharacterFacialProperties.ShapeCount);
        // The default is masked on purpose: if the reset honoured the mask, the 80 and 50 set next
        // would stay on the mouth.
        controller.DefaultFace = new NorivaCharacterFacialProperties { IsMaskedLips = true, EyesColse = 20f };
        _host.Run(() => controller.SetPropertiesBy(new NorivaCharacterFacialProperties { LipsA = 80f, LipsShout = 50f }));
        _host.Run(controller.ResetProperties);

        Assert.All(Enumerable.Range(0, NorivaCharacterFacialProperties.LipShapeCount), i => Assert.Equal(0f, face.GetBlendShapeWeight(i)));
        Assert.Equal(20f, face.GetBlendShapeWeight(11));
    }

    [Fact]
    public void An_expression_shorter_than_the_face_leaves_the_higher_shapes_and_a_longer_one_stops_at_the_mesh()
    {
        // With 30 shapes, Lookdonw lands on the expression's last index, 25, and index 28 lies
        // beyond it, so its 55 must survive.
        var (controller, face) = Face(30);
        _host.Run(() => face.SetBlendShapeWeight(28, 55f));
        _host.Run(() => controller.SetPropertiesBy(new NorivaCharacterFacialProperties { Lookdonw = 30f }));
        Assert.Equal(30f, face.GetBlendShapeWeight(25));
        Assert.Equal(55f, face.GetBlendShapeWeight(28));

        // Twelve shapes end at index 11, so EyesColse is the last weight that fits; Lookup has no
        // shape here and must be dropped without an exception.
        var (small, smallFace) = Face(12);
        _host.Run(() => small.SetPropertiesBy(new NorivaCharacterFacialProperties { EyesColse = 60f, Lookup = 10f }));
        Assert.Equal(60f, smallFace.GetBlendShapeWeight(11));
    }

    [Theory]
    [InlineData("default", false)]
    [InlineData("smile", false)]
    [InlineData("angry", false)]
    [InlineData("trouble", false)]
    [InlineData("surprise", false)]
    [InlineData("wink", true)]
    [InlineData("eyes_closed", false)]
    public void Norivas_expression_files_load(string expression, bool masked)
    {
        var path = Path.Combine(ContentAssets.Root, "faces", "noriva", expression + ".json");
        // The file is read straight through the JSON context, without the asset system, so a
        // failure here points at the file or its mapping.
        var face = System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(path), FaceJsonContext.Default.NorivaCharacterFacialProperties)!;
        Assert.Equal(masked, face.IsMaskedLips);
        Assert.Equal(NorivaCharacterFacialProperties.ShapeCount, face.GetProperties().Length);

        // A shape a file leaves out keeps its default, as in a fresh expression: the eyes a little lowered, the gaze on the viewer.
        Assert.Equal(expression is "surprise" or "eyes_closed" or "angry" ? face.EyesColse : 10.2f, face.GetProperties()[11]);
        // Index 16 must be 100 in each listed file, whether the file states it or leaves it to the
        // default.
        Assert.Equal(100f, face.GetProperties()[16]);
    }

    /// <summary>
    /// Builds a face with the given number of shapes. The shapes share one array of zero deltas,
    /// which is enough because the tests read weights and not moved vertices.
    /// </summary>
    private (BlendMeshController Controller, MeshRenderer Face) Face(int shapes) => _host.Run(() =>
    {
        var box = Mesh.Box;
        var deltas = new Vector3[box.Vertices.Length];
        var mesh = Mesh.Create("Face", box.Vertices, box.Indices, box.Normals)
            .WithBlendShapes([.. Enumerable.Range(0, shapes).Select(i => new BlendShape($"shape{i}", deltas))]);
        var go = new GameObject("Face");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        var controller = go.AddComponent<BlendMeshController>();
        return (controller, renderer);
    });
}
