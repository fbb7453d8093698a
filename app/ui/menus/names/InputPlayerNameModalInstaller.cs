/*
 * Feeds the name entry's dialogs into the Autofac container, taking both templates from required
 * init properties that are set before InstallBindings runs.
 */
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.UI;

/// <summary>Binds the name entry's controller, made on first need, and its two view templates.</summary>
public sealed class InputPlayerNameModalInstaller : Installer
{
    public required GameObjectTemplate InputPlayerNameModalView { get; init; }

    public required GameObjectTemplate ConfirmPlayerNameModalView { get; init; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<InputPlayerNameModalController>().AsSelf().SingleInstance();
        // The wrapper's type argument tells the two templates apart at resolution, since both are
        // plain GameObjectTemplate values; inside the parentheses the name means the property.
        builder.RegisterInstance(new ModalViewTemplate<InputPlayerNameModalView>(InputPlayerNameModalView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<ConfirmPlayerNameModalView>(ConfirmPlayerNameModalView)).AsSelf();
    }
}
