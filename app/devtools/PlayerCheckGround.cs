using App.Characters.Parameters;
using App.Enchants;
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Installers;
using App.Players.MoveSystems.Movers;
using App.Players.DevelopUtilities;
using App.Players.Parameters;
using App.Scenes.CheckBattle.Players;
using App.Scenes.CheckPlayer.Installers;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Boot;
using App.Systems.Inputs;
using App.Systems.Inputs.Vibrations;
using App.Systems.Options;
using App.Systems.Pause;
using App.Systems.SystemData.Repositories;
using App.Magics;
using App.UltimateAbilities;
using App.Utilities.Extensions.Chronos;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.XR;

namespace App.DevTools;

/// <summary>
/// The player check ground: a lit, fogged arena with walls, a step, a slope, floors for the holoport, a bottle and a
/// box to pick up, and a training post that shoots slow bolts while she fights. The whole player stands in it, in
/// every state: she enters exploring, F2 switches between exploring and battle, and after a defeat Escape or button One
/// stands her up again, as in the battle check. The player check's manager and mover initializer bring her up.
/// The title's options (move scheme, turning, vignette, height, sitting) apply. Opened with "--player-check", optionally
/// naming a view it sets up by itself (then the stored options are read but never written).
/// </summary>
public static class PlayerCheckGround
{
    public const string Name = "PlayerCheckGround";
    public const string LevelAddress = "levels/player_check_ground";

    /// <summary>The walking and turning speeds of exploring and of sequences here.</summary>
    public static readonly PlayerMoverSceneParameters SceneParameters = new(
        new CharacterParameter(100f, 2.2f, 1.5f, 1f, 1f, 1f),
        new CharacterParameter(100f, 1.2f, 1.5f, 1f, 1f, 1f));

    public static SceneBuilder Builder(PlayerCheckShot shot) => new LevelSceneBuilder(LevelAddress, (context, level, root) => Build(context, level, root, shot));

    private static void Build(SceneBuildContext context, Level level, GameObject root, PlayerCheckShot shot)
    {
        var engine = context.Engine;
        CheckSceneLanguage.ApplySaved(engine);
        App.Dungeons.DungeonAreaScene.ApplyLook(level.Settings, root);
        var assets = engine.Assets;
        var settings = new InjectSettings
        {
            InputEventProvider = InputEventProviderType.OVR,
            MainCameraRig = MainCameraRigType.VR,
            SystemDataRepository = SystemDataRepositoryType.ES3,

            // The game's own parameters by difficulty; the rest of the player from the developers' dummy data.
            PlayerParameterRepository = App.Players.Repositories.Parameters.PlayerParameterRepositoryType.Production,
            PlayerEquipmentLevelRepository = App.Players.Repositories.EquipmentLevels.PlayerEquipmentLevelRepositoryType.Dummy,
        };
        CommonApplicationBaseScene.AddSaveDataAssets(context);
        var player = CommonApplicationBaseScene.Player(context, settings);
        var rig = player.AvatarManager.MainCameraRig;
        rig.Camera.BackgroundColor = level.Settings.SkyHorizonColor ?? new Color(0.6f, 0.7f, 0.8f);
        rig.InitializeAudioListener();
        var camera = rig.Camera;
        context.AddInstaller(GameInputRig.Create(context, settings, camera.Transform.Parent ?? camera.Transform, camera));
        context.AddInstaller(new InputEventProviderInstaller(settings));
        context.AddInstaller(new ControllerVibratorInstaller(settings));
        if (shot == PlayerCheckShot.None)
        {
            context.AddInstaller(new SystemDataRepositoryInstaller(settings));
        }

        context.AddInstaller(new SettingsManagerInstaller());
        context.AddInstaller(new DifficultyPlayerParameterDefinesInstaller(DifficultyPlayerParameterDefines.Load(assets)));
        context.AddInstaller(new EquipmentDatabaseInstaller(EquipmentDatabase.Load(assets)));
        context.AddInstaller(new EquipmentLevelUpCostDatabaseInstaller(EquipmentLevelUpCostDatabase.Load(assets)));
        foreach (var installer in PlayerRepositoryInstallers.All(settings))
        {
            context.AddInstaller(installer);
        }

        context.AddInstaller(new SlowMotionDatabaseInstaller(App.Chronos.SlowMotionDatabase.Load(assets)));
        context.AddInstaller(new SlowMotionControllerInstaller());
        context.AddInstaller(new PlayerEquipmentInstaller());
        context.AddInstaller(new PlayerInstaller(SceneParameters));
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            builder.RegisterInstance(player).AsSelf().As<IPlayerCore>().ExternallyOwned();
            if (shot != PlayerCheckShot.None)
            {
                // A view sets options up for its picture; the developer's stored options stay as they were.
                builder.RegisterType<DummySystemDataRepository>().As<ISystemDataRepository>().SingleInstance();
            }

            builder.RegisterType<PauseController>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerParameterManagerController>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerEnchantManager>().AsSelf().SingleInstance();
            builder.RegisterType<UnarmedMagicManager>().AsSelf().As<IPlayerMagicManager>().SingleInstance();
            builder.RegisterType<UnarmedUltimateAbilityManager>().AsSelf().As<IPlayerUltimateAbilityManager>().SingleInstance();
            builder.RegisterType<App.Players.Avatars.Hands.OVRFingerPatternDetector>().As<App.Players.Avatars.Hands.IFingerPatternDetector>().SingleInstance();
            builder.RegisterType<OVRPlayerThrowVelocityCalculatorsManager>().As<IPlayerThrowVelocityCalculatorsManager>().SingleInstance();
            builder.RegisterType<VRPlayerGrabberManager>().AsSelf().As<IPlayerGrabberManager>().SingleInstance();
        }));

        // The player check's manager wires her anew; the mover initializer places, shows and loads her, exploring.
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            builder.BindFromNewTemplate<BgmManager>(CommonApplicationBaseInstaller.TemplateOf<BgmManager>());
            builder.Register(c => c.Resolve<BgmManager>()).As<IBgmManager>().ExternallyOwned();
        }));
        CheckPlayerInstaller.Install(context);
        var initializer = context.CreateObject(nameof(PlayerMoverInitializer)).AddComponent<PlayerMoverInitializer>();
        initializer.InitialPosition = level.Settings.StartPosition;
        initializer.InitialRotation = CheckBattlePlayerManager.EulerDegreesOf(level.Settings.StartRotation);
        initializer.IsUseMagic = false;

        var director = context.CreateObject(nameof(PlayerCheckGroundDirector)).AddComponent<PlayerCheckGroundDirector>();
        director.Shot = shot;
        director.Initializer = initializer;
        var hint = CheckCaption.Create(context, 18f, "Hint");
        hint.Color = new Color(1f, 1f, 1f, 0.92f);
        director.Hint = hint;
        if (shot != PlayerCheckShot.None)
        {
            engine.GetDesktopHeadset().AddDriver(director.Script);
        }
    }
}
