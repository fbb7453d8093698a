/*
 * Exercises the base quest manager through ScriptedQuest, which records its life and steps as
 * text. QuestRig builds the quest and its surroundings, and the tests act on it in two moves:
 * Host.Run makes a call, and Host.Step lets frames pass so that started work can go on. The first
 * tests cover the start, the steps and the two endings. The later ones cover the result manager's
 * kills and timer, the restored items and a death, where what happens depends on a dungeon entered
 * through _rig.Enter.
 */
using App.Items.Repositories;
using App.Quests;
using App.Tests.Dungeons;
using App.Utilities;
using R3;

namespace App.Tests.Quests;

/// <summary>The base of every quest driver: its one-shot life, its steps, the kills and the timer it keeps, and the items it puts back.</summary>
public sealed class BaseQuestManagerTests : IDisposable
{
    private readonly QuestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_quest_starts_once_and_after_disposal_takes_no_step()
    {
        var quest = _rig.Driver<ScriptedQuest>();

        _rig.Host.Run(() => quest.StartQuest(0));
        // A second start is ignored even with another progress: neither a second "started" nor a
        // "step 5" appears below.
        _rig.Host.Run(() => quest.StartQuest(5));
        _rig.Host.Run(quest.Dispose);
        _rig.Host.Run(() => quest.UpdateProgressTo(3));
        _rig.Host.Step();

        Assert.Equal(["initialised", "started", "step 0", "step 0 done"], quest.Steps);
        Assert.Equal(0, quest.CurrentProgress);
        Assert.True(quest.IsDestroyed);
        Assert.Equal(0, _rig.Timer.Shown[^1]);
    }

    /// <summary>
    /// The first call decides the outcome and the second is dropped, whichever it is, so a
    /// subscriber hears one event.
    /// </summary>
    [Theory]
    [InlineData("complete, complete", true, false, 1, 0)]
    [InlineData("complete, fail", true, false, 1, 0)]
    [InlineData("fail, complete", false, true, 0, 1)]
    [InlineData("fail, fail", false, true, 0, 1)]
    public void Completion_and_failure_each_happen_once_and_exclude_each_other(string story, bool completed, bool failed, int completions, int failures)
    {
        var quest = _rig.Driver<ScriptedQuest>();
        var heard = new List<string>();
        quest.OnComplete.Subscribe(_ => heard.Add("complete"));
        quest.OnFailed.Subscribe(_ => heard.Add("failed"));

        foreach (var call in story.Split(", "))
        {
            _rig.Host.Run(() =>
            {
                if (call == "complete")
                {
                    quest.CompleteQuest();
                }
                else
                {
                    quest.FailedQuest();
                }
            });
        }

        Assert.Equal((completed, failed, completions, failures), (quest.IsCompleted, quest.IsFailed, quest.Completions, quest.Failures));
        Assert.Equal(completed ? ["complete"] : ["failed"], heard);
        // Subscribing after the end still delivers the outcome once, so a listener that arrives
        // late does not miss it.
        var late = new List<string>();
        (completed ? quest.OnComplete : quest.OnFailed).Subscribe(_ => late.Add("late"));
        Assert.Equal(["late"], late);
    }

