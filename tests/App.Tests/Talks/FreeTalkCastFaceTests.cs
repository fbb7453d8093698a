/*
 * Loads the real cast prefabs and expression assets and checks that the faces respond to them. The
 * theory has one case per prefab file: it instantiates the model, checks its mesh, activates it to
 * read the resting face, then plays three expressions through FreeTalkCharacter and reads the
 * blend shape weights back from the renderer. The steps build on one another, as the expressions
 * are played on the same model without a reset until the end.
 */
using App.BlendMeshControllers.Faces;
using App.Systems.Boot;
using App.Talks.Characters;
using App.Talks.FreeTalks;
using App.Tests.Localization;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace App.Tests.Talks;

/// <summary>The free-talk cast's faces as the content holds them: a face of the story's shapes on every talking model, the talks' expressions moving it.</summary>
public sealed class FreeTalkCastFaceTests : IDisposable
{
    /// <summary>
    /// These four are indices into the face mesh's blend shapes, so they must follow the shape
    /// order of the cast's face meshes.
    /// </summary>
    private const int EyesColse = 11;
    private const int EyesSmile = 12;
    private const int EyeSuprise = 15;
    private const int BlowTrouble = 18;

    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.Installers.Add(new StartupServicesInstaller());
        o.FrameDelta = 0.05;
    });

    public FreeTalkCastFaceTests() => _host.Engine.Scenes.CreateScene("Town");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cases come from the content directory, so a new cast prefab is tested without a change
    /// here; the ordinal sort keeps their order independent of the file system and the culture.
    /// </summary>
    public static TheoryData<string> Cast() => [.. Directory.EnumerateFiles(Path.Combine(ContentAssets.Root, "prefabs", "talks", "cast"), "*.json").Select(static f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Cast))]
    public void Every_talking_model_rests_on_its_default_face_and_each_expression_of_the_talks_moves_it(string who)
    {
        var root = _host.Run(() =>
        {
            using var prefab = _host.Engine.Assets.Load<Prefab>("prefabs/talks/cast/" + who);
            return EngineObject.Instantiate(prefab.Asset);
        });
        // The search includes inactive objects because the model is only activated further down.
        var character = _host.Run(() => root.GetComponentInChildren<FreeTalkCharacter>(includeInactive: true)!);
        Assert.True(character.HasFaceMeshController);
        var face = Assert.IsType<BlendMeshController>(character.FaceMeshController);
        var mesh = _host.Run(() => face.GetComponent<MeshRenderer>()!);
        Assert.True(mesh.BlendShapeCount >= NorivaCharacterFacialProperties.ShapeCount, $"{who}'s face has {mesh.BlendShapeCount} shapes");

        // The free-talk scenes read the cast's faces ahead, a frame each: one they do not know would be read all in the level's frame.
        Assert.Contains(mesh.Mesh!.Name.Split(MeshFile.MeshNameSeparator)[0], FreeTalkCastFaces.Addresses);

        // The resting weight is read only after the model is active and two frames have run, since
        // the default face has to be applied first.
        _host.Run(() => character.GameObject.SetActive(true));
        _host.Step(2);
        Assert.Equal(10.2f, mesh.GetBlendShapeWeight(EyesColse), 4);

        // Trouble comes last on purpose: the reset check below reads its shape, which must be
        // raised just before for a weight of 0 to prove anything.
        foreach (var (address, shape) in new[] { ("faces/cast/smile", EyesSmile), ("faces/cast/surprise", EyeSuprise), ("faces/cast/trouble", BlowTrouble) })
        {
            var expression = _host.Run(() => _host.Engine.Assets.Load<NorivaCharacterFacialProperties>(address).Asset);
            _host.Run(() => character.PlayAnimationBy(new FreeTalkCharacterAnimationProperty(character.Type, BodyAnimationTrigger.UserDefinedTrigger, "Talk", expression)));
            // The limit of 50 only asks that the expression clearly shows, so its exact weight can
            // be tuned in the content.
            Assert.True(mesh.GetBlendShapeWeight(shape) > 50f, $"{address} leaves shape {shape} of {who}'s face at {mesh.GetBlendShapeWeight(shape)}");
        }

        _host.Run(character.ResetAnimations);
        Assert.Equal(0f, mesh.GetBlendShapeWeight(BlowTrouble));
    }
}
