/*
 * Builds the title screen's credits panel, the developer panel that overwrites save data, and two
 * kinds of modal that lie in front of the menu. The two panels go under the given canvas and are
 * stored in the TitleUIManager, while each modal gets a canvas of its own and is returned to the
 * caller, already hidden. BuildDeveloperPanel needs BuildSaveSlots to have run, because it reads
 * the slot list manager from the TitleUIManager. Modal asks a yes or no question with localized
 * text; NoticeModal has a single OK button and a panel whose height is recomputed from the lines
 * shown.
 */
using System.Numerics;
using App.DevTools;
using App.Scenes.Title.Layout;
using App.Scenes.Title.UI;
using App.UI.Licenses;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Scenes.Title;

public sealed partial class TitleScene
{
    /// <summary>
    /// Six buttons fill the row: centres run from -425 to -425 + 5 * 170 = 425, so the outer edges
    /// are at 505 either side, inside the panel's half width of 520. A seventh would fall outside.
    /// </summary>
    private const int CreditOwnerButtonCount = 6;

    private static void BuildCredits(GameObject canvas, TitleStrings strings, TitleUIManager manager)
    {
        var container = TitleUi.Panel(canvas, "CreditUIContainer", PanelCentre, new Vector2(1040f, 470f));
        manager.CreditUIContainer = container;
        var view = container.AddComponent<LicenseModalView>();
        var owners = new LicenseModalViewButton[CreditOwnerButtonCount];
        for (var i = 0; i < owners.Length; i++)
        {
            var position = new Vector2(-425f + (i * 170f), 195f);
            // The label source yields null because the owner's name is not known here; the text
            // component is handed to the view button instead.
            var button = TitleUi.Button(container, $"Owner{i}", static () => null, position, new Vector2(160f, 44f), 20f);
            var owner = button.GameObject.AddComponent<LicenseModalViewButton>();
            owner.OwnButton = button;
            // Looked up while the label is the button's only text; inactive children are included
            // so it is found even when hidden.
            owner.OwnButtonText = button.GameObject.GetComponentInChildren<Text>(includeInactive: true);
            // Anchored from (0, 0) to (1, 0), the bar stretches along the button's bottom edge, 6
            // tall and raised by 3 so that it lies within the button.
            var highlight = TitleUi.Rect(button.GameObject, "Highlight", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 3f), new Vector2(0f, 6f));
            var bar = highlight.AddComponent<Image>();
            bar.Color = TitleUi.AccentColor;
            // The bar overlaps the button, so it must not catch the pointer in the button's place.
            bar.RaycastTarget = false;
            highlight.SetActive(false);
            owner.Highlight = highlight;
            owners[i] = owner;
        }

