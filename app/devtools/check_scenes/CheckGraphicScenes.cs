using System.Numerics;
using App.Dungeons;
using App.Players;
using App.Scenes.CheckGraphic.Installers;
using App.Scenes.CheckGraphic.Players;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;

namespace App.DevTools;

/// <summary>
/// The graphics check's chain: the cave hall, the town square and the title's set, each with her pose and state; the
/// menu button goes on to the next, and the last leads back to the first.
/// </summary>
public static class CheckGraphicScenes
{
    public const string CaveName = "CheckGraphicCave";
    public const string PlazaName = "CheckGraphicPlaza";
    public const string TitleName = "CheckGraphicTitle";

    /// <summary>Each scene's name, with her pose (position, Euler degrees), state and the scene the menu button leads to.</summary>
    public static IReadOnlyList<(string Name, Vector3 Position, Vector3 Rotation, PlayerState State, string Next)> Chain { get; } =
    [
        (CaveName, new Vector3(0f, 0f, 12f), Vector3.Zero, PlayerState.Battle, PlazaName),
        (PlazaName, new Vector3(0f, 0f, 8f), Vector3.Zero, PlayerState.Explore, TitleName),
        (TitleName, new Vector3(0f, 0f, 2f), Vector3.Zero, PlayerState.Explore, CaveName),
    ];

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(CaveName, static () => Level("levels/devtools/graphic_cave", Chain[0]));
        registry.Register(PlazaName, static () => Level("levels/devtools/graphic_plaza", Chain[1]));
        registry.Register(TitleName, static () => new DelegateSceneBuilder(static context =>
        {
            CheckGraphicInstaller.Install(context);
            Scenes.Title.TitleScene.BuildStage(context);
            AddPlayerManager(context, Chain[2]);
        }, parentContractNames: [CommonApplicationBaseScene.ContractName]));
    }

    private static LevelSceneBuilder Level(string address, (string Name, Vector3 Position, Vector3 Rotation, PlayerState State, string Next) link)
        => new(address, (context, level, root) =>
        {
            CheckGraphicInstaller.Install(context);
            DungeonAreaScene.ApplyLook(level.Settings, root);
            AddPlayerManager(context, link);
        }, parentContractNames: [CommonApplicationBaseScene.ContractName]);

    private static void AddPlayerManager(SceneBuildContext context, (string Name, Vector3 Position, Vector3 Rotation, PlayerState State, string Next) link)
    {
        var manager = context.CreateObject(nameof(CheckGraphicPlayerManager)).AddComponent<CheckGraphicPlayerManager>();
        manager.InitialPosition = link.Position;
        manager.InitialRotation = link.Rotation;
        manager.PlayerState = link.State;
        manager.SceneRouteAddress = CheckSceneOption.RouteFolder + link.Next;
    }
}
