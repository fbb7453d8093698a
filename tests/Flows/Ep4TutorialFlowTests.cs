using System.Numerics;
using App.Chapters;
using App.Items.ConsumableItems.Entities.SnapCameras;
using App.Players;
using App.Players.Items;
using App.Sequences.Tutorials.Tasks.CameraTutorials;
using App.Sequences.Tutorials.Tasks.CameraTutorials.Modals;
using App.Sequences.Tutorials.Tasks.EnhanceTutorials.Modals;
using App.Systems;
using App.Towns;
using Platform.Input;
using Platform.Logging;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// Chapter 4's tutorials played with the desktop binds: the way to the back street plays the camera tutorial (the
/// camera picked up with the right mouse button held, its pages turned with Enter and a click, the lamp photographed)
/// and the back street follows; the way on to the shop quarter plays the enhance tutorial, whose last page raises the
/// gauntlet one level.
/// </summary>
public sealed class Ep4TutorialFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_back_street_plays_the_camera_tutorial_and_the_shop_quarter_the_enhance_tutorial_each_passed_with_the_desktop_binds()
    {
        using var flow = Ep4Flow.ContinueAtChapter(_device, 4);
        Ep4Flow.InTown(flow, GameScenes.Hiroba);
        Ep4Flow.WalkOut(flow, "ExitToUraroji");
        var input = flow.Host.Input;
        var player = flow.ApplicationBase.Resolve<PlayerCore>();

        // The camera lies on a crate by her right hand, marked; holding the right mouse button picks it up.
        var enter = Ep4Flow.Running<EnterCameraTutorialTask>(flow);
        flow.StepUntil(() => enter.Attention!.ActiveInHierarchy, 2400);
        var camera = Assert.IsType<SnapCamera>(player.AvatarManager.Components.CameraHolder!.CurrentSnapCamera);
        Assert.Contains(((PlayerItemManager)player.ItemManager).Inventory.Columns, static c => c.BaseMasterDataRef.Id == 601);
        flow.ReadsSequences = false;
        var hand = player.AvatarManager.Components.RightGrabber!;
        // A click in the window takes the cursor first, as it does for a player: that click presses nothing.
        input.Click();
        flow.Step(3);
        input.PressMouse(MouseButton.Right);
        flow.StepUntil(() => ReferenceEquals(hand.GrabbingObject, camera.GrabbableObject), 120);
        Assert.False(string.IsNullOrEmpty(flow.Host.Run(() => enter.Attention!.GetComponentInChildren<Platform.UI.Text>(includeInactive: true)!.Content)));
        flow.StepUntil(() => !enter.Attention!.ActiveInHierarchy, 30);

        // Two pages turned with Enter, the third with the trigger, which takes a photo too.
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

        // Aimed away the lamp is not in the finder; turned to it, it is, and the next pull ends the tutorial.
        var photo = Ep4Flow.Running<TakeTargetTutorialTask>(flow);
        flow.ReadsSequences = true;
        flow.StepUntil(() => !flow.IsSequenceLineShown() && photo.IsTargetContain is false && flow.Host.Run(() => Ep4Flow.IsWaiting(photo)), 900);
        flow.ReadsSequences = false;
        Ep4Flow.TurnTo(flow, player, photo.TargetPosition!);
        flow.StepUntil(() => photo.IsTargetContain, 120);
        input.PressMouse(MouseButton.Left);
        flow.Step(3);
        input.ReleaseMouse(MouseButton.Left);
        input.ReleaseMouse(MouseButton.Right);
        flow.ReadsSequences = true;

        var chapter = (Ep4ChapterManager)flow.Host.Run(() => GameMaster.Instance.CurrentChapterManager)!;
        flow.StepUntil(() => chapter.IsFinishPhotoTutorial, 4000);
        Ep4Flow.InTown(flow, GameScenes.Uraroji);
        Assert.Contains(((PlayerItemManager)player.ItemManager).Inventory.Columns, static c => c.BaseMasterDataRef.Id == 601);

        // On to the shop quarter: the enhance tutorial's pages, turned by Enter, the menu key, a click and Enter.
        var levels = (App.Players.Equipments.PlayerEquipmentLevelManager)player.EquipmentSystem.LevelManager;
        var gauntlet = levels.GauntletLevel;
        Assert.False(player.CanEnhancement);
        Ep4Flow.WalkOut(flow, "ExitToZevivariv");
        var pause = flow.ApplicationBase.Resolve<App.Systems.Pause.PauseController>();
        Ep4Flow.TalkToShopMas(flow, player);
        flow.StepUntil(() => flow.TryFind<TutorialEnhanceModalView>() is { GameObject.ActiveInHierarchy: true } && !flow.IsSequenceLineShown(), 4000);
        var view = flow.Find<TutorialEnhanceModalView>();
        flow.ReadsSequences = false;
        Assert.True(player.CanEnhancement);
        flow.Step(10);
        flow.PressOk();
        flow.StepUntil(() => view.CurrentPageIndex == 1, 30);
        input.Press(Key.Tab);
        flow.Step(3);
        input.Release(Key.Tab);
        flow.StepUntil(() => view.CurrentPageIndex == 2, 30);
        Assert.False(pause.IsPaused.CurrentValue);
        flow.Click(view.PagingActionSets[2].PagingButton!);
        flow.StepUntil(() => view.CurrentPageIndex == 3, 60);
        flow.PressOk();
        flow.StepUntil(() => view.IsDestroyed, 60);
        Assert.Equal(gauntlet + 1, levels.GauntletLevel);
        flow.ReadsSequences = true;
        flow.StepUntil(() => chapter.IsFinishEnhanceTutorial, 4000);
        Ep4Flow.InTown(flow, GameScenes.Zevivariv);
        Assert.Equal(gauntlet + 1, levels.GauntletLevel);
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, static e => e.Type is LogType.Error or LogType.Exception);
    }
}

