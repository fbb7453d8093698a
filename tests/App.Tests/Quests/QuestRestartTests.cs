/*
 * Follows a fall in a quest to its outcome, with a scripted player and dialog from QuestRig that
 * write what happens into one log, so the order of steps can be compared as text. A fall first
 * spends a resurrection if she has one, otherwise asks about a retry, and then reloads the area or
 * fails the quest. The last tests use the real dialog in a ModalScene and check its label, its
 * buttons and its keys.
 */
using App.Dungeons;
using App.Enemies.HealthBars;
using App.Localizations;
using App.Localizations.UIStrings;
using App.Players;
using App.Quests;
using App.Systems;
using App.Tests.Dungeons;
using App.Tests.UI;
using App.UI;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Tasks;

namespace App.Tests.Quests;

/// <summary>What a death in a quest leads to: a resurrection, a retry of the area (twice a quest), or the quest's failure.</summary>
public sealed class QuestRestartTests : IDisposable
{
    private readonly QuestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Two_retries_reload_the_area_with_her_restored_and_the_third_fall_offers_none_and_fails_the_quest()
    {
        var quest = _rig.Driver<ScriptedQuest>();
        _rig.Enter(quest, area: 1);
        // The answers are given out in order, one for each fall.
        _rig.Dialog.Answer(true, true, false);

        for (var fall = 0; fall < 3; fall++)
        {
            // Two enemies fall before each death, so that the area's count has something to lose:
            // it must read 0 after the reload.
            _rig.Eliminate(2);
            // Cleared after the kills, so the log compared below begins with the death.
            _rig.Log.Clear();
            _rig.Player.Die();
            _rig.Host.Step(4);
            if (fall < 2)
            {
                // The area is unloaded behind the black screen and the avatar hidden before the
                // question appears, and she is restored only after the answer. The first fall
                // tells of 2 retries left, the second of 1.
                Assert.Equal(["state Dead", "state NotPlayable", "fade to black 2.0", "quest unload sub-scenes", "quest unload main scene", "avatar hidden",
                    $"asked to retry, {2 - fall} left", "avatar shown", "restart"], _rig.Log.Take(9));
                // Areas are counted from 0, so area 1 is the route Cave_2.
                Assert.Contains("route Cave_2 (reload)", _rig.Log);
                Assert.Equal((fall + 1, 0), (quest.ResultManager.RestartCount, quest.ResultManager.CurrentAreaEliminateEnemyCount));
            }
        }

        // The third fall is still put to her, with 0 left and no retry allowed. She is restored
        // after the failure as well, which is why Restarts is 3 with only two retries.
        Assert.Equal([(2, true), (1, true), (0, false)], _rig.Dialog.Asked);
        Assert.True(quest.IsFailed);
        Assert.Equal(3, _rig.Player.Restarts);
        Assert.Equal(1, quest.Failures);
    }

    [Fact]
    public void Declining_a_retry_with_retries_left_fails_the_quest_all_the_same()
    {
        var quest = _rig.Driver<ScriptedQuest>();
        _rig.Enter(quest);
        _rig.Dialog.Answer(false);

        _rig.Player.Die();
        _rig.Host.Step(3);

        Assert.Equal([(2, true)], _rig.Dialog.Asked);
        Assert.True(quest.IsFailed);
        // A retry is counted when it is taken, not when it is offered, so declining leaves the
        // count at 0.
        Assert.Equal(0, quest.ResultManager.RestartCount);
    }

    [Fact]
    public void A_resurrection_stands_her_up_on_the_spot_with_no_question_no_retry_counted_and_the_boss_bar_back()
    {
        var quest = _rig.Driver<ScriptedQuest>();
        _rig.Enter(quest);
        _rig.Player.ResurrectionPowers = 1;
        var bars = 0;
        using var bossBars = _rig.Dungeons.Broker.Subscribe<ReDisplayLastBossBattleHpBarRequest>(_ =>
        {
            bars++;
            return ValueTask.CompletedTask;
        });
        // The log starts at the fall. What it must not hold matters as much: there is no fade, no
        // unloading and no reload, since the area stays loaded.
        _rig.Log.Clear();

        _rig.Player.Die();
        _rig.Host.Step(6);

        Assert.Equal(["state Dead", "resurrection spent", "restart", "state NotPlayable", "state Battle", "may move", "resurrection sound"], _rig.Log);
        Assert.Equal(1, bars);
        Assert.Empty(_rig.Dialog.Asked);
        Assert.Equal(0, quest.ResultManager.RestartCount);

        // The new life is watched: the next fall, with no power left, asks.
        _rig.Player.Die();
        _rig.Host.Step(3);
        // Still 2 left: the resurrection used up none of the retries.
        Assert.Equal([(2, true)], _rig.Dialog.Asked);
    }

