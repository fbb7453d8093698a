using System.Numerics;
using App.DevTools;
using App.Players;
using App.Players.Cameras;
using App.Players.MoveSystems;
using App.Systems;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.XR;

namespace Flows;

/// <summary>
/// The player check ground played through as a developer would, with the desktop headset: walk into the wall, switch to
/// battle, blink, take a bolt on the shield, parry one back into the post, be hit until health runs low, fall, and
/// stand up again.
/// </summary>
public sealed class PlayerCheckGroundFlowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vorlen-player-check-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Walk_blink_guard_parry_fall_and_stand_up_again()
    {
        using var host = GameHost.Create(o =>
        {
            o.DataDirectory = _data;
            o.FrameDelta = 1.0 / 72.0;
            GameScenes.RegisterAll(o.Scenes);
            o.Scenes.Register(PlayerCheckGround.Name, () => PlayerCheckGround.Builder(PlayerCheckShot.None));
            o.Installers.Add(new StartupServicesInstaller());
        });
        host.Engine.Time.MaximumDeltaTime = 1f;
        var headset = host.Headset;
        var scene = host.LoadScene(PlayerCheckGround.Name);
        var director = scene.FindAll<PlayerCheckGroundDirector>().Single();
        host.StepUntil(() => director.IsReady, 600);
        Assert.IsType<App.Scenes.CheckPlayer.CheckPlayerSceneManager>(scene.FindAll<App.Scenes.MainSceneManagerActivator>().Single().Manager);
        var player = director.Player;
        var body = player.AvatarManager.Transform;
        Assert.Equal(PlayerState.Explore, director.States.CurrentState.CurrentValue);

        // Ahead stands the wall: she walks into it and stays in front of it.
        headset.SetStick(RawAxis2D.LThumbstick, new Vector2(0f, 1f));
        host.StepSeconds(3);
        headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        Assert.InRange(body.Position.Z, 0.65f, 1.4f);

        // Battle, and a blink to the left, back into the open.
        host.Input.Tap(Key.F2);
        host.Step(2);
        Assert.Equal(PlayerState.Battle, director.States.CurrentState.CurrentValue);
        var before = body.Position;
        headset.SetTrigger(RawAxis1D.LIndexTrigger, 1f);
        headset.SetStick(RawAxis2D.LThumbstick, new Vector2(-1f, 0f));
        host.Step(2);
        headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        headset.SetTrigger(RawAxis1D.LIndexTrigger, 0f);
        host.Step(15);
        Assert.InRange(before.X - body.Position.X, 3.5f, 4.7f);
        Assert.Equal(2, player.MoveSystem.BlinkManager.RemainBlinkableCount.CurrentValue);

        // Facing the post with the shield raised, a bolt is guarded.
        var post = director.Post!;
        FacePost(host, player, post);
        headset.HoldGesture(HandGesture.ShieldRaise);
        host.Step(10);
        var shield = player.PlayerBattleSystem.EquippedShieldManager.EquippedShieldRef!;
        var health = player.ParameterManager.CurrentParameter.Health;
        var durability = shield.CurrentDurability;
        Flight(host, post.Fire()!);
        Assert.True(shield.CurrentDurability < durability, "the shield took the bolt");
        Assert.Equal(health, player.ParameterManager.CurrentParameter.Health);

        // The hand trigger pulled as the next one comes opens a parry: the bolt flies back into the post.
        var parries = 0;
        using var parried = R3.ObservableSubscribeExtensions.Subscribe(shield.OnParry, _ => parries++);
        var bolt = post.Fire()!;
        host.StepUntil(() => !bolt.IsInFlight || Vector3.Distance(bolt.Transform.Position, player.AvatarManager.MainCameraRig.MainCameraTransform.Position) < 1.0f, 600);
        headset.SetTrigger(RawAxis1D.LHandTrigger, 1f);
        Flight(host, bolt);
        headset.SetTrigger(RawAxis1D.LHandTrigger, 0f);
        Assert.Equal(1, parries);
        Assert.Equal(1, post.HitCount);

        // Shield down: the bolts hit her until health is low and the overlay turns red, then she falls.
        headset.ReleaseGesture(HandGesture.ShieldRaise);
        host.Step(10);
        post.Damage = 30;
        var filter = player.AvatarManager.MainCameraRig.FilterProvider.DamageCameraFilter;
        while (!player.IsDead && filter.CurrentState != PlayerDamageState.LowHealth && filter.CurrentState != PlayerDamageState.LittleHealth)
        {
            Flight(host, post.Fire()!);
        }

        Assert.True(player.ParameterManager.CurrentParameter.Health <= 0.3f * player.ParameterManager.MaxParameter.Health);
        for (var shots = 0; shots < 10 && !player.IsDead; shots++)
        {
            Flight(host, post.Fire()!);
        }

        host.Step(2);
        Assert.True(player.IsDead);
        Assert.Equal(PlayerState.Dead, director.States.CurrentState.CurrentValue);

        // Escape stands her up where she fell, in battle again and full, as in the battle check.
        host.Input.Tap(Key.Escape);
        host.Step(3);
        Assert.False(player.IsDead);
        Assert.Equal(PlayerState.Battle, director.States.CurrentState.CurrentValue);
        Assert.Equal(player.ParameterManager.MaxParameter.Health, player.ParameterManager.CurrentParameter.Health);
        Assert.Equal(PlayerDamageState.Clear, filter.CurrentState);
    }

    private static void Flight(GameHost host, TrainingBolt bolt) => host.StepUntil(() => !bolt.IsInFlight, 2000);

    // Turns the body so that the head looks at the post's board.
    private static void FacePost(GameHost host, PlayerCore player, TrainingPost post)
    {
        var head = player.AvatarManager.MainCameraRig.MainCameraTransform;
        var to = post.Transform.Position - head.Position;
        var want = MathF.Atan2(to.X, -to.Z) * (180f / MathF.PI);
        PlayerYaw.TurnAround(player.AvatarManager.Transform, head.Position, want - PlayerYaw.Of(head));
        host.Step(2);
    }
}
