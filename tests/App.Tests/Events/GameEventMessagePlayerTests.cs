/*
 * Drives a CommonGameEventMessagePlayer against a real modal scene and a real event master, with a
 * saver that counts its calls. A test sets the chapter and add-on flag on GameMaster, asks the
 * player to queue what is due, then pops the queued action from the scene-loaded interceptor as a
 * town arrival would. Announced closes the dialogs with Enter and lists the texts it saw, after
 * which the tests compare the shown flags and the save count. The quest-result path skips the
 * interceptor and plays straight into an open view. The gates are also checked on their own,
 * without any scene.
 */
using App.CommonGameEvents;
using App.Localizations;
using App.Quests;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Tests.UI;
using App.UI;
using App.UI.Menus;
using App.UI.Modals;

namespace App.Tests.Events;

/// <summary>When the side events announce themselves, and that each is marked only once it has been seen, with one save.</summary>
public sealed class GameEventMessagePlayerTests : IDisposable
{
    /// <summary>
    /// Text repeats one string in all eight language slots, so the expected words hold whatever
    /// language the host runs in. "Shigai" is the text whose display sets the tailor event's
    /// open-message flag.
    /// </summary>
    private static readonly GameEventMessages Messages = new(Text("Shigai"), Text("Endless"), Text("Reorder"), Text("Offer {0}"), Text("All S"));

    private readonly ModalScene _game = new();
    private readonly CommonGameEventMaster _events = new();
    private readonly CountingSaver _saver = new();
    private readonly CommonGameEventMessagePlayer _player;
    private readonly ModalViewTemplate<QuestRewardAnnounceView> _view;

