/*
 * Takes three modal templates, handed to the constructor or built by FromContent from one loaded
 * set of strings, and registers them in an Autofac container beside two factories. InstallBindings
 * resolves nothing itself: the controller and the container library are built when first asked
 * for. The services they draw on must therefore be registered by then, but need not be registered
 * before this installer runs.
 */
using App.Items.MasterData;
using App.Items.Vevevads.Data;
using App.Localizations.UIStrings;
using App.NorivaSkins.MasterData;
using App.Players;
using App.Players.Equipments;
using App.Quests;
using App.Shops.ModalViews;
using App.Shops.ShopItems;
using App.Systems.Inputs;
using App.UI.Menus;
using App.UI.Modals;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Shops.Installers;

/// <summary>
/// Binds, in a scene with shop counters, the shop visit's controller with its three view templates, and the shops'
/// containers read against the game's item, equipment, drink and skin data.
/// </summary>
public sealed class ShopModalInstaller : Installer
{
    /// <summary>
    /// The three parameters share one type, so swapped arguments still compile and would put a
    /// template under the wrong view; keep the order shopping, confirm, complete.
    /// </summary>
    public ShopModalInstaller(GameObjectTemplate shoppingModalView, GameObjectTemplate confirmBuyDialogueView, GameObjectTemplate completeBuyDialogueView)
    {
        ArgumentNullException.ThrowIfNull(shoppingModalView);
        ArgumentNullException.ThrowIfNull(confirmBuyDialogueView);
        ArgumentNullException.ThrowIfNull(completeBuyDialogueView);
        ShoppingModalView = shoppingModalView;
        ConfirmBuyDialogueView = confirmBuyDialogueView;
        CompleteBuyDialogueView = completeBuyDialogueView;
    }

    public GameObjectTemplate ShoppingModalView { get; }

    public GameObjectTemplate ConfirmBuyDialogueView { get; }

    public GameObjectTemplate CompleteBuyDialogueView { get; }

    /// <summary>The installer with the game's own templates, their texts read from the content.</summary>
    public static ShopModalInstaller FromContent(AssetDatabase assets)
    {
        var strings = MenuDialogStrings.Load(assets, ShopModalLayout.TextsAddress);
        return new ShopModalInstaller(ShopModalLayout.ShoppingModalView(strings), ShopModalLayout.ConfirmBuyDialogueView(strings), ShopModalLayout.CompleteBuyDialogueView(strings));
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // Autofac finds a service by its type, and all three templates are GameObjectTemplate; the
        // generic wrapper gives each its own key, where bare registrations would leave the last
        // one answering for all.
        builder.RegisterInstance(new ModalViewTemplate<ShoppingModalView>(ShoppingModalView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<ConfirmBuyDialogueView>(ConfirmBuyDialogueView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<CompleteBuyDialogueView>(CompleteBuyDialogueView)).AsSelf();
        // An input provider that is not registered arrives as null through ResolveOptional; any
        // other missing service throws when the controller is first resolved. SingleInstance hands
        // the same controller to each resolver.
        builder.Register(static c => new ShopModalController(
                c.Resolve<PlayerModal>(),
                c.Resolve<PlayerCore>().InfoManager,
                c.Resolve<ModalViewTemplate<ShoppingModalView>>(),
                c.Resolve<ModalViewTemplate<ConfirmBuyDialogueView>>(),
                c.Resolve<ModalViewTemplate<CompleteBuyDialogueView>>(),
                c.ResolveOptional<SystemGameInputEventProvider>(),
                c.Resolve<UILocalizeStringDataBase>(),
                c.Resolve<IQuestRankStore>(),
                c.ResolveOptional<CommonPlayerGameInputEventProvider>()))
            .AsSelf().SingleInstance();
        // Assets are read off the registered Engine, so this needs no AssetDatabase registration.
        builder.Register(static c => new ShopItemsContainerLibrary(
                c.Resolve<Engine>().Assets, c.Resolve<ItemDatabase>(), c.Resolve<EquipmentDatabase>(), c.Resolve<VevevadDatabase>(), c.Resolve<NorivaSkinDatabase>()))
            .AsSelf().SingleInstance();
    }
}
