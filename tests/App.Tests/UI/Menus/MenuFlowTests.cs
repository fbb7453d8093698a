/*
 * Presses through the inventory menu's pages with the mouse and then checks which magic id is
 * fired, so that the path from page to loadout to emitter is tested as a whole. The first test
 * runs over MenuRig and builds an emitter from the equipped primary by hand. The second wires the
 * same page controllers over PlayerMagicRig's inventory and equip manager and fires with the magic
 * key. In both, the menu task is started, one frame is stepped, the pages are closed from the
 * innermost out, and the task is waited for before anything fires.
 */
using System.Numerics;
using App.Magics;
using App.Players;
using App.Systems.Inputs;
using App.Players.Equipments;
using App.Players.UI.ModalViews.ItemInventoryMenu;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.Tests.Core;
using App.Tests.Equipment;
using App.UI.Equipments;
using App.UI.Menus;
using App.UI.Modals;
using App.UltimateAbilities;
using Platform.Rendering;
using Platform.UI;
using App.Magics.Reticles;
using App.Players.UI.ModalViews.BattleEquipments;
using App.Players.UI.ModalViews.Inventories;
using App.Tests.Magic;
using Platform.Engine;
using R3;

namespace App.Tests.UI.Menus;

/// <summary>
/// From the inventory page the pause menu opens, through the battle equipment to the change-magic page and back out:
/// the loadout chosen there is what the gauntlet fires next.
/// </summary>
[Collection(PointQuakeCollection.Name)]
public sealed class MenuFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a loadout set in one test does not
    /// reach the other.
    /// </summary>
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_primary_magic_chosen_in_the_change_magic_page_is_the_one_the_next_emitter_fires()
    {
        // The repositories are filled before Load, because the managers read them there.
        _rig.Equipment.EquipmentRepository.Owned = [new(5), new(10)];
        _rig.Equipment.EquipmentRepository.Current = new(0, 5, 10);
        _rig.MagicRepository.Owned = [1, 3, 10, 11, 12];
        // Starts with primary 3 and skills 10 and 11, so both changes made below can be seen: the
        // primary becomes 1 and the second skill becomes 12.
        _rig.MagicRepository.Equipped = new(3, [10, 11]);
        _rig.Load();
        using var pause = new CancellationTokenSource();
        var inventory = _rig.InventoryMenu();
        // The task ends when the inventory page is closed, so it is kept here and waited for after
        // the last press. Waiting at this point would block, as nothing would press the buttons.
        var run = _rig.Host.Run(() => inventory.StartModalTask(_rig.Layer, pause.Token));
        _rig.Host.Step();

        _rig.Press(_rig.Showing<InventoryModalView>(), "BattleEquipmentButton");
        _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), "ChangeMagicButton");
        // One view serves the four presses that follow, because the page stays open until
        // BackButton.
        var page = _rig.Showing<ChangeMagicModalView>();
        _rig.Press(page, "FireBallButton");
        // Selects the slot that the next press fills: MagicShieldButton then puts 12 where 11 was,
        // and the first skill stays 10.
        _rig.Press(page, "Skill2Button");
        _rig.Press(page, "MagicShieldButton");
        _rig.Press(page, "BackButton");
        // Each Showing looks the page up again and throws if it is not shown, so these lines also
        // check that every exit leads back to the page before it.
        _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), "ExitButton");
        _rig.Press(_rig.Showing<InventoryModalView>(), "ExitButton");
        // The last ExitButton must end the task within two frames; the layer's session must be
        // closed by then too.
        _rig.Host.Await(run, maxFrames: 2);
        Assert.False(_rig.Layer.IsSessionOpen);

        // Entering battle builds the emitters from the loadout; the primary trigger then fires the new magic.
        var primary = _rig.MagicEquip.EquippedPrimaryMagic!;
        Assert.Equal([10, 12], _rig.MagicEquip.EquippedSkillMagics.Select(m => m!.Id));
        var emitted = new List<int>();
        var trigger = new ScriptedTrigger();
        // Built inside Host.Run because Muzzle creates game objects. The emitter is a using local,
        // so it is disposed before xUnit disposes the rig that it runs on.
        using var emitter = _rig.Host.Run(() =>
        {
            var built = primary.GetEmitterBy(1);
            built.Initialize([Muzzle()], InfinityMagicEmitterMagazine.Default, trigger, new App.Players.Avatars.NPCThrowVelocityCalculator(), _rig.Equipment.Owner, null, null);
            // Subscribed before Activate, so that no emission can come before the listener.
            built.OnEmitMagic.Subscribe(e => emitted.Add(e.MasterData.Id));
            built.Activate();
            return built;
        });
        // Frames are stepped both with the trigger held and after its release, so a magic emitted
        // at either moment is recorded.
        trigger.Press();
        _rig.Host.Step(3);
        trigger.Release();
        _rig.Host.Step(3);

        Assert.Equal(1, primary.Id);
        // Needed beside the next check, since Assert.All passes on an empty list.
        Assert.NotEmpty(emitted);
        Assert.All(emitted, id => Assert.Equal(1, id));
    }

    [Fact]
    public void Over_the_player_s_own_magic_manager_the_next_battle_fires_the_primary_chosen_from_the_inventory_page()
    {
        // The player starts with magic 1 loaded; the menu has to change that to 2 for the final
        // check to pass.
        using var player = new App.Tests.Magic.Player.PlayerMagicRig([App.Tests.Magic.Player.PlayerMagicFixtures.Shot(1, 5), App.Tests.Magic.Player.PlayerMagicFixtures.Shot(2, 5)]);
        player.Load(1);
        var host = player.Magic.Host;
        var strings = MenuDialogStrings.Load(host.Engine.Assets);
        var laser = new PCLaserBeamController();
        // Camera and modal are assigned inside the Run call below, where game objects may be
        // created, and used after it.
        Camera camera = null!;
        PlayerModal modal = null!;
        host.Run(() =>
        {
            camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            modal = ModalTestKit.Create(host, camera, laser, out _);
            host.Engine.GetUISystem();
            App.Systems.GameMaster.Instance.CurrentLocale = App.Localizations.LocaleType.English;
        });
        // Load(1) ran before this list was set, so the manager loads again; otherwise magic 2
        // would not be there to choose.
        player.Repository.Owned = [1, 2];
        player.Run(player.Manager.LoadByProvider());

        // The pages the player does not open here stand on empty equipment and abilities.
        var equipment = new PlayerEquipmentInventory(new EquipmentDatabase(), new FakeEquipmentRepository());
        var current = new PlayerCurrentEquipmentManager(player.Avatar, equipment, new FakeEquipmentRepository(), player.Parameters, player.Levels);
        var info = new PlayerInfoManager(new MenuRig.StoneRepository());
        using var ultimates = new UltimateAbilityDatabase(null);
        var ultimateEquip = new PlayerUltimateAbilityEquipManager(ultimates, new MenuRig.FakeUltimates());
        // The magic page gets player.Inventory and player.EquipManager, the player's own objects.
        // That is what carries a choice made on the page to the magic the player fires.
        var battle = new ChangeBattleEquipmentsModalController(
            new ModalViewTemplate<ChangeBattleEquipmentsModalView>(BattleEquipmentLayout.ChangeBattleEquipmentsModalView(strings)),
            new EquipmentModalController(equipment, current, new ModalViewTemplate<ChangeEquipmentModalView>(BattleEquipmentLayout.ChangeEquipmentModalView(strings))),
            new EnhanceEquipmentsModalController(equipment, player.Levels, new PlayerEquipmentEnhanceManager(player.Levels, EquipmentLevelUpCostDatabase.Load(host.Engine.Assets), info, current), info,
                new ModalViewTemplate<EnhanceEquipmentsModalView>(BattleEquipmentLayout.EnhanceEquipmentsModalView(strings))),
            new ChangeMagicModalController(new ModalViewTemplate<ChangeMagicModalView>(BattleEquipmentLayout.ChangeMagicModalView(strings)), player.Inventory, player.EquipManager),
            new ChangeUltimateAbilitiesModalController(ultimates, new PlayerUltimateAbilityInventory(ultimates, new MenuRig.FakeUltimates()), ultimateEquip,
                new ModalViewTemplate<ChangeUltimateAbilitiesModalView>(BattleEquipmentLayout.ChangeUltimateAbilitiesModalView(strings))),
            new MenuRig.Locks());
        var inventory = new InventoryModalController(battle, new ItemInventoryMenuModalController(
            new ModalViewTemplate<ItemCountListModalView>(ItemInventoryListLayout.ItemCountListModalView(strings)), new MenuRig.StandInItems()),
            new ModalViewTemplate<InventoryModalView>(InventoryLayout.InventoryModalView(strings)));
        var layer = modal.PauseViewController;
        // Finds the page by type at each press, so it fails at First when the expected page is not
        // shown. Single then demands exactly one button of that name, inactive ones included.
        void Press<T>(string button)
            where T : Component
        {
            var view = layer.UICanvas!.GetComponentsInChildren<T>(includeInactive: false).First();
            var target = view.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == button);
            UiPointer.Press(host, camera, target.GetComponentInParent<Canvas>()!, target);
        }

        var run = host.Run(() => inventory.StartModalTask(layer, CancellationToken.None));
        host.Step();
        Press<InventoryModalView>("BattleEquipmentButton");
        Press<ChangeBattleEquipmentsModalView>("ChangeMagicButton");
        Press<ChangeMagicModalView>("SpreadShotButton");
        Press<ChangeMagicModalView>("BackButton");
        Press<ChangeBattleEquipmentsModalView>("ExitButton");
        Press<InventoryModalView>("ExitButton");
        // Waits for the menu to end before the manager is activated, so the choice is final when
        // firing starts.
        player.Run(run);

        player.Manager.Activate();
        player.Hold(player.Keys.Magic1, 0.1);

        // The list must be exactly [2]: a second shot during the hold fails it just as a shot of
        // magic 1 does.
        Assert.Equal([2], player.Emitted.Select(m => m.Id));
        current.Dispose();
        info.Dispose();
        ultimateEquip.Dispose();
    }

    /// <summary>
    /// Makes a muzzle with its reticle manager on one object. The three reticles are set before
    /// Initialize, and the finished manager is then given to the muzzle. Call it inside Host.Run,
    /// as the first test does.
    /// </summary>
    private static MagicMuzzle Muzzle()
    {
        var go = new GameObject("Muzzle");
        go.Transform.Position = new Vector3(0f, 1.2f, 0f);
        var muzzle = go.AddComponent<MagicMuzzle>();
        var reticles = go.AddComponent<MagicReticleManager>();
        reticles.LineMagicReticle = go.AddComponent<NPCLineMagicReticle>();
        reticles.LockOnMagicReticle = go.AddComponent<NPCLockOnMagicReticle>();
        reticles.ChangableByMagicReticle = go.AddComponent<NPCChangableByMagicReticle>();
        reticles.Initialize(null);
        muzzle.ReticleManager = reticles;
        return muzzle;
    }
}