/// <summary>Chapter 4 from a continued save: into town, out by a way, and the tutorial tasks of the sequence playing.</summary>
internal static class Ep4Flow
{
    /// <summary>A new game played through the first tutorial, its save moved to <paramref name="chapter"/> and continued in English.</summary>
    public static TitleFlowHost ContinueAtChapter(string device, int chapter)
    {
        using (var first = TitleFlowHost.BootToRootMenu(device))
        {
            NewGame(first);
            TutorialOneFlow.PlayThrough(first, TutorialOneFlow.Ready(first));
            first.StepUntil(() => first.Host.Run(() => GameMaster.Instance.CurrentChapterIndex) == 1, 1200);
        }

        var file = Path.Combine(device, Platform.Storage.SaveFileStore.DefaultFile);
        File.WriteAllText(file, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(file), "\"chapterIndex\": *1", $"\"chapterIndex\": {chapter}"));
        var flow = TitleFlowHost.BootToRootMenu(device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        return flow;
    }

    /// <summary>Waits for the district to hand her control, reading on any announcement on the way.</summary>
    public static TownPlayerManager InTown(TitleFlowHost flow, string scene)
    {
        for (var i = 0; !(flow.TryFind<TownPlayerManager>() is { IsInitialized: true, IsDestroyed: false } town && town.GameObject.Scene?.Name == scene
            && flow.ApplicationBase.Resolve<PlayerStateManager>().CurrentState.CurrentValue == PlayerState.Explore); i++)
        {
            Assert.True(i < 80, $"{scene} did not hand her control.");
            flow.Host.StepSeconds(0.6);
            if (flow.TryFind<App.UI.QuestRewardAnnounceView>() is { GameObject.ActiveInHierarchy: true })
            {
                flow.PressOk();
            }
        }

        return flow.Find<TownPlayerManager>();
    }

