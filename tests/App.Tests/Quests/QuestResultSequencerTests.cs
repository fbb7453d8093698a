/*
 * Plays the whole presentation of a quest clear against a real modal scene, with fakes for the
 * rank store, the reward target and the quest order. Measure must come first, because it puts the
 * driver holding the run's measures into _orders, where the sequencer finds it. Start then
 * launches the sequence, and ResultView, Shown, Close, PressOk and Announced step frames and press
 * buttons to carry it from dialog to dialog. The tests read the outcome from the returned task,
 * from the ranks in _ranks and from the log in _rewards.
 */
using App.CommonGameEvents;
using App.Items.Repositories;
using App.Localizations;
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Players.Equipments;
using App.Players.Quests;
using App.Players.Repositories.Quests;
using App.Quests;
using App.Systems;
using App.Systems.SaveData;
using App.Tests.UI;
using App.UI;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Vorlen.TestSupport;

namespace App.Tests.Quests;

/// <summary>The presentation of a clear: the rating, the best rank, the reward, and the dialogs that follow as the rank rose or not.</summary>
public sealed class QuestResultSequencerTests : IDisposable
{
    private static readonly LocalizeLargeStringTable AllS = Text("Every chapter is S");
    private static readonly LocalizeLargeStringTable Unlocked = Text("The guild has a new request");

    private readonly ModalScene _game = new();
    private readonly FakeRanks _ranks = new();
    private readonly RecordingRewards _rewards = new();
    private readonly QuestResultSequencer _sequencer;
    private readonly Orders _orders = new();
    private readonly QuestMasterData _quest;

