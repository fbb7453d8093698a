using System.Numerics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems.Boot;
using Platform.Hosting;

namespace App.Tests.Avatar;

/// <summary>The player as the application base builds it, here in a scene of its own as the developer checks use it.</summary>
public sealed class PlayerBuildTests : IDisposable
{
    private readonly GameHost _host;
    private App.Players.PlayerCore _player = null!;

    public PlayerBuildTests()
    {
        _host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register("Check", context => _player = CommonApplicationBaseScene.Player(context));
        });
        _host.LoadScene("Check");
        _host.Step(3);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Outside_the_game_s_scenes_the_player_still_gets_its_clock_its_rig_and_its_avatar_binding()
    {
        var avatar = Assert.IsType<PCPlayerAvatarManager>(_player.AvatarManager);
        var clock = avatar.Components.SlowMotionController?.PlayerChronosClock;

        Assert.True(_host.Engine.Clocks.TryGet("Player", out var player), "the player's global clock is there");
        Assert.Same(player, clock?.Parent);

        // The anchors were injected with the rig and the avatar: the body's head follows the rig's.
        var rig = Assert.IsType<PCMainCameraRig>(avatar.MainCameraRig);
        var anchors = avatar.Components.IKManager?.AnchorManager ?? throw new InvalidOperationException("The avatar has no anchors.");
        Assert.True(Vector3.Distance(rig.HeadObject.Transform.Position, anchors.HeadRigSyncTarget!.Position) < 0.001f);
    }
}
