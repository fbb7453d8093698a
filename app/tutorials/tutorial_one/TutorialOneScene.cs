using App.Dungeons;
using App.Players;
using App.Players.Tutorials;
using App.Scenes.TutorialOne.GameManagers;
using App.Systems.Boot;
using App.Systems.Inputs;
using App.Systems.Options;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.TutorialOne.Installers;

/// <summary>
/// The first tutorial's scene, built from its level below the application base: the scene manager, made as soon as the
/// scene's container starts, and the scene's one tutorial step manager, made on first request.
/// </summary>
public static class TutorialOneInstaller
{
    public const string SceneName = "TutorialOne";
    public const string LevelAddress = "levels/tutorials/TutorialOne";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, static () => new LevelSceneBuilder(LevelAddress, static (context, level, root) =>
        {
            context.AddMainSceneManager<TutorialOneSceneManager>();
            DungeonAreaScene.AddAreaServices(context, level, root);
            context.AddInstaller(new DelegateInstaller(InstallBindings));
        }, parentContractNames: [CommonApplicationBaseScene.ContractName]));
    }

    public static void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<PlayerTutorialManager>()
            .UsingConstructor(typeof(PlayerCore), typeof(CommonPlayerGameInputEventProvider), typeof(SettingsManager))
            .AsSelf()
            .SingleInstance();
    }
}
