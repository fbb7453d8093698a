using App.Damages.Effects;
using App.Magics;
using App.Players;
using App.Players.Cameras;
using App.Scenes;
using App.Systems.Boot;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Dungeons;

/// <summary>
/// Builds a dungeon area's scene from its level file: the level's tree (geometry, enemies, stage parts and the area
/// manager placed in it), the area's scene manager, and what its enemies are injected with (hit effects, the magics
/// they cast, the player's camera rig for their health bars). It stands below the application base.
/// </summary>
public static class DungeonAreaScene
{
    public const string LevelFolder = "levels/dungeons";

    public static SceneBuilder Builder(string area)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(area);
        return new LevelSceneBuilder($"{LevelFolder}/{area}", AfterBuild, parentContractNames: [CommonApplicationBaseScene.ContractName]);
    }

    private static void AfterBuild(SceneBuildContext context, Level level, GameObject root)
    {
        var assets = context.Engine.Assets;
        context.AddMainSceneManager<DungeonSceneManager>();
        context.AddInstaller(DamageEffectPoolInstaller.From(DamageEffectSettings.Load(assets)));
        context.AddInstaller(new MagicDatabaseInstaller(MagicDatabase.Load(assets, MagicFamilies.CreateRegistry())));
        context.AddInstaller(new DelegateInstaller(static builder =>
            builder.Register(static c => c.Resolve<PlayerCore>().AvatarManager.MainCameraRig).As<IMainCameraRig>().ExternallyOwned()));
    }
}
