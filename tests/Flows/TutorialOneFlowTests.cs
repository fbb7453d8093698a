using System.Numerics;
using App.Chapters;
using App.Players;
using App.Players.Items.Inventories;
using App.Scenes.TutorialOne.GameManagers;
using App.Systems;
using App.UI.Modals;
using Platform.Logging;
using Platform.UI;
using Platform.XR;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// A new game through the first tutorial on a scripted headset: every page's slide, walked, blinked, shot, reloaded,
/// switched, thrown and drunk as the page asks, and chapter 1 after the last with the player's own items back.
/// </summary>
public sealed class TutorialOneFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_new_game_plays_the_first_tutorial_page_by_page_into_chapter_1_with_its_items_intact()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        NewGame(flow);
        var inventory = flow.ApplicationBase.Resolve<PlayerItemInventory>();
        var before = Lines(inventory);

        var sequence = TutorialOneFlow.Ready(flow);
        Assert.Empty(Lines(inventory));
        TutorialOneFlow.PlayThrough(flow, sequence, page => SlidesReadable(flow, page));

        flow.StepUntil(() => flow.Host.Run(() => GameMaster.Instance.CurrentChapterIndex) == 1, 3000);
        Assert.True(sequence.IsFinished);
        Assert.IsType<Ep1ChapterManager>(flow.Host.Run(() => GameMaster.Instance.CurrentChapterManager));
        Assert.Equal(before, Lines(inventory));
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    // The pages that end by what she does, not by OK.
    private static readonly int[] ActionPages = [2, 5, 8, 11, 14, 17, 21, 24];

    // Each page's slide stands in her view wherever she has walked, and offers OK only where OK moves it on; on page 3,
    // just after her walk, she also turns round and back, and the board comes round with her.
    private static void SlidesReadable(TitleFlowHost flow, int page)
    {
        var label = flow.Host.Run(() => flow.Find<SlideShow>().Transform.Find("Container/Panel/OkHint")!.GameObject.GetComponent<Text>()!);
        for (var i = 0; i < 60 && !flow.Host.Run(() => label.GameObject.ActiveInHierarchy); i++)
        {
            flow.Step();
        }

        flow.Step(2);
        AssertInView(flow, $"page {page}");
        var hint = flow.Host.Run(() => label.Content);
        Assert.True(ActionPages.Contains(page) == string.IsNullOrEmpty(hint), $"page {page} shows the OK hint '{hint}'");
        if (page == 3)
        {
            foreach (var turn in new[] { 170f, -170f })
            {
                flow.Host.Headset.Look(new Vector2(turn, 0f));
                flow.Step(3);
                AssertInView(flow, $"page 3 after turning {turn}°");
            }
        }
    }

    private static void AssertInView(TitleFlowHost flow, string when)
    {
        var (screen, width, height) = flow.Host.Run(() =>
        {
            var board = flow.Find<SlideShow>().Transform.Position;
            var window = flow.Engine.Backend.Window;
            return (flow.Engine.Rendering.MainCamera!.WorldToScreenPoint(board), window.Width, window.Height);
        });
        Assert.True(screen.Z is > 1f and < 4f && screen.X >= 0f && screen.X <= width && screen.Y >= 0f && screen.Y <= height, $"the slides at {screen} of {width}x{height} on {when}");
        AssertWhollyOnScreen(flow, when);
    }

    /// <summary>Every corner of the slides' board is in the picture: a board cut by the screen's edge cannot be read.</summary>
    internal static void AssertWhollyOnScreen(TitleFlowHost flow, string when)
    {
        var corners = flow.Host.Run(() =>
        {
            var rect = flow.Find<SlideShow>().GetComponentInChildren<Platform.UI.RectTransform>()!;
            var world = new Vector3[4];
            rect.GetWorldCorners(world);
            return world.Select(c => flow.Engine.Rendering.MainCamera!.WorldToScreenPoint(c)).ToArray();
        });
        var window = flow.Engine.Backend.Window;
        Assert.All(corners, c => Assert.True(c.Z > 0f && c.X >= 0f && c.X <= window.Width && c.Y >= 0f && c.Y <= window.Height, $"a corner of the slides at {c} on {when}"));
    }

    private static (int Id, int Count)[] Lines(PlayerItemInventory inventory)
        => [.. inventory.Columns.Select(static c => (c.BaseMasterDataRef.Id, c.Count))];
}

