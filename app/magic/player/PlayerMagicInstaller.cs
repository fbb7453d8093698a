using App.Players.Avatars;
using App.Systems;
using Autofac;
using Platform.Injection;

namespace App.Magics.Players;

/// <summary>
/// The player's magic side, one instance each for the player's life: the owned and equipped magics, the reload, the
/// emitters with their checks, the skill changer and the emit canceller.
/// </summary>
public sealed class PlayerMagicInstaller : Installer
{
    private readonly InjectSettings _injectSettings;

    public PlayerMagicInstaller(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        _injectSettings = injectSettings;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (_injectSettings.InputEventProvider is not (InputEventProviderType.OVR or InputEventProviderType.PC))
        {
            throw new InvalidOperationException($"The input type {_injectSettings.InputEventProvider} has no reload check; the headset ({InputEventProviderType.OVR}) and the keyboard-only type ({InputEventProviderType.PC}) have.");
        }

        // The reload pose needs the avatar's reload area; the desktop avatar has none, so there the buttons alone reload.
        builder.Register<IPlayerReloadableChecker>(static c => c.Resolve<IPlayerAvatarManager>() is IPlayerPauseDetectable { ReloadPauseDetector: not null } avatar
                ? new VRPlayerReloadableChecker((IPlayerAvatarManager)avatar)
                : new PCPlayerReloadableChecker())
            .SingleInstance();
        builder.RegisterType<PlayerMagicInventory>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerMagicEquipManager>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerMagicReloader>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerMagicEmittableChecker>().As<IPlayerMagicEmittableChecker>().SingleInstance();
        builder.RegisterType<PlayerMagicEmittersManager>().AsSelf().As<IPlayerMagicEmittersManager>().SingleInstance();
        builder.RegisterType<PlayerEquipMagicChanger>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerMagicEmitCanceller>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerMagicManager>().AsSelf().As<IPlayerMagicManager>().SingleInstance();
    }
}
