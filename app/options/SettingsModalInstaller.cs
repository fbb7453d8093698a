/*
 * Wires the in-game settings menu into an Autofac container. Four view templates, handed in
 * through the required properties or built in code by FromLayout, are registered as ready
 * instances. The controller is registered as a factory that gathers them with the services, scene
 * route and save-dialogue templates it needs, which this installer does not bind itself.
 */
using App.Localizations.UIStrings;
using App.Players;
using App.Systems.Boot;
using App.Systems.Options.Views;
using App.Systems.Options.Views.Commons;
using App.Systems.SaveData.ModalViews;
using App.Systems.SceneRoutes;
using App.UI.Menus;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Systems.Options;

/// <summary>
/// Binds the in-game settings menu's controller (made on first request) and the templates of its views and of the
/// back-to-title question; every session works on its own copies of them. The save modal's installer binds the rest.
/// </summary>
public sealed class SettingsModalInstaller : Installer
{
    public required GameObjectTemplate SettingsModalView { get; init; }

    public required GameObjectTemplate SetupModalView { get; init; }

    public required GameObjectTemplate SoundConfigModalView { get; init; }

    public required GameObjectTemplate BackToTitleDialogueView { get; init; }

    /// <summary>The installer with the views laid out in code from the menu's texts.</summary>
    public static SettingsModalInstaller FromLayout(SettingsModalStrings strings)
    {
        // The layout methods pass the texts on unchecked, so null is stopped here, before a
        // template is made.
        ArgumentNullException.ThrowIfNull(strings);
        return new SettingsModalInstaller
        {
            SettingsModalView = SettingsModalLayout.MainView(strings),
            SetupModalView = SettingsModalLayout.SetupView(strings),
            SoundConfigModalView = SettingsModalLayout.SoundView(strings),
            BackToTitleDialogueView = SettingsModalLayout.BackToTitleDialogue(strings),
        };
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        // All four templates share the type GameObjectTemplate. The generic wrapper gives each a
        // service type of its own; registered bare, the last one would win every plain resolve.
        builder.RegisterInstance(new ModalViewTemplate<SettingsModalView>(SettingsModalView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<SetupModalView>(SetupModalView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<SoundConfigModalView>(SoundConfigModalView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<BackToTitleDialogueView>(BackToTitleDialogueView)).AsSelf();
        // The lambda runs at the first resolve, so installers may run in any order, but a missing
        // dependency shows only then, as an exception. The scene route is looked up by key and
        // must be registered under SplashScreenRouteId.
        builder.Register(c => new SettingsModalController(
                c.Resolve<SettingsManager>(),
                c.Resolve<ModalViewTemplate<SettingsModalView>>(),
                c.Resolve<ModalViewTemplate<SetupModalView>>(),
                c.Resolve<ModalViewTemplate<SoundConfigModalView>>(),
                c.Resolve<UILocalizeStringDataBase>(),
                c.Resolve<SaveModalController>(),
                c.Resolve<ModalViewTemplate<BackToTitleDialogueView>>(),
                c.ResolveKeyed<SceneRoute>(CommonApplicationBaseInstaller.SplashScreenRouteId),
                c.Resolve<ModalViewTemplate<SaveModalView>>(),
                c.Resolve<ModalViewTemplate<CompleteSaveDialogueView>>(),
                c.Resolve<PlayerCore>(),
                c.Resolve<PlayerStateManager>()))
            .AsSelf().SingleInstance();
    }
}
