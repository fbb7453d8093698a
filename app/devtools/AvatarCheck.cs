/*
 * Sets up the avatar check on top of a loaded level. Build creates the camera rig, the avatar and
 * the player core by hand, places them at the level's start, and only then registers the
 * installers that hand them to injected components. AvatarCheckDriver does the work at run time,
 * taking the keys or, for a named view, playing its script through the desktop headset.
 */
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Inputs;
using App.Utilities.Extensions.Chronos;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.XR;

namespace App.DevTools;

/// <summary>
/// The avatar check ground: the headset's rig and the avatar at a table with a bottle and a crate, a wall to lean
/// into, and keys for the screen filters. Opened with "--avatar-check", optionally naming a view it sets up by itself.
/// </summary>
public static class AvatarCheck
{
    public const string Name = "AvatarCheck";
    public const string LevelAddress = "levels/avatar_check";

    /// <summary>
    /// The chosen view is captured here, so each builder belongs to one view.
    /// </summary>
    public static SceneBuilder Builder(AvatarCheckShot shot) => new LevelSceneBuilder(LevelAddress, (context, level, _) => Build(context, level, shot));

    private static void Build(SceneBuildContext context, Level level, AvatarCheckShot shot)
    {
        var engine = context.Engine;
        engine.Clocks.RegisterGlobalClocks();
        CheckSceneLanguage.ApplySaved(engine);
        var settings = new InjectSettings { InputEventProvider = InputEventProviderType.OVR, MainCameraRig = MainCameraRigType.VR };
        var root = context.CreateObject("Player");
        var rig = MainCameraRigInstaller.CreateRig(settings, engine, root.Transform);
        // A level without a horizon colour gets a pale blue-grey background.
        rig.Camera.BackgroundColor = level.Settings.SkyHorizonColor ?? new Color(0.6f, 0.7f, 0.8f);
        PlayerGlobalBlinder.Create(rig.Camera);
        var avatar = PlayerAvatarFactory.Create(engine, root.Transform, headset: true);
        var player = root.AddComponent<PlayerCore>();
        player.AvatarManager = avatar;
        // The avatar needs the rig before it is placed, so this comes ahead of the height and
        // start position.
        avatar.Initialize(rig);
        rig.SetHeight(1.65f, false);
        avatar.SetPositionAndTransform(level.Settings.StartPosition, level.Settings.StartRotation);
        avatar.ShowAvatar(false);
        rig.InitializeAudioListener();

        context.AddInstaller(new MainCameraRigInstaller(rig));
        // The input rig hangs from the camera's parent, or from the camera itself when it has
        // none.
        context.AddInstaller(GameInputRig.Create(context, settings, rig.Camera.Transform.Parent ?? rig.Camera.Transform, rig.Camera));
        context.AddInstaller(new InputEventProviderInstaller(settings));
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            // Build created the avatar, so the container must not dispose it; the throw
            // calculators below are made and owned by the container.
            builder.RegisterInstance(avatar).As<IPlayerAvatarManager>().ExternallyOwned();
            builder.RegisterType<OVRPlayerThrowVelocityCalculatorsManager>().As<IPlayerThrowVelocityCalculatorsManager>().SingleInstance();
        }));

        var driver = context.CreateObject(nameof(AvatarCheckDriver)).AddComponent<AvatarCheckDriver>();
        driver.Shot = shot;
        var hint = context.CreateObject("Hint").AddComponent<ScreenText>();
        // The key help is left out for a named view, which keeps it off the screenshot.
        hint.Text = shot == AvatarCheckShot.None ? AvatarCheckDriver.KeyHelp : string.Empty;
        hint.Position = new System.Numerics.Vector2(12f, 10f);
        hint.FontSize = 18f;
        hint.Color = new Color(1f, 1f, 1f, 0.9f);
        if (shot != AvatarCheckShot.None)
        {
            // Only a named view feeds scripted input to the headset; otherwise the user's own
            // input is left alone.
            engine.GetDesktopHeadset().AddDriver(driver.Script);
        }
    }
}
