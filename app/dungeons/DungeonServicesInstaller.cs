using App.Players;
using App.Systems.Audio;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Systems.Pause;
using Autofac;
using Platform.Assets;
using Platform.Injection;

namespace App.Dungeons;

/// <summary>The dungeon master and what it needs, one instance each for the process, in the application base.</summary>
public sealed class DungeonServicesInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.Register(c => new DungeonMaster(
                c.Resolve<IDungeonPlayer>(),
                c.Resolve<RetireManager>(),
                c.ResolveKeyed<SceneRoute>(CommonApplicationBaseInstaller.HirobaRouteId),
                c.Resolve<IDungeonSceneRouter>(),
                c.Resolve<IDungeonBlinder>(),
                c.Resolve<ICueSheetLoader>()))
            .AsSelf().As<IRetireable>().SingleInstance();
        builder.Register(static c => new DungeonDatabase(c.Resolve<AssetDatabase>(), c.Resolve<SceneRouteLoader>())).AsSelf().SingleInstance();
        builder.RegisterType<GameMasterDungeonSceneRouter>().As<IDungeonSceneRouter>().SingleInstance();
        builder.RegisterType<PlayerGlobalDungeonBlinder>().As<IDungeonBlinder>().SingleInstance();
        builder.RegisterType<PlayerCoreDungeonPlayer>().AsSelf().As<IDungeonPlayer>().SingleInstance();
        builder.RegisterType<DungeonOutcomeNotice>().AsSelf().SingleInstance();

        // The pause belongs to the pause menu; until the application base installs it, the dungeons bind it.
        builder.RegisterType<PauseController>().AsSelf().SingleInstance().IfNotRegistered(typeof(PauseController));
    }
}