/// <summary>Plays the first tutorial as a player on the scripted headset would; other flows that start a new game use it too.</summary>
internal static class TutorialOneFlow
{
    /// <summary>Waits for page 0 to be up, the player in battle.</summary>
    public static TutorialOneSequenceManager Ready(TitleFlowHost flow)
    {
        flow.StepUntil(() => flow.TryFind<TutorialOneSequenceManager>() is { } s && flow.ApplicationBase.Resolve<PlayerStateManager>().CurrentState.CurrentValue == PlayerState.Battle, 3000);
        return flow.Find<TutorialOneSequenceManager>();
    }

    /// <summary>Plays every page; <paramref name="atEachPage"/>, when given, looks at each page as it opens.</summary>
    public static void PlayThrough(TitleFlowHost flow, TutorialOneSequenceManager sequence, Action<int>? atEachPage = null)
    {
        var headset = flow.Host.Headset;
        for (var page = 0; page <= TutorialOneSequenceManager.LastPage; page++)
        {
            Assert.Equal(page, sequence.CurrentProgress);
            atEachPage?.Invoke(page);
            if (page is 28 or 30)
            {
                // A clip's page takes two presses: one held past the first wait does not end the second.
                headset.Press(RawButton.A);
                flow.Step(30);
                headset.Release(RawButton.A);
                flow.Step(10);
                Assert.True(flow.Host.Run(() => sequence.CurrentProgress) == page, $"One press ended the clip's page {page}.");
            }

            Play(flow, headset, page);
            Until(flow, () => sequence.CurrentProgress > page || sequence.IsFinished, 900, $"page {page} to end");
            headset.ReleaseAll();
            Until(flow, () => sequence.IsFinished || SlideShown(sequence, page + 1), 200, $"the slide after page {page}");
            flow.Step(TutorialOneSequenceManager.PauseFramesBetweenPages + 2);
        }
    }

    // Aims the right hand at the scarecrow and fires, again until the page has ended.
    private static void Shoot(TitleFlowHost flow, ScriptedHeadset headset, RawButton trigger)
    {
        var sequence = flow.Find<TutorialOneSequenceManager>();
        var page = sequence.CurrentProgress;
        for (var shot = 0; shot < 8 && sequence.CurrentProgress == page; shot++)
        {
            var body = flow.Host.Run(() => sequence.GameObject.Scene!.FindAll<App.Dungeons.StageParts.Flags.Tutorials.TriggerByHitMagic>().Single().Transform.Position);
            var screen = flow.Host.Run(() => flow.Engine.Rendering.MainCamera!.WorldToScreenPoint(body));
            headset.AimAt(new Vector2(screen.X, screen.Y));
            flow.Step(10);
            headset.Press(trigger);
            flow.Step(4);
            headset.Release(trigger);
            flow.Step(60);
        }

    }

