using App.Dungeons;
using App.EndlessDungeon;
using App.Scenes.EndlessDungeon.GameManagers;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;

namespace App.Scenes.EndlessDungeon.Installers;

/// <summary>
/// The Endless Dungeon's stage scenes, each built from its level (geometry, battle area, the area manager placed in
/// it) below the application base with its scene manager, made as soon as the scene's objects are injected; and the
/// lobby, where a run ends.
/// </summary>
public static class EndlessDungeonInstaller
{
    public const string Prefix = "EndlessDungeon_";
    public const string LevelFolder = "levels/endless";

    public static readonly IReadOnlyList<string> Stages = ["Arena", "RuinCourt", "Cavern", "TowerTop"];

    public static string SceneNameOf(string stage) => Prefix + stage;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var stage in Stages)
        {
            registry.Register(SceneNameOf(stage), () => Builder(stage));
        }

        EndlessDungeonLobbyScene.Register(registry);
    }

    public static SceneBuilder Builder(string stage)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(stage);
        return new LevelSceneBuilder($"{LevelFolder}/{stage}", static (context, level, root) =>
        {
            context.AddMainSceneManager<EndlessDungeonSceneManager>();
            DungeonAreaScene.AddAreaServices(context, level, root);
        }, parentContractNames: [CommonApplicationBaseScene.ContractName]);
    }
}
