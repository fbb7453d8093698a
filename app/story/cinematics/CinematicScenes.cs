using App.Systems;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;

namespace App.Scenes.Cinema;

/// <summary>
/// The cinematic scene every cinematic route names: it builds the level <c>levels/story/cinematics/&lt;route&gt;</c>,
/// a stage with its cast, its shot cameras, its timeline and the cinema rig that plays it. A route without a level
/// gets a player with nothing to play, which ends at once, so the story goes on.
/// </summary>
public static class CinematicScenes
{
    public const string Name = "StoryCinematic";
    public const string LevelFolder = "levels/story/cinematics/";
    public const string RouteFolder = "routes/cinematics/";

    /// <summary>The cinematics the story plays, each a route of that name under <see cref="RouteFolder"/>.</summary>
    public static IReadOnlyList<string> All { get; } = ["Ep3", "Ep5_2", "Ep6_3", "Ep11_3", "Ep15_2", "Ep18_2", "Ep21_4", "Ep22_2", "Ep25_2"];

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, static () => new CinematicScene());
    }

    public static string LevelAddressOf(string routeName) => LevelFolder + routeName;
}

/// <summary>Builds the cinematic of the route the router is entering.</summary>
public sealed class CinematicScene : SceneBuilder
{
    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public override void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        CinemaPlayerInstaller.Install(context);
        var route = GameMaster.Instance.SceneRouter.LatestLoadSceneRouteRequest?.Name;
        var address = route is null ? null : CinematicScenes.LevelAddressOf(route);
        if (address is null || !context.Engine.Assets.Exists(address))
        {
            context.Engine.Console.LogWarning($"[Cinema] {route ?? "(no route)"}: no cinematic is written for it; the story goes on.");
            context.CreateObject("EmptyCinematic").AddComponent<CinemaPlayer>();
            return;
        }

        context.Engine.Console.Log($"[Cinema] {route}: plays.");
        // The level's sky and fog, as a dungeon area takes them: the fog clips blend the scene's own fog.
        new LevelSceneBuilder(address, static (_, level, root) => Dungeons.DungeonAreaScene.ApplyLook(level.Settings, root)).Build(context);
    }
}
