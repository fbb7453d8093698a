using System.Numerics;
using App.Magics;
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
public sealed class MenuFlowTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_primary_magic_chosen_in_the_change_magic_page_is_the_one_the_next_emitter_fires()
    {
        _rig.Equipment.EquipmentRepository.Owned = [new(5), new(10)];
        _rig.Equipment.EquipmentRepository.Current = new(0, 5, 10);
        _rig.MagicRepository.Owned = [1, 3, 10, 11, 12];
        _rig.MagicRepository.Equipped = new(3, [10, 11]);
        _rig.Load();
        using var pause = new CancellationTokenSource();
        var inventory = _rig.InventoryMenu();
        var run = _rig.Host.Run(() => inventory.StartModalTask(_rig.Layer, pause.Token));
        _rig.Host.Step();

        _rig.Press(_rig.Showing<InventoryModalView>(), "BattleEquipmentButton");
        _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), "ChangeMagicButton");
        var page = _rig.Showing<ChangeMagicModalView>();
        _rig.Press(page, "FireBallButton");
        _rig.Press(page, "Skill2Button");
        _rig.Press(page, "MagicShieldButton");
        _rig.Press(page, "BackButton");
        _rig.Press(_rig.Showing<ChangeBattleEquipmentsModalView>(), "ExitButton");
        _rig.Press(_rig.Showing<InventoryModalView>(), "ExitButton");
        _rig.Host.Await(run, maxFrames: 2);
        Assert.False(_rig.Layer.IsSessionOpen);

        // Entering battle builds the emitters from the loadout; the primary trigger then fires the new magic.
        var primary = _rig.MagicEquip.EquippedPrimaryMagic!;
        Assert.Equal([10, 12], _rig.MagicEquip.EquippedSkillMagics.Select(m => m!.Id));
        var emitted = new List<int>();
        var trigger = new ScriptedTrigger();
        using var emitter = _rig.Host.Run(() =>
        {
            var built = primary.GetEmitterBy(1);
            built.Initialize([Muzzle()], InfinityMagicEmitterMagazine.Default, trigger, new App.Players.Avatars.NPCThrowVelocityCalculator(), _rig.Equipment.Owner, null, null);
            built.OnEmitMagic.Subscribe(e => emitted.Add(e.MasterData.Id));
            built.Activate();
            return built;
        });
        trigger.Press();
        _rig.Host.Step(3);
        trigger.Release();
        _rig.Host.Step(3);

        Assert.Equal(1, primary.Id);
        Assert.NotEmpty(emitted);
        Assert.All(emitted, id => Assert.Equal(1, id));
    }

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
