using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.DevTools;
using App.Magics;
using App.Players.Avatars.Cartridges;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Systems.Boot;
using App.UI.HUD;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.UI.Hud;

/// <summary>
/// A headless game with the player's rig and the HUD made from its template, fed by the HUD check's stand-in player
/// (maximum health 100, six cartridges, the fire ball with two skills, items set by each test). The boss bars and
/// the toasts hear a broker of the scene's own, so tests running side by side do not hear each other.
/// </summary>
internal sealed class HudScene : IDisposable
{
    public const int FireBallId = 1;
    public const int ThunderDomeId = 10;
    public const int HomingId = 14;

    public HudScene(int width = 1280, int height = 720)
    {
        Host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.Width = width;
            o.Height = height;
        });
        Host.Run(() =>
        {
            Scene = Host.Engine.Scenes.CreateScene("Hud");
            Rig = PCMainCameraRig.Create(new GameObject("Rig"));
            ViewSystem = Host.Engine.ProjectContext.Resolve<IInstantiator>().Instantiate(PlayerHudLayout.Template()).GetComponent<PlayerHUDViewSystem>()!;
            foreach (var boss in ViewSystem.GetComponentsInChildren<PlayerHUDBossHpViewComponent>(includeInactive: true))
            {
                boss.Broker = Broker;
            }

            foreach (var actor in ViewSystem.GetComponentsInChildren<ActorToastMessageViewerComponent>(includeInactive: true))
            {
                actor.Broker = Broker;
            }

            foreach (var system in ViewSystem.GetComponentsInChildren<SystemToastMessageViewerComponent>(includeInactive: true))
            {
                system.Broker = Broker;
            }

            Hud = new PlayerHUDSystem(ViewSystem, Rig);
            // A gauntlet with more cartridges than the HUD's six cells.
            var avatar = HudCheckAvatar.Create(new GameObject("Avatar"), Rig, 9);
            Cartridges = avatar.Cartridges();
            Player = new HudCheckPlayer(avatar, new CharacterParameter(100f, 1f, 1f, 1f, 1f, 1f));
            Magics = MagicDatabase.Load(Host.Engine.Assets, MagicFamilies.CreateRegistry());
            Player.Battle.EquippedPrimaryMagic = Magics.GetItemById(FireBallId);
            Hud.ProvidePlayerCore(Player);
        });
    }

    public GameHost Host { get; }

    public TaskMessageBroker Broker { get; } = new();

    public Scene Scene { get; private set; } = null!;

    public PCMainCameraRig Rig { get; private set; } = null!;

    public PlayerHUDViewSystem ViewSystem { get; private set; } = null!;

    public PlayerHUDSystem Hud { get; private set; } = null!;

    public HudCheckPlayer Player { get; private set; } = null!;

    public HandCartridgesManager Cartridges { get; private set; } = null!;

    public MagicDatabase Magics { get; private set; } = null!;

    public T Component<T>()
        where T : Component
        => ViewSystem.GetComponentsInChildren<T>(includeInactive: true).Single();

    public T[] Components<T>()
        where T : Component
        => ViewSystem.GetComponentsInChildren<T>(includeInactive: true);

    /// <summary>A real shield of the equipment data (the standard one unless told), full.</summary>
    public Shield NewShield(int equipmentId = 10) => Host.Run(() =>
    {
        var data = (ShieldMasterData)EquipmentDatabase.Load(Host.Engine.Assets).GetEquipmentById(equipmentId)!;
        var failBack = new GameObject("FailBack").AddComponent<DamageablePoint>();
        return new Shield(data, new ShieldOwnerInfo(new PlayerAttacker(14, 18, null), failBack), 1);
    });

    /// <summary>Switches the HUD and lets a frame pass, as the game would before anyone looks.</summary>
    public void Show(PlayerHUDViewState state)
    {
        Host.Run(() => Hud.ChangeStateTo(state));
        Host.Step();
    }

    public void Publish<T>(T message) => Host.Run(() => Broker.PublishAsync(message).AsTask().GetAwaiter().GetResult());

    public void Dispose()
    {
        Host.Run(() =>
        {
            Player.Dispose();
            Magics.Dispose();
        });
        Broker.Dispose();
        Host.Dispose();
    }
}