    [Fact]
    public void A_step_that_throws_fails_the_quest_with_the_error_logged_instead_of_leaving_it_stuck()
    {
        var log = new List<string>();
        _rig.Host.Engine.Console.MessageLogged += e => log.Add(e.Message);
        var quest = _rig.Driver<ScriptedQuest>(configure: q => q.OnStep = (_, _) => throw new InvalidOperationException("the route is broken"));

        _rig.Host.Run(() => quest.StartQuest(0));
        _rig.Host.Step();

        Assert.True(quest.IsFailed);
        Assert.Equal(1, quest.Failures);
        Assert.Contains(log, m => m.Contains("the route is broken", StringComparison.Ordinal) && m.Contains("fails", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_step_cancels_the_one_still_running_and_a_finished_quest_takes_no_new_step()
    {
        // This is not completed anywhere, so step 0 can end only through the token its WaitAsync
        // watches; if the next step did not cancel it, "step 0 cancelled" would be missing.
        var hold = new TaskCompletionSource();
        var quest = _rig.Driver<ScriptedQuest>(configure: q => q.OnStep = async (progress, ct) =>
        {
            if (progress == 0)
            {
                await hold.Task.WaitAsync(ct);
            }
        });

        _rig.Host.Run(() => quest.StartQuest(0));
        _rig.Host.Run(() => quest.UpdateProgressTo(1));
        _rig.Host.Step();
        _rig.Host.Run(() => quest.CompleteQuest());
        _rig.Host.Run(() => quest.UpdateProgressTo(2));
        _rig.Host.Step();

        Assert.Equal(["initialised", "started", "step 0", "step 0 cancelled", "step 1", "step 1 done"], quest.Steps);
        // Cancellation reaches the step as an exception, but unlike other exceptions it does not
        // fail the quest.
        Assert.False(quest.IsFailed);
        // A completed quest still stores the new progress, though no "step 2" ran; a disposed one,
        // as in the first test, keeps its old progress.
        Assert.Equal(2, quest.CurrentProgress);
    }

    [Fact]
    public void Every_eliminated_enemy_on_the_bus_counts_in_the_total_and_in_the_area()
    {
        var quest = _rig.Driver<ScriptedQuest>();

        _rig.Eliminate(3);

        Assert.Equal((3, 3), (quest.ResultManager.EliminateEnemyCount, quest.ResultManager.CurrentAreaEliminateEnemyCount));
    }

    [Fact]
    public void Every_entry_starts_the_measures_again_and_times_its_areas_also_after_a_dungeon_was_left()
    {
        var quest = _rig.Driver<ScriptedQuest>();
        _rig.Host.Run(() => quest.ResultManager.ElapsedTimeSecond = 99f);
        _rig.Eliminate(2);

        _rig.Enter(quest);
        // A small range instead of exactly 0, since the timer is already running again and may
        // have counted frames of the entry.
        Assert.InRange(quest.ResultManager.ElapsedTimeSecond, 0f, 0.1f);
        Assert.Equal(0, quest.ResultManager.EliminateEnemyCount);
        Assert.True(quest.ResultManager.IsActiveTimer);

        // The move to the next area stops the timer at its start and starts it again at its end.
        _rig.Dungeons.Blinder.HoldFade();
        // With the fade held the move stays pending, so the stopped timer can be seen; the task is
        // awaited only after FinishFade lets it go on.
        var move = _rig.Host.Run(() => _rig.Dungeons.Master.EnteringDungeonManager!.TryMoveToOtherArea(1).AsTask());
        Assert.False(quest.ResultManager.IsActiveTimer);
        _rig.Dungeons.Blinder.FinishFade();
        _rig.Host.Await(move);
        Assert.True(quest.ResultManager.IsActiveTimer);

        // Retired and entered again, the quest is timed again.
        _rig.Host.Run(() => _rig.Dungeons.Master.ExitFromEnteringDungeon(true));
        // Stopped by hand, so that the active timer below can come only from the second entry.
        _rig.Host.Run(quest.ResultManager.StopTimer);
        _rig.Enter(quest);
        Assert.True(quest.ResultManager.IsActiveTimer);
    }

    [Fact]
    public void A_failed_quest_puts_back_the_items_she_had_at_the_last_entry_and_one_failed_before_any_entry_changes_none()
    {
        var early = _rig.Driver<ScriptedQuest>();
        _rig.Player.Items = [new ItemRepositoryColumn(1, 3)];
        _rig.Host.Run(early.FailedQuest);
        // Checked before the second quest fails, because both write to the rig's one log.
        Assert.DoesNotContain("items put back", _rig.Log);

        var quest = _rig.Driver<ScriptedQuest>();
        // The entry fixes what a failure brings back, here (1, 3), so the change to the items has
        // to come after it.
        _rig.Enter(quest);
        _rig.Player.Items = [new ItemRepositoryColumn(1, 1), new ItemRepositoryColumn(4, 1)];

        _rig.Host.Run(quest.FailedQuest);

        Assert.Equal([new ItemRepositoryColumn(1, 3)], _rig.Player.Items);
    }

    [Fact]
    public void A_clear_that_comes_while_she_falls_does_not_count_and_the_quest_stays_open()
    {
        var quest = _rig.Driver<ScriptedQuest>();
        _rig.Enter(quest);
        _rig.Player.Die();
        _rig.Host.Step(2);
        Assert.True(quest.RestartManager.IsHandlingDeath);

        // A refused clear returns false and does not use up the quest's one completion: once the
        // dialog is answered and frames have passed, the same call returns true.
        Assert.False(_rig.Host.Run(quest.CompleteQuest));

        Assert.False(quest.IsCompleted);
        _rig.Dialog.Answer(true);
        _rig.Host.Step(3);
        Assert.True(_rig.Host.Run(quest.CompleteQuest));
    }
}
