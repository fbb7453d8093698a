using System.Numerics;
using App.DevTools;
using App.Players.Cameras;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;
using Platform.XR;

namespace Bench.Avatar;

/// <summary>
/// The avatar check ground in steady play: the rig following the desktop headset, the avatar's arm IK and hand poses,
/// both hands searching for grabbables, the wall detectors, the damage overlay pulsing at very low health and the
/// movement vignette easing while the body turns.
/// </summary>
public sealed class AvatarCheckScenario : IFrameScenario
{
    private readonly GameHost _host;

    public AvatarCheckScenario()
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(AvatarCheck.Name, () => AvatarCheck.Builder(AvatarCheckShot.None));
        });
        _ = _host.Headset;
        var scene = _host.LoadScene(AvatarCheck.Name);
        _host.Step(5);
        var rig = scene.FindAll<VRMainCameraRig>().Single();
        _host.Run(() => rig.FilterProvider.DamageCameraFilter.SetDamageState(PlayerDamageState.LittleHealth));
        _host.Headset.SetStick(RawAxis2D.RThumbstick, new Vector2(0.6f, 0f));
    }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();
}