    /// <summary>
    /// Wires the sequencer to the fakes around one quest whose common rewards are item 1 twice and
    /// cloak 2, and which has one unlock message. The dialog strings are loaded first, since the
    /// three view templates are built from them. The order manager is handed over after
    /// construction, so ProvideQuestOrderManager has to run before any sequence starts.
    /// </summary>
    public QuestResultSequencerTests()
    {
        var strings = _game.Host.Run(() => MenuDialogStrings.Load(_game.Host.Engine.Assets));
        var plain = QuestRig.Quest();
        _quest = new QuestMasterData(plain.TitleTable, plain.DescriptionTable, plain.ScoreRankThresholds, plain.ScoreRankRewards)
        {
            QuestCommonRewardItemIds = [new ItemRepositoryColumn(1, 2)],
            QuestCommonRewardCloak = QuestScoreTests.Cloak(2),
            UnlockInfoMessages = [Unlocked],
        };
        _quest.SetId(3);
        _orders.Quest = _quest;
        _sequencer = new QuestResultSequencer(
            _game.Modal,
            _game.Input,
            new PlayerQuestManager(new QuestDatabase(new Dictionary<int, QuestMasterData>()), new NoRepository(), _rewards),
            new ModalViewTemplate<ResultPlayerModalView>(QuestResultLayout.ResultView(strings)),
            new ModalViewTemplate<QuestRewardAnnounceView>(QuestInformationLayout.QuestRewardAnnounceView(strings)),
            new ModalViewTemplate<UpdateScoreAnnounceView>(QuestResultLayout.UpdateScoreAnnounceView(strings)),
            _ranks,
            new NorivaSkinDatabase(),
            new NoEventMessages(),
            new GameEventMessages(default, default, default, default, AllS));
        _sequencer.ProvideQuestOrderManager(_orders);
        _game.Host.Run(() => GameMaster.Instance.CommonGameEventMaster = new CommonGameEventMaster());
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_first_clear_records_its_rank_grants_the_reward_in_order_shows_the_result_and_announces_what_it_unlocked()
    {
        // The rank data starts empty, so this is a first clear; 100 seconds, 6 kills and no
        // restart reach S on each measure.
        Measure(seconds: 100f, kills: 6, restarts: 0, chapter: 3);

        var run = Start();
        var result = ResultView();
        Assert.Equal(new QuestAllScoreRank(QuestScoreRank.S, QuestScoreRank.S, QuestScoreRank.S, QuestScoreRank.S), result.ScoreRank);
        Assert.Equal(SaveRank.S, _ranks.Data.GetRankBy(3));
        // The log is read while the result is still open, so the reward must be granted before the
        // player accepts it. Amounts of 0 and empty lists are passed on too, which is why "low 0"
        // and a bare "equipment" appear.
        Assert.Equal(["odo 400", "low 0", "high 0", "items 1x2", "equipment", "cloak 2", "magics", "ultimates"], _rewards.Log);
        Close(result);

        Assert.Equal(["The guild has a new request"], Announced(run));
        Assert.True(run.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(SaveRank.S)]
    [InlineData(SaveRank.A)]
    public void A_clear_that_does_not_beat_the_record_shows_the_result_only_and_still_grants_the_reward(SaveRank recorded)
    {
        // The run rates A on all three measures, so the records S and A cover a worse and an equal
        // result; neither may change the record.
        _ranks.Data.ClearRanks[3] = recorded;
        Measure(seconds: 200f, kills: 4, restarts: 1, chapter: 3);

        var run = Start();
        Close(ResultView());
        // No key is pressed after the result closes, so the run can only complete here if no
        // further dialog waits for OK.
        _game.Host.Step(3);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(recorded, _ranks.Data.GetRankBy(3));
        Assert.Contains("odo 300", _rewards.Log);
    }

    /// <summary>
    /// B has an old rank to show, while Empty has none and must turn on the no-record text. The
    /// Empty row is a replay: it gets the rank dialog instead of the unlock message that a first
    /// clear outside a replay gets.
    /// </summary>
    [Theory]
    [InlineData(SaveRank.B, false)]
    [InlineData(SaveRank.Empty, true)]
    public void A_better_rank_or_a_first_one_in_a_replay_shows_the_old_rank_beside_the_new_until_OK(SaveRank recorded, bool reorder)
    {
        _ranks.Data.ClearRanks[3] = recorded;
        Measure(seconds: 100f, kills: 6, restarts: 0, chapter: 3, reorder);

        var run = Start();
        Close(ResultView());
        var update = Shown<UpdateScoreAnnounceView>();
        Assert.Equal(recorded == SaveRank.Empty, update.NoRecordText!.Enabled);
        _game.Host.Step(2);
        PressOk();

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(SaveRank.S, _ranks.Data.GetRankBy(3));
    }

    [Fact]
    public void The_all_S_notice_plays_with_the_add_on_once_for_the_clear_that_makes_every_chapter_S_and_not_after()
    {
        _game.Host.Run(() => GameMaster.Instance.IsPurchasedDlc = true);
        Array.Fill(_ranks.Data.ClearRanks, SaveRank.S);
        _ranks.Data.ClearRanks[3] = SaveRank.A;
        _ranks.Data.ClearRanks[4] = SaveRank.A;
        Measure(seconds: 100f, kills: 6, restarts: 0, chapter: 3);

        var run = Start();
        Close(ResultView());
        Shown<UpdateScoreAnnounceView>();
        _game.Host.Step(2);
        PressOk();
        // The quest's own unlock message must be missing here, because chapter 3 already had a
        // rank before this clear.
        Assert.Equal(["Every chapter is S"], Announced(run));

        // Every chapter S already: the next better rank tells it no more.
        _ranks.Data.ClearRanks[4] = SaveRank.B;
        // The quest keeps id 3 while chapter 4 is rated, so the record to beat is picked by the
        // chapter index of the result manager.
        Measure(seconds: 100f, kills: 6, restarts: 0, chapter: 4);
        run = Start();
        Close(ResultView());
        Shown<UpdateScoreAnnounceView>();
        _game.Host.Step(2);
        PressOk();
        Assert.Empty(Announced(run));
    }

    /// <summary>
    /// Puts the same text in every language slot, so the expected strings do not depend on the
    /// language in use.
    /// </summary>
    private static LocalizeLargeStringTable Text(string english) => new(english, english, english, english, english, english, english, english);

    /// <summary>
    /// Replaces the driver in _orders with one carrying exactly these measures, so it is called
    /// anew before each Start.
    /// </summary>
    private void Measure(float seconds, int kills, int restarts, int chapter, bool reorder = false)
        => _orders.Driver = _game.Host.Run(() => CountingQuest.Create(_game.Host).WithMeasures(
            new QuestResultManager(6, _quest.ScoreRankThresholds, _quest.ScoreRankRewards, new NoTimerDisplay(), _game.Host.Engine.Time, reorder, chapter)
            {
                ElapsedTimeSecond = seconds,
                EliminateEnemyCount = kills,
                RestartCount = restarts,
            }));

    /// <summary>
    /// Hands the task back instead of awaiting it: the dialogs move on only as the test steps
    /// frames, so an await here would wait for input that never comes.
    /// </summary>
    private Task Start()
    {
        var run = _game.Host.Run(() => _sequencer.StartSequence(CancellationToken.None, displayModalToOverlayLayer: false).AsTask());
        _game.Host.Step(2);
        return run;
    }

    /// <summary>
    /// Waits for the view and then for its accept button, which may become active later than the
    /// view itself. The second wait gives up after 600 frames without throwing.
    /// </summary>
    private ResultPlayerModalView ResultView()
    {
        var view = Shown<ResultPlayerModalView>();
        for (var i = 0; i < 600 && !view.AcceptButton!.GameObject.ActiveInHierarchy; i++)
        {
            _game.Host.Step();
        }

        return view;
    }

    private void Close(ResultPlayerModalView result)
    {
        _game.Press(result, "AcceptButton");
        _game.Host.Step(3);
    }

    /// <summary>
    /// Looks for an active view of the type before each of up to 300 steps, so one already on
    /// screen is returned without a frame passing. A view that exists but is inactive counts as not
    /// shown.
    /// </summary>
    private T Shown<T>()
        where T : Component
    {
        for (var i = 0; i < 300; i++)
        {
            if (_game.Host.Run(() => _game.Modal.CommonViewController.GetComponentInChildren<T>()) is { GameObject.ActiveInHierarchy: true } view)
            {
                return view;
            }

            _game.Host.Step();
        }

        throw new TimeoutException($"No {typeof(T).Name} was shown.");
    }

    // Each message stays until OK is pressed and released; the texts shown are read as they come.
    private List<string> Announced(Task run)
    {
        // Ends when the run completes or after 40 rounds. A run that is already complete gives an
        // empty list at once.
        var seen = new List<string>();
        for (var i = 0; i < 40 && !run.IsCompleted; i++)
        {
            // A message can stay up for several rounds, so a text is added only when it differs
            // from the last one; two equal messages in a row would count as one.
            if (_game.Host.Run(() => _game.Modal.CommonViewController.GetComponentInChildren<QuestRewardAnnounceView>()) is { GameObject.ActiveInHierarchy: true } view
                && view.ContentText?.Content is { Length: > 0 } text && (seen.Count == 0 || seen[^1] != text))
            {
                seen.Add(text);
            }

            _game.Host.StepSeconds(0.6);
            PressOk();
        }

        return seen;
    }

    /// <summary>
    /// The key is held for two frames and then left up for two, so the next call is a fresh press
    /// and not a continued hold.
    /// </summary>
    private void PressOk()
    {
        _game.Host.Input.Press(Platform.Input.Key.Enter);
        _game.Host.Step(2);
        _game.Host.Input.Release(Platform.Input.Key.Enter);
        _game.Host.Step(2);
    }

    private sealed class Orders : IQuestOrderManager
    {
        public BaseQuestManager? Driver { get; set; }

        public QuestMasterData? Quest { get; set; }

        public bool IsInQuestProgress => false;

        public bool IsOrderingQuest => true;

        public QuestMasterData? OrderingQuestMasterData => Quest;

        public BaseQuestManager? OrderingQuestManager => Driver;
    }

    private sealed class FakeRanks : IQuestRankStore
    {
        public SaveRankData Data { get; } = SaveRankData.CreateEmptyRankData();

        /// <summary>
        /// Mirrors a store that keeps the best rank: B followed by S stores S and returns (true,
        /// B), A followed by A returns (false, A), and an empty record stores the new rank and
        /// returns (true, null).
        /// </summary>
        public Task<(bool IsUpdated, QuestScoreRank? PreviousRank)> TryUpdateScore(int chapterIndex, QuestScoreRank newScore)
        {
            var previous = Data.GetRankBy(chapterIndex).ToQuestRank();
            // IsHigher asks whether its argument beats the rank it is called on, so an equal rank
            // also leaves through this branch.
            if (previous is { } rank && !rank.IsHigher(newScore))
            {
                return Task.FromResult<(bool, QuestScoreRank?)>((false, previous));
            }

            Data.ClearRanks[chapterIndex] = newScore.ToSaveClearRank();
            return Task.FromResult<(bool, QuestScoreRank?)>((true, previous));
        }

        /// <summary>
        /// Hands out the live object, so ranks a test writes into Data are what the sequencer sees.
        /// </summary>
        public SaveRankData GetRankData() => Data;
    }

    private sealed class NoRepository : IPlayerQuestRepository
    {
        public Task<int> FetchOrderableQuestId() => Task.FromResult(0);
    }
}

/// <summary>Where a reward went, in order.</summary>
internal sealed class RecordingRewards : IQuestRewardTarget
{
    /// <summary>
    /// Holds one entry per call in call order, so a single comparison checks both the amounts and
    /// their sequence.
    /// </summary>
    public List<string> Log { get; } = [];

    public void IncreaseOdoStoneCount(int value) => Log.Add($"odo {value}");

    public void IncreaseLowEnhancementOdoStoneCount(int value) => Log.Add($"low {value}");

    public void IncreaseHighEnhancementOdoStoneCount(int value) => Log.Add($"high {value}");

    public void AddItems(IReadOnlyList<ItemRepositoryColumn> itemRepositoryColumns) => Log.Add("items " + string.Join(", ", itemRepositoryColumns.Select(static c => $"{c.ItemId}x{c.Count}")));

    /// <summary>
    /// Each id brings its own leading space, so an empty list logs just the word.
    /// </summary>
    public void AddEquipments(IReadOnlyList<int> equipmentIds) => Log.Add("equipment" + string.Concat(equipmentIds.Select(static i => $" {i}")));

    public void AddAndEquipCloak(CloakMasterData cloak) => Log.Add($"cloak {cloak.Id}");

    public void AddMagics(IReadOnlyList<int> magicIds) => Log.Add("magics" + string.Concat(magicIds.Select(static i => $" {i}")));

    public void AddUltimateAbilities(IReadOnlyList<int> ultimateAbilityIds) => Log.Add("ultimates" + string.Concat(ultimateAbilityIds.Select(static i => $" {i}")));
}

/// <summary>A game with no side-event news.</summary>
internal sealed class NoEventMessages : ICommonGameEventMessagePlayer
{
    public void TryPlayOnSaveDataLoadedMessages()
    {
    }
}
