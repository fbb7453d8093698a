using System.Numerics;
using App.Players;
using App.Scenes;
using App.Sequences;
using App.Stories;
using App.Systems.Audio;
using App.Utilities;
using kexo.BGM;
using Platform.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.Video;
using R3;

namespace App.Scenes.Sequence.VideoPlayers;

/// <summary>
/// A story sequence told by a video: the player is placed and held still, the video plays with its music, the view
/// fades to black and the sequence's end is signalled. A video that does not play ends the wait at once (the error is
/// logged) and the story goes on; a scene destroyed on the way releases its cue sheets and signals nothing.
/// </summary>
public sealed class VideoPlayerManager : Behaviour
{
    /// <summary>How long past the video's length the wait goes on before it gives a stuck video up.</summary>
    public const double EndMarginSecond = 2.0;

    private ISequencePlayerRig? _rig;
    private IBgmManager? _bgmManager;
    private ICueSheetLoader? _cueSheetLoader;

    public VideoPlayer? VideoPlayer { get; set; }

    public Vector3 InitialPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    public bool WillFadeOutOnAwake { get; set; }

    public bool WillFadeInOnExit { get; set; } = true;

    /// <summary>Seconds of both fades.</summary>
    public float FadeInDurationSecond { get; set; } = 0.5f;

    public bool WillLockPlayerOnExit { get; set; } = true;

    public Cue BgmCue { get; set; }

    public CueSheet[]? RequireCueSheets { get; set; }

    /// <summary>The running sequence, once injected.</summary>
    public Task? Sequence { get; private set; }

    /// <summary>True once the end was signalled.</summary>
    public bool IsSignalled { get; private set; }

    [Inject]
    public void Contract(BaseMainSceneManager sceneManager, PlayerStateManager playerStateManager, PlayerCore player, IBgmManager bgmManager, [InjectOptional] ICueSheetLoader? cueSheetLoader)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        Begin(sceneManager.OnSceneReadyAsync, new PlayerCoreSequenceRig(player, playerStateManager), bgmManager, cueSheetLoader);
    }

    /// <summary>Starts the sequence once <paramref name="sceneReady"/> fires; the collaborators are the scene's.</summary>
    public void Begin(Observable<TinyUnit> sceneReady, ISequencePlayerRig rig, IBgmManager bgmManager, ICueSheetLoader? cueSheetLoader)
    {
        ArgumentNullException.ThrowIfNull(sceneReady);
        _rig = rig ?? throw new ArgumentNullException(nameof(rig));
        _bgmManager = bgmManager ?? throw new ArgumentNullException(nameof(bgmManager));
        _cueSheetLoader = cueSheetLoader;
        var sequence = PlaySequence(sceneReady).AsTask();
        Sequence = sequence;
        sequence.Forget();
    }

    private async ValueTask PlaySequence(Observable<TinyUnit> sceneReady)
    {
        var token = DestroyCancellationToken;
        _cueSheetLoader?.LoadCueSheetBy(RequireCueSheets);
        try
        {
            var (cancelled, _) = await sceneReady.FirstOrDefaultAsync(default, token).SuppressCancellationThrow();
            if (cancelled)
            {
                return;
            }

            var rig = _rig!;
            rig.ChangeStateTo(PlayerState.Sequence);
            rig.SetCanMoveViewPoint(false);
            rig.Place(InitialPosition, InitialRotation);
            if (WillFadeOutOnAwake && await rig.FadeIn(FadeInDurationSecond, token).SuppressCancellationThrow())
            {
                return;
            }

            await WaitPlayEndVideo(token);
            if (token.IsCancellationRequested)
            {
                return;
            }

            if (WillLockPlayerOnExit)
            {
                rig.ChangeStateTo(PlayerState.NotPlayable);
            }

            if (WillFadeInOnExit && await rig.FadeToBlack(FadeInDurationSecond, token).SuppressCancellationThrow())
            {
                return;
            }
        }
        finally
        {
            // Released on every way out, the destroyed scene's included.
            _cueSheetLoader?.UnloadCueSheetBy(RequireCueSheets);
        }

        IsSignalled = true;
        KiruneSequencePlayer.Global.NotifyPlayEnd();
    }

    /// <summary>Plays the video to its end; an error, the length and a margin, or <paramref name="cancellationToken"/> end the wait.</summary>
    public async ValueTask WaitPlayEndVideo(CancellationToken cancellationToken)
    {
        var video = VideoPlayer;
        if (video is null)
        {
            Engine.Console.LogError($"[Sequence] {GameObject.Name}: no video player is set; the story goes on without the video.");
            return;
        }

        if (video.IsLooping)
        {
            // A looping video never ends, and the story would wait for ever.
            Engine.Console.LogWarning($"[Sequence] {GameObject.Name}: a story video does not loop; it plays once.");
            video.IsLooping = false;
        }

        var failed = false;
        void OnError(VideoPlayer _, string message) => failed = true;
        video.ErrorReceived += OnError;
        try
        {
            video.Play();
            _bgmManager!.Play(BgmCue);
            if (failed)
            {
                return;
            }

            var limit = video.Length + EndMarginSecond;
            var waited = 0.0;
            while (video.IsPlaying && !failed)
            {
                if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
                {
                    video.Stop();
                    return;
                }

                waited += Engine.Time.UnscaledDeltaTime;
                if (waited > limit)
                {
                    Engine.Console.LogWarning($"[Sequence] {GameObject.Name}: the video ran past its length; the story goes on.");
                    video.Stop();
                    return;
                }
            }
        }
        finally
        {
            video.ErrorReceived -= OnError;
        }
    }
}
