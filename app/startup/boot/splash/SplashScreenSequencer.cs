using System.Numerics;
using App.Players;
using App.Players.Cameras;
using App.Systems.SceneRoutes;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.Systems.Boot.Splash;

/// <summary>
/// The splash sequence: the player placed at a fixed pose, a fade in from black, the warm-up between two pauses, a fade to
/// black with the game's logo held on it, then the title route.
/// </summary>
public sealed class SplashScreenSequencer : Behaviour
{
    public const float FadeSecond = 1f;
    public const float WaitSecond = 2f;

    private PlayerCore? _playerCore;

    public Vector3 InitialPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    public SceneRoute? TitleSceneRoute { get; set; }

    public EntryLoadProgressSequencer? ProgressSequencer { get; set; }

    /// <summary>The running sequence, once injected.</summary>
    public Task? Sequence { get; private set; }

    [Inject]
    public void Contract(GameEnvironment gameEnvironment, SplashScreenSceneManager sceneManager, PlayerCore playerCore)
    {
        _playerCore = playerCore;
        var sequence = PlaySequence(gameEnvironment, sceneManager).AsTask();
        Sequence = sequence;
        sequence.Forget();
    }

    // The same title route follows in both build flavours.
    private async ValueTask PlaySequence(GameEnvironment gameEnvironment, SplashScreenSceneManager sceneManager)
    {
        var avatar = _playerCore!.AvatarManager;
        avatar.HideAvatar();
        await sceneManager.OnSceneReadyAsync.ToNoneResultUniTask(useFirstValue: true, CancellationToken.None);
        avatar.MainCameraRig.ResetCameraTransformToInitial();
        avatar.SetPositionAndTransform(InitialPosition, Platform.Engine.MathUtil.FromEulerDegrees(InitialRotation));
        await PlayerGlobalBlinder.HideBy(FadeSecond);
        await Frame.Delay(WaitSecond);
        if (ProgressSequencer is { } progress)
        {
            await progress.PlaySequence(DestroyCancellationToken);
        }

        await Frame.Delay(WaitSecond);

        // The logo stays on the black until the title fades in, so the load in between is not an empty screen.
        SplashLogoHold.Begin(Engine, ApplicationEntryScene.GameLogoText, ProgressSequencer?.Transform.Parent);
        await PlayerGlobalBlinder.ShowBy(FadeSecond, PlayerGlobalBlinderPattern.Black);

        sceneManager.MoveToOtherSceneRouteWithUnloadScenes(TitleSceneRoute ?? throw new InvalidOperationException("The splash screen has no title route."));
    }
}
