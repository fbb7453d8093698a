using App.Systems;
using App.Systems.Boot;
using App.Talks.Characters;
using App.Talks.FreeDocuments;
using App.Talks.FreeTalks;
using Platform.Assets;
using Platform.Engine;

namespace App.Talks;

/// <summary>
/// The districts' free-talk scenes, each built from its level under <c>levels/town</c>: the places of townspeople
/// with their conversations, and the documents that lie about, chosen for the chapter when the scene is injected.
/// The conversations and the documents are read on a worker while the cast's face meshes and the level are read in
/// frames of their own, so the district's load has no long frame.
/// </summary>
public static class FreeTalkScenes
{
    public const string LevelFolder = "levels/town";

    /// <summary>The builder of a free-talk scene, or none for a scene that is not one.</summary>
    public static Func<SceneBuilder>? BuilderOf(string scene) => scene switch
    {
        GameScenes.HirobaFreeTalkEarly or GameScenes.HirobaFreeTalkLate or GameScenes.UrarojiFreeTalk
            or GameScenes.ShigaiFreeTalk or GameScenes.TailorFreeTalk or GameScenes.ZevivarivFreeTalk
            => () => new FreeTalkSceneBuilder($"{LevelFolder}/{scene}"),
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

    private sealed class FreeTalkSceneBuilder(string levelAddress) : SceneBuilder
    {
        private readonly LevelSceneBuilder _level = new(levelAddress);

        public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

        public override void Build(SceneBuildContext context) => BuildAllSteps(context);

        public override IEnumerable<SceneBuildYield> BuildInSteps(SceneBuildContext context)
        {
            ArgumentNullException.ThrowIfNull(context);
            var engine = context.Engine;
            var assets = engine.Assets;

            // The readers are added here, on the main thread; the files are only data, read on a worker meanwhile.
            FreeTalkAssets.Register(assets);
            FreeDocumentAssets.Register(assets);
            var talks = SceneBuildRead<FreeTalkSequenceDatabaseInstaller>.Start(engine, () => FreeTalkSequenceDatabaseInstaller.FromContent(assets));
            var documents = SceneBuildRead<FreeDocumentDatabase>.Start(engine, () => FreeDocumentAssets.Load(assets));
            yield return SceneBuildYield.NextFrame;
            foreach (var step in FreeTalkCastFaces.LoadInSteps(assets))
            {
                yield return step;
            }

            foreach (var step in talks.Wait().Concat(documents.Wait()))
            {
                yield return step;
            }

            context.AddInstaller(talks.Result);
            context.AddInstaller(new FreeDocumentDatabaseInstaller(documents.Result));
            yield return SceneBuildYield.NextFrame;
            _level.Build(context);
        }
    }
}
