/*
 * Builds a scene holding a camera rig and the player's avatar, then checks the muzzle on the
 * avatar's right hand and the reticles it carries. The avatar is created inside the scene's
 * registration callback, so the field is set only once LoadScene has run, and one step follows
 * before the test reads it.
 */
using App.Magics;
using App.Magics.Reticles;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems.Boot;
using Autofac;
using Platform.Hosting;
using Platform.Injection;
using Platform.XR;

namespace App.Tests.Magic.Player;

/// <summary>The player's avatar carries the gauntlet muzzle the player's emitters are built on, with the player's reticles.</summary>
public sealed class AvatarMuzzleTests : IDisposable
{
    private readonly GameHost _host;
    private BasePlayerAvatarManager _avatar = null!;

    public AvatarMuzzleTests()
    {
        _host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register("Avatar", context =>
            {
                var rig = VRMainCameraRig.Create(null, context.Engine.GetDesktopHeadset());
                _avatar = PlayerAvatarFactory.Create(context.Engine, null, headset: true);
                // The rig must exist first, because the avatar is initialized with it and the same
                // rig is then handed to the installer.
                _avatar.Initialize(rig);
                context.AddInstaller(new MainCameraRigInstaller(rig));
                // Externally owned, so the container does not dispose the avatar when its scope
                // ends.
                context.AddInstaller(new DelegateInstaller(b => b.RegisterInstance(_avatar).As<IPlayerAvatarManager>().ExternallyOwned()));
            });
        });
        _ = _host.Headset;
        _host.LoadScene("Avatar");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_right_hand_holds_one_default_muzzle_whose_reticles_are_the_players_and_aim_from_the_head()
    {
        var muzzles = _avatar.Components.MagicMuzzleManager!;

        var muzzle = Assert.Single(muzzles.GetMuzzlesBy(MagicMuzzleType.Default));
        var reticles = Assert.IsType<MagicReticleManager>(muzzle.ReticleManager);
        // The muzzle and the avatar must share one reticle manager; two equal but separate ones
        // would fail.
        Assert.Same(reticles, _avatar.Components.MagicReticleManager);
        Assert.IsType<PlayerLineMagicReticle>(reticles.LineMagicReticle);
        Assert.Equal(BaseLockOnMagicReticle.DefaultReticleDistance, Assert.IsType<PlayerLockOnMagicReticle>(reticles.LockOnMagicReticle).ReticleMaxDistance);
        Assert.IsType<PlayerChangableByMagicReticle>(reticles.ChangableByMagicReticle);
        // The hand is looked up two levels above the muzzle, so a change in nesting breaks this
        // check even if the muzzle stays on the hand.
        Assert.Contains("RightHand", muzzle.Transform.Parent!.Parent!.Name, StringComparison.Ordinal);
    }
}
