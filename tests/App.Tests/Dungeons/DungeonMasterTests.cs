/*
 * Drives the dungeon master through entering, registering, leaving and retiring, and compares the
 * order of its requests to the player, cue-sheet loader, blinder and router with the log the rig
 * keeps. Tests about a later phase enter first and clear the log, so that only that phase is
 * compared. Retiring is run as a task when a held fade must show its state half way, and is
 * otherwise awaited on the rig's host. Counting quests tell an ordinary exit from one that gives
 * the quest up.
 */
using App.Characters.Parameters;
using App.Dungeons;
using App.Players;
using App.Quests;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using R3;

using Vorlen.TestSupport;

namespace App.Tests.Dungeons;

/// <summary>Entering, moving between areas, leaving and retiring, as one ordered log of what the fakes were asked.</summary>
public sealed class DungeonMasterTests : IDisposable
{
    private readonly DungeonRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Entering_refills_without_cutting_holds_the_cue_sheets_and_moves_to_the_first_area_behind_black()
    {
        var quest = CountingQuest.Create(_rig.Host);
        DungeonManager? entered = null;
        // Subscribed before entering, since the signal is sent during the entry itself.
        using var _ = _rig.Master.OnEnterDungeon.Subscribe(m => entered = m);

        Assert.True(_rig.Master.EnterDungeonTo(new DungeonInfo(DungeonRig.Dungeon(), quest), 0, null, false));

        // The refill and the cue sheets come first, and the last five steps are those of an
        // ordinary area move. "At least max" is what the fake player logs when it is told not to
        // clamp, so values above the maximum are not asked to be cut.
        Assert.Equal(
            ["parameters at least max", "cartridges", "gauge empty", "drink on", "load Gimmick", "boss bars end", "fade to black 2.0",
             "state NotPlayable", "unload sub-scenes", "route Cave_1 (reload)"],
            _rig.Log);
        Assert.Same(_rig.Master.EnteringDungeonManager, entered);
        // One entry gives the quest one enter and one area move, because the first area is reached
        // by a move too.
        Assert.Equal((1, 1), (quest.EnterCount, quest.AreaMoveCount));
        Assert.True(_rig.Master.CanRetire.CurrentValue);
        Assert.True(_rig.Retire.CanRetire.CurrentValue);
        Assert.False(GlobalParameterEffectBlocker.IsBlocking);
    }