    public GameEventMessagePlayerTests()
    {
        // The strings come from the engine's assets, so the modal scene must exist first; field
        // initialisers run before this body and guarantee that.
        var strings = _game.Host.Run(() => MenuDialogStrings.Load(_game.Host.Engine.Assets));
        _view = new ModalViewTemplate<QuestRewardAnnounceView>(QuestInformationLayout.QuestRewardAnnounceView(strings));
        _player = new CommonGameEventMessagePlayer(_game.Modal, _view, _game.Input, Messages, _events, _saver, _game.Host.Engine.Console);
        // GameMaster.Instance is reached statically, so it is given the same event master the
        // player marks. Clearing the interceptor means a later pop can find just what this test
        // queued.
        _game.Host.Run(() =>
        {
            GameMaster.Instance.CommonGameEventMaster = _events;
            GameMaster.Instance.SceneLoadedActionInterceptor.Clear();
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// At chapter 5 with the add-on, two announcements are due; without it Shigai drops out and
    /// ReorderQuestOpen stays. Endless starts between 22 and 23, re-order between 1 and 2, Shigai
    /// between 4 and 5. The row for 30 has all three shown, so nothing is due. The names come back
    /// in a fixed order, joined by spaces.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, false, false, "")]
    [InlineData(2, true, false, false, false, "ReorderQuestOpen")]
    [InlineData(4, true, false, false, false, "ReorderQuestOpen")]
    [InlineData(5, true, false, false, false, "ShigaiOpen ReorderQuestOpen")]
    [InlineData(5, false, false, false, false, "ReorderQuestOpen")]
    [InlineData(22, true, true, false, true, "")]
    [InlineData(23, true, true, false, true, "EndlessDungeonOpen")]
    [InlineData(24, true, false, false, false, "ShigaiOpen EndlessDungeonOpen ReorderQuestOpen")]
    [InlineData(24, false, false, false, false, "EndlessDungeonOpen ReorderQuestOpen")]
    [InlineData(30, true, true, true, true, "")]
    public void Each_announcement_is_due_from_its_chapter_until_shown(int chapter, bool addOn, bool tailorShown, bool endlessShown, bool reorderShown, string expected)
    {
        // The first part is left at its default and the last one is omitted: the expected values
        // here vary with the three announcement flags alone.
        var progress = new CommonGameEventsProgresses(
            default,
            new TailorEventProgress(tailorShown, false, false, false),
            new EndlessDungeonEventProgress(endlessShown, false),
            new ReorderQuestEventProgress(reorderShown));

        Assert.Equal(expected, string.Join(' ', GameEventAnnouncementGates.Due(chapter, addOn, progress)));
    }

    [Fact]
    public void A_loaded_game_shows_its_announcements_on_the_next_town_arrival_then_marks_them_with_one_save()
    {
        Chapter(24, addOn: true);
        _game.Host.Run(_player.TryPlayOnSaveDataLoadedMessages);

        // Queued, not yet seen: a player who quits now is told again next time.
        Assert.Equal(default, _events.GetEventsProgresses());
        Assert.Equal(0, _saver.Saves);

        // Chapter 24 with the add-on and no flag set makes all three due, so a single arrival has
        // to play three texts and still save once.
        var run = RunTownArrival(SceneRouteType.Hiroba);
        Assert.Equal(["Shigai", "Endless", "Reorder"], Announced(run));
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(1, _saver.Saves);
        var progress = _events.GetEventsProgresses();
        Assert.True(progress.TailorEventProgress.IsShowedOpenMessage);
        Assert.Equal(new EndlessDungeonEventProgress(true, false), progress.EndlessDungeonEventProgress);
        Assert.True(progress.ReorderQuestEventProgress.IsShowedOpenMessage);

        // Nothing is due after it, so a second load queues nothing.
        _game.Host.Run(_player.TryPlayOnSaveDataLoadedMessages);
        // The pop gives null when no action waits, which is how a load that queued nothing is told
        // apart.
        Assert.Null(_game.Host.Run(() => GameMaster.Instance.SceneLoadedActionInterceptor.PopTargetTypeAction(SceneRouteType.Hiroba, shouldOnlyPopExactMatchType: false)));
    }

    [Fact]
    public void A_town_arrival_cancelled_during_the_announcement_marks_and_saves_nothing()
    {
        // Chapter 2 has reached the re-order gate but neither of the others, so a single
        // announcement is on screen at the cancel.
        Chapter(2, addOn: false);
        _game.Host.Run(_player.TryPlayOnSaveDataLoadedMessages);
        using var cts = new CancellationTokenSource();

        var run = RunTownArrival(SceneRouteType.Uraroji, cts.Token);
        // Enter is not pressed here, so the announcement is still waiting to be closed when the
        // token is cancelled.
        _game.Host.Step(10);
        cts.Cancel();
        _game.Host.Step(10);

        // IsCompleted also accepts a run that ended as cancelled; what matters is that it does not
        // hang and leaves flag and save count untouched.
        Assert.True(run.IsCompleted);
        Assert.False(_events.GetEventsProgresses().ReorderQuestEventProgress.IsShowedOpenMessage);
        Assert.Equal(0, _saver.Saves);
    }

    [Fact]
    public void A_quest_result_plays_the_tailor_announcement_once_and_marks_it_without_saving()
    {
        // The chapter-4 quest's result: the index has already moved to 5, and the re-order board was announced long ago.
        Chapter(5, addOn: true);
        // Chapter 5 with the add-on would make both Shigai and re-order due. Marking re-order as
        // shown leaves Shigai alone.
        _events.ReorderQuestEventManager.OnShowedOpenMessage();

        Assert.Equal(["Shigai"], Announced(RunInResult()));
        Assert.True(_events.GetEventsProgresses().TailorEventProgress.IsShowedOpenMessage);
        Assert.Equal(0, _saver.Saves);

        Assert.Empty(Announced(RunInResult()));
    }

    private static LocalizeLargeStringTable Text(string english) => new(english, english, english, english, english, english, english, english);

    private void Chapter(int index, bool addOn) => _game.Host.Run(() =>
    {
        GameMaster.Instance.CurrentChapterIndex = index;
        GameMaster.Instance.IsPurchasedDlc = addOn;
    });

    /// <summary>
    /// Takes the queued action off the interceptor and starts it, so a load must have queued one
    /// beforehand or the null check fails. The two steps let it begin; the returned task is usually
    /// still running and the caller drives it on.
    /// </summary>
    private Task RunTownArrival(SceneRouteType district, CancellationToken ct = default)
    {
        var action = _game.Host.Run(() => GameMaster.Instance.SceneLoadedActionInterceptor.PopTargetTypeAction(district, shouldOnlyPopExactMatchType: false));
        Assert.NotNull(action);
        var run = _game.Host.Run(() => action.ExecuteSceneInterceptAction(ct).AsTask());
        _game.Host.Step(2);
        return run;
    }

    /// <summary>
    /// Plays the result messages inside an already shown view, as a quest result would. The session
    /// is disposed when the async body ends, so the view lasts exactly as long as the messages.
    /// </summary>
    private Task RunInResult()
    {
        var run = _game.Host.Run(async () =>
        {
            using var session = _game.Modal.CommonViewController.BeginSession().AddUI<QuestRewardAnnounceView>(_view.Template, out var handle).Build();
            handle.Show();
            await _player.TryPlayQuestResultMessages(handle.ModalView, CancellationToken.None);
        });
        _game.Host.Step(2);
        return run;
    }

    /// <summary>
    /// Plays the part of the person at the keyboard until the run ends, returning the texts in the
    /// order seen. The 40-turn limit turns a stuck dialog into a failed assertion instead of an
    /// endless loop.
    /// </summary>
    private List<string> Announced(Task run)
    {
        var seen = new List<string>();
        for (var i = 0; i < 40 && !run.IsCompleted; i++)
        {
            // Hidden views and empty texts are passed over. A text equal to the last one recorded
            // is taken as the same dialog still open, so it is listed once.
            if (_game.Host.Run(() => _game.Modal.CommonViewController.GetComponentInChildren<QuestRewardAnnounceView>()) is { GameObject.ActiveInHierarchy: true } view
                && view.ContentText?.Content is { Length: > 0 } text && (seen.Count == 0 || seen[^1] != text))
            {
                seen.Add(text);
            }

            _game.Host.StepSeconds(0.6);
            // Press and release fall in separate steps so that each turn gives a fresh key press;
            // holding the key down would not.
            _game.Host.Input.Press(Platform.Input.Key.Enter);
            _game.Host.Step(2);
            _game.Host.Input.Release(Platform.Input.Key.Enter);
            _game.Host.Step(2);
        }

        return seen;
    }

    /// <summary>
    /// Counts just the saves to the current save data and finishes at once, so saving adds no
    /// waiting to a run. Score saves are accepted and left uncounted.
    /// </summary>
    private sealed class CountingSaver : IQuestGameSaver
    {
        public int Saves { get; private set; }

        public Task SaveCurrentGameToCurrentGameSaveData()
        {
            Saves++;
            return Task.CompletedTask;
        }

        public Task SaveCurrentGameToCurrentScore() => Task.CompletedTask;
    }
}
