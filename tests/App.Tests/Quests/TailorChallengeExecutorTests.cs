/*
 * Runs the tailor's completion executor on a ModalScene: the reward line first, then the save
 * question, then the result of the run. The constructor creates the executor as a component, gives
 * it its views and outfit, and only then calls Initialize. Tests start a run without awaiting it,
 * step frames and tap keys to answer, and finally await its bool. The shared log shows which saves
 * were made.
 */
using App.CommonGameEvents;
using App.Localizations;
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Quests;
using App.Tests.UI;
using App.UI;
using App.UI.Menus;
using Platform.Engine;
using Platform.Input;

namespace App.Tests.Quests;

/// <summary>What runs at the tailor's after her battle is won: the outfit's line, the save question, the game's save alone.</summary>
public sealed class TailorChallengeExecutorTests : IDisposable
{
    /// <summary>
    /// RewardLine fills {0} with the outfit's name in the same language, so the Korean frame takes
    /// the Korean name.
    /// </summary>
    private static readonly LocalizeLargeStringTable Offer = new("衣装「{0}」", "Outfit \"{0}\"", "服装「{0}」", "의상 「{0}」", "Tenue « {0} »", "Gewand „{0}“", "Traje «{0}»", "Abito «{0}»");

    /// <summary>
    /// The name is spelled differently in Japanese, Chinese and Korean, so pairing a frame with the
    /// wrong language's name shows in the test.
    /// </summary>
    private static readonly NorivaSkinShopItemMasterData Bunny = new(
        9, new LocalizeStringTable("ラパン・シェリ", "Lapin Chéri", "拉潘·雪莉", "라팡 셰리", "Lapin Chéri", "Lapin Chéri", "Lapin Chéri", "Lapin Chéri"), default,
        null, new NorivaWearMetaData(default, default, null, NorivaWearType.LapinCheri), NorivaSkinShopItemMasterData.NorivaSkinShopItemUnlockType.SRankAndWin, 26);

    private readonly ModalScene _game = new();
    private readonly List<string> _log = [];
    private readonly TailorChallengeQuestCompleteActionExecutor _executor;

    public TailorChallengeExecutorTests()
    {
        var strings = _game.Host.Run(() => MenuDialogStrings.Load(_game.Host.Engine.Assets));
        // Components have to be created on the host. The strings are loaded beforehand because
        // each view is built from them.
        _executor = _game.Host.Run(() =>
        {
            var executor = new GameObject("Executor").AddComponent<TailorChallengeQuestCompleteActionExecutor>();
            executor.SaveModalView = QuestResultLayout.ConfirmSaveView(strings);
            executor.CancelSaveDialogView = QuestResultLayout.ConfirmCancelSaveView(strings);
            executor.SaveFailedDialogView = QuestRestartLayout.SaveFailedView(strings);
            executor.RewardAnnounceView = QuestInformationLayout.QuestRewardAnnounceView(strings);
            executor.BunnySkinShopData = Bunny;
            executor.Initialize(_game.Modal, new Saver(_log), _game.Input, new GameEventMessages(default, default, default, Offer, default), _game.Host.Engine.Console);
            return executor;
        });
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_outfits_line_puts_its_name_in_every_language()
    {
        var line = _executor.RewardLine();

        Assert.Equal("衣装「ラパン・シェリ」", line.GetLocaleString(LocaleType.Japanese));
        Assert.Equal("Outfit \"Lapin Chéri\"", line.GetLocaleString(LocaleType.English));
        Assert.Equal("의상 「라팡 셰리」", line.GetLocaleString(LocaleType.Korean));
    }

    [Theory]
    [InlineData("A", true)]
    [InlineData("B, A", false)]
    public void The_line_plays_until_OK_then_the_save_question_saves_only_the_game(string answers, bool saved)
    {
        // Not awaited here: the run only advances as frames are stepped, so awaiting before the
        // keys are tapped would leave it waiting.
        var run = _game.Host.Run(() => _executor.ExecuteSceneInterceptAction().AsTask());
        _game.Host.Step(2);
        var view = _game.Host.Run(() => _game.Common.GetComponentInChildren<QuestRewardAnnounceView>()!);
        Assert.Equal("衣装「ラパン・シェリ」", _game.Host.Run(() => view.ContentText!.Content));
        // The line gets time on screen before OK is tapped, and the next wait gives the save
        // question time to take its place.
        _game.Host.StepSeconds(0.8);
        Tap(Key.Enter);
        _game.Host.StepSeconds(0.6);
        Assert.NotNull(_game.Host.Run(() => _game.Common.GetComponentInChildren<ConfirmSaveModalView>()));

        foreach (var answer in answers.Split(", "))
        {
            // A is Enter and B is Escape. "B, A" declines the save, then accepts the question
            // about leaving without saving, which ends the run with false.
            Tap(answer == "A" ? Key.Enter : Key.Escape);
        }

        Assert.True(_game.Host.Await(run, maxFrames: 30));
        // Exact equality also rules out "save ranks": this battle saves the game alone.
        Assert.Equal(saved ? ["save game"] : [], _log);
        Assert.Equal(saved, _executor.LastSaved);
    }

    [Fact]
    public void A_cancelled_run_ends_false_and_saves_nothing()
    {
        // Cancelled two frames in, before any key is tapped. The run must end with false and not
        // throw, since Await is asked for its value.
        using var cts = new CancellationTokenSource();
        var run = _game.Host.Run(() => _executor.ExecuteSceneInterceptAction(cts.Token).AsTask());
        _game.Host.Step(2);

        cts.Cancel();

        Assert.False(_game.Host.Await(run, maxFrames: 60));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Holds the key for two frames so the press is seen, then releases it and gives the dialog
    /// three frames to answer before the next tap.
    /// </summary>
    private void Tap(Key key)
    {
        _game.Host.Input.Press(key);
        _game.Host.Step(2);
        _game.Host.Input.Release(key);
        _game.Host.Step(3);
    }

    /// <summary>
    /// Logs the ranks' save as well, though no test expects it, so that an unwanted call breaks the
    /// comparison.
    /// </summary>
    private sealed class Saver(List<string> log) : IQuestGameSaver
    {
        public Task SaveCurrentGameToCurrentGameSaveData()
        {
            log.Add("save game");
            return Task.CompletedTask;
        }

        public Task SaveCurrentGameToCurrentScore()
        {
            log.Add("save ranks");
            return Task.CompletedTask;
        }
    }
}
