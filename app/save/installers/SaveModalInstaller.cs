/*
 * Registers what the in-game save modal needs: one shared SaveModalController and a template for
 * each of its three views. The templates arrive through required init properties, either set by
 * the caller or built by FromLayout, and InstallBindings then wraps and registers them.
 */
using App.Systems.SaveData.ModalViews;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Systems.SaveData.Installers;

/// <summary>Binds the save modal's controller (one for the scene) and the templates of its three views.</summary>
public sealed class SaveModalInstaller : Installer
{
    public required GameObjectTemplate SaveModalView { get; init; }

    public required GameObjectTemplate CompleteSaveDialogueView { get; init; }

    public required GameObjectTemplate ConfirmExitSaveModalView { get; init; }

    /// <summary>The installer with the views laid out in code from the menus' texts.</summary>
    public static SaveModalInstaller FromLayout(App.Systems.Options.Views.SettingsModalStrings strings)
    {
        ArgumentNullException.ThrowIfNull(strings);
        return new SaveModalInstaller
        {
            SaveModalView = SaveModalLayout.SaveView(strings),
            CompleteSaveDialogueView = SaveModalLayout.CompleteSaveDialogue(strings),
            ConfirmExitSaveModalView = SaveModalLayout.ConfirmExitSaveView(strings),
        };
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<SaveModalController>().AsSelf().SingleInstance();
        // All three templates are GameObjectTemplate, so each is wrapped in a ModalViewTemplate of
        // its view type; registered bare, they would share one service type and a plain resolve
        // would give only the last.
        builder.RegisterInstance(new ModalViewTemplate<SaveModalView>(SaveModalView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<CompleteSaveDialogueView>(CompleteSaveDialogueView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<ConfirmExitSaveModalView>(ConfirmExitSaveModalView)).AsSelf();
    }
}
