/*
 * Builds the object trees of the lobby's views in code: each template method opens a panel, adds
 * the view component to the root, creates the labels and buttons, and hands to the view's
 * properties the parts it drives later. Nothing here reacts to input or reads rankings; the views
 * do that with the references they were given. The root and the ranking dialog both build their
 * leaderboard rows through Row, and the column helpers at the end place the cells and the headers
 * alike. Parts that start hidden are switched off, or given an alpha of 0, during the build, so a
 * new copy needs no reset.
 */
using System.Numerics;
using App.Dungeons;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.EndlessDungeon.Rankings;

/// <summary>The templates of the lobby's root, its rules, its enter question and the ranking dialog, and the leaderboard row they share.</summary>
public static class EndlessDungeonLobbyLayout
{
    /// <summary>
    /// One address serves the root and all the dialogs here, so their keys share one set of names:
    /// "reload" and "close", for example, are each used in more than one place.
    /// </summary>
    public const string TextsAddress = "localization/endless/LobbyTexts";

    /// <summary>The rows of a ranking page.</summary>
    public const int RankingRows = 10;

    /// <summary>
    /// Lighter than RowColor, so the player's own row stands out from the page rows; used in the
    /// root and in the ranking dialog.
    /// </summary>
    public static readonly Color OwnRowColor = new(0.16f, 0.2f, 0.32f);
    public static readonly Color RowColor = new(0.09f, 0.11f, 0.18f);
    /// <summary>
    /// Tints only the text of the root's notice; the ranking dialog's notice is a filled band in
    /// ErrorBandColor instead.
    /// </summary>
    public static readonly Color ErrorColor = new(1f, 0.55f, 0.5f);

    /// <summary>
    /// At an alpha of 0.95 the band nearly covers the rows it lies over, while the shade's 0.7 lets
    /// the dialog show through behind the retry box.
    /// </summary>
    private static readonly Color ErrorBandColor = new(0.32f, 0.08f, 0.08f, 0.95f);
    private static readonly Color ShadeColor = new(0.02f, 0.02f, 0.04f, 0.7f);

    /// <summary>The number of pages of the rules.</summary>
    public const int DescriptionPages = 4;

    /// <summary>
    /// A key gives back a function that yields the text, not the text itself, and the labels and
    /// buttons take that function. Load one lookup and pass it to each template method.
    /// </summary>
    public static Func<string, Func<string?>> Texts(AssetDatabase assets) => DialogueTexts.Load(assets, TextsAddress);

