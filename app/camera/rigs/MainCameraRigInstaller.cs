using App.Systems;
using Autofac;
using Platform.Engine;
using Platform.Injection;
using Platform.XR;

namespace App.Players.Cameras;

/// <summary>
/// Makes the rig the build's settings choose and binds it as the single <see cref="IMainCameraRig"/>, with the shake
/// controller: the headset's rig (following the VR runtime) or the keyboard-only one. Any other choice is refused.
/// </summary>
public sealed class MainCameraRigInstaller : Installer
{
    public const string UnsupportedTypeMessage = "指定されたMainCameraRigTypeとIMainCameraRigを実装するクラスとの対応がありません。";

    private readonly IMainCameraRig _rig;

    public MainCameraRigInstaller(IMainCameraRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        _rig = rig;
    }

    public IMainCameraRig Rig => _rig;

    /// <summary>The rig of <paramref name="injectSettings"/>'s choice, built under <paramref name="parent"/>.</summary>
    public static IMainCameraRig CreateRig(InjectSettings injectSettings, Engine engine, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        ArgumentNullException.ThrowIfNull(engine);
        return injectSettings.MainCameraRig switch
        {
            MainCameraRigType.VR => VRMainCameraRig.Create(parent, engine.GetDesktopHeadset()),
            MainCameraRigType.PC => PCMainCameraRig.Create(parent is null ? new GameObject(nameof(PCMainCameraRig)) : new GameObject(nameof(PCMainCameraRig), parent)),
            _ => throw new InvalidOperationException(UnsupportedTypeMessage),
        };
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(_rig).As<IMainCameraRig>().ExternallyOwned();
        switch (_rig)
        {
            case VRMainCameraRig vr:
                builder.RegisterInstance(vr).AsSelf().ExternallyOwned();
                break;
            case PCMainCameraRig pc:
                builder.RegisterInstance(pc).AsSelf().ExternallyOwned();

                // The keyboard rig is the tracking origin only where no headset is.
                builder.RegisterInstance(pc).As<IXRTrackingOrigin>().ExternallyOwned().PreserveExistingDefaults();
                break;
        }

        builder.RegisterType<PlayerCameraShakeController>().AsSelf().SingleInstance();
    }
}
