using App.Systems;
using App.Systems.Boot;
using App.Talks.FreeDocuments;
using App.Talks.FreeTalks;
using Platform.Assets;
using Platform.Engine;

namespace App.Talks;

/// <summary>
/// The districts' free-talk scenes, each built from its level under <c>levels/town</c>: the places of townspeople
/// with their conversations, and the documents that lie about, chosen for the chapter when the scene is injected.
/// </summary>
public static class FreeTalkScenes
{
    public const string LevelFolder = "levels/town";

    /// <summary>The builder of a free-talk scene, or none for a scene that is not one.</summary>
    public static Func<SceneBuilder>? BuilderOf(string scene) => scene switch
    {
        GameScenes.HirobaFreeTalkEarly or GameScenes.HirobaFreeTalkLate or GameScenes.UrarojiFreeTalk
            or GameScenes.ShigaiFreeTalk or GameScenes.TailorFreeTalk or GameScenes.ZevivarivFreeTalk
            => () => new LevelSceneBuilder($"{LevelFolder}/{scene}", static (context, _, _) => AddDatabases(context), parentContractNames: [CommonApplicationBaseScene.ContractName]),
        _ => null,
    };

    /// <summary>Binds the conversations and the documents the scene's places and surfaces draw from.</summary>
    public static void AddDatabases(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var assets = context.Engine.Assets;
        context.AddInstaller(FreeTalkSequenceDatabaseInstaller.FromContent(assets));
        context.AddInstaller(new FreeDocumentDatabaseInstaller(FreeDocumentAssets.Load(assets)));
    }
}