    /// <summary>The root: the heading, the player's own row with its reload button and error notice, and the four choices.</summary>
    public static GameObjectTemplate RootView(Func<string, Func<string?>> text) => GameObjectTemplate.FromBuilder(nameof(EndlessDungeonLobbyRootView), root =>
    {
        // The check stands inside the builder callback, so a null lookup is reported when the
        // callback runs.
        ArgumentNullException.ThrowIfNull(text);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(960f, 600f));
        var view = root.AddComponent<EndlessDungeonLobbyRootView>();
        ModalUi.Label(panel, "Heading", text("heading"), 46f, new Vector2(0f, 250f), new Vector2(880f, 64f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        ModalUi.Label(panel, "OwnRecord", text("ownRecord"), 24f, new Vector2(-90f, 182f), new Vector2(700f, 36f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        // The row is 700 wide around x = -90, so it spans -440 to 260; the reload button spans 270
        // to 450, which leaves 10 between them. Widening either one means moving the other.
        view.RankingViewer = Row(panel, "OwnRankingViewer", text, new Vector2(-90f, 128f), new Vector2(700f, 64f), 30f, OwnRowColor);
        view.ReloadButton = ModalUi.Button(panel, "ReloadButton", text("reload"), new Vector2(360f, 128f), new Vector2(180f, 60f), 24f);

        // Has the same centre and width as the own row, so the notice starts at the row's left
        // edge.
        var error = ModalUi.Label(panel, "ErrorCanvas", text("ownRowError"), 24f, new Vector2(-90f, 72f), new Vector2(700f, 40f), TextAlignment.MiddleLeft, ErrorColor);
        var errorGroup = error.GameObject.AddComponent<CanvasGroup>();
        // Hidden by alpha and not by SetActive, because the root view fades this group in and out;
        // the object has to stay active for the fade to be seen.
        errorGroup.Alpha = 0f;
        view.ErrorCanvas = errorGroup;

        view.EnterDungeonButton = ModalUi.Button(panel, "EnterDungeonButton", text("enterDungeon"), new Vector2(0f, -20f), new Vector2(460f, 72f), 32f);
        // The two middle buttons are 230 wide at -125 and 125, so they span -240 to -10 and 10 to
        // 240, with a gap of 20.
        view.ShowDescriptionButton = ModalUi.Button(panel, "ShowDescriptionButton", text("showDescription"), new Vector2(-125f, -112f), new Vector2(230f, 60f), 26f);
        view.ShowRankingButton = ModalUi.Button(panel, "ShowRankingButton", text("showRanking"), new Vector2(125f, -112f), new Vector2(230f, 60f), 26f);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", text("leave"), new Vector2(0f, -210f), new Vector2(230f, 58f), 26f);
    });

    /// <summary>The rules, one page showing at a time, with the page buttons and the accept button.</summary>
    public static GameObjectTemplate DescriptionDialog(Func<string, Func<string?>> text) => GameObjectTemplate.FromBuilder(nameof(EndlessDungeonDescriptionDialog), root =>
    {
        ArgumentNullException.ThrowIfNull(text);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(980f, 620f));
        var view = root.AddComponent<EndlessDungeonDescriptionDialog>();
        ModalUi.Label(panel, "Heading", text("rulesHeading"), 38f, new Vector2(0f, 262f), new Vector2(900f, 56f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        var pages = new GameObject[DescriptionPages];
        // The text keys are built from the page number, "page1Title" and "page1Body" up to
        // "page4Title" and "page4Body". Raising DescriptionPages therefore needs a new pair of
        // texts as well, while the page count shown follows by itself.
        for (var i = 0; i < DescriptionPages; i++)
        {
            var page = UILayout.Fill(panel, $"Page{i + 1}");
            ModalUi.Label(page, "Title", text($"page{i + 1}Title"), 34f, new Vector2(0f, 180f), new Vector2(880f, 50f), TextAlignment.MiddleCenter, ModalUi.TextColor);
            ModalUi.Message(page, "Body", text($"page{i + 1}Body"), 28f, new Vector2(0f, 30f), new Vector2(860f, 240f));
            ModalUi.Text(page, "PageNumber", 22f, new Vector2(0f, -135f), new Vector2(200f, 34f)).Content = $"{i + 1} / {DescriptionPages}";
            // Only the first page starts active. The pages fill the same area, so two active ones
            // would print over each other.
            page.SetActive(i == 0);
            pages[i] = page;
        }

        // In reading order: index 0 is the page numbered 1.
        view.Pages = pages;
        // The buttons are children of the panel and not of a page, so they stay when pages are
        // switched. The arrows are fixed strings, wrapped in functions because that is what a
        // button takes as its label.
        view.PrevButton = ModalUi.Button(panel, "PrevButton", static () => "<", new Vector2(-400f, -235f), new Vector2(96f, 60f), 34f);
        view.NextButton = ModalUi.Button(panel, "NextButton", static () => ">", new Vector2(400f, -235f), new Vector2(96f, 60f), 34f);
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", text("gotIt"), new Vector2(0f, -235f), new Vector2(280f, 60f), 28f);
    });

    public static GameObjectTemplate EnterConfirmDialog(Func<string, Func<string?>> text) => GameObjectTemplate.FromBuilder(nameof(EndlessDungeonEnterConfirmDialog), root =>
    {
        ArgumentNullException.ThrowIfNull(text);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(780f, 330f));
        var view = root.AddComponent<EndlessDungeonEnterConfirmDialog>();
        ModalUi.Message(panel, "Message", text("enterQuestion"), 30f, new Vector2(0f, 55f), new Vector2(720f, 130f));
        // Accept is at the left and cancel at the right, spanning -300 to -20 and 20 to 300. The
        // dialog only receives the two buttons; what a press means is settled by whoever waits on
        // it.
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", text("enter"), new Vector2(-160f, -95f), new Vector2(280f, 60f), 28f);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", text("notYet"), new Vector2(160f, -95f), new Vector2(280f, 60f), 28f);
    });

    /// <summary>
    /// The ranking dialog: ten rows under their headers, the player's own row, the page buttons, the loading mark, the
    /// notice that flashes when a page cannot be read, and the retry panel over everything, closed.
    /// </summary>
    public static GameObjectTemplate RankingDialog(Func<string, Func<string?>> text) => GameObjectTemplate.FromBuilder(nameof(EndlessDungeonRankingDialog), root =>
    {
        ArgumentNullException.ThrowIfNull(text);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(1000f, 690f));
        var view = root.AddComponent<EndlessDungeonRankingDialog>();
        ModalUi.Label(panel, "Heading", text("rankingHeading"), 40f, new Vector2(0f, 306f), new Vector2(900f, 54f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        // Shared by the headers and the rows. The rows are centred at x = 0 of the panel, so a
        // column position computed from this width fits both; moving the rows sideways would part
        // them from their headers.
        var width = 880f;
        ModalUi.Label(panel, "RankHeader", text("rankHeader"), 22f, new Vector2(RankX(width), 256f), new Vector2(RankWidth(width), 32f), TextAlignment.MiddleRight, ModalUi.DimTextColor);
        ModalUi.Label(panel, "NameHeader", text("nameHeader"), 22f, new Vector2(NameX(width), 256f), new Vector2(NameWidth(width), 32f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        ModalUi.Label(panel, "ScoreHeader", text("scoreHeader"), 22f, new Vector2(ScoreX(width), 256f), new Vector2(ScoreWidth(width), 32f), TextAlignment.MiddleRight, ModalUi.DimTextColor);

        var rows = new EndlessDungeonRankingViewer[RankingRows];
        for (var i = 0; i < RankingRows; i++)
        {
            // Rows go down in steps of 42 with a height of 38, leaving 4 between them: the first
            // is centred at 215, the tenth at 215 - 9 * 42 = -163. Its lower edge, -182, stays
            // above the "you" label, whose top is at -202.
            rows[i] = Row(panel, $"Viewer{i + 1}", text, new Vector2(0f, 215f - (i * 42f)), new Vector2(width, 38f), 24f, RowColor);
        }

        // Index 0 is the top row, so entries have to be filled in by ascending index to read
        // downwards.
        view.Viewers = rows;
        ModalUi.Label(panel, "YouLabel", text("you"), 22f, new Vector2(-(width / 2f) + 40f, -218f), new Vector2(120f, 32f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        view.OwnRankingViewer = Row(panel, "OwnRankingViewer", text, new Vector2(0f, -250f), new Vector2(width, 44f), 26f, OwnRowColor);

        view.PrevButton = ModalUi.Button(panel, "PrevButton", static () => "<", new Vector2(-400f, -310f), new Vector2(90f, 52f), 32f);
        view.NextButton = ModalUi.Button(panel, "NextButton", static () => ">", new Vector2(-295f, -310f), new Vector2(90f, 52f), 32f);
        view.ReloadButton = ModalUi.Button(panel, "ReloadButton", text("reload"), new Vector2(0f, -310f), new Vector2(220f, 52f), 24f);
        view.CloseButton = ModalUi.Button(panel, "CloseButton", text("close"), new Vector2(360f, -310f), new Vector2(200f, 52f), 24f);

        var loading = ModalUi.Label(panel, "LoadingIcon", text("loading"), 30f, new Vector2(0f, 20f), new Vector2(500f, 50f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        // The view gets the whole object and not the label, so it can be switched on or off as
        // one. It is left active here, unlike the loading marks inside the rows.
        view.LoadingIconObject = loading.GameObject;

        var popUp = TitleLikeBand(panel, "ErrorAttentionPopUp", new Vector2(0f, 20f), new Vector2(700f, 70f));
        ModalUi.Label(popUp, "Message", text("pageError"), 26f, Vector2.Zero, new Vector2(680f, 60f), TextAlignment.MiddleCenter, ModalUi.TextColor);
        // The group sits on the band itself, so one alpha value fades the background and its
        // message together.
        var popUpGroup = popUp.AddComponent<CanvasGroup>();
        popUpGroup.Alpha = 0f;
        // An alpha of 0 only makes the band invisible; raycasts are turned off separately so that
        // it does not catch the pointer over the rows.
        popUpGroup.BlocksRaycasts = false;
        view.ErrorAttentionPopUpGroup = popUpGroup;

        // Added to the panel last, which puts its shade over the rows and buttons created before
        // it.
        view.ErrorDialog = ErrorDialog(panel, text);
    });

    /// <summary>
    /// A leaderboard row: the rank at the left, the name, the score at the right, with its loading mark and its notice
    /// for a player without an entry over the middle, both hidden.
    /// </summary>
    public static EndlessDungeonRankingViewer Row(GameObject parent, string name, Func<string, Func<string?>> text, Vector2 position, Vector2 size, float fontSize, Color background)
    {
        ArgumentNullException.ThrowIfNull(text);
        var row = UILayout.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var image = row.AddComponent<Image>();
        image.Color = background;
        // The background is only decoration and must not take pointer input.
        image.RaycastTarget = false;
        var viewer = row.AddComponent<EndlessDungeonRankingViewer>();
        // The cells are children of the row and placed from its centre, so the columns follow from
        // the width alone. That lets the same method build the 700 wide row of the root and the
        // 880 wide rows of the dialog.
        var width = size.X;
        viewer.RankText = ModalUi.Text(row, "RankText", fontSize, new Vector2(RankX(width), 0f), new Vector2(RankWidth(width), size.Y), TextAlignment.MiddleRight);
        viewer.NameText = ModalUi.Text(row, "NameText", fontSize, new Vector2(NameX(width), 0f), new Vector2(NameWidth(width), size.Y), TextAlignment.MiddleLeft);
        viewer.ScoreText = ModalUi.Text(row, "ScoreText", fontSize, new Vector2(ScoreX(width), 0f), new Vector2(ScoreWidth(width), size.Y), TextAlignment.MiddleRight);
        viewer.RankText.Color = ModalUi.AccentColor;
        // The mark and the notice below are centred over nearly the whole row, with text at 85% of
        // the row's size, for example 20.4 in a row of 24. They cover the same place as the cells,
        // so they start inactive.
        var loading = ModalUi.Label(row, "Loading", text("loading"), fontSize * 0.85f, Vector2.Zero, new Vector2(width - 20f, size.Y), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        loading.GameObject.SetActive(false);
        viewer.LoadingObject = loading.GameObject;
        var unable = ModalUi.Label(row, "UnableRanking", text("noRecord"), fontSize * 0.85f, Vector2.Zero, new Vector2(width - 20f, size.Y), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        unable.GameObject.SetActive(false);
        viewer.UnableRankingTextObject = unable.GameObject;
        return viewer;
    }

    // The retry panel: a shade over the dialog with its attention page (the question and both buttons) and its loading page.
    private static EndlessDungeonRankingErrorDialog ErrorDialog(GameObject panel, Func<string, Func<string?>> text)
    {
        var shade = UILayout.Fill(panel, "ErrorDialog");
        // The rows and the error band switch their raycast target off; the shade's image keeps its
        // default setting.
        shade.AddComponent<Image>().Color = ShadeColor;
        var dialog = shade.AddComponent<EndlessDungeonRankingErrorDialog>();
        var box = ModalUi.Panel(shade, "Box", new Vector2(680f, 320f));
        // Two pages share the box. Attention stays active and loading is switched off, so opening
        // the panel starts with the question.
        var attention = UILayout.Fill(box, "AttentionPage");
        ModalUi.Message(attention, "Message", text("retryQuestion"), 30f, new Vector2(0f, 55f), new Vector2(620f, 130f));
        dialog.ReloadButton = ModalUi.Button(attention, "ReloadButton", text("tryAgain"), new Vector2(-150f, -95f), new Vector2(260f, 58f), 26f);
        dialog.CloseButton = ModalUi.Button(attention, "CloseButton", text("close"), new Vector2(150f, -95f), new Vector2(260f, 58f), 26f);
        dialog.AttentionPage = attention;
        var loading = UILayout.Fill(box, "LoadingPage");
        ModalUi.Label(loading, "Message", text("readingRankings"), 30f, Vector2.Zero, new Vector2(620f, 60f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        loading.SetActive(false);
        dialog.LoadingPage = loading;
        // Closes the whole panel through its top object. The pages keep their own active flags
        // underneath, so activating the shade alone brings the question back.
        shade.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Returns the band's object, so the caller can add the message as its child and a group beside
    /// its image.
    /// </summary>
    private static GameObject TitleLikeBand(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var band = UILayout.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var image = band.AddComponent<Image>();
        image.Color = ErrorBandColor;
        image.RaycastTarget = false;
        return band;
    }

    // Columns of a row of the given width: rank, name, score.
    private static float RankWidth(float width) => width * 0.14f;

    /// <summary>
    /// The X helpers give a column's centre, measured from the middle of the row. Rank starts 10
    /// from the left edge: at width 880 it is 123.2 wide, centred at -440 + 10 + 61.6 = -368.4.
    /// </summary>
    private static float RankX(float width) => (-width / 2f) + 10f + (RankWidth(width) / 2f);

    private static float NameWidth(float width) => width * 0.52f;

    /// <summary>
    /// The name starts at 20% of the width. At 880 it spans -264 to 193.6, clear of the rank
    /// column, which ends at -306.8.
    /// </summary>
    private static float NameX(float width) => (-width / 2f) + (width * 0.2f) + (NameWidth(width) / 2f);

    private static float ScoreWidth(float width) => width * 0.24f;

    /// <summary>
    /// The score ends 16 before the right edge. At 880 it spans 212.8 to 424, just after the name's
    /// end at 193.6; the gap is 4% of the width less 16, so rows narrower than 400 would let the
    /// two columns overlap.
    /// </summary>
    private static float ScoreX(float width) => (width / 2f) - 16f - (ScoreWidth(width) / 2f);
}
