/*
 * Builds the template of the notice dialogue in code and wires its parts into the component's
 * properties. Two sibling canvases share the root: one holds the three notices on a band, the
 * other the count-down number. Both start inactive, and ShowPeriodTask or WaitCountDownTask
 * activates its own and hides the other.
 */
using System.Numerics;
using App.Dungeons;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.EndlessDungeon.UI.Battles;

public sealed partial class EndlessDungeonPeriodAttentionDialog
{
    public const string TextsAddress = "localization/endless/PeriodAttentionTexts";

    private static readonly Color BandColor = new(0.03f, 0.04f, 0.08f, 0.78f);
    private static readonly Color StartColor = new(0.98f, 0.8f, 0.38f);
    private static readonly Color ClearColor = new(0.5f, 0.95f, 0.65f);
    private static readonly Color DefeatColor = new(0.95f, 0.38f, 0.36f);

    /// <summary>The dialogue as the modal's dialogue canvas shows it: a band across the view for the notices, a large number for the count-down.</summary>
    public static GameObjectTemplate Template(AssetDatabase assets)
    {
        var text = DialogueTexts.Load(assets, TextsAddress);
        return GameObjectTemplate.FromBuilder(nameof(EndlessDungeonPeriodAttentionDialog), root =>
        {
            var view = root.AddComponent<EndlessDungeonPeriodAttentionDialog>();
            ModalUi.ViewRoot(root);

            var period = UILayout.Fill(root, "PeriodCanvas");
            view.PeriodCanvas = period;
            // ShowPeriodTask fades the band and its notice together through this group, and throws
            // if it is missing.
            view.PeriodCanvasGroup = period.AddComponent<CanvasGroup>();
            var band = UILayout.Child(period, "Band", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 40f), new Vector2(0f, 150f));
            band.AddComponent<Image>().Color = BandColor;
            view.OnStart = Notice(band, "OnStart", text("onStart"), StartColor);
            view.OnClear = Notice(band, "OnClear", text("onClear"), ClearColor);
            view.OnDefeat = Notice(band, "OnDefeat", text("onDefeat"), DefeatColor);

            var countDown = UILayout.Fill(root, "CountDownCanvas");
            view.CountDownCanvas = countDown;
            // WaitCountDownTask takes this text's font size as its base on the first run, then
            // pops each number from twice that: 300 down to 150.
            view.CountText = ModalUi.Text(countDown, "CountText", 150f, new Vector2(0f, 40f), new Vector2(600f, 400f));
            period.SetActive(false);
            countDown.SetActive(false);
        });
    }

    private static GameObject Notice(GameObject band, string name, Func<string?> source, Color color)
    {
        var notice = ModalUi.Label(band, name, source, 76f, Vector2.Zero, new Vector2(1200f, 140f), color: color);
        // The three notices sit at the same place on the band, so each starts hidden and
        // ShowPeriodTask activates just the one it needs.
        notice.GameObject.SetActive(false);
        return notice.GameObject;
    }
}
