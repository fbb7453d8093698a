/*
 * Sets up what a modal test needs: a scene, a main camera, the player's modal, input, the
 * localized strings and a ShopModalController built from the real view layouts. It owns a ShopRig
 * and passes that rig's player and ranks to the controller, so tests change the data there and
 * read the result from the views. A test usually makes a store, starts a Visit, and then uses
 * Press and Tap, which drive the host until the views have reacted.
 */
using App.Localizations;
using App.Localizations.UIStrings;
using App.Shops;
using App.Shops.ModalViews;
using App.Shops.ShopItems;
using App.Systems;
using App.Systems.Inputs;
using App.Tests.Core;
using App.Tests.UI;
using App.UI.Menus;
using App.UI.Modals;
using Draskel;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Shops;

/// <summary>The shop's real views and session on the modal in front of a camera, over the shop rig's data and player.</summary>
internal sealed class ShopModalRig : IDisposable
{
    public ShopModalRig(LocaleType locale = LocaleType.English)
    {
        // The scene comes first, because the camera object is created in it, and the modal in turn
        // needs the camera.
        Host.Run(() =>
        {
            Host.Engine.Scenes.CreateScene("Shop");
            Camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            Modal = ModalTestKit.Create(Host, Camera, Laser, out _);
            Input = ModalTestKit.SystemInput(Host.Engine);
            GameMaster.Instance.CurrentLocale = locale;
            Host.Engine.GetUISystem();
        });
        Laser.SetBehavior(LaserBeamBehavior.Off);
        var strings = MenuDialogStrings.Load(Host.Engine.Assets, ShopModalLayout.TextsAddress);
        Strings = UILocalizeStringDataBaseLoader.Load(Host.Engine.Assets);
        // The tailor event is handed over as a function returning the rig's recorder, the same one
        // tests give to a TailorManager.
        Controller = new ShopModalController(Modal, Rig.Player,
            new ModalViewTemplate<ShoppingModalView>(ShopModalLayout.ShoppingModalView(strings)),
            new ModalViewTemplate<ConfirmBuyDialogueView>(ShopModalLayout.ConfirmBuyDialogueView(strings)),
            new ModalViewTemplate<CompleteBuyDialogueView>(ShopModalLayout.CompleteBuyDialogueView(strings)),
            Input, Strings, Rig.Ranks, tailorEvent: () => TailorEvent);
    }

    /// <summary>
    /// Property initializers run before the constructor body, so Host, which reads through this
    /// rig, already works there.
    /// </summary>
    public ShopRig Rig { get; } = new();

    public ShopManagerTests.RecordingTailorEvent TailorEvent { get; } = new();

    public Platform.Hosting.GameHost Host => Rig.Host;

    public PCLaserBeamController Laser { get; } = new();

    /// <summary>
    /// Assigned inside the lambda given to Host.Run. A get-only property cannot be set from a
    /// lambda, hence the private setter and the null! start value on this and the next two
    /// properties.
    /// </summary>
    public Camera Camera { get; private set; } = null!;

    public PlayerModal Modal { get; private set; } = null!;

    public SystemGameInputEventProvider Input { get; private set; } = null!;

    public UILocalizeStringDataBase Strings { get; }

    public ShopModalController Controller { get; }

    /// <summary>
    /// Looks the view up again on each read and includes inactive objects, so a hidden browser is
    /// found as well; null means that none exists under the modal.
    /// </summary>
    public ShoppingModalView? Browser => Modal.CommonViewController.GetComponentsInChildren<ShoppingModalView>(includeInactive: true).FirstOrDefault();

    public ConfirmBuyDialogueView? Dialogue => Modal.CommonViewController.GetComponentsInChildren<ConfirmBuyDialogueView>(includeInactive: true).FirstOrDefault();

    /// <summary>A general store over <paramref name="lines"/>.</summary>
    public ZevivarivManager Store(params ShopItem[] lines) => Host.Run(() =>
    {
        var store = new GameObject("Store").AddComponent<ZevivarivManager>();
        store.Initialize(Rig.Player, Rig.Picker, new ShopItemsContainer(lines), static () => 3);
        return store;
    });

    /// <summary>Starts a visit; it runs while the test steps frames.</summary>
    public Task<App.Utilities.TinyUnit> Visit(BaseShopManager shop, CancellationToken ct = default, bool shouldCloseModalOnBuyItem = false)
    {
        // The task is returned while still running, so a test can check whether the visit has
        // ended. The two steps give the browser time to open before the first press.
        var visit = Host.Run(() => Controller.ShopModalTask(shop, ct, null, ShopModalState.Shopping, shouldCloseModalOnBuyItem).AsTask());
        Host.Step(2);
        return visit;
    }

    public void Press(Button button) => UiPointer.Press(Host, Camera, button.GetComponentInParent<Canvas>()!, button);

    /// <summary>
    /// Holds the key for two frames and then leaves it up for two, so the press is seen and a later
    /// tap of the same key counts as a new one.
    /// </summary>
    public void Tap(Platform.Input.Key key)
    {
        Host.Input.Press(key);
        Host.Step(2);
        Host.Input.Release(key);
        Host.Step(2);
    }

    /// <summary>
    /// The ShopRig owns the host, so disposing it also ends whatever visit is still open.
    /// </summary>
    public void Dispose() => Rig.Dispose();
}
