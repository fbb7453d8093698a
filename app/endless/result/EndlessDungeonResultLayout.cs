/*
 * Builds the three screens of a run's result in code. Each public builder creates its panel, texts
 * and buttons under the given root, attaches the view component, and assigns to that component's
 * properties the pieces it drives later. Labels take their words from the lookup that is passed
 * in, which has the shape Texts returns. Parts that fade in start with alpha 0, while parts that
 * are switched on start inactive, so a new view must pick the one its component animates. Row,
 * Badge and Mark keep the repeated pieces alike.
 */
using System.Numerics;
using App.Dungeons;
using App.Tutorials;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.EndlessDungeon.Results;

/// <summary>The templates of a run's result: the score view, the send-score dialogue and the rank roll.</summary>
public static class EndlessDungeonResultLayout
{
    public const string TextsAddress = "localization/endless/ResultTexts";

    /// <summary>Seconds the new-best marks take to fade in.</summary>
    public const float UpdateScoreImageFadeDurationSecond = 0.6f;

    /// <summary>
    /// Colours only the badge lettering; the plate behind it uses BadgeColor.
    /// </summary>
    public static readonly Color NewBestColor = new(1f, 0.82f, 0.3f);
    /// <summary>
    /// UpColor and KeepColor go through Mark, which sets their alpha to 0, so only their red, green
    /// and blue matter here.
    /// </summary>
    public static readonly Color UpColor = new(0.45f, 0.95f, 0.6f);
    public static readonly Color KeepColor = new(0.55f, 0.78f, 1f);

    private static readonly Color RuleColor = new(0.68f, 0.72f, 0.82f, 0.35f);
    private static readonly Color BadgeColor = new(0.42f, 0.26f, 0.06f);

    /// <summary>
    /// Horizontal places of the two columns, measured from the panel's middle. With centred boxes
    /// the 420 wide label covers -410 to 10 and the 320 wide value 30 to 350, which leaves a gap of
    /// 20.
    /// </summary>
    private const float LabelX = -200f;
    private const float ValueX = 190f;

    public static Func<string, Func<string?>> Texts(AssetDatabase assets) => DialogueTexts.Load(assets, TextsAddress);

