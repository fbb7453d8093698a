/*
 * Checks the cast's face meshes against one fixed shape order, then plays face and motion commands
 * on figures instantiated from the cast prefabs. Shape names are turned into weight indices
 * through that order, so a mesh with another order would put expressions on the wrong features.
 * Run plays one command inside a small sequence, while the tests step the host themselves to let
 * animations move on. The last test skips playing and passes broken commands to the scene check,
 * which must refuse them.
 */
using App.BlendMeshControllers.Faces;
using App.Sequences.CustomCommands;
using App.Systems.Boot;
using App.Tests.Localization;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Sequences;

namespace App.Tests.Story;

/// <summary>The faces of the story's cast as the content holds them, and the set's figures driven by the face and motion commands.</summary>
public sealed class CastFaceTests : IDisposable
{
    // The face shapes in the order of every face mesh and of the expressions' weights.
    private static readonly string[] ShapeNames =
    [
        "lipsA", "lipsI", "lipsU", "lipsE", "lipsO", "lipsAA", "lipsBrontal", "lipsMumu", "lipsHuman", "lipsHuhuku", "lipsShout",
        "eyesColse", "eyesSmile", "eyesWinkR", "eyesWinkL", "eyeSuprise", "kottiminna", "blowAngry", "blowTrouble", "blowSmile",
        "kimo", "hitomiSmile", "lookright", "lookleft", "lookup", "lookdonw",
    ];

    private readonly StringWriter _console = new();
    private readonly GameHost _host;

