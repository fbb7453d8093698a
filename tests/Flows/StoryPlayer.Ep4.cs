using App.Players;
using App.Sequences.Tutorials.Tasks.CameraTutorials;
using App.Sequences.Tutorials.Tasks.CameraTutorials.Modals;
using App.Sequences.Tutorials.Tasks.EnhanceTutorials.Modals;
using Platform.Input;

namespace Flows;

// Chapter 4's two tutorials, played with the desktop binds as a player passes them: the camera picked up with the right
// mouse button, its pages turned and the lamp photographed; the enhance pages turned by Enter, the menu key and a click.
internal sealed partial class StoryPlayer
{
    private bool TryCameraTutorial()
    {
        if (flow.TryFind<EnterCameraTutorialTask>() is not { IsDestroyed: false } enter || !flow.Host.Run(() => enter.Attention is { ActiveInHierarchy: true }))
        {
            return false;
        }

        Do("the camera tutorial");
        var input = flow.Host.Input;
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var camera = player.AvatarManager.Components.CameraHolder!.CurrentSnapCamera!;
        var hand = player.AvatarManager.Components.RightGrabber!;
        flow.ReadsSequences = false;
        try
        {
            // A click takes the cursor first; the right button held picks the camera up.
            input.Click();
            flow.Step(3);
            input.PressMouse(MouseButton.Right);
            flow.StepUntil(() => ReferenceEquals(hand.GrabbingObject, camera.GrabbableObject), 120);
            flow.StepUntil(() => !enter.Attention!.ActiveInHierarchy, 30);

            // Two pages by Enter, the third by the trigger.
            var pages = flow.Find<CameraTutorialModalView>();
            var modal = flow.Find<WaitCameraModalTask>();
            flow.ReadsSequences = true;
            flow.StepUntil(() => pages.TutorialImages[0].ActiveInHierarchy && !flow.IsSequenceLineShown(), 900);
            flow.ReadsSequences = false;
            flow.Step(10);
            flow.PressOk();
            flow.StepUntil(() => pages.TutorialImages[1].ActiveInHierarchy, 30);
            flow.PressOk();
            flow.StepUntil(() => pages.TutorialImages[2].ActiveInHierarchy, 30);
            input.PressMouse(MouseButton.Left);
            flow.Step(3);
            input.ReleaseMouse(MouseButton.Left);
            flow.StepUntil(() => modal.Progress == 3 && !pages.TutorialImages.Any(static p => p.ActiveInHierarchy), 120);

            // The lamp in the finder, then the trigger.
            var photo = Ep4Flow.Running<TakeTargetTutorialTask>(flow);
            flow.ReadsSequences = true;
            flow.StepUntil(() => !flow.IsSequenceLineShown() && flow.Host.Run(() => Ep4Flow.IsWaiting(photo)), 900);
            flow.ReadsSequences = false;
            Ep4Flow.TurnTo(flow, player, photo.TargetPosition!);
            flow.StepUntil(() => photo.IsTargetContain, 120);
            input.PressMouse(MouseButton.Left);
            flow.Step(3);
            input.ReleaseMouse(MouseButton.Left);
            input.ReleaseMouse(MouseButton.Right);
        }
        finally
        {
            flow.ReadsSequences = true;
        }

        return true;
    }

    // The playable scene before the enhance tutorial ends with its talk: she faces the one who waits, presses A and reads on.
    private bool TryPlayableTalk()
    {
        if (flow.TryFind<App.Talks.Playables.QuestPlayableScenarioPlayerManager>() is not { IsDestroyed: false, IsFinishing: false } manager
            || !manager.IsInitialized.CurrentValue
            || flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<App.Talks.FreeTalks.FreeTalkArea>()).FirstOrDefault()) is not { } area)
        {
            return false;
        }

        Do("talk in the playable scene");
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        flow.Step(60);
        FreeTalkFlowTests.LookAt(flow, player, area);
        flow.PressOk();
        for (var i = 0; i < 60 && !manager.IsFinishing && !manager.IsDestroyed; i++)
        {
            flow.Step(72);
            flow.PressOk();
        }

        return true;
    }

    private bool TryEnhanceTutorial()
    {
        if (Shown<TutorialEnhanceModalView>() is not { } view || flow.IsSequenceLineShown())
        {
            return false;
        }

        Do("the enhance tutorial");
        var input = flow.Host.Input;
        flow.ReadsSequences = false;
        try
        {
            flow.Step(10);
            flow.PressOk();
            flow.StepUntil(() => view.CurrentPageIndex == 1, 30);
            input.Press(Key.Tab);
            flow.Step(3);
            input.Release(Key.Tab);
            flow.StepUntil(() => view.CurrentPageIndex == 2, 30);
            flow.Click(view.PagingActionSets[2].PagingButton!);
            flow.StepUntil(() => view.CurrentPageIndex == 3, 60);
            flow.PressOk();
            flow.StepUntil(() => view.IsDestroyed, 60);
        }
        finally
        {
            flow.ReadsSequences = true;
        }

        return true;
    }
}
