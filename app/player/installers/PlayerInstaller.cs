using App.Players.BattleSystems;
using App.Players.Gazes;
using App.Players.MoveSystems;
using App.Players.MoveSystems.Movers;
using App.UltimateAbilities;
using Autofac;
using Platform.Injection;

namespace App.Players.Installers;

/// <summary>
/// The player's own parts, one instance each for the player's life: the movers and the move schemes with the blink,
/// the battle system with the damage intake, the attacker and the quake shakes, the gaze and the state machine. The scene binds
/// what they stand on: the rig and the avatar, the input, the options, the parameters, the equipment and the magic side.
/// </summary>
public sealed class PlayerInstaller : Installer
{
    private readonly PlayerMoverSceneParameters _sceneParameters;

    public PlayerInstaller(PlayerMoverSceneParameters sceneParameters)
    {
        ArgumentNullException.ThrowIfNull(sceneParameters);
        _sceneParameters = sceneParameters;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(_sceneParameters).AsSelf();
        builder.RegisterType<PlayerRotateParameterManager>().AsSelf().SingleInstance().IfNotRegistered(typeof(PlayerRotateParameterManager));
        builder.RegisterType<PlayerUltimateAbilityPointIncreaseEventHub>().AsSelf().SingleInstance().IfNotRegistered(typeof(PlayerUltimateAbilityPointIncreaseEventHub));
        builder.RegisterType<PlayerMoverParameterProvider>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerMoveControllableChecker>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerMoveControllerManager>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerBlinkManager>().AsSelf().SingleInstance();
        builder.RegisterType<NotPlayablePlayerMover>().AsSelf().SingleInstance();
        builder.RegisterType<ExplorePlayerMover>().AsSelf().SingleInstance();
        builder.RegisterType<BattlePlayerMover>().AsSelf().SingleInstance();
        builder.RegisterType<SequencePlayerMover>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerMoverLocator>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerMoveSystem>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerAttackerManager>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerDamageManager>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerPointQuakeReceiver>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerBattleSystem>().AsSelf().As<App.Magics.IPlayerBattleSystem>().SingleInstance();
        builder.RegisterType<PlayerGazeManager>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerStateManager>().AsSelf().SingleInstance();
    }
}
