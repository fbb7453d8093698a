/*
 * Checks which canvas, page and buttons the pause menu shows and how a pause ends. A test sets the
 * player state, the ordered quest or the dungeon on the rig, calls Open, presses buttons by name,
 * then reads back the page, the pause layer and the controller. State changes and pause calls run
 * inside Host.Run, and Step advances the game so that closing and reopening can finish before the
 * asserts. When a pause has ended, IsPaused, the layer's session and IsRunningPauseModalTask must
 * all be down together, otherwise the next pause could not open the menu.
 */
using App.Players;
using App.Systems;
using App.Systems.Pause;

namespace App.Tests.UI.Pause;

public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each data row, so no row sees a state, quest or
    /// open page left by another.
    /// </summary>
    private readonly PauseMenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The training stage flag makes a battle use the canvases of exploring: Battle with a quest
    /// gives DungeonCanvas, but with the flag set it gives QuestCanvas, or CommonCanvas when
    /// nothing is ordered.
    /// </summary>
    [Theory]
    // player state, quest ordered, battle training stage -> canvas shown
    [InlineData(PlayerState.Explore, false, false, "CommonCanvas")]
    [InlineData(PlayerState.Explore, true, false, "QuestCanvas")]
    [InlineData(PlayerState.Battle, false, false, "DungeonCanvas")]
    [InlineData(PlayerState.Battle, true, false, "DungeonCanvas")]
    [InlineData(PlayerState.Battle, true, true, "QuestCanvas")]
    [InlineData(PlayerState.Battle, false, true, "CommonCanvas")]
    public void The_page_follows_the_player_state_and_the_ordered_quest_and_shows_the_quest_only_when_one_is_ordered(PlayerState state, bool ordered, bool trainingStage, string canvas)
    {
        _rig.Game.Host.Run(() => _rig.States.ChangeStateTo(state));
        // The quest and the flag are set before Open because the canvas is chosen for the page
        // that Open shows.
        _rig.Quests.OrderingQuestMasterData = ordered ? StandInQuests.Quest("The old mine") : null;
        _rig.Controller.UpdateShouldForceShowExploreMenu(trainingStage);

        _rig.Open();

        Assert.Equal(canvas, _rig.ShownCanvas());
        var information = _rig.MainPage!.QuestInformationView!;
        // The quest information depends on the order alone, not on the canvas: the row Battle,
        // true, false expects DungeonCanvas and still an active information object.
        Assert.Equal(ordered, information.GameObject.ActiveSelf);
        if (ordered)
        {
            Assert.Equal("The old mine", information.TitleText!.Content);
        }

        Assert.True(_rig.Controller.IsRunningPauseModalTask);
    }

    /// <summary>
    /// Saving is offered in one row only, exploring without a quest. A null means that the opened
    /// page has no saving choice to report, which differs from false, where the settings open with
    /// saving withheld.
    /// </summary>
    [Theory]
    // player state, quest ordered, button -> page opened, saving offered
    [InlineData(PlayerState.Explore, false, "StatusButton", "parameters", null)]
    [InlineData(PlayerState.Explore, false, "InventoryButton", "inventory", null)]
    [InlineData(PlayerState.Explore, false, "SystemButton", "settings", true)]
    [InlineData(PlayerState.Explore, true, "QuestStatusButton", "parameters", null)]
    [InlineData(PlayerState.Explore, true, "QuestInventoryButton", "inventory", null)]
    [InlineData(PlayerState.Explore, true, "QuestSystemButton", "settings", false)]
    [InlineData(PlayerState.Battle, false, "DungeonStatusButton", "parameters", null)]
    [InlineData(PlayerState.Battle, false, "DungeonInventoryButton", "items", null)]
    [InlineData(PlayerState.Battle, false, "DungeonSystemButton", "settings", false)]
    public void Each_button_opens_its_page_on_the_pause_layer_and_the_main_page_opens_again_when_it_ends(PlayerState state, bool ordered, string button, string page, bool? allowSave)
    {
        _rig.Game.Host.Run(() => _rig.States.ChangeStateTo(state));
        _rig.Quests.OrderingQuestMasterData = ordered ? StandInQuests.Quest("The old mine") : null;
        _rig.Open();

        _rig.Press(button);

        // Comparing the whole list also catches a page opened twice or a second page opened along
        // with the expected one.
        Assert.Equal([page], _rig.Pages.Opened);
        Assert.True(_rig.Pages.IsOpen);
        // The main page is gone while another page is open, yet the controller still counts as
        // running, since the same pause goes on.
        Assert.Null(_rig.MainPage);
        Assert.Equal(allowSave, _rig.Pages.LastAllowSave);
        Assert.True(_rig.Controller.IsRunningPauseModalTask);

        // End without a state means going back, so the loop shows the main page again. The steps
        // give the ended page time to close and the new main page time to open.
        _rig.Game.Host.Run(() => _rig.Pages.End());
        _rig.Game.Host.Step(2);

        Assert.NotNull(_rig.MainPage);
        Assert.True(_rig.Pause.IsPaused.CurrentValue);
    }

    /// <summary>
    /// The three canvases have their own resume buttons, so each row needs the state and quest that
    /// bring its canvas up.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Explore, false, "ResumeButton")]
    [InlineData(PlayerState.Explore, true, "QuestResumeButton")]
    [InlineData(PlayerState.Battle, false, "DungeonResumeButton")]
    public void Resume_ends_the_pause_and_closes_the_menu(PlayerState state, bool ordered, string button)
    {
        _rig.Game.Host.Run(() => _rig.States.ChangeStateTo(state));
        _rig.Quests.OrderingQuestMasterData = ordered ? StandInQuests.Quest("The old mine") : null;
        _rig.Open();

        _rig.Press(button);
        _rig.Game.Host.Step();

        Assert.False(_rig.Pause.IsPaused.CurrentValue);
        Assert.False(_rig.Layer.IsSessionOpen);
        Assert.False(_rig.Controller.IsRunningPauseModalTask);
    }

    [Fact]
    public void The_return_to_the_title_confirmed_in_the_settings_ends_the_pause()
    {
        _rig.Open();
        _rig.Press("SystemButton");

        // ShouldExit is the page's way of saying that the whole pause must end, where a plain End
        // would bring back the main page.
        _rig.Game.Host.Run(() => _rig.Pages.End(PauseModalState.ShouldExit));
        _rig.Game.Host.Step(2);

        Assert.False(_rig.Pause.IsPaused.CurrentValue);
        Assert.False(_rig.Layer.IsSessionOpen);
        Assert.Equal(["settings"], _rig.Pages.Opened);
    }

    /// <summary>
    /// The null row presses nothing and so covers the main page itself; the others leave a page
    /// opened from it on the layer.
    /// </summary>
    [Theory]
    [InlineData("StatusButton")]
    [InlineData("InventoryButton")]
    [InlineData("SystemButton")]
    [InlineData(null)]
    public void Ending_the_pause_closes_the_page_that_is_open(string? button)
    {
        _rig.Open();
        if (button is not null)
        {
            _rig.Press(button);
        }

        // The pause is ended from outside, not by a button, so the open page has to be closed by
        // the menu's reaction to the pause.
        _rig.Game.Host.Run(_rig.Pause.ExitPause);
        _rig.Game.Host.Step(2);

        Assert.False(_rig.Pages.IsOpen);
        Assert.False(_rig.Layer.IsSessionOpen);
        Assert.False(_rig.Controller.IsRunningPauseModalTask);
    }

    /// <summary>
    /// Chapter index 0 hides the button even when leaving is allowed, and a refusal hides it in
    /// chapter 3 too. Both conditions must hold before the dungeon kind decides which button
    /// appears.
    /// </summary>
    [Theory]
    // chapter index, leaving allowed, dungeon kind -> the leave button shown (none when null)
    [InlineData(3, true, DungeonType.Common, "DungeonExitButton")]
    [InlineData(3, true, DungeonType.Endless, "EndlessDungeonRetireButton")]
    [InlineData(3, true, DungeonType.Tailor, "TailorDungeonRetireButton")]
    [InlineData(0, true, DungeonType.Common, null)]
    [InlineData(3, false, DungeonType.Common, null)]
    [InlineData(3, false, DungeonType.Endless, null)]
    public void In_a_dungeon_at_most_the_leave_button_of_its_kind_shows_and_only_while_leaving_is_allowed_past_the_first_chapter(int chapter, bool canRetire, DungeonType kind, string? shown)
    {
        // The dungeon kind is handed over when a rig is built, so this test needs its own rig in
        // place of the shared field.
        using var rig = new PauseMenuRig(() => kind);
        rig.Game.Host.Run(() =>
        {
            GameMaster.Instance.CurrentChapterIndex = chapter;
            rig.States.ChangeStateTo(PlayerState.Battle);
        });
        rig.Dungeon.SetCanRetire(canRetire);

        rig.Open();

        string[] leaves = ["DungeonExitButton", "EndlessDungeonRetireButton", "TailorDungeonRetireButton"];
        // Intersect drops resume, status and the other buttons, leaving the leave buttons alone.
        // With Endless the result must be exactly the Endless one, and with null it must be empty.
        Assert.Equal(shown is null ? [] : [shown], rig.ShownButtons().Intersect(leaves));
    }

    [Fact]
    public void The_leave_button_follows_whether_leaving_is_allowed_while_the_page_is_open()
    {
        _rig.Game.Host.Run(() =>
        {
            GameMaster.Instance.CurrentChapterIndex = 5;
            _rig.States.ChangeStateTo(PlayerState.Battle);
        });
        _rig.Dungeon.SetCanRetire(false);
        _rig.Open();
        Assert.DoesNotContain("DungeonExitButton", _rig.ShownButtons());

        // The permission changes with the page already open and nothing is reopened or stepped, so
        // the button has to react to the change itself.
        _rig.Game.Host.Run(() => _rig.Dungeon.SetCanRetire(true));

        Assert.Contains("DungeonExitButton", _rig.ShownButtons());
    }

    /// <summary>
    /// Accepting gives one retire, no pause and no main page; refusing gives no retire, a pause
    /// still on and the main page back.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_confirmed_retires_and_ends_the_pause_and_leaving_refused_opens_the_main_page_again(bool accept)
    {
        _rig.Game.Host.Run(() =>
        {
            GameMaster.Instance.CurrentChapterIndex = 5;
            _rig.States.ChangeStateTo(PlayerState.Battle);
        });
        _rig.Open();
        _rig.Press("DungeonExitButton");
        Assert.True(_rig.ExitDialogue!.CommonDungeonPage!.ActiveSelf);
        // The dialogue takes the main page's place, so a main page found after the answer must
        // have been opened anew.
        Assert.Null(_rig.MainPage);

        _rig.PressOnExit(accept);
        _rig.Game.Host.Step(2);

        Assert.Equal(accept ? 1 : 0, _rig.Dungeon.Retires);
        Assert.Equal(!accept, _rig.Pause.IsPaused.CurrentValue);
        Assert.Equal(!accept, _rig.MainPage is not null);
        Assert.Null(_rig.ExitDialogue);
    }

    [Fact]
    public void A_page_that_fails_clears_the_menu_and_the_pause_so_that_the_next_pause_opens_it_again()
    {
        _rig.Open();
        // The failure is set after the menu has opened, so it strikes the inventory page and not
        // the main page.
        _rig.Pages.Failure = new InvalidOperationException("broken page");

        _rig.Press("InventoryButton");
        _rig.Game.Host.Step();

        Assert.False(_rig.Controller.IsRunningPauseModalTask);
        Assert.False(_rig.Pause.IsPaused.CurrentValue);
        Assert.False(_rig.Layer.IsSessionOpen);

        // Opening again shows that the failed run left nothing behind. A running flag or session
        // still set would keep the main page from appearing.
        _rig.Open();
        Assert.NotNull(_rig.MainPage);
    }

    [Fact]
    public void A_dungeon_kind_without_a_leave_button_fails_the_page_and_clears_the_pause()
    {
        // The cast makes a kind for which no leave button exists, so the main page fails while it
        // is being opened, before any press.
        using var rig = new PauseMenuRig(() => (DungeonType)7);
        rig.Game.Host.Run(() => rig.States.ChangeStateTo(PlayerState.Battle));

        rig.Open();

        Assert.False(rig.Controller.IsRunningPauseModalTask);
        Assert.False(rig.Pause.IsPaused.CurrentValue);
        Assert.False(rig.Layer.IsSessionOpen);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("StatusButton")]
    public void Pausing_again_at_once_after_the_pause_ended_waits_for_the_closing_page_and_opens_one_main_page(string? button)
    {
        _rig.Open();
        if (button is not null)
        {
            _rig.Press(button);
        }

        // Both calls run in one go with no step between them, so the new pause starts while the
        // old page is still closing. The new menu must wait for it, or two pages would share the
        // layer.
        _rig.Game.Host.Run(() =>
        {
            _rig.Pause.ExitPause();
            _rig.Pause.Pause();
        });
        _rig.Game.Host.Step(3);

        Assert.True(_rig.Pause.IsPaused.CurrentValue);
        Assert.NotNull(_rig.MainPage);
        Assert.True(_rig.Controller.IsRunningPauseModalTask);
        // The new pause starts at the main page; the parameters page from before must not come
        // back.
        Assert.False(_rig.Pages.IsOpen);
    }

    [Fact]
    public void A_pause_that_ends_before_its_page_opened_opens_nothing()
    {
        _rig.Open();
        // The second pause is over before the old page has closed. After waiting, the menu must
        // look at the pause again, or it would open a page for a pause that no longer exists.
        _rig.Game.Host.Run(() =>
        {
            _rig.Pause.ExitPause();
            _rig.Pause.Pause();
            _rig.Pause.ExitPause();
        });
        _rig.Game.Host.Step(3);

        Assert.False(_rig.Layer.IsSessionOpen);
        Assert.False(_rig.Controller.IsRunningPauseModalTask);
    }

    [Fact]
    public void The_menu_given_up_with_its_scene_closes_its_page_and_listens_no_more()
    {
        _rig.Open();

        _rig.Game.Host.Run(_rig.Controller.Dispose);
        // The second Dispose checks that a repeated call does no harm.
        _rig.Game.Host.Run(_rig.Controller.Dispose);
        _rig.Game.Host.Step();
        Assert.False(_rig.Layer.IsSessionOpen);

        // The pause is ended first so that the following Open is a real change from unpaused to
        // paused. A listener left behind would open a session at that point.
        _rig.Game.Host.Run(_rig.Pause.ExitPause);
        _rig.Open();
        Assert.False(_rig.Layer.IsSessionOpen);
    }
}