    // Stands her in the exit's area and presses A, as walking there would.
    public static void WalkOut(TitleFlowHost flow, string exitName)
    {
        var exit = flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<App.Towns.MoveToOtherSceneArea>()).Single(e => e.GameObject.Name == exitName));
        Assert.True(exit.IsRegistered, $"{exitName} is closed.");
        flow.Host.Run(() => flow.ApplicationBase.Resolve<App.Dungeons.IDungeonPlayer>().SetPositionAndRotation(exit.Transform.Position, Quaternion.Identity));
        flow.StepUntil(() => exit.PlayerIsInAreaDetector!.IsInPlayer.CurrentValue, 120);
        flow.PressOk();
    }

    /// <summary>The task of the sequence scene once it is loaded.</summary>
    public static T Running<T>(TitleFlowHost flow)
        where T : Platform.Engine.Component
    {
        flow.StepUntil(() => flow.TryFind<T>() is { IsDestroyed: false }, 3000);
        return flow.Find<T>();
    }

    public static bool IsWaiting(TakeTargetTutorialTask task) => task.IsWaiting;

    /// <summary>The shop quarter's staged scene before the enhance tutorial: she looks at ShopMas, talks and reads the talk to its end.</summary>
    public static void TalkToShopMas(TitleFlowHost flow, PlayerCore player)
    {
        flow.StepUntil(() => flow.TryFind<App.Talks.Playables.QuestPlayableScenarioPlayerManager>() is { IsInitialized.CurrentValue: true }, 6000);
        flow.Step(60);
        var shop = flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<App.Talks.FreeTalks.FreeTalkArea>()).Single(static a => a.Transform.Parent!.GameObject.Name == "ShopInvitation"));
        FreeTalkFlowTests.LookAt(flow, player, shop);
        flow.PressOk();
        var manager = flow.Find<App.Talks.Playables.QuestPlayableScenarioPlayerManager>();
        for (var i = 0; i < 40 && !manager.IsDestroyed && !manager.IsFinishing; i++)
        {
            flow.Step(72);
            flow.PressOk();
        }
    }

    /// <summary>Turns her view, and the aim with it, onto <paramref name="target"/>.</summary>
    public static void TurnTo(TitleFlowHost flow, PlayerCore player, Platform.Engine.Transform target)
    {
        for (var i = 0; i < 8; i++)
        {
            var (yaw, pitch) = flow.Host.Run(() =>
            {
                var view = player.AvatarManager.MainCameraRig.MainCameraTransform;
                var want = Vector3.Normalize(target.Position - view.Position);
                var have = view.Forward;
                static float Yaw(Vector3 v) => MathF.Atan2(v.X, -v.Z) * 180f / MathF.PI;
                static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(v.Y, -1f, 1f)) * 180f / MathF.PI;
                return (Yaw(want) - Yaw(have), Pitch(want) - Pitch(have));
            });
            flow.Host.Headset.Look(new Vector2(yaw, pitch));
            flow.Step(2);
        }
    }
}

/// <summary>
/// Plays whichever of chapter 4's tutorial tasks is waiting, as a player on the desktop binds would, one thing a call:
/// other flows that walk the story through chapter 4 call it while they look at the screen.
/// </summary>
internal static class Ep4Tutorials
{
    /// <summary>True when it did something.</summary>
    public static bool TryPlay(TitleFlowHost flow)
    {
        var input = flow.Host.Input;
        if (flow.TryFind<EnterCameraTutorialTask>() is { IsDestroyed: false, Attention.ActiveInHierarchy: true } && !flow.IsSequenceLineShown())
        {
            // The click takes the cursor; the right button held picks the camera up and keeps it.
            input.ReleaseMouse(MouseButton.Right);
            input.Click();
            flow.Step(3);
            input.PressMouse(MouseButton.Right);
            flow.Step(10);
            return true;
        }

        if (flow.TryFind<CameraTutorialModalView>() is { IsDestroyed: false } pages && flow.Host.Run(() => Array.FindIndex(pages.TutorialImages, static p => p.ActiveInHierarchy)) is >= 0 and var page)
        {
            flow.Step(10);
            if (page < 2)
            {
                flow.PressOk();
            }
            else
            {
                Pull(flow);
            }

            flow.Step(10);
            return true;
        }

        if (flow.TryFind<TakeTargetTutorialTask>() is { IsDestroyed: false, IsWaiting: true } photo && !flow.IsSequenceLineShown())
        {
            var player = flow.ApplicationBase.Resolve<PlayerCore>();
            Ep4Flow.TurnTo(flow, player, photo.TargetPosition!);
            flow.StepUntil(() => photo.IsTargetContain || photo.IsDestroyed, 120);
            Pull(flow);
            input.ReleaseMouse(MouseButton.Right);
            flow.Step(10);
            return true;
        }

        if (flow.TryFind<TutorialEnhanceModalView>() is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } view && !flow.IsSequenceLineShown())
        {
            flow.Step(10);
            switch (view.PagingActionSets[view.CurrentPageIndex].ExpectActionType)
            {
                case ActionTypeForPaging.CustomAction:
                    input.Press(Key.Tab);
                    flow.Step(3);
                    input.Release(Key.Tab);
                    break;
                case ActionTypeForPaging.Button:
                    flow.Click(view.PagingActionSets[view.CurrentPageIndex].PagingButton!);
                    break;
                default:
                    flow.PressOk();
                    break;
            }

            flow.Step(10);
            return true;
        }

        return false;
    }

    // The index trigger: a left click on a captured cursor.
    private static void Pull(TitleFlowHost flow)
    {
        flow.Host.Input.PressMouse(MouseButton.Left);
        flow.Step(3);
        flow.Host.Input.ReleaseMouse(MouseButton.Left);
    }
}
