/*
 * Opens the quest information panels in a ModalScene and checks what they show and how they answer
 * a confirm wait. QuestInformationLayout makes each panel as a template, a session begun on the
 * scene adds it, and the test then reads texts and active flags from the view behind the returned
 * handle. The quests come from the small helpers at the end, which put one text in every slot of a
 * string table, so titles and descriptions can be asserted whatever the locale. Dispose tears down
 * the scene that the test instance holds.
 */
using App.Localizations;
using App.Quests;
using App.Systems;
using App.Systems.SaveData;
using App.UI;
using App.UI.Modals;
using Platform.UI;

namespace App.Tests.UI;

public sealed class QuestInformationTests : IDisposable
{
    private readonly ModalScene _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Given rewards must come through unchanged and in order. A null list and an empty one must
    /// both give a single fallback line: "なし" in Japanese, "Nothing" in the other languages listed.
    /// </summary>
    public static TheoryData<string[]?, LocaleType, string[]> Rewards => new()
    {
        { ["1,500 OD", "Healing potion ×2", "A new outfit"], LocaleType.English, ["1,500 OD", "Healing potion ×2", "A new outfit"] },
        { null, LocaleType.Japanese, ["なし"] },
        { [], LocaleType.Japanese, ["なし"] },
        { null, LocaleType.English, ["Nothing"] },
        { [], LocaleType.Chinese, ["Nothing"] },
        { null, LocaleType.Korean, ["Nothing"] },
        { null, LocaleType.French, ["Nothing"] },
        { null, LocaleType.German, ["Nothing"] },
        { null, LocaleType.Spanish, ["Nothing"] },
        { null, LocaleType.Italian, ["Nothing"] },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_panel_shows_the_title_the_description_and_one_line_per_reward_or_nothing(string[]? rewards, LocaleType locale, string[] lines)
    {
        // The locale changes before the panel is built and filled, so the fallback line is chosen
        // under the new language.
        _game.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(locale));
        var view = OpenInformation();

        _game.Host.Run(() => view.Initialize(Quest(rewards)));

        Assert.Equal("Title", view.TitleText!.Content);
        Assert.Equal("Description", view.BodyText!.Content);
        Assert.Equal(lines, LinesOf(view));
    }

    [Fact]
    public void Filling_the_panel_again_replaces_its_lines()
    {
        var view = OpenInformation();
        _game.Host.Run(() => view.Initialize(Quest(["first", "second"])));

        _game.Host.Run(() => view.Initialize(Quest(["third"])));
        // Lines must already hold just the new entry before a frame runs. The container's children
        // are compared only after the step below, which gives the old line objects a frame to go.
        Assert.Equal(["third"], view.Lines.Select(static l => l.GetComponentInChildren<Text>()!.Content ?? string.Empty));
        _game.Host.Step();

        Assert.Equal(["third"], LinesOf(view));
    }

