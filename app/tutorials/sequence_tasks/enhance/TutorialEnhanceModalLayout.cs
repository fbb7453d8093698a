/*
 * Builds the template of a paged instruction panel from a list of page entries. Template looks up
 * the texts and input names up front, and the builder callback then makes one hidden box and one
 * PagingDataSet per entry, in list order. The finished array goes to the TutorialEnhanceModalView
 * on the root, so opening and turning pages happens outside this code. Body and hint labels
 * receive functions, so input names are filled in whenever a label asks for its text.
 */
using System.Numerics;
using App.Dungeons;
using App.Scenes.Title.Layout;
using App.Sequences.Tutorials.Tasks.EnhanceTutorials.Modals;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using App.Tutorials;
using Platform.XR;

namespace App.Sequences.Tutorials.Tasks.EnhanceTutorials;

/// <summary>A page of the enhance tutorial as a level writes it: its text and what turns it.</summary>
public sealed class TutorialEnhancePage
{
    /// <summary>
    /// A key into the texts file, not the words shown.
    /// </summary>
    public string Text { get; set; } = "";

    /// <summary>
    /// Picks what the page displays, a button or a hint line, and is copied to its PagingDataSet.
    /// </summary>
    public ActionTypeForPaging ExpectActionType { get; set; } = ActionTypeForPaging.AcceptInputAction;

    /// <summary>The label of the page's button, for a button page.</summary>
    public string ButtonText { get; set; } = "";
}

/// <summary>The enhance tutorial's view: a headed panel with one page per entry, each naming the input that turns it.</summary>
public static class TutorialEnhanceModalLayout
{
    public static readonly Vector2 PanelSize = new(860f, 460f);

    /// <remarks>Inputs in the texts are written <c>{bind:Control}</c> and shown as the keyboard key and the gamepad button.</remarks>
    public static GameObjectTemplate Template(AssetDatabase assets, string textsAddress, IReadOnlyList<TutorialEnhancePage> pages)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(pages);
        var text = DialogueTexts.Load(assets, textsAddress);
        var names = new HeadsetBindNames(HeadsetBinds.Load(assets));
        // Runs parallel to pages, index by index. An empty ButtonText becomes null here, which
        // later selects the "OK" label.
        var lines = pages.Select(p => (Body: text(p.Text), Hint: text(HintKey(p.ExpectActionType)), Button: p.ButtonText.Length == 0 ? null : text(p.ButtonText))).ToArray();
        var heading = text("heading");
        // The callback reads pages again beside the lines prepared above, so the list must keep
        // its length and order until it has run.
        return GameObjectTemplate.FromBuilder(nameof(TutorialEnhanceModalView), root =>
        {
            var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", PanelSize, heading);
            var view = root.AddComponent<TutorialEnhanceModalView>();
            var prompts = root.AddComponent<BindPromptRefresher>();
            var sets = new PagingDataSet[pages.Count];
            for (var i = 0; i < pages.Count; i++)
            {
                var (body, hint, buttonLabel) = lines[i];
                var page = TitleUi.Box(panel, $"Page{i:00}", Vector2.Zero, PanelSize);
                // Declared inside the loop so each label's closure keeps its own value: with three
                // pages, i = 0 gives "1 / 3".
                var number = $"{i + 1} / {pages.Count}";
                // For the 860 by 460 panel the position works out at (350, 190).
                ModalUi.Label(page, "Number", () => number, 22f, new Vector2((PanelSize.X / 2f) - 80f, (PanelSize.Y / 2f) - 40f), new Vector2(120f, 40f), TextAlignment.MiddleRight, ModalUi.DimTextColor);
                var message = ModalUi.Label(page, "Text", () => prompts.Fill(names, body()), 30f, new Vector2(0f, 40f), new Vector2(PanelSize.X - 80f, 220f));
                message.WordWrap = true;
                var set = new PagingDataSet { Page = page, ExpectActionType = pages[i].ExpectActionType };
                if (pages[i].ExpectActionType == ActionTypeForPaging.Button)
                {
                    set.PagingButton = ModalUi.Button(page, "PagingButton", buttonLabel ?? (() => "OK"), new Vector2(0f, -150f), new Vector2(320f, 60f));
                }
                else
                {
                    ModalUi.Label(page, "Hint", () => prompts.Fill(names, hint()), 26f, new Vector2(0f, -160f), new Vector2(PanelSize.X - 80f, 40f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
                }

                page.SetActive(false);
                sets[i] = set;
            }

            view.PagingActionSets = sets;
        });
    }

    /// <summary>
    /// Button pages also get "okHint", but their hint is never drawn.
    /// </summary>
    private static string HintKey(ActionTypeForPaging kind) => kind == ActionTypeForPaging.CustomAction ? "menuHint" : "okHint";
}
