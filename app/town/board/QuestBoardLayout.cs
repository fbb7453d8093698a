/*
 * Turns a bare board object into a working quest board: Build creates the canvas, adds the papers
 * and the selection panel, and wires each button, text and anchor into the component that will
 * drive it. Paper and Selection make the pieces, and Of supplies wording as functions instead of
 * fixed strings. The class keeps no state; the result lives in the object tree and the returned
 * QuestBoardView. That view reads its papers and player manager as soon as its controller is
 * injected, so injection has to follow Build.
 */
using System.Numerics;
using App.Localizations;
using App.Localizations.UIStrings;
using App.Scenes.Title.Layout;
using App.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Towns;

/// <summary>
/// Builds the board's face on its frame in the square: a world-space canvas with the three papers side by side and the
/// re-order selection laid over them (the training halls share the Endless Dungeon's place), read from the arrival side; the dialogs open at the board's anchor.
/// </summary>
public static class QuestBoardLayout
{
    /// <summary>
    /// Rows on one page of the re-order selection. Selection's spacing is laid out for four: a
    /// fifth row would be centred at y = -188, over the page text and the buttons.
    /// </summary>
    public const int PageSize = 4;

    /// <summary>
    /// The width is written again in Scale, so change both together. At 2.6 / 1040 = 0.0025 m per
    /// unit, the height of 580 comes to 1.45 m.
    /// </summary>
    private static readonly Vector2 CanvasSize = new(1040f, 580f);
    /// <summary>
    /// Papers are centred 340 apart, so a width of 310 leaves a gap of 30 between neighbours.
    /// </summary>
    private static readonly Vector2 PaperSize = new(310f, 420f);
    private static readonly Color Parchment = new(0.93f, 0.87f, 0.72f);
    private static readonly Color Ink = new(0.2f, 0.14f, 0.08f);
    private static readonly Color FadedInk = new(0.38f, 0.3f, 0.2f);

    /// <summary>World metres per canvas unit: the face is 2.6 m across.</summary>
    public const float Scale = 2.6f / 1040f;

