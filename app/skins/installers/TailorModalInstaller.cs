/*
 * Registers the fitting modal's controller and its two view templates in an Autofac container.
 * FromContent builds both templates from the loaded dialog texts and passes them to the
 * constructor; InstallBindings wraps each one by view type, and the controller's factory later
 * picks them up by that type. PlayerModal and NorivaSkinDatabase are only resolved here, so other
 * bindings must supply them.
 */
using App.Localizations.UIStrings;
using App.NorivaSkins.MasterData;
using App.Shops.ModalViews;
using App.Systems.Inputs;
using App.Tailor.ModalViews;
using App.UI.Menus;
using App.UI.Modals;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Tailor.Installers;

/// <summary>Binds, in the tailor's scene, the fitting modal's controller with its two view templates.</summary>
public sealed class TailorModalInstaller : Installer
{
    public TailorModalInstaller(GameObjectTemplate shoppingModalView, GameObjectTemplate confirmKisekaeDialogueView)
    {
        ArgumentNullException.ThrowIfNull(shoppingModalView);
        ArgumentNullException.ThrowIfNull(confirmKisekaeDialogueView);
        ShoppingModalView = shoppingModalView;
        ConfirmKisekaeDialogueView = confirmKisekaeDialogueView;
    }

    /// <summary>The fitting view's template (so named by the tailor's scene).</summary>
    public GameObjectTemplate ShoppingModalView { get; }

    public GameObjectTemplate ConfirmKisekaeDialogueView { get; }

    public static TailorModalInstaller FromContent(AssetDatabase assets)
    {
        // Both tailor views take their texts from the shop modal's address, so a change to that
        // content reaches them too.
        var strings = MenuDialogStrings.Load(assets, ShopModalLayout.TextsAddress);
        return new TailorModalInstaller(TailorModalLayout.TailorModalView(strings), TailorModalLayout.ConfirmKisekaeDialogueView(strings));
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // Both templates are plain GameObjectTemplate objects; the generic wrapper gives each its
        // own service type, so the container can tell them apart.
        builder.RegisterInstance(new ModalViewTemplate<TailorModalView>(ShoppingModalView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<ConfirmKisekaeDialogueView>(ConfirmKisekaeDialogueView)).AsSelf();
        // The factory runs when the controller is first resolved. A missing Resolve service then
        // throws, while a missing ResolveOptional one arrives as null.
        builder.Register(static c => new TailorModalController(
                c.Resolve<PlayerModal>(),
                c.Resolve<ModalViewTemplate<TailorModalView>>(),
                c.Resolve<ModalViewTemplate<ConfirmKisekaeDialogueView>>(),
                c.ResolveOptional<SystemGameInputEventProvider>(),
                c.ResolveOptional<UILocalizeStringDataBase>(),
                c.Resolve<NorivaSkinDatabase>(),
                c.ResolveOptional<CommonPlayerGameInputEventProvider>()))
            .AsSelf().SingleInstance();
    }
}
