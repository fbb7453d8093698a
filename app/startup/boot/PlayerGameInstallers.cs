using App.Characters.Parameters;
using App.Enchants;
using App.Items.MasterData;
using App.Items.Vevevads.Data;
using App.Magics;
using App.Magics.Players;
using App.Players;
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Installers;
using App.Players.MoveSystems.Movers;
using App.Players.Parameters;
using App.UI.HUD;
using App.UltimateAbilities;
using App.Utilities.Extensions.Chronos;
using Autofac;
using Platform.Assets;
using Platform.Injection;

namespace App.Systems.Boot;

/// <summary>
/// The whole player of the running game, bound in the application base for the life of the process: locomotion, the
/// battle system, equipment, the magic and ultimate sides, parameters and enchants, hands and throws, and the HUD. The
/// player core takes them by injection and wires them at initialisation; the loaded save fills them.
/// </summary>
public static class PlayerGameInstallers
{
    /// <summary>Walking and turning while exploring and in sequences, where the player's own parameters do not apply.</summary>
    public static readonly PlayerMoverSceneParameters SceneParameters = new(
        new CharacterParameter(100f, 2.2f, 1.5f, 1f, 1f, 1f),
        new CharacterParameter(100f, 1.2f, 1.5f, 1f, 1f, 1f));

    // The hands act for the player: what they hold and break, inject or throw is credited to her attacker.
    private static readonly Autofac.Core.Parameter HandsOwner = new Autofac.Core.ResolvedParameter(
        static (p, _) => p.ParameterType == typeof(App.Attackers.IAttacker),
        static (_, c) => c.Resolve<App.Players.BattleSystems.PlayerAttackerManager>().CastedAttacker);

    /// <param name="magicDatabase">Loaded by the caller: it is the largest of these loads, so the base gives it a frame of its own.</param>
    public static IReadOnlyList<Installer> All(AssetDatabase assets, InjectSettings settings, MagicDatabase magicDatabase)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(magicDatabase);
        var headset = settings.InputEventProvider == InputEventProviderType.OVR;
        var vevevads = App.Items.Vevevads.Data.VevevadDatabase.Load(assets);
        var items = App.Items.MasterData.ItemDatabase.Load(assets);
        return
        [
            new SlowMotionDatabaseInstaller(App.Chronos.SlowMotionDatabase.Load(assets)),
            new SlowMotionControllerInstaller(),
            new MagicDatabaseInstaller(magicDatabase),
            new UltimateAbilityDatabaseInstaller(UltimateAbilityDatabase.Load(assets)),
            new PlayerEquipmentInstaller(),
            new PlayerInstaller(SceneParameters),
            new PlayerMagicInstaller(settings),
            new PlayerUltimateAbilityInstaller(settings),
            new PlayerHudViewSystemInstaller(),
            new App.Talks.FreeTalks.PlayerFreeTalkInstaller(),
            new App.Items.Installers.ItemDatabaseInstaller(items),
            new App.Items.Installers.VevevadDatabaseInstaller(vevevads),
            new App.Items.Installers.PlayerItemInstaller(headset),
            new DelegateInstaller(builder =>
            {
                builder.RegisterType<PlayerParameterManagerController>().AsSelf().SingleInstance();
                builder.RegisterType<PlayerEnchantManager>().AsSelf().SingleInstance();
                builder.RegisterType<PlayerInfoManager>().AsSelf().As<IPlayerInfoManager>().SingleInstance();
                builder.RegisterType<App.Players.Vevevads.PlayerVevevadBuffManager>().AsSelf().As<IPlayerVevevadBuffManager>().SingleInstance();
                if (headset)
                {
                    builder.RegisterType<OVRFingerPatternDetector>().As<IFingerPatternDetector>().SingleInstance();

                    // The headset's throws are measured in the headset rig's tracking space; the debug flavour's desktop rig has none.
                    builder.Register<IPlayerThrowVelocityCalculatorsManager>(static c => c.Resolve<IMainCameraRig>() is VRMainCameraRig
                            ? new OVRPlayerThrowVelocityCalculatorsManager(c.Resolve<IMainCameraRig>(), c.Resolve<Platform.XR.IXRTracking>())
                            : new PCPlayerThrowVelocityCalculatorsManager(c.Resolve<IPlayerAvatarManager>()))
                        .SingleInstance();
                    builder.RegisterType<VRPlayerGrabberManager>().AsSelf().As<IPlayerGrabberManager>().WithParameter(HandsOwner).SingleInstance();
                }
                else
                {
                    builder.RegisterType<PCFingerPatternDetector>().As<IFingerPatternDetector>().SingleInstance();
                    builder.RegisterType<PCPlayerThrowVelocityCalculatorsManager>().As<IPlayerThrowVelocityCalculatorsManager>().SingleInstance();
                    builder.RegisterType<PCPlayerGrabberManager>().AsSelf().As<IPlayerGrabberManager>().WithParameter(HandsOwner).SingleInstance();
                }
            }),
        ];
    }
}
