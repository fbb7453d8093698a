/*
 * Builds in code the object trees shown after a quest: the result, the new-best-rank notice, the
 * reward dialog and the two save questions. Each template method lays out a panel inside a builder
 * function, adds its view component to the root and hands it the widgets that it fills or listens
 * to. The result is made of rows from Row, which returns both the row's viewer and its fade
 * timing, so the view can bring them in one by one. RankGraphic draws the rank square for the
 * ranked rows and the notice, and is public because the panel for reordering a quest uses it too.
 */
using System.Numerics;
using App.Tutorials;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.UI;

/// <summary>The templates of the quest result, the new-best-rank notice, the reward dialog and the two save questions.</summary>
public static class QuestResultLayout
{
    /// <summary>
    /// The four rank colours are the ones RankGraphic gives its letters.
    /// </summary>
    public static readonly Color SRankColor = new(1f, 0.8f, 0.25f);
    public static readonly Color ARankColor = new(1f, 0.52f, 0.42f);
    public static readonly Color BRankColor = new(0.45f, 0.72f, 1f);
    public static readonly Color CRankColor = new(0.78f, 0.8f, 0.86f);

    private static readonly Vector2 ButtonSize = new(240f, 56f);
    private static readonly Color FrameColor = new(0.1f, 0.13f, 0.21f);
    private static readonly Color RuleColor = new(0.68f, 0.72f, 0.82f, 0.35f);

    // Rows: label at the left, value ending at the value column, rank at the right.
    private const float LabelX = -215f;
    /// <summary>
    /// Right edge of the value column, counted from the row's middle. A row is 800 wide, so x runs
    /// from -400 to 400. The value box, 180 wide around 130, covers 40 to 220. The enemy count
    /// parts and the "OD" unit are placed relative to this number and move with it.
    /// </summary>
    private const float ValueRight = 220f;
    /// <summary>
    /// Middle of the rank square. At the usual size of 60 it covers 290 to 350, and at the total's
    /// 92 it covers 274 to 366, so both stay clear of the value column and inside the row.
    /// </summary>
    private const float RankX = 320f;

