using System.Numerics;
using App.Scenes.CheckDungeon.Installers;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// The dungeon check of "--dungeon ID [AREA]": a dark hall she waits in while her data loads, from which the dungeon
/// is entered at the asked area; the dungeon's first area then takes the scene's place.
/// </summary>
public sealed class CheckDungeonScene : SceneBuilder
{
    public const string Name = "CheckDungeon";
    public const string RouteAddress = CheckSceneOption.RouteFolder + Name;

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, static () => new CheckDungeonScene());
    }

    /// <summary>The dark floor of a hall that is only waited in, until what it enters takes its place.</summary>
    public static void CreateWaitingFloor(SceneBuildContext context, string materialName)
    {
        ArgumentNullException.ThrowIfNull(context);
        var floor = context.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Plane;
        renderer.SharedMaterial = new Material { Name = materialName, Color = new Color(0.1f, 0.1f, 0.12f) };
    }

    public override void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        CheckDungeonInstaller.InstallFromDeveloperRequest(context);
        CreateWaitingFloor(context, "CheckDungeonFloor");
    }
}
