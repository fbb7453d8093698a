using App.Quests;
using App.Sequences;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Debugs
{
    /// <summary>
    /// A debug scene's own services: a quest order manager and a sequence player of its own, apart from the game's, so
    /// that what a debug scene orders or plays does not reach the running game's.
    /// </summary>
    public sealed class DebugSceneInstaller : Installer
    {
        public override void InstallBindings(ContainerBuilder builder)
        {
            ArgumentNullException.ThrowIfNull(builder);
            builder.Register(static _ => new QuestOrderManager()).AsSelf().SingleInstance().AutoActivate();
            builder.Register(static _ => new KiruneSequencePlayer()).AsSelf().SingleInstance().AutoActivate();
        }
    }

    /// <summary>A debug panel's group: its targets shown or hidden together by a toggle.</summary>
    public sealed class DebugMenuView : Behaviour
    {
        public IReadOnlyList<GameObject> ChildToggleActiveTarget { get; set; } = [];

        /// <summary>Every target active or not, in order.</summary>
        public void ToggleActiveBy(bool toActive)
        {
            foreach (var target in ChildToggleActiveTarget)
            {
                target.SetActive(toActive);
            }
        }
    }
}

namespace App.Debugs.ModalViews
{
    /// <summary>The debug menu's modal controller: a place for the container to make, with nothing in it yet.</summary>
    public sealed class DebugMenuModalController;

    /// <summary>The debug menu's root view on the modal: a marker with no behaviour of its own.</summary>
    public sealed class DebugMenuRootModalView : Behaviour;
}
