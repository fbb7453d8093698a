using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems.Audio;
using App.Systems.Options;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Timelines;
using Platform.XR;
using R3;

namespace App.Scenes.Cinema;

/// <summary>
/// The conductor of a cinematic: it poses the timeline's first moment in silence, waits for the scene to be ready,
/// then plays it with the avatar hidden and the tracking origin at eye level, the rig carried from shot to shot, and
/// the blinder opened and closed on the cinema box. At the end it restores the player and signals the sequence's end.
/// </summary>
public sealed partial class CinemaPlayer : Behaviour, IPrefabComponent<CinemaPlayer>
{
    /// <summary>The director's time the pre-warm waits for: the first moment has been shown.</summary>
    public const double PreWarmTime = 0.0001;

    /// <summary>How long before the end the cut comes without the in/out blinder.</summary>
    public const double CutBeforeEndSecond = 0.3;

    /// <summary>How much sooner than the timeline's end the close fade ends.</summary>
    public const float CloseFadeMarginSecond = 0.2f;

    public const float BlackFadeSecond = 0.025f;

    /// <summary>Frames the camera runner waits after tracking starts, before the view opens.</summary>
    public const int OpenAfterFrames = 3;

    /// <summary>Placements the player reset tries before it gives up on a yaw that does not settle.</summary>
    public const int ResetPlayerAttempts = 8;

    private CinemaPlayerSceneManager? _sceneManager;
    private IMainCameraRig? _cameraRig;
    private SettingsManager? _settingsManager;
    private IPlayerAvatarManager? _avatarManager;
    private IXRTrackingOrigin? _trackingOrigin;
    private PlayerStateManager? _playerStateManager;
    private TrackingOriginType _cacheTrackingOrigin;
    private bool _wasLookSuspended;

    public PlayableDirector? OwnTimelineDirector { get; set; }

    public Color BoxColor { get; set; } = Color.Black;

    public float OpenSecond { get; set; } = 2f;

    public float CloseSecond { get; set; } = 2f;

    public CinemaCameraBlinderController? CameraBlinderController { get; set; }

    /// <summary>The shot list, in priority order.</summary>
    public CameraFovInfo?[] SceneCameraSet { get; set; } = [];

    public CinemaCameraRunner? CameraRunner { get; set; }

    public bool UseInOutBlinder { get; set; } = true;

    public float FovOffset { get; set; }

    public bool IsFollowOnly { get; set; }

    public BgmManagerProvider? BgmManagerProvider { get; set; }

    /// <summary>False only in a developer test scene: no scene-ready wait and no end signal.</summary>
    public bool IsNotTestScene { get; set; } = true;

    /// <summary>The running play, once started.</summary>
    public Task? Playing { get; private set; }

    /// <summary>True once the end was signalled.</summary>
    public bool IsSignalled { get; private set; }

    /// <summary>True while the cinematic plays, from the settings applied to their restore.</summary>
    public bool IsPlaying { get; private set; }

    public static void DescribePrefabFields(PrefabFields<CinemaPlayer> fields) => fields
        .Reference<PlayableDirector>("ownTimelineDirector", static (c, v) => c.OwnTimelineDirector = v)
        .Color("boxColor", static (c, v) => c.BoxColor = v)
        .Float("openSecond", static (c, v) => c.OpenSecond = NonNegative(v, "openSecond"))
        .Float("closeSecond", static (c, v) => c.CloseSecond = NonNegative(v, "closeSecond"))
        .Reference<CinemaCameraBlinderController>("cameraBlinderController", static (c, v) => c.CameraBlinderController = v)
        .References<CameraFovInfo>("sceneCameraSet", static (c, v) => c.SceneCameraSet = v)
        .Reference<CinemaCameraRunner>("cameraRunner", static (c, v) => c.CameraRunner = v)
        .Bool("useInOutBlinder", static (c, v) => c.UseInOutBlinder = v)
        .Float("fovOffset", static (c, v) => c.FovOffset = v)
        .Bool("isFollowOnly", static (c, v) => c.IsFollowOnly = v)
        .Reference<BgmManagerProvider>("bgmManagerProvider", static (c, v) => c.BgmManagerProvider = v)
        .Bool("isNotTestScene", static (c, v) => c.IsNotTestScene = v);

    [Inject]
    public void Contract(
        CinemaPlayerSceneManager sceneManager,
        IMainCameraRig cameraRig,
        IBgmManager bgmManager,
        SettingsManager settingsManager,
        IPlayerAvatarManager avatarManager,
        [InjectOptional] IXRTrackingOrigin? trackingOrigin,
        [InjectOptional] PlayerStateManager? playerStateManager)
    {
        _sceneManager = sceneManager ?? throw new ArgumentNullException(nameof(sceneManager));
        _cameraRig = cameraRig ?? throw new ArgumentNullException(nameof(cameraRig));
        ArgumentNullException.ThrowIfNull(bgmManager);
        _settingsManager = settingsManager ?? throw new ArgumentNullException(nameof(settingsManager));
        _avatarManager = avatarManager ?? throw new ArgumentNullException(nameof(avatarManager));
        _trackingOrigin = trackingOrigin;
        _playerStateManager = playerStateManager;
        BgmManagerProvider?.Initialize(bgmManager);
        Initialize().Forget();
    }

    public async ValueTask Initialize()
    {
        var token = DestroyCancellationToken;
        await PreWarm(token);
        if (token.IsCancellationRequested)
        {
            return;
        }

        if (!IsNotTestScene)
        {
            StartPlay();
            return;
        }

        var (cancelled, _) = await _sceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, token).SuppressCancellationThrow();
        if (!cancelled)
        {
            StartPlay();
        }
    }

    /// <summary>Evaluates the first moment with the master bus silent, then pauses the director there until play.</summary>
    public async ValueTask PreWarm(CancellationToken ct)
    {
        var audio = Engine.Audio;
        var masterVolume = _settingsManager?.MasterVolume ?? SettingsManager.MaxSoundVolume;
        audio.SetBusVolume(AudioSystem.MasterBusName, 0f);
        var cancelled = false;
        try
        {
            cancelled = await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow();
            if (!cancelled && OwnTimelineDirector is { } director)
            {
                director.Play();
                while (director.Time < PreWarmTime)
                {
                    if (cancelled = await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
                    {
                        break;
                    }
                }
            }
        }
        finally
        {
            audio.SetBusVolume(AudioSystem.MasterBusName, masterVolume / 100f);
        }

        if (!cancelled)
        {
            OwnTimelineDirector?.Pause();
        }
    }

    private void StartPlay()
    {
        var play = Play().AsTask();
        Playing = play;
        play.Forget();
    }

    private static float NonNegative(float value, string field)
        => value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(field, value, "Seconds are a number of 0 or more.");
}
