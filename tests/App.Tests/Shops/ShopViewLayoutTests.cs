/*
 * Opens every shop and the tailor's fitting on the real modal, in each language, and asks
 * ViewLayoutFaults whether the shown panels hold their content. Faults are gathered in a list with
 * the shop and line they belong to and asserted once at the end, so one run reports all of them.
 * Shops supplies the managers one after another, and each visit is closed before the next begins.
 * The tailor's fitting has a controller of its own, which its test builds on the same modal.
 */
using App.Localizations;
using App.NorivaSkins;
using App.Shops;
using App.Shops.ModalViews;
using App.Tailor.ModalViews;
using App.Tests.UI;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;

namespace App.Tests.Shops;

/// <summary>
/// Every counter's views hold their texts and parts in every language: the browser on each line of each shop, its buy
/// dialogue, and the tailor's fitting on both tabs with its question.
/// </summary>
public sealed class ShopViewLayoutTests
{
    // A hair and outfit sold together are shown as one picture, the two laid corner over corner.
    private static readonly string[] PairPictures = ["Pair1ItemViewRenderer", "Pair2ItemViewRenderer"];

    /// <summary>
    /// Read from the enum, so a language added there is tested without a change here.
    /// </summary>
    public static TheoryData<LocaleType> Languages => [.. Enum.GetValues<LocaleType>()];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_shop_s_browser_and_buy_dialogue_fit_on_every_line(LocaleType language)
    {
        using var rig = new ShopModalRig(language);
        // A five-digit balance makes the number on the browser wide, and it is also money enough
        // for the buy dialogue to open.
        rig.Rig.Player.Stones = 99_999;
        // No S ranks keeps lines with a rank condition locked, so their unlock hints are measured
        // as captions.
        rig.Rig.Ranks.SRankCount = 0;
        var faults = new List<string>();
        foreach (var (name, shop) in Shops(rig))
        {
            var visit = rig.Visit(shop);
            var browser = rig.Browser!;
            // Measures first and moves on afterwards. Since Next wraps around, a shop with n lines
            // is back on its first line after n presses, and that line is used for the dialogue
            // below.
            for (var line = 0; line < browser.ShopItems.Count; line++)
            {
                faults.AddRange(ViewLayoutFaults.Of(browser.OwnCanvasGroup!.GameObject, PairPictures).Select(f => $"{name} line {line}: {f}"));
                rig.Press(browser.SelectNextItemButton!);
            }

            // A first line that cannot be bought has no dialogue to open, so that check is skipped
            // for the shop.
            if (browser.AcceptButton!.Interactable)
            {
                rig.Press(browser.AcceptButton);
                faults.AddRange(ViewLayoutFaults.Of(PanelOf(rig.Dialogue!)).Select(f => $"{name} buy dialogue: {f}"));
                rig.Press(rig.Dialogue!.CancelButton!);
            }

            rig.Press(browser.CancelButton!);
            // A visit still running here would keep the modal for the next shop, so the test stops
            // and names the one that did not end.
            Assert.True(visit.IsCompleted, $"{name}: the visit did not end on Leave");
        }

        // The same fault may be reported more than once, so repeats are dropped from the message.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_fitting_and_its_question_fit_on_both_tabs(LocaleType language)
    {
        using var rig = new ShopModalRig(language);
        var strings = MenuDialogStrings.Load(rig.Host.Engine.Assets, ShopModalLayout.TextsAddress);
        var controller = new TailorModalController(rig.Modal,
            new ModalViewTemplate<TailorModalView>(TailorModalLayout.TailorModalView(strings)),
            new ModalViewTemplate<ConfirmKisekaeDialogueView>(TailorModalLayout.ConfirmKisekaeDialogueView(strings)),
            rig.Input, rig.Strings, rig.Rig.Skins);
        var hair = Enum.GetValues<NorivaHairType>();
        var wear = Enum.GetValues<NorivaWearType>();
        // She is given all hair styles and outfits, so both tabs can show every item there is.
        rig.Rig.Picker.SetSetting(new NorivaSkinSettingInfo(hair[0], wear[0], [.. hair], [.. wear]));
        // The returned task is not kept: the fitting stays open until the rig is disposed, as the
        // test looks only at its views.
        rig.Host.Run(() => controller.KisekaeModalTask(rig.Rig.Picker, CancellationToken.None, null, TailorModalState.Customizing).AsTask());
        rig.Host.Step(2);
        var view = rig.Modal.CommonViewController.GetComponentsInChildren<TailorModalView>().Single();
        var faults = new List<string>();
        foreach (var tab in new[] { view.SelectHeirTabButton!, view.SelectWearTabButton! })
        {
            rig.Press(tab);
            // Runs for the longer of the two lists, so both tabs are covered in full; the shorter
            // one just gets extra presses.
            for (var i = 0; i < Math.Max(hair.Length, wear.Length); i++)
            {
                faults.AddRange(ViewLayoutFaults.Of(view.OwnCanvasGroup!.GameObject).Select(f => $"{tab.Name} item {i}: {f}"));
                rig.Press(view.NextItemButton!);
            }
        }

        // Accepting opens the question, which is created only now and has to be looked up after
        // the press.
        rig.Press(view.AcceptButton!);
        var question = rig.Modal.CommonViewController.GetComponentsInChildren<ConfirmKisekaeDialogueView>().Single();
        faults.AddRange(ViewLayoutFaults.Of(PanelOf(question)).Select(f => $"question: {f}"));
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Distinct()));
    }

    /// <summary>
    /// An iterator, so each shop object is created when the loop asks for it, after the visit
    /// before it has ended. The casts give each lambda the base type that the tuple needs.
    /// </summary>
    private static IEnumerable<(string Name, BaseShopManager Shop)> Shops(ShopModalRig rig)
    {
        yield return ("general store", rig.Host.Run(() =>
        {
            var store = new GameObject("Store").AddComponent<ZevivarivManager>();
            // A late chapter, fixed at 26, is used because the store lists more lines as chapters
            // advance, and more lines mean more texts to measure.
            store.Initialize(rig.Rig.Player, rig.Rig.Picker, rig.Rig.Containers.Load("shops/ZevivarivShopItems", false), static () => 26);
            return (BaseShopManager)store;
        }));
        yield return ("collaboration shop", rig.Host.Run(() =>
        {
            var shop = new GameObject("Collab").AddComponent<HarvonneManager>();
            shop.Initialize(rig.Rig.Player, rig.Rig.Picker, rig.Rig.Containers.Load("shops/HarvonneShopItems", false), static () => 26);
            return (BaseShopManager)shop;
        }));
        yield return ("drink stand", rig.Host.Run(() =>
        {
            var stand = new GameObject("Stand").AddComponent<TomarigiManager>();
            // Needs no transform for the cup, because the layout test cancels the dialogue and
            // never buys.
            stand.Initialize(rig.Rig.Player, rig.Rig.Picker, rig.Rig.Containers.Load("shops/TomarigiShopItems", true), null, static () => 26);
            return (BaseShopManager)stand;
        }));
        yield return ("tailor", rig.Host.Run(() =>
        {
            var tailor = new GameObject("Tailor").AddComponent<TailorManager>();
            tailor.Initialize(rig.Rig.Player, rig.Rig.Picker, rig.Rig.Skins, rig.Rig.Ranks, () => rig.TailorEvent, () => CancellationToken.None);
            return (BaseShopManager)tailor;
        }));
    }

    /// <summary>
    /// Takes the first child called Panel, so only the dialogue's box is measured and not the whole
    /// view around it. First throws if the layout has no such object.
    /// </summary>
    private static GameObject PanelOf(Component view)
        => view.GameObject.GetComponentsInChildren<Platform.UI.RectTransform>().First(static r => r.GameObject.Name == "Panel").GameObject;
}
