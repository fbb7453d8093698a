/*
 * Boots the game from its entry scene and checks that the player and the common base scene's
 * container share one modal instance, and that an open pause session hangs under the camera rig's
 * modal target.
 */
using App.Players;
using App.Systems;
using App.Systems.Boot;
using App.UI.Modals;
using Platform.Hosting;

namespace Flows;

public sealed class ModalBootFlowTests
{
    [Fact]
    public void The_booted_player_holds_the_one_modal_whose_sessions_stand_on_the_rigs_modal_target()
    {
        using var host = GameHost.Create(o =>
        {
            GameScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new StartupServicesInstaller());
        });
        host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);
        // The base scene is tested first, so GameMaster.Instance is read only once that scene is
        // loaded.
        host.StepUntil(() => host.Engine.Scenes.LoadedScenes.Any(s => s.Name == CommonApplicationBaseScene.Name) && host.Run(() => GameMaster.Instance.SceneRouter.IsMainSceneLoaded.CurrentValue), 2000);

        var applicationBase = host.Engine.Scenes.LoadedScenes.Single(s => s.Name == CommonApplicationBaseScene.Name).Context!;
        var player = applicationBase.Resolve<PlayerCore>();
        var modal = applicationBase.Resolve<PlayerModal>();
        host.StepUntil(() => player.IsInitialized, 600);

        Assert.Same(modal, player.Modal);
        // The parent is read while the session is open; leaving the block disposes it.
        using (modal.PauseViewController.BeginSession().Build())
        {
            Assert.Same(player.AvatarManager.MainCameraRig.ModalTargetObject.Transform, modal.PauseViewController.Transform.Parent);
        }
    }
}
