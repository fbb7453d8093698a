using App.Dungeons;
using App.Players;
using App.Quests;
using App.Systems.InGameMessageLogs;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Systems.Pause.Installers;

/// <summary>
/// Binds the pause state and the pause menu with the templates of its main page and of the leave question. The pages
/// the menu opens (and the back-to-title question of the settings) are bound by their own installers. The menu listens to the pause from when it is made: the scene
/// asks for it as it starts, as the menu's modal is a copy made in the scene, which the container cannot make while it
/// is being built.
/// </summary>
public sealed class PauseSystemInstaller : Installer
{
    public required GameObjectTemplate PauseModalView { get; init; }

    public required GameObjectTemplate ExitDungeonModalView { get; init; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<PauseController>().AsSelf().SingleInstance().IfNotRegistered(typeof(PauseController));
        builder.RegisterInstance(new ModalViewTemplate<PauseModalView>(PauseModalView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<ExitDungeonModalView>(ExitDungeonModalView)).AsSelf();
        builder.Register(c => new PauseModalController(
                c.Resolve<PauseController>(),
                c.Resolve<PlayerModal>(),
                c.Resolve<IPauseSettingsMenu>(),
                c.Resolve<IPausePlayerParametersMenu>(),
                c.Resolve<IPauseItemListMenu>(),
                c.Resolve<ModalViewTemplate<PauseModalView>>(),
                c.Resolve<PlayerStateManager>(),
                c.Resolve<IQuestOrderManager>(),
                c.Resolve<IPauseInventoryMenu>(),
                c.Resolve<ModalViewTemplate<ExitDungeonModalView>>(),
                c.Resolve<InGameMessageLogStore>(),
                c.Resolve<RetireManager>()))
            .AsSelf().SingleInstance();
    }
}
