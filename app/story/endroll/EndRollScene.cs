using System.Numerics;
using App.Players;
using App.Players.Cameras;
using App.Stories;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Timelines;
using Platform.UI;
using R3;

namespace App.Scenes.EndRoll;

/// <summary>
/// The end roll: the credits rise through a window over the night in the player's language, rolled by their timeline,
/// then the last screen holds and the game goes back to its splash screen.
/// </summary>
public sealed class EndRollScene : SceneBuilder
{
    public const string Name = "EndRoll";

    /// <summary>The credits' timeline; its "Credits" track rolls the view.</summary>
    public const string TimelineAddress = "timelines/story/EndRoll";

    public const string CreditsTrack = "Credits";

    /// <summary>How far the credits' window stands from the eyes, in metres: far enough that a line's one-unit fade at each edge is a short stretch of the window.</summary>
    public const float WindowDistance = 6f;

    /// <summary>The window's vertical span in degrees of the view.</summary>
    public const float WindowFieldOfView = 50f;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, static () => new EndRollScene());
    }

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public override void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.AddMainSceneManager<EndRollSceneManager>();
        var sky = context.CreateObject("Sky");
        BootLayout.NightLook(sky);
        var database = EndRollTableStringDatabase.Load(context.Engine.Assets.ContentRoot);
        var window = context.CreateObject("Credits");
        window.Transform.Position = new Vector3(0f, PCMainCameraRig.EyeHeight, -WindowDistance);
        window.Transform.LocalScale = new Vector3(2f * WindowDistance * MathF.Tan(WindowFieldOfView * MathF.PI / 360f) / BootLayout.CanvasSize.Y);
        window.AddComponent<Canvas>().Size = BootLayout.CanvasSize;
        var view = EndRollCreditsLayout.Build(window, database, GameMaster.Instance.CurrentLocale);

        var director = context.CreateObject("CreditsTimeline").AddComponent<PlayableDirector>();
        director.PlayOnAwake = false;
        director.ExtrapolationMode = DirectorWrapMode.Hold;
        director.PlayableAsset = context.Engine.Assets.Load<TimelineAsset>(TimelineAddress).ReleaseWith(director).Asset;
        director.SetGenericBinding(CreditsTrack, view);

        var sequencer = context.CreateObject(nameof(EndRollSequencer)).AddComponent<EndRollSequencer>();
        sequencer.Director = director;
        sequencer.SplashRoute = context.Engine.ProjectContext.Resolve<SceneRouteLoader>().Load(SceneRouteIds.AddressOf(SceneRouteIds.SplashScreen));
    }
}

/// <summary>Plays the end roll's music and makes the scene ready once its sub-scenes are in.</summary>
public sealed class EndRollSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(IBgmManager bgmManager)
    {
        ArgumentNullException.ThrowIfNull(bgmManager);
        bgmManager.Play(kexo.BGM.Cue.Theme_Last);
        Initialize(bgmManager);
    }

    protected override async ValueTask OnInitialized()
    {
        await LoadSubScenes();
        NotifySceneReady();
    }
}

/// <summary>
/// Holds the player still, fades in, plays the credits' timeline to its end, holds the last screen for
/// <see cref="HoldSecond"/>, fades to black and routes to the splash screen. It raises no sequence end: nothing waits
/// past the end roll. Every wait ends with the scene.
/// </summary>
public sealed class EndRollSequencer : Behaviour
{
    public const float FadeSecond = 1f;
    public const float HoldSecond = 3f;

    /// <summary>Plays the credits; none goes straight from the fade-in to the hold.</summary>
    public PlayableDirector? Director { get; set; }

    public SceneRoute? SplashRoute { get; set; }

    public Vector3 InitialPosition { get; set; }

    public Vector3 InitialRotation { get; set; }

    public Task? Sequence { get; private set; }

    /// <summary>True once the roll has ended and the splash route was asked for.</summary>
    public bool IsEnded { get; private set; }

    [Inject]
    public void Contract(BaseMainSceneManager sceneManager, PlayerStateManager playerStateManager, PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        Begin(sceneManager.OnSceneReadyAsync, new PlayerCoreSequenceRig(playerCore, playerStateManager), route => GameMaster.Instance.SceneRouter.RouteTo(route, shouldReloadIfSameRoute: false).Forget());
    }

    public void Begin(Observable<Utilities.TinyUnit> sceneReady, ISequencePlayerRig rig, Action<SceneRoute> routeTo)
    {
        var sequence = PlaySequence(sceneReady, rig, routeTo).AsTask();
        Sequence = sequence;
        sequence.Forget();
    }

    private async ValueTask PlaySequence(Observable<Utilities.TinyUnit> sceneReady, ISequencePlayerRig rig, Action<SceneRoute> routeTo)
    {
        var token = DestroyCancellationToken;
        rig.ChangeStateTo(PlayerState.NotPlayable);
        rig.HideAvatar();
        if ((await sceneReady.FirstOrDefaultAsync(default, token).SuppressCancellationThrow()).IsCanceled)
        {
            return;
        }

        rig.ResetCameraTransformToInitial();
        rig.Place(InitialPosition, InitialRotation);
        rig.SetCanMoveViewPoint(true);

        // The first moment, behind the black: the credits hidden at their start, filled and measured during the fade.
        Director?.Evaluate();
        if (await rig.FadeIn(FadeSecond, token).SuppressCancellationThrow())
        {
            return;
        }

        if (Director is { } director)
        {
            director.Play();
            while (director.Time < director.Duration && !director.IsDestroyed)
            {
                if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
                {
                    return;
                }
            }
        }

        if (await Frame.Delay(HoldSecond, cancellationToken: token).SuppressCancellationThrow()
            || await rig.FadeToBlack(FadeSecond, token).SuppressCancellationThrow())
        {
            return;
        }

        IsEnded = true;
        routeTo(SplashRoute ?? throw new InvalidOperationException("The end roll has no splash route."));
    }
}
