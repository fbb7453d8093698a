/*
 * Registers one device's key binds, chosen by the injected settings, and then the parts that are
 * the same for each device. The providers ask for their binds by interface, so nothing after the
 * switch depends on the device. KexoGameInputSystem is built from the six providers, and the build
 * callback resolves it, which creates the whole chain at once. A missing registration therefore
 * shows up while the container is built and not at the first key press.
 */
using Autofac;
using Draskel;
using Platform.Injection;
using Platform.Input;
using Platform.XR;

namespace App.Systems.Inputs;

/// <summary>
/// Binds the key binds of the configured input type, the six providers, the UI input provider and the game's input
/// system, all as single instances, and starts the system as soon as the container is built: every action exists when
/// installation ends, and they change from the next pre-update phase.
/// </summary>
public sealed class InputEventProviderInstaller : Installer
{
    /// <summary>
    /// Thrown for a setting that the switch does not name; it says that no class matches the given
    /// type.
    /// </summary>
    public const string UnsupportedTypeMessage = "指定されたInputEventProviderTypeとIInputEventProviderを実装するクラスとの対応がありません。";

    private readonly InjectSettings _injectSettings;

    public InputEventProviderInstaller(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        _injectSettings = injectSettings;
    }

    /// <summary>
    /// The switch runs first, so an unusable setting throws before this method has registered
    /// anything.
    /// </summary>
    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // Both working cases must cover the same six interfaces. If one were left out, its
        // provider could not be constructed and resolving the system in the build callback would
        // fail.
        switch (_injectSettings.InputEventProvider)
        {
            case InputEventProviderType.OVR:
                builder.RegisterType<OVRCommonPlayerGameInputKeyBind>().As<ICommonPlayerGameInputKeyBind>().SingleInstance();
                builder.RegisterType<OVRTownGameInputKeyBind>().As<ITownGameInputKeyBind>().SingleInstance();
                builder.RegisterType<OVRDungeonGameInputKeyBind>().As<IDungeonGameInputKeyBind>().SingleInstance();
                builder.RegisterType<OVRSequenceGameInputKeyBind>().As<ISequenceGameInputKeyBind>().SingleInstance();
                builder.RegisterType<OVRMenuGameInputKeyBind>().As<IMenuGameInputKeyBind>().SingleInstance();
                builder.RegisterType<OVRSystemGameInputKeyBind>().As<ISystemGameInputKeyBind>().SingleInstance();
                break;
            case InputEventProviderType.PC:
                builder.RegisterType<PCCommonPlayerGameInputKeyBind>().As<ICommonPlayerGameInputKeyBind>().SingleInstance();
                builder.RegisterType<PCTownGameInputKeyBind>().As<ITownGameInputKeyBind>().SingleInstance();
                builder.RegisterType<PCDungeonGameInputKeyBind>().As<IDungeonGameInputKeyBind>().SingleInstance();
                builder.RegisterType<PCSequenceGameInputKeyBind>().As<ISequenceGameInputKeyBind>().SingleInstance();
                builder.RegisterType<PCMenuGameInputKeyBind>().As<IMenuGameInputKeyBind>().SingleInstance();
                builder.RegisterType<PCSystemGameInputKeyBind>().As<ISystemGameInputKeyBind>().SingleInstance();
                break;
            // The numbers in the message are cast from the enum, so they stay right if its values
            // change.
            case InputEventProviderType.OpenVR:
                // Nothing binds it: saying so here beats a container failing to find key binds later.
                throw new InvalidOperationException(
                    $"The input type {InputEventProviderType.OpenVR} ({(int)InputEventProviderType.OpenVR}) has no key binds in this build; "
                    + $"set \"inputEventProvider\" in {InjectSettings.Address} to {(int)InputEventProviderType.OVR} ({InputEventProviderType.OVR}, the desktop headset) or {(int)InputEventProviderType.PC} ({InputEventProviderType.PC}, keyboard only).");
            // Also catches numbers outside the enum, since a C# enum variable can hold any value
            // of its underlying type.
            default:
                throw new InvalidOperationException(UnsupportedTypeMessage);
        }

        // Single instances matter here: the system and the provider's other users must share one
        // object. A second instance would have null fields, because its Initialize would not have
        // run.
        builder.RegisterType<CommonPlayerGameInputEventProvider>().AsSelf().SingleInstance();
        builder.RegisterType<TownGameInputEventProvider>().AsSelf().SingleInstance();
        builder.RegisterType<DungeonGameInputEventProvider>().AsSelf().SingleInstance();
        builder.RegisterType<SequenceGameInputEventProvider>().AsSelf().SingleInstance();
        builder.RegisterType<MenuGameInputEventProvider>().AsSelf().SingleInstance();
        builder.RegisterType<SystemGameInputEventProvider>().AsSelf().SingleInstance();

        // Nothing in the game receives it.
        builder.RegisterType<DraskelUIInputEventProvider>().AsSelf().SingleInstance();
        // The controller input is optional because the keyboard-only rig registers none, and the
        // system then receives null. IInput is required, and resolving it throws if it is not
        // registered.
        builder.Register(static c =>
        {
            var system = new KexoGameInputSystem(c.ResolveOptional<IXRControllerInput>(), c.Resolve<IInput>());
            // Hands over the providers before the system leaves the factory, so Initialize cannot
            // run without them. The order is that of Contract's parameters, with sequence before
            // town, unlike the registrations above.
            system.Contract(
                c.Resolve<CommonPlayerGameInputEventProvider>(),
                c.Resolve<DungeonGameInputEventProvider>(),
                c.Resolve<SequenceGameInputEventProvider>(),
                c.Resolve<TownGameInputEventProvider>(),
                c.Resolve<MenuGameInputEventProvider>(),
                c.Resolve<SystemGameInputEventProvider>());
            return system;
        }).AsSelf().As<DraskelGameInputSystem>().SingleInstance();
        // Autofac creates a single instance only when it is first resolved, so without this
        // callback nothing here would start the input. Both service types of the registration
        // share one instance, so code asking for DraskelGameInputSystem gets the one initialized
        // here.
        builder.RegisterBuildCallback(static scope => scope.Resolve<KexoGameInputSystem>().Initialize());
    }
}