    /// <summary>
    /// Fills every field the view requires; its Papers property throws if the standard, re-order or
    /// Endless Dungeon paper is missing. The arguments are checked before anything is created, so a
    /// null leaves the board untouched.
    /// </summary>
    public static QuestBoardView Build(GameObject board, LocalizeStringCollection texts, QuestBoardLocalizeStringData boardStrings, TownPlayerManager player)
    {
        ArgumentNullException.ThrowIfNull(boardStrings);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(player);
        // A board without a "ModalAnchor" child falls back to its own transform. All four papers
        // share this anchor.
        var anchor = board.Transform.Find("ModalAnchor") ?? board.Transform;
        var face = new GameObject("Face", board.Transform);
        face.Transform.LocalPosition = new Vector3(0f, 1.55f, -0.06f);
        face.Transform.LocalScale = new Vector3(Scale);
        face.AddComponent<Canvas>().Size = CanvasSize;
        var root = TitleUi.Panel(face, "Board", Vector2.Zero, CanvasSize, new Color(0.36f, 0.25f, 0.15f));
        TitleUi.Label(root, "Heading", Of(texts, "boardHeading"), 44f, new Vector2(0f, 250f), new Vector2(900f, 56f), TextAlignment.MiddleCenter, TitleUi.AccentColor);

        var view = board.AddComponent<QuestBoardView>();
        view.TownPlayerManager = player;

        var standard = Paper(root, "StandardRequestPaper", new Vector2(-340f, -30f), Of(texts, "standardPaper"), Of(texts, "order"), null, out var standardText, out var standardButton);
        var standardPaper = standard.AddComponent<StandardRequestPaper>();
        standardPaper.QuestPaperObject = standard;
        standardPaper.RequestPaperText = standardText;
        standardPaper.OrderButtonField = standardButton;
        standardPaper.ModalAnchor = anchor;
        view.StandardRequestPaper = standardPaper;

        // The body has a text source of its own here, so the text is discarded and the paper
        // component gets none to fill.
        var reorder = Paper(root, "ReorderQuestRequestPaper", new Vector2(0f, -30f), Of(texts, "reorderPaper"), Of(texts, "reorderChoose"), () => boardStrings.ReorderPaperDescription, out _, out var reorderButton);
        var reorderPaper = reorder.AddComponent<ReorderQuestRequestPaper>();
        reorderPaper.QuestPaperObject = reorder;
        reorderPaper.ConfirmButton = reorderButton;
        reorderPaper.ModalAnchor = anchor;
        view.ReorderQuestRequestPaper = reorderPaper;

        var endless = Paper(root, "EnterEndlessDungeonRequestPaper", new Vector2(340f, -30f), Of(texts, "endlessPaper"), Of(texts, "endlessEnter"), null, out var endlessText, out var endlessButton);
        var endlessPaper = endless.AddComponent<EnterEndlessDungeonRequestPaper>();
        endlessPaper.QuestPaperObject = endless;
        endlessPaper.RequestPaperText = endlessText;
        endlessPaper.ConfirmButton = endlessButton;
        endlessPaper.AnchorTransform = anchor;
        view.EnterEndlessDungeonRequestPaper = endlessPaper;

        // The training halls stand where the Endless Dungeon's paper will: the one hides while the other shows.
        var training = Paper(root, "TrainingHallsRequestPaper", new Vector2(340f, -30f), Of(texts, "trainingPaper"), Of(texts, "order"), null, out var trainingText, out var trainingButton);
        var trainingPaper = training.AddComponent<TrainingHallsRequestPaper>();
        trainingPaper.QuestPaperObject = training;
        trainingPaper.RequestPaperText = trainingText;
        trainingPaper.OrderButtonField = trainingButton;
        trainingPaper.ModalAnchor = anchor;
        // With this set, the view's Papers holds four entries, the training halls last at index 3.
        view.TrainingHallsRequestPaper = trainingPaper;

        var none = TitleUi.Label(root, "NoRequest", Of(texts, "noRequest"), 32f, new Vector2(0f, -20f), new Vector2(800f, 120f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);
        none.WordWrap = true;
        // The view switches the whole object: off while it initializes, on once the order loop has
        // shut the board.
        view.NoRequest = none.GameObject;

        view.SelectReorderQuestView = Selection(root, texts);
        return view;
    }

    /// <summary>
    /// Builds one parchment paper and hands back the parts its component needs. Without a
    /// bodySource the body starts empty, for the caller's component to write; with one, the label
    /// takes its wording from that function.
    /// </summary>
    private static GameObject Paper(GameObject parent, string name, Vector2 position, Func<string?> heading, Func<string?> order, Func<string?>? bodySource, out Text body, out Button button)
    {
        var paper = TitleUi.Box(parent, name, position, PaperSize);
        paper.AddComponent<Image>().Color = Parchment;
        TitleUi.Label(paper, "Heading", heading, 34f, new Vector2(0f, 165f), new Vector2(290f, 50f), TextAlignment.MiddleCenter, Ink);
        var rule = TitleUi.Box(paper, "Rule", new Vector2(0f, 136f), new Vector2(250f, 3f)).AddComponent<Image>();
        rule.Color = FadedInk;
        // Decoration only, so it must not catch the pointer.
        rule.RaycastTarget = false;
        body = bodySource is null
            ? TitleUi.Text(paper, "RequestPaperText", null, 28f, new Vector2(0f, 30f), new Vector2(280f, 190f), TextAlignment.MiddleCenter, Ink)
            : TitleUi.Label(paper, "RequestPaperText", bodySource, 28f, new Vector2(0f, 30f), new Vector2(280f, 190f), TextAlignment.MiddleCenter, Ink);
        body.WordWrap = true;
        button = TitleUi.Button(paper, "OrderButton", order, new Vector2(0f, -160f), new Vector2(280f, 66f), 28f);
        return paper;
    }

    /// <summary>
    /// Builds the page of past quests to order again: PageSize row buttons, the paging and cancel
    /// buttons, and the page text.
    /// </summary>
    private static SelectReorderQuestView Selection(GameObject parent, LocalizeStringCollection texts)
    {
        var panel = TitleUi.Panel(parent, "SelectReorderQuestView", new Vector2(0f, -20f), new Vector2(1000f, 500f), new Color(0.1f, 0.09f, 0.12f));
        var view = panel.AddComponent<SelectReorderQuestView>();
        TitleUi.Label(panel, "Heading", Of(texts, "selectHeading"), 28f, new Vector2(0f, 212f), new Vector2(940f, 48f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        var slots = new ReorderQuestPaperView[PageSize];
        for (var i = 0; i < PageSize; i++)
        {
            // Rows are 72 high at a pitch of 82, centred at y = 140, 58, -24 and -106. The last
            // ends at -142, just where the page text begins.
            var button = TitleUi.BareButton(panel, $"Slot{i}", new Vector2(0f, 140f - (82f * i)), new Vector2(900f, 72f));
            var slot = button.GameObject.AddComponent<ReorderQuestPaperView>();
            slot.SelectButton = button;
            slot.QuestTitleText = TitleUi.Text(button.GameObject, "QuestTitleText", null, 30f, new Vector2(-90f, 0f), new Vector2(680f, 64f), TextAlignment.MiddleLeft);
            slot.RankViewer = QuestResultLayout.RankGraphic(button.GameObject, "RankViewer", new Vector2(390f, 0f), 60f);
            // Shares the row's right end with the rank graphic: this spans x 280 to 440, the rank
            // is centred at 390. The title stops at 250, clear of both.
            slot.NoRecordText = TitleUi.Label(button.GameObject, "NoRecordText", Of(texts, "noRecord"), 22f, new Vector2(360f, 0f), new Vector2(160f, 64f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);
            slots[i] = slot;
        }

        view.ReorderQuestPaperViews = slots;
        view.PreButton = TitleUi.Button(panel, "PreButton", Of(texts, "previous"), new Vector2(-330f, -205f), new Vector2(220f, 60f), 26f);
        view.NextButton = TitleUi.Button(panel, "NextButton", Of(texts, "next"), new Vector2(330f, -205f), new Vector2(220f, 60f), 26f);
        view.CancelButton = TitleUi.Button(panel, "CancelButton", Of(texts, "cancel"), new Vector2(0f, -205f), new Vector2(220f, 60f), 26f);
        view.PageText = TitleUi.Text(panel, "PageText", null, 22f, new Vector2(0f, -158f), new Vector2(300f, 32f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);
        view.PageLabel = Of(texts, "page");
        // Starts hidden, so the papers are not covered before the re-order paper's button is
        // pressed and the controller shows the panel.
        panel.SetActive(false);
        return view;
    }

    /// <summary>
    /// Looks the key up once, at build time, but leaves the choice of locale to each call, so a
    /// text read again after a language change can follow it.
    /// </summary>
    private static Func<string?> Of(LocalizeStringCollection texts, string key)
    {
        var table = texts[key];
        return table.GetCurrentLocaleString;
    }
}