    // Walks up to the scarecrow, takes the throwable from the pocket, arms it and swings it at the scarecrow.
    private static void Throw(TitleFlowHost flow, ScriptedHeadset headset)
    {
        var sequence = flow.Find<TutorialOneSequenceManager>();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var hand = player.AvatarManager.Components.RightGrabber!;
        var body = flow.Host.Run(() => sequence.GameObject.Scene!.FindAll<App.Dungeons.StageParts.Flags.Tutorials.TriggerByHitMagic>().Single().Transform);
        headset.SetStick(RawAxis2D.LThumbstick, new Vector2(0f, 1f));
        Until(flow, () => player.AvatarManager.Components.GameObject.Transform.Position.Z < body.Position.Z + 2.5f, 600, "the walk up to the scarecrow");
        headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        flow.Step(2);
        TutorialOneFlowTests.AssertWhollyOnScreen(flow, "page 21 after the walk up to the scarecrow");
        var feet = flow.Host.Run(() => player.AvatarManager.Components.GameObject.Transform.Position);
        headset.TakeFromPocket();
        Until(flow, () => hand.GrabbingObject is not null, 60, "the throwable in the hand");
        flow.Step(30);

        // What she takes from the pocket at her hip sits inside her own body: it used to push her a metre a second
        // across the yard (and, with the drink after it, through the fence and out of the world).
        var moved = flow.Host.Run(() => player.AvatarManager.Components.GameObject.Transform.Position) - feet;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.05f, $"Taking the throwable moved her by {moved}.");
        headset.SetTrigger(RawAxis1D.RIndexTrigger, 1f);
        flow.Step(3);
        headset.SetTrigger(RawAxis1D.RIndexTrigger, 0f);
        flow.Step(3);
        for (var i = 0; i < 8; i++)
        {
            var (yaw, pitch) = flow.Host.Run(() =>
            {
                var view = player.AvatarManager.MainCameraRig.MainCameraTransform;
                var want = Vector3.Normalize(body.Position - view.Position);
                var have = view.Forward;
                static float Yaw(Vector3 v) => MathF.Atan2(v.X, -v.Z) * 180f / MathF.PI;
                static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(v.Y, -1f, 1f)) * 180f / MathF.PI;
                return (Yaw(want) - Yaw(have), Pitch(want) - Pitch(have));
            });
            headset.Look(new Vector2(yaw, pitch));
            flow.Step(2);
        }

        headset.Swing();
        flow.Step(60 * 6);
    }

    // Selects the drink, takes it and brings it to the mouth.
    private static void Drink(TitleFlowHost flow, ScriptedHeadset headset)
    {
        var hand = flow.ApplicationBase.Resolve<PlayerCore>().AvatarManager.Components.RightGrabber!;
        headset.SetStick(RawAxis2D.RThumbstick, new Vector2(0f, 1f));
        flow.Step(3);
        headset.SetStick(RawAxis2D.RThumbstick, Vector2.Zero);
        flow.Step(10);
        headset.TakeFromPocket();
        Until(flow, () => hand.GrabbingObject is not null, 60, "the drink in the hand");
        flow.Step(30);
        headset.HoldGesture(HandGesture.Drink);
        flow.Step(120);
        headset.ReleaseGesture(HandGesture.Drink);
        headset.TakeFromPocket();
        flow.Step(10);
    }

    private static void Until(TitleFlowHost flow, Func<bool> condition, int frames, string what)
    {
        for (var i = 0; !flow.Host.Run(condition); i++)
        {
            Assert.True(i < frames, $"Waited {frames} frames for {what}. Failures: {string.Join(" | ", flow.Failures.Select(static f => f.Message))}");
            flow.Step();
        }
    }

    private static bool SlideShown(TutorialOneSequenceManager sequence, int page)
        => sequence.SlideShow is { } slides && slides.CurrentPageNum == page && slides.CommonCanvasGroup?.Alpha >= 1f;

    private static void Play(TitleFlowHost flow, ScriptedHeadset headset, int page)
    {
        switch (page)
        {
            case 2:
                headset.SetStick(RawAxis2D.LThumbstick, new Vector2(0f, 1f));
                flow.Step(120);
                break;
            case 5:
                headset.SetStick(RawAxis2D.LThumbstick, new Vector2(1f, 0f));
                flow.Step(2);
                headset.Press(RawButton.LIndexTrigger);
                flow.Step(3);
                break;
            case 8:
                Shoot(flow, headset, RawButton.RIndexTrigger);
                break;
            case 11:
                headset.Press(RawButton.RIndexTrigger | RawButton.RHandTrigger);
                flow.Step(120);
                headset.Release(RawButton.RIndexTrigger | RawButton.RHandTrigger);
                break;
            case 14:
                Shoot(flow, headset, RawButton.RHandTrigger);
                break;
            case 17:
                headset.Press(RawButton.RThumbstick);
                flow.Step(4);
                headset.Release(RawButton.RThumbstick);
                flow.Step(10);
                Shoot(flow, headset, RawButton.RHandTrigger);
                break;
            case 21:
                Throw(flow, headset);
                break;
            case 24:
                Drink(flow, headset);
                break;
            default:
                headset.Press(RawButton.A);
                flow.Step(3);
                headset.Release(RawButton.A);
                flow.Step(2);
                break;
        }
    }
}
