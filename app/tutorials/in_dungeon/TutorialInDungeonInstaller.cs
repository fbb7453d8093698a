using App.Dungeons;
using App.Scenes.TutorialOne.Installers;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.TutorialInDungeon.Installers;

/// <summary>
/// The tutorial dungeon's area scenes: each is a dungeon area built from its level, as every area is, with the scene's
/// one tutorial step manager added below it for the tutorial areas placed there.
/// </summary>
public static class TutorialInDungeonInstaller
{
    /// <summary>The areas of the tutorial dungeon; routes name them "Dungeon_" and the area, as the other dungeons' areas.</summary>
    public static readonly IReadOnlyList<string> Areas = ["Tutorial_1", "Tutorial_2"];

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var area in Areas)
        {
            registry.Register(DungeonScenes.SceneNameOf(area), () => new LevelSceneBuilder($"{DungeonAreaScene.LevelFolder}/{area}", static (context, level, root) =>
            {
                context.AddMainSceneManager<DungeonSceneManager>();
                DungeonAreaScene.AddAreaServices(context, level, root);
                AddTo(context);
            }, parentContractNames: [CommonApplicationBaseScene.ContractName]));
        }
    }

    public static void AddTo(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.AddInstaller(new DelegateInstaller(TutorialOneInstaller.InstallBindings));
    }
}
