/*
 * Builds in code the object trees for the panels that present a quest before it is taken on, and
 * for the reward announcement. Each public method gives GameObjectTemplate.FromBuilder a function
 * that lays out a panel, adds the matching view component to the root and stores the widgets in
 * its properties. Titles, descriptions and rewards depend on the quest, so their texts stay blank
 * here for the views to fill, while fixed wording comes from MenuDialogStrings. Title, Body and
 * RewardLine make the repeated pieces, and the rank square comes from QuestResultLayout.
 */
using System.Numerics;
using App.Tutorials;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.UI;

/// <summary>The templates of the three quest panels and of the reward announcement.</summary>
public static class QuestInformationLayout
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    /// <summary>
    /// Paired buttons sit at x -160 and 160, so at 280 wide they leave a gap of 40 between them. A
    /// wider button needs those positions moved too.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(280f, 56f);

    /// <summary>A story quest: title, description, the promised rewards one line each, and order or back out.</summary>
    public static GameObjectTemplate QuestInformationView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(UI.QuestInformationView), root =>
    {
        // The check is inside the builder function, so a null is reported when the builder runs.
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(880f, 580f));
        var view = root.AddComponent<QuestInformationView>();
        view.TitleText = Title(panel, 240f);
        view.BodyText = Body(panel, 140f, 120f);
        ModalUi.Label(panel, "RewardsLabel", strings.Of("rewards"), 28f, new Vector2(-210f, 50f), new Vector2(380f, 40f), TextAlignment.MiddleLeft, ModalUi.AccentColor);
        // The list has a height of 170. Lines of 38 with a spacing of 6 make three rewards take 3
        // * 38 + 2 * 6 = 126, before padding.
        var list = UILayout.Child(panel, "ListItemContainer", Half, Half, new Vector2(0f, -65f), new Vector2(780f, 170f));
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 6f;
        group.Padding = new RectOffset(24f, 0f, 4f, 0f);
        group.ChildForceExpandWidth = true;
        // Lines keep the height their LayoutElement asks for, so a single reward is not stretched
        // over the whole list.
        group.ChildForceExpandHeight = false;
        // Initialize adds at least one line, even for a quest without rewards, and throws if the
        // container or the template is missing, so both must be set here.
        view.ListItemContainer = list.Transform;
        view.ListItemTemplate = RewardLine();
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("takeQuest"), new Vector2(-160f, -230f), ButtonSize);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("notNow"), new Vector2(160f, -230f), ButtonSize);
    });

    /// <summary>A quest to take on again, with its best rank on record or "no record".</summary>
    public static GameObjectTemplate ReorderQuestInformationView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(UI.ReorderQuestInformationView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(880f, 560f), strings.Of("takeOnAgain"));
        var view = root.AddComponent<ReorderQuestInformationView>();
        view.TitleText = Title(panel, 180f);
        view.DescriptionText = Body(panel, 70f, 130f);
        ModalUi.Label(panel, "BestRankLabel", strings.Of("bestRank"), 28f, new Vector2(-110f, -80f), new Vector2(300f, 90f), TextAlignment.MiddleRight, ModalUi.DimTextColor);
        // The square covers x 45 to 135, inside the area of the "no record" text below. The two
        // may overlap because Initialize activates one and deactivates the other, depending on
        // whether a rank is on record.
        view.RankViewer = QuestResultLayout.RankGraphic(panel, "RankViewer", new Vector2(90f, -80f), 90f);
        view.NoRecordText = ModalUi.Label(panel, "NoRecordText", strings.Of("noRecord"), 28f, new Vector2(120f, -80f), new Vector2(300f, 90f), TextAlignment.MiddleLeft, ModalUi.TextColor);
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("takeQuest"), new Vector2(-160f, -215f), ButtonSize);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("notNow"), new Vector2(160f, -215f), ButtonSize);
    });

    /// <summary>The question before entering the Endless Dungeon.</summary>
    public static GameObjectTemplate InfinityQuestInformationView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(UI.InfinityQuestInformationView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(780f, 400f), strings.Of("endlessDungeon"));
        // The view has no text properties, so the question is placed here and needs no reference.
        ModalUi.Message(panel, "Message", strings.Of("endlessDungeonQuestion"), 28f, new Vector2(0f, 30f), new Vector2(700f, 130f));
        var view = root.AddComponent<InfinityQuestInformationView>();
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("enter"), new Vector2(-160f, -130f), ButtonSize);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("notNow"), new Vector2(160f, -130f), ButtonSize);
    });

    /// <summary>
    /// The announcement panel: its message wrapped in a band across the view, the tailor's tab above it (hidden until
    /// a tailor's description), and how to go on.
    /// </summary>
    public static GameObjectTemplate QuestRewardAnnounceView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(UI.QuestRewardAnnounceView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        ModalUi.ViewRoot(root);
        var panel = ModalUi.Panel(root, "Panel", new Vector2(920f, 210f));
        var view = root.AddComponent<QuestRewardAnnounceView>();
        view.Panel = panel.GetComponent<RectTransform>();
        // The group is on the panel and not on the root, so its alpha fades the panel with all its
        // children, the tailor's tab included.
        view.CanvasGroup = panel.AddComponent<CanvasGroup>();
        // The panel starts see-through and stays so until the alpha is raised through the view.
        view.CanvasGroup.Alpha = 0f;
        // Anchored to both upper corners, the bar takes the panel's full width. Its height of 4
        // around an offset of -2 keeps it just inside the top edge.
        UILayout.Child(panel, "Accent", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -2f), new Vector2(0f, 4f)).AddComponent<Image>().Color = ModalUi.AccentColor;
        view.ContentText = ModalUi.Text(panel, "ContentText", 32f, new Vector2(0f, 10f), new Vector2(840f, 130f));
        view.ContentText.WordWrap = true;
        ModalUi.Label(panel, "Hint", BindPromptRefresher.Prompt(root, strings.Of("pressAToContinue")), 20f, new Vector2(180f, -82f), new Vector2(520f, 30f), TextAlignment.MiddleRight, ModalUi.DimTextColor);
        // Anchored to the panel's upper left corner: 48 high around y 24, the tab stands on the
        // top edge, from 20 to 320 along it.
        var tailor = UILayout.Child(panel, "TailorAnnounceCanvas", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(170f, 24f), new Vector2(300f, 48f));
        tailor.AddComponent<Image>().Color = new Color(0.42f, 0.22f, 0.36f, 0.95f);
        ModalUi.Label(tailor, "Label", strings.Of("fromTheTailor"), 24f, Vector2.Zero, new Vector2(280f, 48f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        // The picture and the label both belong to this object, so switching it alone shows or
        // hides the whole tab.
        tailor.SetActive(false);
        view.TailorAnnounceCanvas = tailor;
    });

    private static Text Title(GameObject panel, float y)
    {
        var title = ModalUi.Text(panel, "TitleText", 36f, new Vector2(0f, y), new Vector2(800f, 56f));
        title.Color = ModalUi.AccentColor;
        return title;
    }

    /// <summary>
    /// Text starts at the upper left and wraps, so a short description begins at the top of its box
    /// instead of floating in the middle.
    /// </summary>
    private static Text Body(GameObject panel, float y, float height)
    {
        var body = ModalUi.Text(panel, "BodyText", 25f, new Vector2(0f, y), new Vector2(780f, height), TextAlignment.UpperLeft);
        body.WordWrap = true;
        return body;
    }

    // One reward: a small mark and its text, as tall as the list's line.
    private static GameObjectTemplate RewardLine() => GameObjectTemplate.FromBuilder("RewardLine", line =>
    {
        line.AddComponent<RectTransform>();
        var element = line.AddComponent<LayoutElement>();
        element.PreferredHeight = 38f;
        // The mark covers x 1 to 11 from the line's left edge, within the 28 that the text leaves
        // free.
        UILayout.Child(line, "Mark", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(10f, 10f)).AddComponent<Image>().Color = ModalUi.AccentColor;
        // Stretched over the line, 28 narrower and moved 14 to the right, the text starts at 28
        // and ends at the right edge. The view finds it as the first Text among the line's
        // children, so another Text placed before it would receive the reward instead.
        UILayout.Child(line, "Text", Vector2.Zero, Vector2.One, new Vector2(14f, 0f), new Vector2(-28f, 0f)).AddText(null, 26f, ModalUi.TextColor, TextAlignment.MiddleLeft);
    });
}
