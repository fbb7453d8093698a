using App.Systems;
using App.Systems.Inputs;
using Autofac;
using Platform.Injection;

namespace App.UltimateAbilities;

/// <summary>
/// Binds the player's ultimate side as single instances: the point hub, the owned and equipped abilities, the emitter
/// and its trigger input, and the manager over them. The headset's input type gets the two-hand pose emitter and the
/// controllers' triggers; the keyboard-only type the button emitter and the dungeon keys.
/// </summary>
/// <remarks>
/// The context provides the ultimate database, the ultimate repository, the dungeon input, the avatar, the attacker
/// manager, the level manager and, for the headset, the VR runtime and the controller vibrator; a hand animator is taken
/// when bound.
/// </remarks>
public sealed class PlayerUltimateAbilityInstaller : Installer
{
    private readonly InjectSettings _injectSettings;

    public PlayerUltimateAbilityInstaller(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        _injectSettings = injectSettings;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        switch (_injectSettings.InputEventProvider)
        {
            case InputEventProviderType.OVR:
                builder.RegisterType<PlayerOVRUltimateAbilityInputEventProxy>().As<IPlayerUltimateAbilityInputEventProxy>().SingleInstance();
                builder.RegisterType<PlayerVRUltimateAbilityEmitter>().AsSelf().As<IPlayerUltimateAbilityEmitter>().SingleInstance();
                break;
            case InputEventProviderType.PC:
                builder.RegisterType<PlayerPCUltimateAbilityInputEventProxy>().As<IPlayerUltimateAbilityInputEventProxy>().SingleInstance();
                builder.RegisterType<PlayerPCUltimateAbilityEmitter>().AsSelf().As<IPlayerUltimateAbilityEmitter>().SingleInstance();
                break;
            default:
                throw new InvalidOperationException($"The input type {_injectSettings.InputEventProvider} has no ultimate ability emitter; the headset ({InputEventProviderType.OVR}) and the keyboard-only type ({InputEventProviderType.PC}) have.");
        }

        builder.RegisterType<PlayerUltimateAbilityPointIncreaseEventHub>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerUltimateAbilityInventory>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerUltimateAbilityEquipManager>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerUltimateAbilityManager>().AsSelf().As<IPlayerUltimateAbilityManager>().SingleInstance();
    }
}
