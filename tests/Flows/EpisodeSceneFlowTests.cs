using App.Enemies;
using App.Items.EventItems.Entities;
using App.Players;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Sequences;
using App.Systems;
using App.Systems.SceneRoutes.Data;
using Platform.Input;
using Platform.Logging;

namespace Flows;

/// <summary>
/// Every sequence scene that waits on its episode's moment, played from the title to its end signal with the desktop's
/// binds: Enter reads the lines, a name is typed, an offered item is reached for (F, with Left Alt for the left hand)
/// and grabbed (right click, Left Ctrl), the gauntlet fights, W walks her onto a marked ground and a left click on the
/// camera's held grips takes the photo.
/// </summary>
public sealed class EpisodeSceneFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Theory]
    [InlineData("Ep1_3_5")]
    [InlineData("Ep3_1")]
    [InlineData("Ep3_3")]
    [InlineData("Ep9_1")]
    [InlineData("Ep10_2")]
    [InlineData("Ep23_6")]
    [InlineData("Ep24_5")]
    [InlineData("Ep25_2_6")]
    [InlineData("Ep25_2_8")]
    [InlineData("Ep26_1_5")]
    [InlineData("Ep26_2")]
    public void An_episode_s_scene_plays_its_moment_to_the_end_signal(string route)
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.ReadsSequences = false;
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        var address = "routes/sequences/" + route;
        var play = flow.Host.Run(() => AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(flow.ApplicationBase.Resolve<SceneRouteLoader>().Load(address), CancellationToken.None).AsTask());
        var done = false;
        for (var frame = 0; !play.IsCompleted; frame++)
        {
            Assert.True(frame < 9000, $"{route} did not reach its end signal.");
            done |= flow.Host.Run(() => Happened(flow, route));
            if (frame % 18 == 0)
            {
                PlayMoment(flow, route);
            }

            if (frame % 36 == 9 && flow.IsSequenceLineShown())
            {
                flow.PressOk();
            }

            flow.Step();
        }

        Assert.False(play.Result, "The scene ended without its end signal.");
        Assert.True(done, $"{route}'s moment never happened.");
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_practice_crab_spits_at_her_while_she_stands_still()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        var states = flow.ApplicationBase.Resolve<PlayerStateManager>();
        ReadUntil(flow, "Ep1_3_5", () => states.CurrentState.CurrentValue == PlayerState.Battle, "The practice fight never began.");

        // She does nothing for the whole fight: the crab turns to her and its fire balls reach her.
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var full = flow.Host.Run(() => player.ParameterManager.CurrentParameter.Health);
        flow.StepUntil(() => states.CurrentState.CurrentValue != PlayerState.Battle || player.ParameterManager.CurrentParameter.Health < full, 72 * 30);
        Assert.True(flow.Host.Run(() => player.ParameterManager.CurrentParameter.Health) < full, "The practice crab never hurt her.");
        Assert.Equal(PlayerState.Battle, flow.Host.Run(() => states.CurrentState.CurrentValue));
        flow.StepUntil(() => states.CurrentState.CurrentValue != PlayerState.Battle, 72 * 40);
        var left = flow.Host.Run(() => player.ParameterManager.CurrentParameter.Health);
        Assert.True(left < full && !flow.Host.Run(() => player.IsDead), $"Left {left} of {full} health after the fight.");
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_offered_quest_sheet_turns_its_printed_face_to_her()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        ReadUntil(flow, "Ep3_1", () => flow.TryFind<QuestSheet>() is { GrabbableObject.CanGrab: true }, "The quest sheet was never offered.");

        var (toward, faceDistance, glowDistance) = flow.Host.Run(() =>
        {
            var sheet = flow.Find<QuestSheet>().Transform;
            var eye = flow.Engine.Rendering.MainCamera!.Transform.Position;
            var face = sheet.Find("Face")!;
            var normal = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, face.Rotation);
            return (System.Numerics.Vector3.Dot(normal, System.Numerics.Vector3.Normalize(eye - face.Position)),
                System.Numerics.Vector3.Distance(eye, face.Position), System.Numerics.Vector3.Distance(eye, sheet.Find("Sheet")!.Position));
        });

        // The face's quad is seen from the side its normal points to, and stands in front of the glowing back.
        Assert.True(toward > 0.5f, $"The face looks away from her eyes ({toward:0.00}).");
        Assert.True(faceDistance < glowDistance, $"The glowing back ({glowDistance:0.000} m) stands before the face ({faceDistance:0.000} m).");
        Assert.Empty(flow.Failures);
    }

    // Plays the route's scene and reads its lines on, doing nothing else, until the condition holds.
    private static void ReadUntil(TitleFlowHost flow, string route, Func<bool> condition, string never)
    {
        flow.ReadsSequences = false;
        var play = flow.Host.Run(() => AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(flow.ApplicationBase.Resolve<SceneRouteLoader>().Load("routes/sequences/" + route), CancellationToken.None).AsTask());
        for (var frame = 0; !flow.Host.Run(condition); frame++)
        {
            Assert.True(frame < 72 * 120 && !play.IsCompleted, never);
            if (frame % 36 == 9 && flow.IsSequenceLineShown())
            {
                flow.PressOk();
            }

            flow.Step();
        }
    }

    // What a player does in the scene's moment now, if it asks for something; true when she did something.
    private static bool PlayMoment(TitleFlowHost flow, string route)
    {
        var state = flow.Host.Run(() => flow.ApplicationBase.Resolve<PlayerStateManager>().CurrentState.CurrentValue);
        switch (route)
        {
            case "Ep1_3_5" when state == PlayerState.Battle:
                return Fight(flow);
            case "Ep25_2_6" or "Ep25_2_8" when state == PlayerState.Explore:
                // Held while she explores until she stands on the walk's mark, which lies ahead of her.
                if (flow.Host.Run(() => WalkArea(flow)?.IsInPlayer.CurrentValue == true))
                {
                    flow.Host.Input.Release(Key.W);
                    return false;
                }

                flow.Host.Input.Press(Key.W);
                return true;
            case "Ep25_2_8" when flow.Host.Run(() => flow.TryFind<Ep25_2_8MessageBus>()) is { LeftHandLockItem: { } left, RightHandLockItem: { } right }
                && flow.Host.Run(() => left.IsActiveAndEnabled):
                flow.Host.Input.Release(Key.W);
                return TakeGripsAndShoot(flow, left, right);
            case "Ep10_2":
                // The lock, once it may be taken, is taken with the left hand (Left Alt+F, Left Ctrl); code 2 makes the hand let go.
                if (flow.Host.Run(() => flow.TryFind<Ep10_2MessageBus>()?.JammingItem) is { } jammer && flow.Host.Run(() => jammer.CanGrab && !jammer.IsGrabbing.CurrentValue))
                {
                    EpisodeMoments.Take(flow, jammer, left: true);
                    return true;
                }

                return false;
            default:
                return EpisodeMoments.Assist(flow);
        }
    }

    // Each grip with its own hand, both kept; then the right index trigger (left click) on the held right grip, which
    // counts once the scene waits for the shutter. True when she did something.
    private static bool TakeGripsAndShoot(TitleFlowHost flow, ForceGrabberPositionLockItem left, ForceGrabberPositionLockItem right)
    {
        var did = false;
        foreach (var (grip, isLeft) in new[] { (left, true), (right, false) })
        {
            if (flow.Host.Run(() => grip.GrabbableObject.CanGrab && !grip.GrabbableObject.IsGrabbing.CurrentValue))
            {
                EpisodeMoments.Take(flow, grip, isLeft, keep: true);
                did = true;
            }
        }

        if (flow.Host.Run(() => left.GrabbableObject.IsGrabbing.CurrentValue && right.GrabbableObject.IsGrabbing.CurrentValue))
        {
            flow.Host.Input.PressMouse(MouseButton.Left);
            flow.Step(3);
            flow.Host.Input.ReleaseMouse(MouseButton.Left);
            did = true;
        }

        return did;
    }

    // Turns to the crab and fires full charges at it, as the cave's winning script does.
    private static bool Fight(TitleFlowHost flow)
    {
        if (flow.Host.Run(() => flow.TryFind<EnemyCore>() is { IsDisposed: false, GameObject.ActiveInHierarchy: true } crab ? crab : null) is not { } enemy)
        {
            return false;
        }

        for (var frame = 0; frame < 60 && !EpisodeMoments.AimStep(flow, flow.Host.Run(() => enemy.Transform.Position + new System.Numerics.Vector3(0f, 0.3f, 0f))); frame++)
        {
            flow.Step();
        }

        flow.Host.Input.PressMouse(MouseButton.Left);
        flow.Step(110);
        flow.Host.Input.ReleaseMouse(MouseButton.Left);
        flow.Step(5);
        return true;
    }

    // A camera grip held stays on the camera, and the hand holding it stays with it: neither carries the other away.
    private static bool HeldInPlace(ForceGrabberPositionLockItem grip)
        => grip.GrabbableObject.IsGrabbing.CurrentValue && MathF.Abs(MathF.Abs(grip.Transform.LocalPosition.X) - 0.14f) < 0.01f
            && grip.GrabbingPlayerGrabber is { } hand && System.Numerics.Vector3.Distance(hand.Transform.Position, grip.Transform.Position) < 0.15f;

    // The strangler's hand closes on her neck, not short of it.
    private static bool HandAtNeck(TitleFlowHost flow, Platform.Engine.Transform hand)
        => flow.ApplicationBase.Resolve<PlayerCore>().AvatarManager.Components.IkTransformProvider?.Neck is { } neck
            && System.Numerics.Vector3.Distance(hand.Position, neck.Position) < 0.05f;

    // In the photo her gauntlet and shield are off, so that they do not stand between her eyes and the camera.
    private static bool BattleEquipmentHidden(TitleFlowHost flow)
        => flow.ApplicationBase.Resolve<PlayerCore>().AvatarManager.Components is { GauntletParentTransform: { } gauntlet, ShieldParentTransform: { } shield }
            && !gauntlet.GameObject.ActiveSelf && !shield.GameObject.ActiveSelf;

    private static App.Stages.PlayerIsInAreaDetector? WalkArea(TitleFlowHost flow)
        => flow.TryFind<Ep25_2_6MessageBus>()?.PlayerIsInAreaDetector ?? flow.TryFind<Ep25_2_8MessageBus>()?.PlayerIsInAreaDetector;

    // What the player sees of each moment while it runs.
    private static bool Happened(TitleFlowHost flow, string route) => route switch
    {
        "Ep1_3_5" => flow.ApplicationBase.Resolve<PlayerStateManager>().CurrentState.CurrentValue == PlayerState.Battle,
        "Ep3_1" => flow.TryFind<QuestSheet>() is { IsUsed: true },
        "Ep3_3" => flow.TryFind<EP3_3MessageBus>() is { GoldStick.IsGrabbing.CurrentValue: true },
        "Ep9_1" => flow.TryFind<Ep9_1MessageReceiver>() is { OpenLetter.CanvasGroup.Alpha: 1f },
        "Ep10_2" => flow.TryFind<Ep10_2MessageBus>() is { JammingItem: { } jammer } && jammer.Transform.Find("Shackle")!.LocalPosition.Y > 0.12f,
        "Ep23_6" => flow.TryFind<Ep23_6MessegeBus>() is { RigBuilder: { Enabled: true, Hand: { } hand }, OutOfRangeDetector: not null } && HandAtNeck(flow, hand),
        "Ep24_5" => flow.TryFind<Ep24_5MessageBus>() is { GrabHandItem.GrabbingPlayerGrabber.GrabberType: App.Players.Avatars.GrabberType.RightHand },
        "Ep25_2_6" => WalkArea(flow) is { IsInPlayer.CurrentValue: true },
        "Ep25_2_8" => flow.TryFind<Ep25_2_8MessageBus>() is { LeftHandLockItem: { } left, RightHandLockItem: { } right } && HeldInPlace(left) && HeldInPlace(right) && BattleEquipmentHidden(flow),
        "Ep26_1_5" => flow.TryFind<Ep26_1_5MessageBus>() is { Noriva: { IsDestroyed: false } noriva } && noriva.Find("LeftHand")!.LocalPosition != new System.Numerics.Vector3(0.25f, 1.1f, 0.3f),
        "Ep26_2" => flow.TryFind<Ep26_2MessageBus>() is { GrabHandItem.GrabbingPlayerGrabber: not null },
        _ => throw new ArgumentOutOfRangeException(nameof(route), route, "No moment is known for this scene."),
    };
}
