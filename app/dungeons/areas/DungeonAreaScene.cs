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
using Platform.Rendering;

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
        context.AddMainSceneManager<DungeonSceneManager>();
        AddAreaServices(context, level, root);
    }

    /// <summary>The look of the level and what the enemies placed in it are injected with; a fighting scene's common part.</summary>
    public static void AddAreaServices(SceneBuildContext context, Level level, GameObject root)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(root);
        ApplyLook(level.Settings, root);
        var assets = context.Engine.Assets;
        context.AddInstaller(DamageEffectPoolInstaller.From(DamageEffectSettings.Load(assets)));
        context.AddInstaller(new MagicDatabaseInstaller(MagicDatabase.Load(assets, MagicFamilies.CreateRegistry())));
        context.AddInstaller(new DelegateInstaller(static builder =>
            builder.Register(static c => c.Resolve<PlayerCore>().AvatarManager.MainCameraRig).As<IMainCameraRig>().ExternallyOwned()));
    }

    /// <summary>The level's sky and fog, which the level loader leaves to the scene; the sun casts the shadows.</summary>
    public static void ApplyLook(LevelSettings settings, GameObject root)
    {
        var look = root.AddComponent<SceneRenderSettings>().Settings;
        if (settings.AmbientColor is { } ambient)
        {
            look.AmbientColor = ambient;
        }

        if (settings.SkyTopColor is { } top && settings.SkyHorizonColor is { } horizon)
        {
            look.Sky = new SkyLook(top, horizon, settings.SkyBottomColor ?? horizon);
        }

        if (settings.FogDensity is > 0f and var density)
        {
            look.Fog = true;
            look.FogMode = FogMode.Exponential;
            look.FogDensity = density;
            look.FogColor = settings.FogColor ?? look.FogColor;
        }

        if (root.GetComponentInChildren<Light>() is { } sun)
        {
            sun.Shadows = LightShadows.Soft;
            sun.ShadowStrength = 0.8f;
        }
    }
}