    /// <summary>
    /// The quest id picks the entry in the rank array: a rank stored at index 3 is found by quest 3
    /// but not by quest 40. An Empty rank, an id with no rank and missing rank data all lead to the
    /// no-record text.
    /// </summary>
    public static TheoryData<SaveRank[]?, int, string?> Records => new()
    {
        { Ranks(3, SaveRank.S), 3, "S" },
        { Ranks(3, SaveRank.B), 3, "B" },
        { Ranks(3, SaveRank.Empty), 3, null },
        { Ranks(3, SaveRank.S), 40, null },
        { null, 3, null },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_reorder_panel_shows_the_recorded_rank_or_only_the_no_record_text(SaveRank[]? ranks, int questId, string? shown)
    {
        using var session = _game.Common.BeginSession().AddDialogue<ReorderQuestInformationView>(QuestInformationLayout.ReorderQuestInformationView(QuestResultViewTests.Strings), out var handle).Build();
        var view = handle.DialogueView;
        var quest = new RecordedQuest(questId, ranks is null ? null : new SaveRankData(ranks));

        view.Initialize(quest);

        Assert.Equal("Title", view.TitleText!.Content);
        Assert.Equal("Description", view.DescriptionText!.Content);
        Assert.Equal(shown is null, view.NoRecordText!.GameObject.ActiveSelf);
        Assert.Equal(shown is not null, view.RankViewer!.GameObject.ActiveSelf);
        if (shown is not null)
        {
            // Single throws unless exactly one of the four images is enabled, so two ranks drawn
            // together fail here too. The image is a Text graphic whose content is the rank
            // letter.
            var image = new Graphic?[] { view.RankViewer.SuccessImage, view.RankViewer.AllGoodImage, view.RankViewer.BestJobImage, view.RankViewer.ClearImage }.Single(static g => g!.Enabled);
            Assert.Equal(shown, ((Text)image!).Content);
        }
    }

    [Fact]
    public void The_three_panels_answer_the_confirm_wait_with_their_buttons()
    {
        var strings = QuestResultViewTests.Strings;
        foreach (var (template, press, expected) in new (Platform.Engine.GameObjectTemplate, string, bool)[]
        {
            (QuestInformationLayout.QuestInformationView(strings), "AcceptButton", true),
            (QuestInformationLayout.ReorderQuestInformationView(strings), "CancelButton", false),
            (QuestInformationLayout.InfinityQuestInformationView(strings), "AcceptButton", true),
        })
        {
            // The using ends with each pass of the loop, so one panel's session is closed before
            // the next one opens.
            using var session = _game.Common.BeginSession().AddDialogue<IConfirmModalView>(template, out var handle).Build();
            _game.Host.Run(() => handle.Show());
            // The wait has to be running before the button is pressed; the press is then expected
            // to settle it within three frames.
            var wait = _game.Host.Run(() => handle.DialogueView.BuildConfirmTask(CancellationToken.None).AsTask());
            _game.Press((Platform.Engine.Component)handle.DialogueView, press);
            Assert.Equal(expected, _game.Host.Await(wait, maxFrames: 3));
        }
    }

    private QuestInformationView OpenInformation()
    {
        _game.Common.BeginSession().AddDialogue<QuestInformationView>(QuestInformationLayout.QuestInformationView(QuestResultViewTests.Strings), out var handle).Build();
        _game.Host.Run(() => handle.Show());
        return handle.DialogueView;
    }

    /// <summary>
    /// Reads the container's children rather than view.Lines, so it sees what is really in the
    /// panel. Inactive and destroyed children are skipped, and a null text counts as an empty
    /// string.
    /// </summary>
    private static string[] LinesOf(QuestInformationView view)
        => view.ListItemContainer!.Children.Where(static c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed)
            .Select(static c => c.GameObject.GetComponentInChildren<Text>()!.Content ?? string.Empty).ToArray();

    /// <summary>
    /// Null rewards stay null here instead of becoming an empty array, which keeps the two cases of
    /// the reward data apart.
    /// </summary>
    private static QuestMasterData Quest(string[]? rewards)
        => new(3, Table("Title"), Table("Description"), rewards?.Select(Table).ToArray());

    private static LocalizeLargeStringTable Table(string text) => new(text, text, text, text, text, text, text, text);

    /// <summary>
    /// The entries other than the given index keep the enum's default value. The index must be
    /// below ChapterCount, or the assignment throws.
    /// </summary>
    private static SaveRank[] Ranks(int index, SaveRank rank)
    {
        var ranks = new SaveRank[SaveRankData.ChapterCount];
        ranks[index] = rank;
        return ranks;
    }

    /// <summary>A quest whose record is read from the given rank data, as the current slot's would be.</summary>
    private sealed class RecordedQuest(int id, SaveRankData? rankData) : QuestMasterData(id, Table("Title"), Table("Description"), null)
    {
        /// <summary>
        /// Only the source of the data is replaced; finding the rank for this id is still left to
        /// the inherited lookup.
        /// </summary>
        public override QuestScoreRank? GetRecordedScoreRank() => RecordedScoreRankIn(rankData);
    }
}
