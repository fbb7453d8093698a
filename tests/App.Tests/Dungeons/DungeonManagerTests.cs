/*
 * Checks area moves inside one entered dungeon by comparing the log that the rig's fakes write
 * with the steps expected. Each test starts with Enter, which goes in through the dungeon master
 * and returns the manager to move with. A move is then awaited on the rig's host, or kept as a
 * task while a fade or route is held open, so that its state half way can be read. The quest made
 * in the constructor runs on that same host and can refuse one area.
 */
using App.Characters.Parameters;
using App.Dungeons;
using App.Quests;
using R3;

using Vorlen.TestSupport;

namespace App.Tests.Dungeons;

/// <summary>Area moves: the order of a move, and the moves that are refused.</summary>
public sealed class DungeonManagerTests : IDisposable
{
    private readonly DungeonRig _rig = new();
    private readonly RefusingQuest _quest;
    private readonly List<string> _moves = new();

    public DungeonManagerTests() => _quest = CountingQuest.Create<RefusingQuest>(_rig.Host);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_move_blocks_effects_until_the_sub_scenes_are_gone_and_reloads_the_current_area()
    {
        var manager = Enter();
        var blockedWhenBlack = false;
        _rig.Blinder.HoldFade();

        // The call runs up to the held fade and hands back an unfinished task, so the next line
        // reads the block in the middle of the move.
        var move = manager.TryMoveToOtherArea(0).AsTask();
        blockedWhenBlack = GlobalParameterEffectBlocker.IsBlocking;
        _rig.Blinder.FinishFade();
        _rig.Host.Await(move);

        Assert.True(blockedWhenBlack);
        Assert.False(GlobalParameterEffectBlocker.IsBlocking);
        Assert.Equal(["boss bars end", "fade to black 2.0", "state NotPlayable", "unload sub-scenes", "route Cave_1 (reload)"], _rig.Log);
        Assert.Equal(["start", "end"], _moves);
        // Entering counted the first area move, and this one makes two.
        Assert.Equal(2, _quest.AreaMoveCount);
    }

    /// <summary>
    /// The rig's dungeon has areas 0 to 2, so -1 and 3 are the nearest indexes outside it on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_move_outside_the_dungeon_is_refused_before_anything_changes(int area)
    {
        var manager = Enter();

        _rig.Host.Await(manager.TryMoveToOtherArea(area));

        Assert.Empty(_rig.Log);
        Assert.Empty(_moves);
        Assert.Equal(0, manager.CurrentAreaIndex);
        Assert.False(GlobalParameterEffectBlocker.IsBlocking);
    }

    [Fact]
    public void A_move_refused_by_the_quest_keeps_the_area_emits_nothing_and_lifts_its_block()
    {
        var manager = Enter();
        _quest.RefusedArea = 2;

        _rig.Host.Await(manager.TryMoveToOtherArea(2));

        // The boss bars have already ended when the refusal takes effect, but no fade, unload or
        // route follows.
        Assert.Equal(["boss bars end"], _rig.Log);
        Assert.Empty(_moves);
        Assert.Equal(0, manager.CurrentAreaIndex);
        Assert.False(GlobalParameterEffectBlocker.IsBlocking);
    }

    [Fact]
    public void A_move_while_another_runs_is_refused_and_the_first_goes_on()
    {
        var manager = Enter();
        _rig.Router.HoldRoute();

        var first = manager.TryMoveToOtherArea(1).AsTask();
        Assert.True(manager.IsMoving);
        // This await returns while the first move still hangs on its route, so the second is
        // turned away and not queued.
        _rig.Host.Await(manager.TryMoveToOtherArea(2));
        _rig.Router.FinishRoute();
        _rig.Host.Await(first);

        Assert.Equal("Cave_2", _rig.Router.Current);
        Assert.Equal(1, manager.CurrentAreaIndex);
        Assert.Equal(["start", "end"], _moves);
        Assert.False(manager.IsMoving);
    }

    [Fact]
    public void A_failed_route_ends_the_move_with_its_error_and_a_later_move_may_run()
    {
        var manager = Enter();
        _rig.Router.Broken.Add("Cave_2");

        // The router's error comes out of the awaited move. Were the manager still marked as
        // moving afterwards, the next call would be refused and Cave_3 would not be reached.
        Assert.Throws<InvalidOperationException>(() => _rig.Host.Await(manager.TryMoveToOtherArea(1)));
        _rig.Host.Await(manager.TryMoveToOtherArea(2));

        Assert.Equal("Cave_3", _rig.Router.Current);
    }

    [Fact]
    public void Progress_reaches_the_quest_and_a_dungeon_without_one_moves_without_asking()
    {
        var manager = Enter();
        manager.UpdateQuestProgressTo(4);
        Assert.Equal([4], _quest.ProgressHistory);

        // Ruins is entered without a quest, so the progress of 9 has no quest to reach and the
        // history keeps only the 4.
        _rig.Master.EnterDungeonTo(DungeonRig.Dungeon("Ruins"), 0);
        var free = _rig.Master.EnteringDungeonManager!;
        free.UpdateQuestProgressTo(9);
        _rig.Host.Await(free.TryMoveToOtherArea(2));

        Assert.Equal([4], _quest.ProgressHistory);
        Assert.Equal("Ruins_3", _rig.Router.Current);
    }

    /// <summary>
    /// Subscribes only after entering, so the move into area 0 adds no start or end to _moves, and
    /// clears the log of the entry's own steps. The quest is the shared one, so its counters do
    /// include the entry.
    /// </summary>
    private DungeonManager Enter()
    {
        _rig.Master.EnterDungeonTo(new DungeonInfo(DungeonRig.Dungeon(), _quest), 0, null, false);
        var manager = _rig.Master.EnteringDungeonManager!;
        manager.OnStartMoveArea.Subscribe(_ => _moves.Add("start"));
        manager.OnEndMoveArea.Subscribe(_ => _moves.Add("end"));
        _rig.Log.Clear();
        return manager;
    }
}
