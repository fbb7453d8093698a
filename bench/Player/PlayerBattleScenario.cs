using App.DevTools;
using App.Players;
using App.Systems.Boot;
using Platform.Hosting;
using Platform.XR;

namespace Bench.Player;

/// <summary>
/// The player check ground in a steady battle: the whole player with her movers, blink, battle system and damage intake
/// switched on, the shield raised, and the training post firing a bolt every second that the shield guards.
/// </summary>
public sealed class PlayerBattleScenario : IFrameScenario
{
    private readonly GameHost _host;
    private readonly PlayerCheckGroundDirector _director;

    public PlayerBattleScenario()
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(PlayerCheckGround.Name, () => PlayerCheckGround.Builder(PlayerCheckShot.None));
        });
        _ = _host.Headset;
        var scene = _host.LoadScene(PlayerCheckGround.Name);
        _director = scene.FindAll<PlayerCheckGroundDirector>().Single();
        _host.StepUntil(() => _director.IsReady, 600);
        _host.Run(() =>
        {
            _director.States.ChangeStateTo(PlayerState.Battle);
            _director.Post!.IntervalSecond = 1f;
            _director.Post.Damage = 1;
        });
        _host.Headset.Look(new System.Numerics.Vector2(-31f, 0f));
        _host.Headset.HoldGesture(HandGesture.ShieldRaise);
        _host.Step(10);
    }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();
}