    /// <summary>
    /// The score: four rows of partial scores, the total under a rule, the best before; the values start see-through,
    /// as each fades in. The new-best marks stand beside the total and the best.
    /// </summary>
    public static GameObjectTemplate RootView(Func<string, Func<string?>> text) => GameObjectTemplate.FromBuilder(nameof(EndlessDungeonResultRootView), root =>
    {
        // The check stands inside the builder callback, so a null lookup is reported when the
        // callback runs.
        ArgumentNullException.ThrowIfNull(text);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(900f, 620f));
        var view = root.AddComponent<EndlessDungeonResultRootView>();
        view.UpdateScoreImageFadeDurationSecond = UpdateScoreImageFadeDurationSecond;
        ModalUi.Label(panel, "Heading", text("heading"), 46f, new Vector2(0f, 260f), new Vector2(820f, 60f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        // The four partial scores step down by 55 (185, 130, 75, 20), which leaves room for the
        // rule at -20 and the total at -70.
        view.EliminateEnemyScoreText = Row(panel, "EliminateEnemyScore", text("enemyScore"), 185f, 30f);
        view.EliminateEnemyBuffBonusScoreText = Row(panel, "EliminateEnemyBuffBonusScore", text("buffBonus"), 130f, 30f);
        view.TimeBonusScoreText = Row(panel, "TimeBonusScore", text("timeBonus"), 75f, 30f);
        view.ActionPointBonusScoreText = Row(panel, "ActionPointBonusScore", text("actionPointBonus"), 20f, 30f);
        UILayout.Child(panel, "Rule", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(760f, 2f)).AddComponent<Image>().Color = RuleColor;
        view.TotalScoreText = Row(panel, "TotalScore", text("total"), -70f, 44f);
        // Copies only red, green and blue, because Row has already set the alpha to 0; assigning
        // AccentColor whole would replace that alpha too.
        view.TotalScoreText.Color = view.TotalScoreText.Color with { R = ModalUi.AccentColor.R, G = ModalUi.AccentColor.G, B = ModalUi.AccentColor.B };
        view.LastHighScoreText = Row(panel, "LastHighScore", text("lastHighScore"), -135f, 28f);

        // Both badges hang under one group, so a single alpha fades them together. The layer fills
        // the panel, and BlocksRaycasts is off so that it takes no pointer input from what lies
        // beneath.
        var marks = UILayout.Fill(panel, "UpdateScoreImages");
        var group = marks.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        // At y 212 this badge sits between the heading at 260 and the first row at 185.
        Badge(marks, "NewBestBadge", text("newBest"), new Vector2(0f, 232f - 20f), 26f);
        Badge(marks, "TotalBadge", text("newBest"), new Vector2(355f, -70f), 20f);
        view.UpdateScoreImagesCanvasGroup = group;

        // The prompt and the sending notice below share the same place and size, so only one
        // should be active at a time; both start inactive.
        var prompt = ModalUi.Label(panel, "OkInputPrompt", BindPromptRefresher.Prompt(root, text("pressAToGoOn")), 24f, new Vector2(0f, -250f), new Vector2(700f, 40f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        prompt.GameObject.SetActive(false);
        view.OkInputPrompt = prompt.GameObject;
        var loading = ModalUi.Label(panel, "LoadingIndicator", text("sendingScore"), 26f, new Vector2(0f, -250f), new Vector2(700f, 40f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        loading.GameObject.SetActive(false);
        view.LoadingIndicator = loading.GameObject;
    });

    /// <summary>The send-score dialogue: its error page (the notice, retry and give up) and its loading page, both hidden.</summary>
    public static GameObjectTemplate SendScoreDialog(Func<string, Func<string?>> text) => GameObjectTemplate.FromBuilder(nameof(EndlessDungeonResultSendScoreDialog), root =>
    {
        ArgumentNullException.ThrowIfNull(text);
        // Called for what it does to the root; the result is not used, since both pages are
        // attached to the root itself.
        ModalUi.ViewRoot(root);
        var view = root.AddComponent<EndlessDungeonResultSendScoreDialog>();
        // The two pages are siblings that each fill the root, so either can be switched without
        // touching the other.
        var attention = UILayout.Fill(root, "AttentionPage");
        var box = ModalUi.Panel(attention, "Panel", new Vector2(760f, 330f));
        ModalUi.Message(box, "Message", text("sendError"), 30f, new Vector2(0f, 55f), new Vector2(700f, 130f));
        view.AcceptButton = ModalUi.Button(box, "AcceptButton", text("tryAgain"), new Vector2(-160f, -95f), new Vector2(280f, 60f), 28f);
        view.CancelButton = ModalUi.Button(box, "CancelButton", text("giveUp"), new Vector2(160f, -95f), new Vector2(280f, 60f), 28f);
        attention.SetActive(false);
        view.AttentionPage = attention;
        var loading = UILayout.Fill(root, "LoadingPage");
        var loadingBox = ModalUi.Panel(loading, "Panel", new Vector2(560f, 140f));
        ModalUi.Label(loadingBox, "Message", text("sending"), 32f, Vector2.Zero, new Vector2(520f, 60f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        loading.SetActive(false);
        view.LoadingPage = loading;
    });

    /// <summary>The rank roll: the number, the notice for no rank, the up and keep marks, and the OK prompt.</summary>
    public static GameObjectTemplate RankingRollDialog(Func<string, Func<string?>> text) => GameObjectTemplate.FromBuilder(nameof(EndlessDungeonResultRankingRollDialog), root =>
    {
        ArgumentNullException.ThrowIfNull(text);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(640f, 440f));
        var view = root.AddComponent<EndlessDungeonResultRankingRollDialog>();
        ModalUi.Label(panel, "Heading", text("yourRank"), 36f, new Vector2(0f, 170f), new Vector2(580f, 54f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        // The number and the no-rank notice occupy the same box. The dialogue activates the number
        // for the roll and swaps in the notice when the final rank is below 1.
        view.RankingText = ModalUi.Text(panel, "RankingText", 110f, new Vector2(0f, 40f), new Vector2(560f, 150f));
        view.RankingText.GameObject.SetActive(false);
        view.UnableRankingText = ModalUi.Label(panel, "UnableRankingText", text("notRanked"), 48f, new Vector2(0f, 40f), new Vector2(560f, 150f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        view.UnableRankingText.GameObject.SetActive(false);
        // Both marks must be assigned, as WaitAnimation throws if either is missing. They share
        // one spot because only one is faded in: up for a better or first rank, keep otherwise.
        view.UpAttentionIcon = Mark(panel, "UpAttentionIcon", text("rankUp"), UpColor);
        view.KeepAttentionIcon = Mark(panel, "KeepAttentionIcon", text("rankKept"), KeepColor);
        var prompt = ModalUi.Label(panel, "OkInputAttention", BindPromptRefresher.Prompt(root, text("pressAToGoOn")), 24f, new Vector2(0f, -180f), new Vector2(580f, 40f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        // Stays inactive until the roll and the mark are done, when the dialogue starts waiting
        // for a press.
        prompt.GameObject.SetActive(false);
        view.OkInputAttention = prompt.GameObject;
    });

    // A label at the left and its value at the right; the value starts see-through.
    private static Text Row(GameObject panel, string name, Func<string?> label, float y, float valueSize)
    {
        ModalUi.Label(panel, name + "Label", label, 28f, new Vector2(LabelX, y), new Vector2(420f, 50f), TextAlignment.MiddleLeft, ModalUi.TextColor);
        var value = ModalUi.Text(panel, name + "Text", valueSize, new Vector2(ValueX, y), new Vector2(320f, 56f), TextAlignment.MiddleRight);
        // Only the alpha changes, so the text keeps its colour for the fade.
        value.Color = value.Color with { A = 0f };
        return value;
    }

    private static void Badge(GameObject parent, string name, Func<string?> label, Vector2 position, float fontSize)
    {
        // The plate grows with the lettering: size 26 gives 208 by 44.2, size 20 gives 160 by 34.
        var badge = UILayout.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(fontSize * 8f, fontSize * 1.7f));
        var image = badge.AddComponent<Image>();
        image.Color = BadgeColor;
        image.RaycastTarget = false;
        ModalUi.Label(badge, "Label", label, fontSize, Vector2.Zero, new Vector2(fontSize * 8f, fontSize * 1.6f), TextAlignment.MiddleCenter, NewBestColor);
    }

    private static Text Mark(GameObject panel, string name, Func<string?> label, Color color)
    {
        var mark = ModalUi.Label(panel, name, label, 34f, new Vector2(0f, -85f), new Vector2(560f, 56f), TextAlignment.MiddleCenter, color);
        // The object stays active and is hidden by alpha alone, because the dialogue reveals it
        // with a fade and not by activating it.
        mark.Color = mark.Color with { A = 0f };
        return mark;
    }
}