        view.SelectViewContentsButtons = owners;
        view.MaxLineLength = 105;
        // The text area spans y = -155 to 165, just between the owner buttons, which end at 173,
        // and the paging row, which starts at -167.
        view.ContentsTextArea = TitleUi.Text(container, "Contents", null, 19f, new Vector2(0f, 5f), new Vector2(980f, 320f), TextAlignment.UpperLeft);
        view.PrevContentsPageButton = TitleUi.Button(container, "PrevPage", strings.Of("previous"), new Vector2(-180f, -190f), new Vector2(200f, 46f), 22f);
        view.PageCountText = TitleUi.Text(container, "PageCount", null, 24f, new Vector2(0f, -190f), new Vector2(140f, 46f));
        view.NextContentsPageButton = TitleUi.Button(container, "NextPage", strings.Of("next"), new Vector2(180f, -190f), new Vector2(200f, 46f), 22f);
        TitleUi.Label(container, "Hint", strings.CancelHint(), 18f, new Vector2(380f, -190f), new Vector2(260f, 30f), TextAlignment.MiddleRight, TitleUi.DimTextColor);
        manager.LicenseModalView = view;
    }

    private static void BuildDeveloperPanel(GameObject canvas, TitleStrings strings, TitleUIManager manager)
    {
        var container = TitleUi.Panel(canvas, "OverwriteSaveDataUIContainer", PanelCentre, new Vector2(760f, 460f));
        manager.OverwriteSaveDataUIContainer = container;
        TitleUi.Label(container, "Heading", strings.Of("overwriteSaveData"), 30f, new Vector2(0f, 180f), new Vector2(700f, 50f));
        var overwriter = container.AddComponent<App.Systems.SaveData.Debugs.SaveDataDebugOverwriter>();

        // One button a chapter, 1 to 26, seven a row: each writes slot 1 (index 0) at that chapter.
        var chapters = new Button[26];
        for (var i = 0; i < chapters.Length; i++)
        {
            // A fresh local per pass, so each button's lambda keeps its own number; capturing i
            // would make every label use the loop's final value. The invariant culture keeps the
            // format independent of the system's settings.
            var label = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The remainder picks the column and the quotient the row: i = 7 starts the second row
            // at (-285, 48), and the last, i = 25, is column 4 of row 3 at (95, -76).
            var position = new Vector2(-285f + (95f * (i % 7)), 110f - (62f * (i / 7)));
            chapters[i] = TitleUi.Button(container, $"Chapter{i + 1}Button", () => label, position, new Vector2(84f, 50f), 22f);
        }

        overwriter.ButtonList = chapters;
        overwriter.AllSButton = TitleUi.Button(container, "AllSButton", static () => "All S", new Vector2(-140f, -170f), new Vector2(240f, 54f));
        overwriter.CloseButton = TitleUi.Button(container, "CloseButton", strings.Of("back"), new Vector2(140f, -170f), new Vector2(240f, 54f));
        // Copies the reference as it is now; if the save-slot panel were built later, this would
        // stay null.
        overwriter.SaveDataListViewManager = manager.SaveDataListViewManager;
        manager.SaveDataDebugOverwriter = overwriter;
    }

    /// <summary>A warning on a canvas of its own, just in front of the menu, dimming what lies behind it.</summary>
    private static TitleModal Modal(SceneBuildContext context, string name, TitleStrings strings, string titleName, string bodyName)
    {
        // Order 10 is below the storage notice's 11, so the notice lies in front if both are open.
        var root = MenuCanvas(context, name, 0.02f, sortingOrder: 10);
        // The dimming image sits on the canvas root, behind the panel, so it appears and
        // disappears together with the modal.
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.55f);
        var modal = root.AddComponent<TitleModal>();
        modal.Root = root;
        var panel = TitleUi.Panel(root, "Panel", new Vector2(0f, -40f), new Vector2(800f, 340f));
        modal.TitleText = TitleUi.Label(panel, "Title", strings.Of(titleName), 32f, new Vector2(0f, 120f), new Vector2(760f, 50f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        // Three lines at y = 50, 6 and -38, each 40 tall and 44 apart, fill the space between the
        // title and the buttons. They start empty and are filled through SetBody.
        var body = new Text[3];
        for (var i = 0; i < body.Length; i++)
        {
            body[i] = TitleUi.Text(panel, $"Body{i}", null, 24f, new Vector2(0f, 50f - (i * 44f)), new Vector2(760f, 40f));
        }

        modal.BodyTexts = body;
        modal.AcceptButtonField = TitleUi.Button(panel, "AcceptButton", strings.Of("yes"), new Vector2(-150f, -120f), new Vector2(240f, 56f));
        modal.CancelButtonField = TitleUi.Button(panel, "CancelButton", strings.Of("no"), new Vector2(150f, -120f), new Vector2(240f, 56f));

        // The body is authored in the string table; it is laid out again in the language shown.
        var relocalize = panel.AddComponent<LocalizedLabel>();
        relocalize.Source = strings.Of(bodyName);
        // Inside this lambda, body is the looked-up string and hides the array of the same name. A
        // missing string becomes an empty one, so SetBody never receives null from here. BodyTexts
        // is assigned beforehand, so the lines exist when this runs.
        relocalize.Apply = body => modal.SetBody(body ?? string.Empty);
        root.SetActive(false);
        return modal;
    }

    /// <summary>
    /// What the data folder has to tell (a file set aside, nothing can be saved), once, in front of the menu. Its text names
    /// folders and files, so it is shown as written rather than from the string tables.
    /// </summary>
    private static TitleModal NoticeModal(SceneBuildContext context)
    {
        // Order 11 and the larger offset of 0.03 put this in front of the warnings, which use 10
        // and 0.02.
        var root = MenuCanvas(context, "StorageNoticeModal", 0.03f, sortingOrder: 11);
        root.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        var modal = root.AddComponent<TitleModal>();
        modal.Root = root;
        var panel = TitleUi.Panel(root, "Panel", new Vector2(0f, -40f), new Vector2(1040f, 500f), new Color(0.08f, 0.1f, 0.17f, 0.97f));
        modal.TitleText = TitleUi.Text(panel, "Title", TitleUIManager.StorageNoticeHeading, 30f, new Vector2(0f, 200f), new Vector2(1000f, 46f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        var body = new Text[TitleUIManager.StorageNoticeLines];
        for (var i = 0; i < body.Length; i++)
        {
            // These positions are only a starting layout for the full panel; Relayout below
            // replaces them.
            body[i] = TitleUi.Text(panel, $"Body{i}", null, 21f, new Vector2(0f, 140f - (i * 31f)), new Vector2(1000f, 30f));
        }

        modal.BodyTexts = body;
        // No cancel button is assigned on this modal, so code that handles both kinds has to allow
        // for its absence.
        var accept = TitleUi.Button(panel, "AcceptButton", static () => "OK", new Vector2(0f, -200f), new Vector2(240f, 56f));
        modal.AcceptButtonField = accept;

        // The panel is as tall as the lines it shows, with the title above them and OK below.
        modal.Relayout = () =>
        {
            // Counts the lines whose own switch is on, so it has to run after the texts have been
            // set. Lines are placed by index, so the shown ones must come first; a hidden line in
            // between would leave a gap.
            var lines = body.Count(t => t.GameObject.ActiveSelf);
            // With 4 lines the height is 190 + 124 = 314: the title lands at 157 - 45 = 112, the
            // lines at 52, 21, -10 and -41, and OK at -157 + 48 = -109. The distance from the last
            // line to OK is 68 whatever the count, so the fixed 190 and the offsets below must
            // change together.
            var height = 190f + (lines * 31f);
            panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1040f, height);
            modal.TitleText!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, (height / 2f) - 45f);
            for (var i = 0; i < body.Length; i++)
            {
                body[i].GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, (height / 2f) - 105f - (i * 31f));
            }

            accept.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, (-height / 2f) + 48f);
        };
        root.SetActive(false);
        return modal;
    }
}
