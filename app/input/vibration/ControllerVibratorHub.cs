/*
 * Carries vibration requests from the scene to the one vibrator chosen by configuration.
 * ControllerVibratorInstaller registers an implementation for the configured input type as a
 * single instance, and injection hands an IControllerVibrator to ControllerVibratorHub through
 * Contract. After that, DoVibration passes requests straight on; earlier ones are dropped without
 * an error and are not replayed later.
 */
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Systems.Inputs.Vibrations;

/// <summary>The scene's entry to the vibrator for timelines; it ignores requests until it has been injected.</summary>
public sealed class ControllerVibratorHub : Behaviour
{
    private IControllerVibrator? _controllerVibrator;
    private bool _isInitialized;

    public bool IsInitialized => _isInitialized;

    [Inject]
    public void Contract(IControllerVibrator controllerVibrator)
    {
        // Stored before the flag is raised, so a true flag means a vibrator was handed over; the
        // null-forgiving call in DoVibration relies on that.
        _controllerVibrator = controllerVibrator;
        _isInitialized = true;
    }

    public void DoVibration(VibrationProperty vibrationProperty, VibrationTarget vibrationTarget)
    {
        if (_isInitialized)
        {
            _controllerVibrator!.DoVibration(vibrationProperty, vibrationTarget);
        }
    }
}

/// <summary>Binds the vibrator of the configured input type: the headset's for OVR and OpenVR, the silent one for PC.</summary>
public sealed class ControllerVibratorInstaller : Installer
{
    public const string UnsupportedTypeMessage = "指定されたInputEventProviderTypeとIControllerVibratorを実装するクラスとの対応がありません。";

    private readonly InjectSettings _injectSettings;

    public ControllerVibratorInstaller(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        _injectSettings = injectSettings;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        switch (_injectSettings.InputEventProvider)
        {
            case InputEventProviderType.PC:
                builder.RegisterType<PCControllerVibrator>().As<IControllerVibrator>().SingleInstance();
                break;
            case InputEventProviderType.OpenVR or InputEventProviderType.OVR:
                builder.RegisterType<OVRControllerVibrator>().As<IControllerVibrator>().SingleInstance();
                break;
            // A new input type needs its own case above. Without one, installation stops here
            // instead of leaving IControllerVibrator unregistered for a later resolve to trip
            // over.
            default:
                throw new InvalidOperationException(UnsupportedTypeMessage);
        }
    }
}
