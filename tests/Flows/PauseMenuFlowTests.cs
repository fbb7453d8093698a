using System.Text.RegularExpressions;
using App.Dungeons;
using App.Magics.Players;
using App.Players;
using App.Players.UI.ModalViews.BattleEquipments;
using App.Players.UI.ModalViews.Inventories;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.Quests;
using App.Systems.Pause;
using Platform.Engine;
using Platform.XR;
using Vorlen.TestSupport;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// The pause menu in the running game: the menu button opens it in the cave, its pages run on the game's own player,
/// and a magic changed there fires once the pause is over.
/// </summary>
public sealed partial class PauseMenuFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_menu_button_pauses_the_cave_and_a_magic_changed_in_the_pause_fires_afterwards()
    {
        using var flow = ContinueSavedGameOwningTwoPrimaries();
        var states = flow.ApplicationBase.Resolve<PlayerStateManager>();
        var pause = flow.ApplicationBase.Resolve<PauseController>();
        var magic = flow.ApplicationBase.Resolve<PlayerMagicManager>();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var cave = flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave");
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(cave, CountingQuest.Create(flow.Host)), 0, null, false)));
        flow.StepUntil(() => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true }, 2000);
        Assert.Equal(PlayerState.Battle, states.CurrentState.CurrentValue);

        // In battle the dungeon's page shows, and its inventory button opens the item list on the consumables.
        var page = OpenPause(flow);
        Assert.True(flow.Host.Run(() => page.DungeonCanvasObject!.ActiveInHierarchy));
        flow.Click(page.DungeonInventoryButton!);
        flow.StepUntil(() => flow.TryFind<ItemCountListModalView>() is { GameObject.ActiveInHierarchy: true });
        flow.Click(flow.Find<ItemCountListModalView>().BackButton!);
        page = WaitForMainPage(flow);
        flow.Click(page.DungeonResumeButton!);
        flow.StepUntil(() => !pause.IsPaused.CurrentValue && flow.TryFind<PauseModalView>() is null);
        Assert.Equal(PlayerState.Battle, states.CurrentState.CurrentValue);

        // Outside battle the inventory leads to the battle equipment, where the primary magic is changed.
        flow.Host.Run(() => states.ChangeStateTo(PlayerState.Explore));
        page = OpenPause(flow);
        Assert.False(flow.Host.Run(() => page.DungeonCanvasObject!.ActiveInHierarchy));
        flow.Click(page.InventoryButton!);
        flow.StepUntil(() => flow.TryFind<InventoryModalView>() is { GameObject.ActiveInHierarchy: true });
        flow.Click(flow.Find<InventoryModalView>().BattleEquipmentButton!);
        flow.StepUntil(() => flow.TryFind<ChangeBattleEquipmentsModalView>() is { GameObject.ActiveInHierarchy: true });
        flow.Click(flow.Find<ChangeBattleEquipmentsModalView>().ChangeMagicButton!);
        flow.StepUntil(() => flow.TryFind<ChangeMagicModalView>() is { GameObject.ActiveInHierarchy: true });
        flow.Click(flow.Find<ChangeMagicModalView>().SpreadShotButton!);
        Assert.Equal(2, magic.MagicEquipManager.EquippedPrimaryMagic?.Id);

        // The menu button ends the pause from inside a page, and the next battle fires the new magic.
        PressMenu(flow);
        flow.StepUntil(() => !pause.IsPaused.CurrentValue && flow.TryFind<ChangeMagicModalView>() is null);
        var emitted = new List<int>();
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(magic.OnEmitMagic, m => emitted.Add(m.Id));
        flow.Host.Run(() => states.ChangeStateTo(PlayerState.Battle));
        flow.Step(5);
        flow.Host.Headset.SetTrigger(RawAxis1D.RIndexTrigger, 1f);
        flow.Host.StepSeconds(1.2);
        flow.Host.Headset.SetTrigger(RawAxis1D.RIndexTrigger, 0f);
        flow.Host.StepSeconds(0.6);
        Assert.Contains(2, emitted);
        Assert.DoesNotContain(1, emitted);
        Assert.Empty(flow.Failures);
    }

    private static PauseModalView OpenPause(TitleFlowHost flow)
    {
        PressMenu(flow);
        return WaitForMainPage(flow);
    }

    private static PauseModalView WaitForMainPage(TitleFlowHost flow)
    {
        flow.StepUntil(() => flow.TryFind<PauseModalView>() is { GameObject.ActiveInHierarchy: true });
        return flow.Find<PauseModalView>();
    }

    // A new game on slot 0, then its save given the fire ball and the spread shot as primaries, the fire ball equipped.
    private TitleFlowHost ContinueSavedGameOwningTwoPrimaries()
        => SavedGameFlow.Continue(_device, _fakes, static save => PrimaryMagic().Replace(MagicIds().Replace(save, "${1}1, 2, 15]", 1), "${1}1", 1));

    [GeneratedRegex(@"(\\?""playerMagicIds\\?""\s*:\s*\[)[^\]]*\]")]
    private static partial Regex MagicIds();

    [GeneratedRegex(@"(\\?""primaryMagicId\\?""\s*:\s*)0")]
    private static partial Regex PrimaryMagic();
}
