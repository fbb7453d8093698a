using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Players.UI.ModalViews.ItemInventoryMenu.Installers;

/// <summary>Binds the item list's controller, made once on first need, and its list page's template.</summary>
public sealed class ItemInventoryListModalInstaller : Installer
{
    public required GameObjectTemplate ItemCountListModalView { get; init; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<ItemInventoryMenuModalController>().AsSelf().SingleInstance();
        builder.RegisterInstance(new ModalViewTemplate<ItemCountListModalView>(ItemCountListModalView)).AsSelf();
    }
}