    [Fact]
    public void Entering_while_a_dungeon_is_entered_leaves_the_old_one_first_and_releases_its_cue_sheets()
    {
        _rig.Master.EnterDungeonTo(DungeonRig.Dungeon("Cave", 2, CueSheet.Gimmick), 0);
        var old = _rig.Master.EnteringDungeonManager!;
        var exits = 0;
        using var _ = _rig.Master.OnExitDungeon.Subscribe(_ => exits++);

        // Gimmick goes from 1 back to 0 as Cave is left, and Items goes to 1 as Ruins is entered.
        // A release left out would show as a Gimmick count of 1.
        _rig.Master.EnterDungeonTo(DungeonRig.Dungeon("Ruins", 2, CueSheet.Items), 0);

        Assert.Equal(1, exits);
        Assert.NotSame(old, _rig.Master.EnteringDungeonManager);
        Assert.Equal(0, _rig.CueSheets.Counts[CueSheet.Gimmick]);
        Assert.Equal(1, _rig.CueSheets.Counts[CueSheet.Items]);
        Assert.Equal("Ruins_1", _rig.Router.Current);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_initial_area_outside_the_dungeon_is_refused_before_anything_changes(int area)
    {
        Assert.False(_rig.Master.EnterDungeonTo(DungeonRig.Dungeon(), area));

        // An empty log means the check on the area comes before the refill and the cue sheets, so
        // a refused entry has nothing to undo.
        Assert.Empty(_rig.Log);
        Assert.Null(_rig.Master.EnteringDungeonManager);
        Assert.False(_rig.Master.CanRetire.CurrentValue);
    }

    [Fact]
    public void Quest_and_free_entries_answer_false_without_a_dungeon_and_free_registration_keeps_one_entry_per_dungeon()
    {
        var updates = 0;
        using var _ = _rig.Master.OnUpdateEnterableList.Subscribe(_ => updates++);
        var cave = DungeonRig.Dungeon();

        Assert.False(_rig.Master.EnterToQuestDungeon(0, null, false));
        Assert.False(_rig.Master.EnterFreeDungeonTo(0, 0));
        // Only the first of these registrations counts. The second brings the same dungeon with a
        // quest, and the others have no dungeon at all, so the list keeps one entry and signals
        // one update.
        _rig.Master.RegisterFreeDungeon(new DungeonInfo(cave, null));
        _rig.Master.RegisterFreeDungeon(new DungeonInfo(cave, CountingQuest.Create(_rig.Host)));
        _rig.Master.RegisterFreeDungeon(new DungeonInfo(null, null));
        _rig.Master.RegisterQuestDungeon(new DungeonInfo(null, null));
        Assert.Empty(_rig.Log);

        Assert.Single(_rig.Master.EnterableFreeDungeonInfoList);
        Assert.Equal(1, updates);
        Assert.Null(_rig.Master.EnterableQuestDungeonInfo);
        // Index 1 lies past the single entry and is refused. Index 0 with area 1 is accepted and
        // leads to Cave_2, as scene names count from one.
        Assert.False(_rig.Master.EnterFreeDungeonTo(1, 0));
        Assert.True(_rig.Master.EnterFreeDungeonTo(0, 1));
        Assert.Equal("Cave_2", _rig.Router.Current);

        // The first call passes a newly built Cave and the second the very object that was
        // registered. Between them the list empties with a single signal, which takes the updates
        // from 1 to 2.
        _rig.Master.UnRegisterFreeDungeon(new DungeonInfo(DungeonRig.Dungeon(), null));
        _rig.Master.UnRegisterFreeDungeon(new DungeonInfo(cave, null));
        Assert.Empty(_rig.Master.EnterableFreeDungeonInfoList);
        Assert.Equal(2, updates);
    }

    [Fact]
    public void Leaving_sets_parameters_exactly_to_max_and_restores_the_quest_only_when_given_up()
    {
        var quest = CountingQuest.Create(_rig.Host);
        _rig.Master.EnterDungeonTo(new DungeonInfo(DungeonRig.Dungeon(), quest), 0, null, false);
        _rig.Log.Clear();

        _rig.Master.ExitFromEnteringDungeon(false);

        // Here the fake player is told to clamp, which it logs as "to max", so nothing gained
        // inside the dungeon above the maximum is carried out. The drink and the enchants go as
        // well, and the sheet loaded on entry is released.
        Assert.Equal(["parameters to max", "cartridges", "gauge empty", "drink off", "enchants off", "unload Gimmick"], _rig.Log);
        Assert.Equal(0, quest.LeaveOnTheWayCount);
        Assert.Null(_rig.Master.EnteringDungeonManager);
        Assert.False(_rig.Retire.CanRetire.CurrentValue);

        // The first exit left no entered dungeon, so the same quest enters again before it is
        // given up. The count was 0 after the plain exit and becomes 1 here.
        _rig.Master.EnterDungeonTo(new DungeonInfo(DungeonRig.Dungeon(), quest), 0, null, false);
        _rig.Master.ExitFromEnteringDungeon(true);
        Assert.Equal(1, quest.LeaveOnTheWayCount);
    }

    [Fact]
    public void Unregistering_the_quest_dungeon_inside_it_forbids_retiring_and_keeps_the_player_in()
    {
        _rig.Master.RegisterQuestDungeon(new DungeonInfo(DungeonRig.Dungeon(), CountingQuest.Create(_rig.Host)));
        Assert.True(_rig.Master.EnterToQuestDungeon(0, null, false));

        // Dropping the registration takes away the right to retire in both the master and the
        // retire manager, but does not end the visit.
        _rig.Master.UnRegisterQuestDungeon();

        Assert.False(_rig.Master.CanRetire.CurrentValue);
        Assert.False(_rig.Retire.CanRetire.CurrentValue);
        Assert.NotNull(_rig.Master.EnteringDungeonManager);
    }

    [Fact]
    public void Retiring_stops_play_and_blocks_effects_before_the_fade_then_leaves_and_routes_to_hiroba()
    {
        var quest = CountingQuest.Create(_rig.Host);
        _rig.Master.EnterDungeonTo(new DungeonInfo(DungeonRig.Dungeon(), quest), 1, null, false);
        _rig.Log.Clear();
        var blockedAtFade = false;
        _rig.Blinder.HoldFade();

        // Retiring stops at the held fade, so the effect block can be read before the dungeon is
        // left.
        var retire = _rig.Master.Retire().AsTask();
        blockedAtFade = GlobalParameterEffectBlocker.IsBlocking;
        _rig.Blinder.FinishFade();
        _rig.Host.Await(retire);

        Assert.True(blockedAtFade);
        // Play stops before the fade here, while an area move changes the state after it. The
        // dungeon is left behind black, and the route comes last.
        Assert.Equal(
            ["state NotPlayable", "fade to black 2.0", "parameters to max", "cartridges", "gauge empty", "drink off", "enchants off", "unload Gimmick",
             "unload sub-scenes", "route Hiroba (reload)"],
            _rig.Log);
        // Retiring counts as giving the quest up, like an exit called with true.
        Assert.Equal(1, quest.LeaveOnTheWayCount);
        Assert.False(GlobalParameterEffectBlocker.IsBlocking);
        Assert.False(_rig.Master.CanRetire.CurrentValue);
    }

    [Fact]
    public void A_second_retire_while_one_runs_is_ignored()
    {
        _rig.Master.EnterDungeonTo(DungeonRig.Dungeon(), 0);
        _rig.Log.Clear();
        _rig.Blinder.HoldFade();

        var first = _rig.Master.Retire().AsTask();
        var second = _rig.Master.Retire().AsTask();
        // The second task is finished while the fade is still held, so it returned at once and did
        // not wait for the first.
        Assert.True(second.IsCompletedSuccessfully);
        _rig.Blinder.FinishFade();
        _rig.Host.Await(first);

        Assert.Single(_rig.Log, step => step.StartsWith("route", StringComparison.Ordinal));
        Assert.Single(_rig.Log, step => step.StartsWith("fade to black", StringComparison.Ordinal));
    }

    [Fact]
    public void Retiring_with_un_order_drops_the_quest_and_exits_twice_to_the_quests_own_route()
    {
        var tailor = new SceneRoute("Tailor");
        _rig.Master.RegisterQuestDungeon(new DungeonInfo(DungeonRig.Dungeon(), CountingQuest.Create(_rig.Host)));
        _rig.Master.EnterToQuestDungeon(0, tailor, unOrderOnRetire: true);
        var exits = 0;
        using var _ = _rig.Master.OnExitDungeon.Subscribe(_ => exits++);

        _rig.Host.Await(_rig.Master.Retire());

        // One retire with un-order sends the exit signal twice, so a listener must cope with being
        // called again.
        Assert.Equal(2, exits);
        Assert.Null(_rig.Master.EnterableQuestDungeonInfo);
        Assert.Equal("Tailor", _rig.Router.Current);
    }

    [Fact]
    public void A_retire_whose_route_fails_falls_back_to_hiroba_and_fades_the_view_back_in()
    {
        // The exit route handed over on entry is used only when retiring, so entering the dungeon
        // still works although that scene is broken.
        _rig.Master.EnterDungeonTo(new DungeonInfo(DungeonRig.Dungeon(), null), 0, new SceneRoute("Broken"), false);
        _rig.Router.Broken.Add("Broken");
        _rig.Log.Clear();

        _rig.Host.Await(_rig.Master.Retire());

        Assert.Equal("Hiroba", _rig.Router.Current);
        // The fake router logs a route before it throws, so the failed attempt appears ahead of
        // the fallback. The fade in brings the view back after the black of the retire.
        Assert.Equal(["route Broken (reload)", "route Hiroba (reload)", "fade in 2.0"], _rig.Log.Where(s => s.StartsWith("route", StringComparison.Ordinal) || s.StartsWith("fade in", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_retire_whose_safe_route_fails_too_fades_back_in_and_reports_the_error()
    {
        _rig.Master.EnterDungeonTo(DungeonRig.Dungeon(), 0);
        // No exit route was given on entry, so the retire heads for Hiroba, which now fails.
        _rig.Router.Broken.Add("Hiroba");

        var error = Assert.Throws<InvalidOperationException>(() => _rig.Host.Await(_rig.Master.Retire()));

        Assert.Contains("Hiroba", error.Message, StringComparison.Ordinal);
        // The error is passed on only after the view is back, so a failed retire does not leave
        // the screen black.
        Assert.Equal("fade in 2.0", _rig.Log[^1]);
    }

    [Fact]
    public void The_retire_manager_retires_the_entered_dungeon_and_signals_after_it()
    {
        // Trying to retire with no dungeon entered does nothing and throws nothing.
        _rig.Retire.TryRetire();
        Assert.False(_rig.Retire.IsEntered);

        // Each entry makes its own signal: listen after entering.
        _rig.Master.EnterDungeonTo(DungeonRig.Dungeon(), 0);
        var retired = 0;
        using var _ = _rig.Retire.OnRetire.Subscribe(_ => retired++);
        Assert.Equal(DungeonType.Common, _rig.Retire.CurrentRetireDungeonType());
        _rig.Retire.TryRetire();
        // The retire is not awaited here, so two steps of the host let it run to its end before
        // the checks.
        _rig.Host.Step(2);

        Assert.Equal(1, retired);
        Assert.Equal("Hiroba", _rig.Router.Current);
        Assert.False(_rig.Retire.IsEntered);
    }
}