    [Fact]
    public void A_retry_loads_the_area_again_without_asking_its_hooks_so_the_quest_keeps_its_step()
    {
        var quest = _rig.Driver<AskCountingQuest>();
        _rig.Enter(quest, area: 1);
        // Set only after the area has been entered, so the entry itself is not refused. From here
        // on, any question about area 1 would be answered with no and would stop the reload.
        quest.RefusedArea = 1;
        // Entering may already have asked, so the count is compared with its value at this point
        // and not with 0.
        var asked = quest.Asked;
        _rig.Dialog.Answer(true);

        _rig.Player.Die();
        _rig.Host.Step(4);

        Assert.Equal(asked, quest.Asked);
        Assert.Contains("route Cave_2 (reload)", _rig.Log);
        Assert.Equal(1, _rig.Dungeons.Master.EnteringDungeonManager!.CurrentAreaIndex);
    }

    [Fact]
    public void A_fall_after_the_clear_asks_nothing_and_she_is_simply_made_whole()
    {
        var quest = _rig.Driver<ScriptedQuest>();
        _rig.Enter(quest);
        _rig.Host.Run(quest.CompleteQuest);

        _rig.Player.Die();
        _rig.Host.Step(2);

        // With the quest already cleared there is nothing to retry or fail: she is restored once
        // and the clear stands.
        Assert.Empty(_rig.Dialog.Asked);
        Assert.Equal(1, _rig.Player.Restarts);
        Assert.False(quest.IsFailed);
    }

    public static TheoryData<LocaleType, string> Labels => new()
    {
        { LocaleType.Japanese, "リトライする（残り1回）" },
        { LocaleType.English, "Retry (Remaining 1)" },
        { LocaleType.Chinese, "重试（剩余1次）" },
        { LocaleType.Korean, "재도전 (남은 횟수 1)" },
        { LocaleType.French, "Réessayer (encore 1)" },
        { LocaleType.German, "Erneut versuchen (noch 1)" },
        { LocaleType.Spanish, "Reintentar (quedan 1)" },
        { LocaleType.Italian, "Riprova (ne restano 1)" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_question_tells_the_retries_left_in_the_players_language(LocaleType locale, string label)
    {
        using var game = new ModalScene();
        var dialog = Dialog(game);
        // The language changes after the dialog was built, so the label has to be looked up when
        // it is asked for; one fixed at construction would fail here.
        game.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(locale));

        Assert.Equal(label, game.Host.Run(() => dialog.AcceptLabel(1)));
    }

    [Theory]
    [InlineData(true, "accept", true)]
    [InlineData(true, "cancel", false)]
    [InlineData(true, "A", true)]
    [InlineData(true, "B", false)]
    [InlineData(false, "A", null)]
    [InlineData(false, "cancel", false)]
    public void The_question_answers_on_its_buttons_or_A_and_B_and_with_no_retry_left_only_giving_up_answers(bool canRetry, string press, bool? answer)
    {
        using var game = new ModalScene();
        var dialog = Dialog(game);
        // Kept as a task because the dialog answers only after a press. The answer is what the
        // cases expect: true for a retry, false for giving up, and null for a question that stays
        // open.
        var asking = game.Host.Run(() => dialog.Ask(canRetry ? 1 : 0, canRetry).AsTask());
        game.Host.Step(2);
        var view = game.Host.Run(() => game.Modal.PauseViewController.GetComponentInChildren<QuestRestartPlayerModalView>()!);
        Assert.Equal(canRetry, view.AcceptButton!.Interactable);
        Assert.Equal(canRetry ? 19 : 18, view.LastJingleCueId);

        switch (press)
        {
            case "accept":
                game.Press(view, "AcceptButton");
                break;
            case "cancel":
                game.Press(view, "CancelButton");
                break;
            default:
                // A and B are pressed through the keyboard, as Enter and Escape, and held for two
                // frames before the release so that the press is seen.
                var key = press == "A" ? Platform.Input.Key.Enter : Platform.Input.Key.Escape;
                game.Host.Input.Press(key);
                game.Host.Step(2);
                game.Host.Input.Release(key);
                break;
        }

        game.Host.Step(3);
        if (answer is { } expected)
        {
            Assert.Equal(expected, game.Host.Await(asking, maxFrames: 10));
            Assert.False(game.Modal.PauseViewController.IsSessionOpen);
        }
        else
        {
            // With no retry left, A must do nothing: the accept button is disabled and the
            // question goes on waiting.
            Assert.False(asking.IsCompleted);
        }
    }

    /// <summary>
    /// Uses the real layout, menu texts and string table from the game's content, so the labels
    /// tested are the ones shipped.
    /// </summary>
    private static QuestRestartDialog Dialog(ModalScene game)
        => game.Host.Run(() => new QuestRestartDialog(
            game.Modal,
            new ModalViewTemplate<QuestRestartPlayerModalView>(QuestRestartLayout.RestartView(MenuDialogStrings.Load(game.Host.Engine.Assets))),
            UILocalizeStringDataBaseLoader.Load(game.Host.Engine.Assets),
            game.Input));

    /// <summary>A quest that counts the questions its dungeon asks it and refuses one area.</summary>
    private sealed class AskCountingQuest : ScriptedQuest
    {
        /// <summary>
        /// Null refuses no area, because a number never equals null.
        /// </summary>
        public int? RefusedArea { get; set; }

        public int Asked { get; private set; }

        public override bool AskCanUpdateDungeonArea(int nextDungeonAreaIndex)
        {
            // Counted before the answer is worked out, so a refused question counts too.
            Asked++;
            return nextDungeonAreaIndex != RefusedArea;
        }
    }
}