    /// <summary>
    /// The result: five rows that start see-through, and the buttons under a group that starts see-through and not
    /// interactable, the accept button's object inactive, so that the view closes only once every row is in.
    /// </summary>
    public static GameObjectTemplate ResultView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ResultPlayerModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(880f, 600f));
        ModalUi.Label(panel, "Heading", strings.Of("questClear"), 44f, new Vector2(0f, 250f), new Vector2(800f, 60f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        var view = root.AddComponent<ResultPlayerModalView>();

        // The first three rows are 70 apart and 64 high, which leaves 6 between them.
        view.ElapsedTimeView = Row(panel, "ElapsedTimeRow", strings.Of("elapsedTime"), 160f, ranked: true, wait: 0.25f);
        var enemies = Row(panel, "EliminateEnemyCountRow", strings.Of("eliminatedEnemies"), 90f, ranked: true, wait: 0.25f);
        // Row sets the viewer and its value text every time, which is what the null-forgiving
        // marks here rely on.
        var enemyValue = enemies.ResultViewer!.ValueText!.GetComponent<RectTransform>()!;
        // This row shows two numbers, as in "12/30", so the standard value box is narrowed to make
        // room. It now covers x 18 to 138, and its right-aligned number ends just before the
        // slash, whose box covers 140 to 164.
        enemyValue.AnchoredPosition = new Vector2(ValueRight - 82f - 60f, 0f);
        enemyValue.SizeDelta = new Vector2(120f, 56f);
        ModalUi.Text(enemies.ResultViewer.GameObject, "Slash", 32f, new Vector2(ValueRight - 68f, 0f), new Vector2(24f, 56f)).Content = "/";
        // Left-aligned from x 164, so the total begins right after the slash however many digits
        // either number has.
        view.EliminateTotalCountView = ModalUi.Text(enemies.ResultViewer.GameObject, "EliminateTotalCount", 32f, new Vector2(ValueRight - 24f, 0f), new Vector2(64f, 56f), TextAlignment.MiddleLeft);
        // The slash and the total are children of the row's object, so they fade in with it under
        // the row's CanvasGroup.
        view.EliminateEnemyCountView = enemies;
        view.RestartCountView = Row(panel, "RestartCountRow", strings.Of("restarts"), 20f, ranked: true, wait: 0.25f);
        UILayout.Child(panel, "Rule", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(780f, 2f)).AddComponent<Image>().Color = RuleColor;

        var total = Row(panel, "TotalRankRow", strings.Of("totalRank"), -95f, ranked: true, wait: 0.5f, height: 110f, labelSize: 36f, rankSize: 92f);
        // The total row shows a rank and no number, so its value text is kept empty.
        total.ResultViewer!.ValueText!.Content = null;
        // The with expression makes a changed copy, so it is the copy that must be given to the
        // view. It fades over 0.45 seconds instead of Row's 0.3 and still points to the same
        // viewer.
        view.TotalRankView = total with { DurationSecond = 0.45f };

        var odo = Row(panel, "GetOdoRow", strings.Of("odoStones"), -180f, ranked: false, wait: 0.3f);
        // The unit starts at x 230, 10 past the value column. This row has no rank, so nothing
        // else stands to its right.
        ModalUi.Text(odo.ResultViewer!.GameObject, "Unit", 26f, new Vector2(ValueRight + 40f, -2f), new Vector2(60f, 56f), TextAlignment.MiddleLeft).Content = "OD";
        view.GetOdoView = odo;

        // The buttons get a layer of their own so that one CanvasGroup can hold them back apart
        // from the rows, which have their own groups.
        var buttons = UILayout.Fill(panel, "ButtonGroup");
        var group = buttons.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        view.ButtonGroup = group;
        view.AcceptButton = ModalUi.Button(buttons, "AcceptButton", strings.Of("ok"), new Vector2(0f, -255f), ButtonSize);
        // Raising the group's alpha and making it interactable does not bring this button back;
        // its object must be activated as well. The "×" button is held back by the group alone.
        view.AcceptButton.GameObject.SetActive(false);
        view.CancelButton = ModalUi.Button(buttons, "CancelButton", static () => "×", new Vector2(400f, 260f), new Vector2(52f, 52f), 34f);
    });

    /// <summary>The rank on record before this clear beside the rank just reached; "no record" stands in for a missing one.</summary>
    public static GameObjectTemplate UpdateScoreAnnounceView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(UI.UpdateScoreAnnounceView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(720f, 420f));
        ModalUi.Label(panel, "Heading", strings.Of("newBestRank"), 40f, new Vector2(0f, 160f), new Vector2(660f, 56f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        var view = root.AddComponent<UpdateScoreAnnounceView>();
        ModalUi.Label(panel, "PreviousLabel", strings.Of("previousBest"), 26f, new Vector2(-180f, 85f), new Vector2(300f, 40f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        view.SavedScoreView = RankGraphic(panel, "SavedScoreView", new Vector2(-180f, -10f), 110f);
        // Placed on the same spot as the saved rank's square, so only one of the two should be
        // visible at a time.
        view.NoRecordText = ModalUi.Label(panel, "NoRecordText", strings.Of("noRecord"), 30f, new Vector2(-180f, -10f), new Vector2(300f, 110f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        ModalUi.Text(panel, "Arrow", 48f, new Vector2(0f, -10f), new Vector2(60f, 80f)).Content = "→";
        ModalUi.Label(panel, "NewLabel", strings.Of("thisTime"), 26f, new Vector2(180f, 85f), new Vector2(300f, 40f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        // Same height and size as the saved rank and mirrored to x 180, so the arrow at 0 points
        // from the old rank to the new one.
        view.NewScoreView = RankGraphic(panel, "NewScoreView", new Vector2(180f, -10f), 110f);
        ModalUi.Label(panel, "Hint", BindPromptRefresher.Prompt(root, strings.Of("pressAToClose")), 22f, new Vector2(0f, -165f), new Vector2(660f, 36f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
    });

    /// <summary>
    /// A title and the reward's text, both blank until the view is filled, and one button. The
    /// reward text wraps within its box of 620 by 90.
    /// </summary>
    public static GameObjectTemplate RewardView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(RewardModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(680f, 320f));
        var view = root.AddComponent<RewardModalView>();
        view.RewardTitleText = ModalUi.Text(panel, "RewardTitleText", 34f, new Vector2(0f, 95f), new Vector2(620f, 50f));
        view.RewardTitleText.Color = ModalUi.AccentColor;
        view.RewardItemText = ModalUi.Text(panel, "RewardItemText", 28f, new Vector2(0f, 10f), new Vector2(620f, 90f));
        view.RewardItemText.WordWrap = true;
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("ok"), new Vector2(0f, -105f), ButtonSize);
    });

    /// <summary>
    /// Asks whether to save. The buttons are 260 wide here instead of the shared 240, and their
    /// middles at -150 and 150 leave a gap of 40.
    /// </summary>
    public static GameObjectTemplate ConfirmSaveView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ConfirmSaveModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(720f, 300f));
        ModalUi.Message(panel, "Message", strings.Of("saveQuestion"), 30f, new Vector2(0f, 50f), new Vector2(660f, 100f));
        var view = root.AddComponent<ConfirmSaveModalView>();
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("save"), new Vector2(-150f, -80f), new Vector2(260f, 56f));
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("dontSave"), new Vector2(150f, -80f), new Vector2(260f, 56f));
    });

    /// <summary>
    /// Asks about cancelling the save, so the meaning of the buttons turns round: AcceptButton is
    /// the "yes" to cancelling, not to saving.
    /// </summary>
    public static GameObjectTemplate ConfirmCancelSaveView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ConfirmCancelSaveDialogView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(640f, 280f));
        ModalUi.Message(panel, "Message", strings.Of("cancelSaveQuestion"), 30f, new Vector2(0f, 50f), new Vector2(580f, 90f));
        var view = root.AddComponent<ConfirmCancelSaveDialogView>();
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("yes"), new Vector2(-140f, -75f), ButtonSize);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("no"), new Vector2(140f, -75f), ButtonSize);
    });

    /// <summary>A rank graphic: a dark square with one large letter per rank, all hidden until a rank is shown.</summary>
    public static ResultRankViewer RankGraphic(GameObject parent, string name, Vector2 position, float size)
    {
        var frame = UILayout.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        frame.AddComponent<Image>().Color = FrameColor;
        var viewer = frame.AddComponent<ResultRankViewer>();
        // The four letters lie on top of each other in the middle of the square, so no more than
        // one may be enabled at once.
        viewer.SuccessImage = Letter(frame, "Success", "S", size, SRankColor);
        viewer.AllGoodImage = Letter(frame, "AllGood", "A", size, ARankColor);
        viewer.BestJobImage = Letter(frame, "BestJob", "B", size, BRankColor);
        viewer.ClearImage = Letter(frame, "Clear", "C", size, CRankColor);
        return viewer;
    }

    private static Text Letter(GameObject frame, string name, string letter, float size, Color color)
    {
        // The letter is sized from the square: 60 gives a font size of 48, and 110 gives 88.
        var text = ModalUi.Text(frame, name, size * 0.8f, Vector2.Zero, new Vector2(size, size));
        text.Content = letter;
        text.Color = color;
        // The text component is disabled while its object stays active, so a letter is shown by
        // setting Enabled.
        text.Enabled = false;
        return text;
    }

    /// <summary>
    /// Makes one see-through row and returns it with its timing: fade to full alpha in 0.3 seconds,
    /// plus the caller's wait. The label comes as a function, so its wording is not fixed as a
    /// string here. The value stays blank for the view to fill.
    /// </summary>
    private static ResultPlayerModalView.ResultFadeEffectQueue Row(
        GameObject panel, string name, Func<string?> label, float y, bool ranked, float wait, float height = 64f, float labelSize = 28f, float rankSize = 60f)
    {
        var row = UILayout.Child(panel, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(800f, height));
        var group = row.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var viewer = row.AddComponent<ResultViewer>();
        // The viewer needs this reference because the row's visibility is the alpha of this group,
        // which starts at 0.
        viewer.CanvasGroup = group;
        ModalUi.Label(row, "Label", label, labelSize, new Vector2(LabelX, 0f), new Vector2(360f, height), TextAlignment.MiddleLeft, ModalUi.TextColor);
        viewer.ValueText = ModalUi.Text(row, "Value", 32f, new Vector2(ValueRight - 90f, 0f), new Vector2(180f, height), TextAlignment.MiddleRight);
        if (ranked)
        {
            // Without a rank the viewer's RankViewer is left unset, so code that handles rows must
            // allow for that, as with the odo stones.
            viewer.RankViewer = RankGraphic(row, "Rank", new Vector2(RankX, 0f), rankSize);
        }

        return new ResultPlayerModalView.ResultFadeEffectQueue { ResultViewer = viewer, TargetAlpha = 1f, DurationSecond = 0.3f, WaitSecond = wait };
    }
}
