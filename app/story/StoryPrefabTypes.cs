using Platform.Assets;
using Platform.Rendering;

namespace App.Stories;

/// <summary>
/// The story components level files may name: the invoker that plays a scene's sequence by itself; and the story's
/// meshes: a box of three material slots (its sides, its top and bottom, its front and back) for the test cast's bodies.
/// </summary>
public sealed class StoryPrefabTypes : IPrefabTypeSource
{
    private readonly AssetDatabase? _assets;

    public StoryPrefabTypes()
    {
    }

    /// <param name="assets">Where the faces' expression files are read from.</param>
    public StoryPrefabTypes(AssetDatabase assets) => _assets = assets;

    public const string SlotBoxName = "SlotBox";

    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        _assets?.AddJsonTypeInfoResolver(App.BlendMeshControllers.Faces.FaceJsonContext.Default);
        types.AddMesh(SlotBoxName, SlotBox);
        types.Add<KiruneInvoker>()
            .Add<App.Scenes.Sequence.Kirunes.KirunePlayerManager>()
            .Add<App.Scenes.Sequence.Kirunes.EmptyKiruneMessageBus>(nameof(App.Scenes.Sequence.Kirunes.EmptyKiruneMessageBus))
            .Add<App.Scenes.Sequence.Kirunes.KirunePreviewCamera>(nameof(App.Scenes.Sequence.Kirunes.KirunePreviewCamera))
            .Add<App.BlendMeshControllers.Faces.BlendMeshController>()
            .Add<App.Animations.AttentionBlinkAnimation>()
            .Add<Testing.TestSlideShow>()
            .Add<Testing.TestSceneLoader>()
            .Add<Testing.DevLogViewer>(nameof(Testing.DevLogViewer));
    }

    private static Mesh SlotBox()
    {
        var box = Mesh.Box;
        var face = box.Indices.Length / 6;
        return Mesh.Create(SlotBoxName, box.Vertices, box.Indices, box.Normals, box.Uvs).WithSubMeshes(2 * face, 2 * face, 2 * face);
    }
}
