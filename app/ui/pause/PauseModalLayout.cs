/*
 * Builds the template of the pause menu's main page and wires each part into the PauseModalView on
 * its root. MainView lays out the left column through QuestPanel and the message log, then three
 * overlapping button canvases through PageButtons. Only the common canvas starts active; the
 * view's ShowOnly switches between them at each fill. The view throws when a part it needs is
 * missing, so a part added or renamed here must also be assigned there.
 */
using System.Numerics;
using App.UI;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Systems.Pause;

/// <summary>
/// The pause menu's main page: the quest in hand and the message log at the left, and at the right one canvas of
/// buttons per kind of page (the dungeon's with its three leave buttons in one place, of which at most one shows).
/// </summary>
public static class PauseModalLayout
{
    public const string Address = "localization/menus/PauseMenuTexts";

    /// <summary>
    /// Anchors the quest block and the reward list at the middle of their parent, so their offsets
    /// count from its centre.
    /// </summary>
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    /// <summary>
    /// The columns fit this size: measured from centres, the left one spans x -540 to 140 and the
    /// buttons 215 to 545, within the panel's half width of 580.
    /// </summary>
    private static readonly Vector2 PanelSize = new(1160f, 660f);
    private static readonly Vector2 ButtonSize = new(330f, 64f);
    private const float ButtonX = 380f;

