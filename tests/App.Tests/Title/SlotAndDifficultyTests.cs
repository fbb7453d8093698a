/*
 * Checks the title's save slot list and its difficulty choice by building the views in a rig and
 * clicking their buttons. SlotList creates three slot views and initialises the list from a
 * repository, which is either the in-memory SlotRepository or a real one over files. A selection
 * is a pending task: a test starts the wait, clicks, and then awaits the result through the host.
 * A slot is saved, empty or damaged, and that state decides which of its texts shows and whether
 * it can be pressed.
 */
using System.Numerics;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.SaveData.Repositories;
using App.Tests.Save;
using Platform.Engine;
using Platform.UI;
using SaveDataRecord = App.Systems.SaveData.SaveData;

namespace App.Tests.Title;

public sealed class SlotAndDifficultyTests : IDisposable
{
    private readonly TitleUiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Used_slots_show_their_save_and_empty_ones_the_empty_mark()
    {
        var list = SlotList(new SlotRepository(SaveSamples.Full("Noriva", chapter: 12, playTime: 3725.5f), null, SaveSamples.Full("Eri", chapter: 3, playTime: 59f)));

        // The play time is cut to whole seconds and written as h:mm:ss: 3725.5 s is 1 h (3600), 2
        // min (120) and 5 s.
        Assert.Equal(("Noriva", "CH:12", "1234", "1:02:05"), Texts(list.SaveDataViews[0]));
        Assert.Equal(("Eri", "CH:3", "1234", "0:00:59"), Texts(list.SaveDataViews[2]));
        Assert.Equal((string.Empty, string.Empty, string.Empty, string.Empty), Texts(list.SaveDataViews[1]));
        Assert.Equal([false, true, false], list.SaveDataViews.Select(v => v.EmptyTextGameObject!.ActiveSelf));
        Assert.Equal([true, false, true], list.SaveDataViews.Select(v => v.ValueTextGameObject!.ActiveSelf));
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(list.IsEmptyAt));
    }

    [Fact]
    public void Continuing_cannot_press_an_empty_or_damaged_slot_and_a_new_game_can_press_them_all()
    {
        // Slot 0 is damaged, slot 1 empty and slot 2 saved, so the three states stand side by
        // side.
        var repository = new SlotRepository(null, null, SaveSamples.Full()) { DamagedSlot = 0 };
        var list = SlotList(repository);
        Assert.True(list.SaveDataViews[0].DamagedTextGameObject!.ActiveSelf);
        // Damaged does not count as empty, though there is no save to show for it either.
        Assert.False(list.IsEmptyAt(0));

        // The task is kept and not awaited yet, because it can only finish after the clicks that
        // follow.
        var continued = _rig.Host.Run(() => list.WaitSelectSaveDataIndex(canSelectEmptyButton: false, CancellationToken.None).AsTask());
        _rig.Click(list.SaveDataViews[0].Button);
        _rig.Click(list.SaveDataViews[1].Button);
        // Both clicks landed on buttons that are not interactable, so the wait must still be open.
        Assert.False(continued.IsCompleted);
        Assert.Equal([false, false, true], list.SaveDataViews.Select(v => v.Button.Interactable));
        _rig.Click(list.SaveDataViews[2].Button);
        Assert.Equal(2, _rig.Host.Await(continued));

        // A second wait on the same list sets the buttons afresh: slots 0 and 1, locked by the
        // first wait, can be pressed again, the damaged one included.
        var newGame = _rig.Host.Run(() => list.WaitSelectSaveDataIndex(canSelectEmptyButton: true, CancellationToken.None).AsTask());
        Assert.Equal([true, true, true], list.SaveDataViews.Select(v => v.Button.Interactable));
        _rig.Click(list.SaveDataViews[1].Button);
        Assert.Equal(1, _rig.Host.Await(newGame));
    }

    [Fact]
    public async Task A_save_whose_rank_data_cannot_be_read_shows_as_damaged_and_cannot_be_continued()
    {
        using var saves = new SaveStoreFixture();
        await saves.SaveRepository().SaveTo(0, SaveSamples.Full("Zero"));
        await saves.SaveRepository().SaveTo(1, SaveSamples.Full("One"));
        // Replaces the rank file with one whose entry for slot 1 cannot be read. Slot 0 has no
        // entry at all and still counts as saved, so missing rank data is not damage; slot 2 was
        // never written.
        File.WriteAllText(saves.RankFilePath, """{ "SaveRankData_1": { "clearRanks": [9] } }""");

        var list = SlotList(saves.SaveRepository());

        Assert.Equal([false, true, false], list.SaveDataViews.Select(v => v.DamagedTextGameObject!.ActiveSelf));
        Assert.Equal([true, false, false], list.SaveDataViews.Select(v => v.ValueTextGameObject!.ActiveSelf));
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(list.IsEmptyAt));
        // Slot 1 is neither empty nor saved: a damaged slot answers false to both questions.
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(list.IsSavedAt));
    }

    [Fact]
    public void A_cancelled_slot_wait_ends_with_the_cancellation()
    {
        var list = SlotList(new SlotRepository(null, null, null));
        using var cancel = new CancellationTokenSource();
        var wait = _rig.Host.Run(() => list.WaitSelectSaveDataIndex(true, cancel.Token).AsTask());

        cancel.Cancel();

        // Assert.Throws wants this exact type, so a derived exception such as
        // TaskCanceledException would fail the test.
        Assert.Throws<OperationCanceledException>(() => _rig.Host.Await(wait));
    }

    [Theory]
    [InlineData(0, GameDifficulty.Easy)]
    [InlineData(1, GameDifficulty.Normal)]
    [InlineData(2, GameDifficulty.Hard)]
    public void Each_difficulty_button_gives_its_difficulty(int button, GameDifficulty expected)
    {
        var difficulty = _rig.Host.Run(() =>
        {
            var view = _rig.Canvas.AddComponent<SelectDifficultyViewManager>();
            view.EasyButton = _rig.Button("Easy", new Vector2(0f, 100f));
            view.NormalButton = _rig.Button("Normal", new Vector2(0f, 0f));
            view.HardButton = _rig.Button("Hard", new Vector2(0f, -100f));
            return view;
        });
        // The wait starts before the click, so that the press falls within it.
        var wait = _rig.Host.Run(() => difficulty.WaitSelectDifficulty(CancellationToken.None).AsTask());

        _rig.Click(new[] { difficulty.EasyButton, difficulty.NormalButton, difficulty.HardButton }[button]!);

        Assert.Equal(expected, _rig.Host.Await(wait));
    }

    private SaveDataListViewManager SlotList(ISaveDataRepository repository) => _rig.Host.Run(() =>
    {
        var list = _rig.Canvas.AddComponent<SaveDataListViewManager>();
        list.SaveDataViews = [.. Enumerable.Range(0, 3).Select(i => SlotView(i))];
        // Initialize comes after the views are assigned, since it fills them from the repository's
        // slots.
        list.Initialize(repository);
        return list;
    });

    private SaveDataButtonView SlotView(int index)
    {
        // The slots are stacked 150 apart, at y = 150, 0 and -150, so that a click at one button's
        // place does not meet another.
        var button = _rig.Button($"Slot{index}", new Vector2(0f, 150f - (index * 150f)));
        var view = button.GameObject.AddComponent<SaveDataButtonView>();
        view.OwnButton = button;
        // The four value texts sit on or under this one object, so switching it shows or hides
        // them together. The empty and damaged marks hang directly from the button and can be
        // shown while the values are hidden.
        var values = new GameObject("Values", button.Transform);
        view.ValueTextGameObject = values;
        view.UserNameText = values.AddComponent<Text>();
        view.ChapterText = new GameObject("Chapter", values.Transform).AddComponent<Text>();
        view.OdoText = new GameObject("Odo", values.Transform).AddComponent<Text>();
        view.ElapsedTimeText = new GameObject("Time", values.Transform).AddComponent<Text>();
        view.EmptyTextGameObject = new GameObject("Empty", button.Transform);
        view.DamagedTextGameObject = new GameObject("Damaged", button.Transform);
        return view;
    }

    private static (string?, string?, string?, string?) Texts(SaveDataButtonView view)
        => (view.UserNameText!.Content, view.ChapterText!.Content, view.OdoText!.Content, view.ElapsedTimeText!.Content);

    /// <summary>Three slots in memory; one may be marked as holding something unreadable.</summary>
    private sealed class SlotRepository(params SaveDataRecord?[] slots) : ISaveDataRepository
    {
        /// <summary>
        /// Null means no slot is damaged, as a comparison of an index with null is false.
        /// </summary>
        public int? DamagedSlot { get; init; }

        public bool IsLoaded => false;

        /// <summary>
        /// A damaged slot counts as existing even when its record is null.
        /// </summary>
        public bool IsExistSaveData(int index) => slots[index] is not null || index == DamagedSlot;

        /// <summary>
        /// A damaged slot comes back as null, just like an empty one; only LoadSaveSlotStates tells
        /// the two apart. maxCount must not exceed the number of slots given, or the index runs
        /// past the array.
        /// </summary>
        public SaveDataRecord?[] LoadSaveDataList(int maxCount) => [.. Enumerable.Range(0, maxCount).Select(i => i == DamagedSlot ? null : slots[i])];

        /// <summary>
        /// Damage is tested first, so it wins over a record held in the same slot.
        /// </summary>
        public SaveSlotState[] LoadSaveSlotStates(int maxCount) =>
        [
            .. Enumerable.Range(0, maxCount).Select(i => i == DamagedSlot
                ? new SaveSlotState(i, SaveSlotStatus.Damaged, null, "broken")
                : slots[i] is { } save ? new SaveSlotState(i, SaveSlotStatus.Saved, save, null) : new SaveSlotState(i, SaveSlotStatus.Empty, null, null)),
        ];

        /// <summary>
        /// The list needs only the reading members above; saving or loading a game through this
        /// repository throws, so a test that strayed there would fail.
        /// </summary>
        public Task SaveTo(int index, SaveDataRecord saveData) => throw new NotSupportedException();

        public Task<SaveDataRecord> Load(int index) => throw new NotSupportedException();

        public SaveDataRecord GetLoadedData() => throw new NotSupportedException();
    }
}
