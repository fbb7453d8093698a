/*
 * Plays the developer check scenes from start to finish and asserts on what a developer would see
 * there. Each test builds its own CheckSceneFlow, waits with StepUntil for a manager to report
 * ready, drives the game through keys, clicks or direct calls, then reads scene objects, resolved
 * services and the log. Frames advance only when a test steps the host, so the steps between
 * inputs are part of what is tested. Every test also requires Failures to be empty, which catches
 * unobserved exceptions that no other assertion would notice.
 */
using App.DevTools;
using Autofac;
using App.Players;
using App.Scenes.CheckBattle.Players;
using App.Scenes.CheckGraphic.Players;
using App.Scenes.CheckSequence;
using Platform.Input;
using Platform.Logging;

namespace Flows;

/// <summary>The check scenes as a developer opens them with their options and "--debug": each reaches ready with the whole player.</summary>
public sealed class CheckSceneFlowTests
{
    [Theory]
    [InlineData(CheckSceneOption.FightFlag, "CheckBattleFight")]
    [InlineData(CheckSceneOption.BossFightFlag, "CheckBattleBosses")]
    public void The_battle_check_puts_her_in_battle_and_after_each_defeat_only_a_fresh_press_stands_her_up_again(string flag, string scene)
    {
        using var flow = new CheckSceneFlow(flag);
        // TryFind gives null until the scene holds the manager, and the pattern counts null as not
        // ready, so one condition covers both loading and setup.
        flow.StepUntil(() => flow.TryFind<CheckBattlePlayerManager>() is { IsReady: true });
        var manager = flow.TryFind<CheckBattlePlayerManager>()!;
        Assert.Equal(scene, manager.GameObject.Scene!.Name);
        var states = flow.Resolve<PlayerStateManager>();
        Assert.Equal(PlayerState.Battle, states.CurrentState.CurrentValue);
        Assert.NotEmpty(flow.Host.Run(() => manager.GameObject.Scene!.FindAll<App.Enemies.EnemyCore>()));

        // The debug panel's menu toggle hides its six buttons together, and shows them again.
        var menu = flow.TryFind<App.DevTools.DebugMenuToggle>()!;
        flow.Host.Run(() => menu.Toggle!.IsOn.Value = false);
        Assert.All(menu.Menu!.ChildToggleActiveTarget, static t => Assert.False(t.ActiveSelf));
        flow.Host.Run(() => menu.Toggle!.IsOn.Value = true);
        // Assert.All also passes on an empty list, so this count is what proves there were buttons
        // to hide.
        Assert.Equal(6, menu.Menu.ChildToggleActiveTarget.Count(static t => t.ActiveSelf));

        // Escape held through the fall does not count: it must go down after she has fallen.
        flow.Host.Input.Press(Key.Escape);
        // These frames let the key count as already held before she falls; without them the press
        // could be taken as a fresh one.
        flow.Host.Step(3);
        flow.Kill();
        // The 120 is a minimum, not a deadline: StepUntil gives up only after 60 seconds of real
        // time have passed as well.
        flow.StepUntil(() => manager.IsWaitingForRestart, 120);
        Assert.Equal(PlayerState.Dead, states.CurrentState.CurrentValue);
        flow.Host.Step(30);
        Assert.True(manager.IsWaitingForRestart);
        flow.Host.Input.Release(Key.Escape);
        // The release needs frames of its own, or the next press would follow with no frame in
        // which the key was up.
        flow.Host.Step(2);
        flow.Host.Input.Press(Key.Escape);
        flow.Host.Step(2);
        flow.Host.Input.Release(Key.Escape);
        Assert.False(manager.IsWaitingForRestart);
        Assert.Equal(1, manager.Restarts);
        Assert.False(flow.Player.IsDead);
        Assert.Equal(PlayerState.Battle, states.CurrentState.CurrentValue);

        // A second fall is answered like the first.
        flow.Kill();
        flow.StepUntil(() => manager.IsWaitingForRestart, 120);
        flow.Host.Step(2);
        flow.Host.Input.Press(Key.Escape);
        flow.Host.Step(2);
        flow.Host.Input.Release(Key.Escape);
        // Restarts adds up over the life of the manager, so the second recovery reads 2.
        Assert.Equal(2, manager.Restarts);
        Assert.Equal(PlayerState.Battle, states.CurrentState.CurrentValue);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void The_sequence_check_plays_the_chosen_episode_and_opens_again_on_the_same_page()
    {
        using var flow = new CheckSceneFlow(CheckSceneOption.SequenceFlag);
        // The index is static and outlives a flow, so it is set before the panel is ready;
        // otherwise the starting page would depend on what ran earlier.
        CheckSequenceManager.CurrentDisplayingEpisodeIndex = 0;
        flow.StepUntil(() => flow.TryFind<CheckSequenceManager>() is { IsReady: true });
        var panel = flow.TryFind<CheckSequenceManager>()!;

        // Back from the first page shows the last, next from there the first again, and next once more chapter 1.
        flow.Click(panel.Panel!.BackButton);
        // The index wraps at both ends: back from 0 gives 26, then two clicks on next give 0 and
        // 1.
        Assert.Equal(26, CheckSequenceManager.CurrentDisplayingEpisodeIndex);
        Assert.StartsWith("Chapter 26", panel.Panel.EpisodeNameText.Content, StringComparison.Ordinal);
        flow.Click(panel.Panel.NextButton);
        flow.Click(panel.Panel.NextButton);
        Assert.Equal(1, CheckSequenceManager.CurrentDisplayingEpisodeIndex);
        Assert.Equal(["Ep1_1", "Ep1_1_5", "Ep1_2"], flow.Host.Run(() => panel.Buttons.Select(static b => b.SceneName.Content ?? string.Empty).ToArray()));

        // Index 2 is Ep1_2 by the order asserted just above.
        flow.Click(panel.Buttons[2].TargetButton);
        // Log keeps everything since the flow began, so the message is found even if it was
        // written during the frames that Click steps.
        flow.StepUntil(() => flow.Log.Any(static e => e.Message.StartsWith("[Check] The sequence check plays Ep1_2", StringComparison.Ordinal)), 60);
        flow.StepUntil(() => flow.TryFind<App.Scenes.Sequence.Kirunes.KirunePlayerManager>() is { DialogueSystem.IsOpen: true });
        // Enter is pressed anew each round until a check manager exists again. If the old one were
        // still loaded, the loop would end at once and the NotSame assertion below would fail.
        for (var presses = 0; flow.TryFind<CheckSequenceManager>() is null; presses++)
        {
            Assert.True(presses < 120, "The episode did not end and come back to the check.");
            flow.Host.Input.Press(Key.Enter);
            flow.Host.Step(2);
            flow.Host.Input.Release(Key.Enter);
            flow.Host.StepSeconds(0.3f);
        }

        flow.StepUntil(() => flow.TryFind<CheckSequenceManager>() is { IsReady: true });
        var again = flow.TryFind<CheckSequenceManager>()!;
        // The manager is a new object, so page 1 can only have been kept outside it, in the static
        // index.
        Assert.NotSame(panel, again);
        Assert.Equal(1, CheckSequenceManager.CurrentDisplayingEpisodeIndex);
        Assert.StartsWith("Chapter 1:", again.Panel!.EpisodeNameText.Content, StringComparison.Ordinal);
        Assert.Empty(flow.Failures);
        // Errors that are merely logged do not reach Failures, so the log is searched separately.
        Assert.DoesNotContain(flow.Log, static e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_graphics_check_goes_through_its_chain_one_menu_press_at_a_time()
    {
        using var flow = new CheckSceneFlow(CheckSceneOption.GraphicsFlag);
        foreach (var (name, _, _, state, _) in CheckGraphicScenes.Chain)
        {
            // The scene name is compared too, because the manager of the previous scene may still
            // be loaded and ready right after the key press.
            flow.StepUntil(() => flow.TryFind<CheckGraphicPlayerManager>() is { IsReady: true } m && m.GameObject.Scene!.Name == name);
            Assert.Equal(state, flow.Resolve<PlayerStateManager>().CurrentState.CurrentValue);
            flow.Host.Step(30);
            flow.Host.Input.Press(Key.Tab);
            flow.Host.Step(3);
            flow.Host.Input.Release(Key.Tab);
            flow.Host.Step(3);
        }

        // A press is verified only by the next pass of the loop, so the one made in the last chain
        // scene is verified here.
        flow.StepUntil(() => flow.TryFind<CheckGraphicPlayerManager>() is { IsReady: true } m && m.GameObject.Scene!.Name == CheckGraphicScenes.CaveName);
        Assert.Empty(flow.Failures);
    }
}

/// <summary>"--debug --dungeon ID AREA" and "--debug --quest N STEP": the dungeon check enters at the area, the quest starts at the step.</summary>
public sealed class DungeonAndQuestCheckFlowTests
{
    [Fact]
    public void The_dungeon_check_is_ready_before_it_enters_the_dungeon_at_the_asked_area()
    {
        // The area counts from zero while scene names count from one: area 1 is Dungeon_Cave_2.
        using var flow = new CheckSceneFlow(b => b.RegisterInstance(new DeveloperDungeonRequest("Cave", 1)).AsSelf());
        var scenes = new List<string>();
        flow.StepUntil(() =>
        {
            if (flow.Engine.Scenes.LoadedScenes.FirstOrDefault(static s => s.Name.StartsWith("Dungeon_", StringComparison.Ordinal) || s.Name == CheckDungeonScene.Name) is { } scene
                && (scenes.Count == 0 || scenes[^1] != scene.Name))
            {
                // The condition runs before every frame and so doubles as a recorder; a scene that
                // stays for many frames is entered once.
                scenes.Add(scene.Name);
            }

            return flow.TryFind<App.Dungeons.DungeonAreaManager>() is { IsInitialized.CurrentValue: true } area && area.GameObject.Scene!.Name == "Dungeon_Cave_2";
        }, 4000);
        Assert.Contains(CheckDungeonScene.Name, scenes);
        Assert.DoesNotContain("Dungeon_Cave_1", scenes);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void The_quest_starts_at_the_asked_step_and_the_steps_before_it_are_not_played()
    {
        using var flow = new CheckSceneFlow(b => b.RegisterInstance(new DeveloperQuestRequest(3, 1)).AsSelf());
        var passedTheCheck = false;
        flow.StepUntil(() =>
        {
            // The flag stays set once the check scene has been seen, since that scene may be gone
            // by the time the order is logged.
            passedTheCheck |= flow.Engine.Scenes.GetSceneByName(CheckQuestScene.Name) is not null;
            // The closing full stop matters: it keeps "step 10." from matching.
            return flow.Log.Any(static e => e.Message.StartsWith("[Quest] The quest check orders", StringComparison.Ordinal) && e.Message.EndsWith("step 1.", StringComparison.Ordinal));
        });
        flow.Host.Step();
        Assert.True(passedTheCheck || flow.Engine.Scenes.GetSceneByName(CheckQuestScene.Name) is not null, "the quest is ordered in the quest check");
        var orders = flow.Resolve<App.Quests.QuestOrderManager>();
        Assert.Equal(1, orders.OrderingQuestManager!.CurrentProgress);
        Assert.DoesNotContain(flow.Log, static e => e.Message.StartsWith("[Sequence] Ep3_1", StringComparison.Ordinal));
        Assert.Empty(flow.Failures);
    }
}