    /// <summary>
    /// The null check sits inside the builder, so it runs when the builder does.
    /// </summary>
    public static GameObjectTemplate MainView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(PauseModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", PanelSize, strings.Of("pause"));
        var view = root.AddComponent<PauseModalView>();
        view.QuestInformationView = QuestPanel(panel, strings);
        ModalUi.Label(panel, "MessageLogLabel", strings.Of("messageLog"), 24f, new Vector2(-200f, -62f), new Vector2(680f, 34f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        // Stacked below the quest block, which ends at y -35: the label takes -45 to -79 and the
        // log -80 to -300, above the panel's lower edge at -330.
        view.InGameMessageLogView = InGameMessageLogLayout.Panel(panel, "InGameMessageLogView", new Vector2(-200f, -190f), new Vector2(680f, 220f));

        // Each canvas fills the whole panel, so one row number gives the same place on all three
        // and the buttons do not jump when the page kind changes.
        var common = Canvas(panel, "CommonCanvas");
        view.CommonCanvasObject = common;
        (view.ResumeButton, view.StatusButton, view.InventoryButton, view.SystemButton) = PageButtons(common, string.Empty, strings.Of("inventory"), strings);

        var quest = Canvas(panel, "QuestCanvas");
        view.QuestCanvasObject = quest;
        (view.QuestResumeButton, view.QuestStatusButton, view.QuestInventoryButton, view.QuestSystemButton) = PageButtons(quest, "Quest", strings.Of("inventory"), strings);

        // In a dungeon the inventory button opens the item list.
        var dungeon = Canvas(panel, "DungeonCanvas");
        view.DungeonCanvasObject = dungeon;
        (view.DungeonResumeButton, view.DungeonStatusButton, view.DungeonInventoryButton, view.DungeonSystemButton) = PageButtons(dungeon, "Dungeon", strings.Of("items"), strings);
        // The three leave buttons share row 4, directly below the system button, so two active at
        // once would cover each other.
        view.DungeonExitButton = Button(dungeon, "DungeonExitButton", strings.Of("exitDungeon"), 4);
        view.EndlessDungeonRetireButton = Button(dungeon, "EndlessDungeonRetireButton", strings.Of("retireEndless"), 4);
        view.TailorDungeonRetireButton = Button(dungeon, "TailorDungeonRetireButton", strings.Of("retireTailor"), 4);
        // Hidden until BuildInDungeonUITask picks the one for the dungeon's kind and shows it as
        // CanRetire and the chapter allow.
        foreach (var leave in (ReadOnlySpan<Button>)[view.DungeonExitButton, view.EndlessDungeonRetireButton, view.TailorDungeonRetireButton])
        {
            leave.GameObject.SetActive(false);
        }

        quest.SetActive(false);
        dungeon.SetActive(false);
        App.DevTools.PauseMenuBugReporterLayout.Add(root, panel, strings);
    });

    // The quest in hand: its title, what it asks and the rewards the board promised.
    private static QuestInformationView QuestPanel(GameObject panel, MenuDialogStrings strings)
    {
        // The block is 300 high, so the offsets inside it run from 150 down to -150. Making a part
        // taller means moving those below it: title 112 to 68, body 67 to -23, rewards label -25
        // to -55, list -56 to -144.
        var block = UILayout.Child(panel, "QuestInformationView", Half, Half, new Vector2(-200f, 115f), new Vector2(680f, 300f));
        block.AddComponent<Image>().Color = new Color(0.09f, 0.11f, 0.18f, 0.9f);
        var view = block.AddComponent<QuestInformationView>();
        ModalUi.Label(block, "QuestLabel", strings.Of("orderedQuest"), 22f, new Vector2(0f, 128f), new Vector2(640f, 30f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        view.TitleText = ModalUi.Text(block, "TitleText", 30f, new Vector2(0f, 90f), new Vector2(640f, 44f), TextAlignment.MiddleLeft);
        view.TitleText.Color = ModalUi.AccentColor;
        view.BodyText = ModalUi.Text(block, "BodyText", 22f, new Vector2(0f, 22f), new Vector2(640f, 90f), TextAlignment.UpperLeft);
        view.BodyText.WordWrap = true;
        ModalUi.Label(block, "RewardsLabel", strings.Of("rewards"), 22f, new Vector2(0f, -40f), new Vector2(640f, 30f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        // The height of 88 holds three reward lines exactly: 3 × 28 plus two gaps of 2. A change
        // to the line height or the spacing alters how many fit.
        var list = UILayout.Child(block, "ListItemContainer", Half, Half, new Vector2(0f, -100f), new Vector2(640f, 88f));
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 2f;
        group.Padding = new RectOffset(16f, 0f, 0f, 0f);
        group.ChildForceExpandWidth = true;
        // Keeps lines at their preferred height, so a single reward is not stretched over the
        // whole list.
        group.ChildForceExpandHeight = false;
        view.ListItemContainer = list.Transform;
        // A template rather than a child, so the list starts empty.
        view.ListItemTemplate = RewardLine();
        return view;
    }

    /// <summary>
    /// One line of the reward list. Its text starts as null, and its preferred height of 28 is what
    /// the list's layout group works with.
    /// </summary>
    private static GameObjectTemplate RewardLine() => GameObjectTemplate.FromBuilder("RewardLine", line =>
    {
        line.AddComponent<RectTransform>();
        line.AddComponent<LayoutElement>().PreferredHeight = 28f;
        UILayout.Fill(line, "Text").AddText(null, 21f, ModalUi.TextColor, TextAlignment.MiddleLeft);
    });

    private static GameObject Canvas(GameObject panel, string name) => UILayout.Fill(panel, name);

    // The four buttons every kind of page has, named after the page ("Quest" gives QuestResumeButton and so on).
    private static (Button Resume, Button Status, Button Inventory, Button System) PageButtons(GameObject canvas, string prefix, Func<string?> inventory, MenuDialogStrings strings)
        => (Button(canvas, prefix + "ResumeButton", strings.Of("resume"), 0),
            Button(canvas, prefix + "StatusButton", strings.Of("status"), 1),
            Button(canvas, prefix + "InventoryButton", inventory, 2),
            Button(canvas, prefix + "SystemButton", strings.Of("system"), 3));

    /// <summary>
    /// Rows count down from 0 in steps of 92, which leaves 28 between buttons 64 high: row 0 is at
    /// y 190, row 3 at -86 and row 4 at -178. A sixth row would be at -270 and end at -302, still
    /// inside the panel.
    /// </summary>
    private static Button Button(GameObject canvas, string name, Func<string?> label, int row)
        => ModalUi.Button(canvas, name, label, new Vector2(ButtonX, 190f - (row * 92f)), ButtonSize, 26f);
}