    public CastFaceTests()
    {
        _host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            // The fixed frame delta makes step counts predictable: 20 steps add up to 20 × 0.05 =
            // 1, and the limit of 200 steps to 10.
            o.FrameDelta = 0.05;
            o.ConsoleOutput = _console;
        });
        _host.Engine.Scenes.CreateScene("Story");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cases come from the content folder, so a new face mesh is tested without touching this
    /// class; the ordinal sort keeps their order independent of how the file system lists them.
    /// </summary>
    public static TheoryData<string> Faces() => [.. Directory.EnumerateFiles(Path.Combine(ContentAssets.Root, "meshes", "faces"), "*.glb").Select(static f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_face_mesh_has_the_26_shapes_in_the_expressions_order_and_each_moves_it(string face)
    {
        using var prefab = _host.Run(() => _host.Engine.Assets.Load<Prefab>("prefabs/story/cast/uketsuke"));
        using var file = _host.Run(() => _host.Engine.Assets.Load<MeshFile>("meshes/faces/" + face));
        var mesh = Assert.Single(file.Asset.Meshes);
        Assert.Equal(["Face"], file.Asset.Names);
        Assert.Equal(ShapeNames, mesh.BlendShapes.Select(static s => s.Name));
        Assert.Equal(5, mesh.SubMeshCount);
        // A squared length above 1e-8 is a move of more than 0.0001, and one such vertex is enough
        // to show that the shape is not empty.
        Assert.All(mesh.BlendShapes, s => Assert.Contains(s.DeltaVertices.ToArray(), static d => d.LengthSquared() > 1e-8f));

        // The features move, the head and the hair stay: no shape moves a vertex more than a few centimetres, nor one of the skin.
        var skin = mesh.GetSubMesh(0).IndexCount;
        // Taking the first entries as the skin relies on submesh 0 starting at the beginning of
        // the index buffer.
        var indices = mesh.Indices.ToArray();
        foreach (var shape in mesh.BlendShapes)
        {
            Assert.All(shape.DeltaVertices.ToArray(), static d => Assert.True(d.Length() < 0.05f, $"a shape moves a vertex by {d}"));
            // Skin deltas must be exactly zero, with no tolerance, so even a tiny drift of a skin
            // vertex fails.
            Assert.All(indices[..skin], i => Assert.Equal(System.Numerics.Vector3.Zero, shape.DeltaVertices[i]));
        }
    }

    [Fact]
    public void The_face_command_puts_an_expression_on_a_figure_of_the_set_and_puts_its_default_face_back()
    {
        var figure = Instantiate("prefabs/story/cast/uketsuke");
        var (face, renderer) = _host.Run(() => (figure.GetComponentInChildren<BlendMeshController>()!, figure.Transform.Find("Head/Face")!.GetComponent<MeshRenderer>()!));
        var smile = _host.Run(() => _host.Engine.Assets.Load<NorivaCharacterFacialProperties>("faces/cast/smile").Asset);

        Run(new SetKexoFace { BlendMeshController = face, FacialProperties = smile });
        // The figures 80 and 60 come from the smile asset, so editing that expression means
        // editing them here too.
        Assert.Equal(80f, renderer.GetBlendShapeWeight(Array.IndexOf(ShapeNames, "eyesSmile")));
        Assert.Equal(60f, renderer.GetBlendShapeWeight(Array.IndexOf(ShapeNames, "lipsI")));

        // Without FacialProperties the command falls back to the controller's default face:
        // eyesSmile drops from 80 to 0, while eyesColse returns to 10.2 and kottiminna to 100.
        Run(new SetKexoFace { BlendMeshController = face });
        Assert.Equal(0f, renderer.GetBlendShapeWeight(Array.IndexOf(ShapeNames, "eyesSmile")));
        Assert.Equal(10.2f, renderer.GetBlendShapeWeight(Array.IndexOf(ShapeNames, "eyesColse")), 4);
        Assert.Equal(100f, renderer.GetBlendShapeWeight(Array.IndexOf(ShapeNames, "kottiminna")));
    }

    [Fact]
    public void A_figure_talks_with_its_mouth_then_after_a_nod_listens_until_it_talks_again()
    {
        var figure = Instantiate("prefabs/story/cast/guildmas");
        var (animator, renderer) = _host.Run(() => (figure.GetComponent<Animator>()!, figure.Transform.Find("Head/Face")!.GetComponent<MeshRenderer>()!));
        _host.Step(2);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).State!.Name);

        Run(new PlayKexoMotion { Animator = animator, Trigger = "Talk" });
        var mouth = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            _host.Step();
            // Index 0 is lipsA; sampling it each frame catches the mouth's peak even if it is
            // closed again on the last frame.
            mouth.Add(renderer.GetBlendShapeWeight(0));
        }

        Assert.True(mouth.Max() > 40f, "the mouth does not open while the figure talks");
        Assert.NotEqual(1f, animator.GetFloat("Speed"));
        // The state name is not enough, since a transition can still be running under it; waiting
        // for both lets the Speed check see the settled value.
        _host.StepUntil(() => animator.GetCurrentStateInfo(0).State!.Name == "Idle" && !animator.IsInTransition(0), 200);
        Assert.Equal(1f, animator.GetFloat("Speed"));

        // The nod ends in Listen rather than Idle, and the Listening flag holds the figure there
        // until the next Talk clears it.
        Run(new PlayKexoMotion { Animator = animator, Trigger = "Nod" });
        _host.StepUntil(() => animator.GetCurrentStateInfo(0).State!.Name == "Listen", 200);
        Assert.True(animator.GetBool("Listening"));
        Run(new PlayKexoMotion { Animator = animator, Trigger = "Talk" });
        _host.StepUntil(() => animator.GetCurrentStateInfo(0).State!.Name == "Idle" && !animator.IsInTransition(0), 200);
        Assert.False(animator.GetBool("Listening"));
        // A false Talk shows that the trigger was used up, so it cannot start another round of
        // talking later.
        Assert.False(animator.GetBool("Talk"));
    }

    [Theory]
    [InlineData("face", "it names no blendMeshController")]
    [InlineData("faceWithoutDefault", "it puts back the default face of 'Face', which has none")]
    [InlineData("motion", "it names no animator")]
    [InlineData("motionWithoutTrigger", "it names no trigger")]
    [InlineData("motionUnknownTrigger", "the animator of 'Uketsuke' has no trigger \"Wave\"")]
    public void A_face_or_motion_command_missing_what_it_drives_is_refused_when_its_scene_loads(string which, string problem)
    {
        var figure = Instantiate("prefabs/story/cast/uketsuke");
        var error = _host.Run(() =>
        {
            var face = figure.GetComponentInChildren<BlendMeshController>()!;
            // The prefab's default face is removed so that a face command without FacialProperties
            // has nothing to put back, which the faceWithoutDefault case needs.
            face.DefaultFace = null;
            var animator = figure.GetComponent<Animator>()!;
            IKiruneSequenceCommand command = which switch
            {
                "face" => new SetKexoFace(),
                "faceWithoutDefault" => new SetKexoFace { BlendMeshController = face },
                "motion" => new PlayKexoMotion { Trigger = "Talk" },
                "motionWithoutTrigger" => new PlayKexoMotion { Animator = animator },
                _ => new PlayKexoMotion { Animator = animator, Trigger = "Wave" },
            };
            var root = new GameObject("Ep9_9");
            // The leading Log puts the broken command at index 1, which the expected message
            // names, so a check that always reported 0 would fail.
            new GameObject("Sequence", root.Transform).AddComponent<KiruneSequence>().CommandList = [new Log("first"), command];
            return Assert.Throws<InvalidOperationException>(() => App.Sequences.SequenceSceneChecks.Check(root, "levels/story/sequences/Ep9_9"));
        });
        // The case name's prefix picks the command type: "motion" gives "command 1
        // (PlayKexoMotion): it names no animator." as the end of the message.
        Assert.EndsWith($"command 1 ({(which.StartsWith("face", StringComparison.Ordinal) ? nameof(SetKexoFace) : nameof(PlayKexoMotion))}): {problem}.", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays the command as the first of two and requires a following command to be handed back.
    /// Result is read inside the host's action, where no frame is stepped, so this suits only
    /// commands that finish without waiting for a later frame.
    /// </summary>
    private void Run(IKiruneSequenceCommand command) => _host.Run(() =>
    {
        var sequence = new GameObject("Playing").AddComponent<KiruneSequence>();
        sequence.CommandList = [command, new Log("after")];
        var kirune = new Kirune();
        kirune.TryMoveOtherSequenceAndGetCommand(sequence, null);
        Assert.NotNull(command.Execute(kirune, CancellationToken.None, false).Result);
    });

    private GameObject Instantiate(string address) => _host.Run(() =>
    {
        // The prefab handle is released as soon as the copy exists, so the tests rely on the
        // instance outliving it.
        using var prefab = _host.Engine.Assets.Load<Prefab>(address);
        return EngineObject.Instantiate(prefab.Asset);
    });
}
