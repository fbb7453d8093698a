using App.Players;
using App.Players.Cameras;
using App.Utilities.Extensions;
using Autofac;
using Draskel;
using Platform.Audio;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Systems.Headsets;

/// <summary>
/// Freezes the game while the headset runtime has taken input focus away (system menu, headset taken off) and undoes it
/// when focus returns. The resume does not remember the state before the loss: time scale 1 and play time unpaused.
/// </summary>
public sealed class GameTimeStopper : IDisposable
{
    private readonly CompositeDisposable _disposables = new();
    private readonly IMainCameraRig _cameraRig;
    private readonly PlayerCore _playerCore;
    private readonly IDraskelLaserBeamController _laserBeamController;
    private readonly GamePlayTimeTracker _gamePlayTimeTracker;
    private readonly IAudioOutputPause _audio;
    private readonly EngineTime _time;

    public GameTimeStopper(
        IMainCameraRig cameraRig,
        PlayerCore playerCore,
        IDraskelLaserBeamController laserBeamController,
        GamePlayTimeTracker gamePlayTimeTracker,
        IAudioOutputPause audio,
        EngineTime time)
    {
        ArgumentNullException.ThrowIfNull(cameraRig);
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(laserBeamController);
        ArgumentNullException.ThrowIfNull(gamePlayTimeTracker);
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(time);
        _cameraRig = cameraRig;
        _playerCore = playerCore;
        _laserBeamController = laserBeamController;
        _gamePlayTimeTracker = gamePlayTimeTracker;
        _audio = audio;
        _time = time;
        OvrManagerEvents.InputFocusLostAsObservable().Subscribe(_ => OnLostFocus()).AddTo(_disposables);
        OvrManagerEvents.InputFocusAcquiredAsObservable().Subscribe(_ => ResumeTrackingFromStop()).AddTo(_disposables);
    }

    /// <summary>Sets the engine's global time scale (effects that briefly slow the game use it).</summary>
    public static void UpdateTime(float timeScale) => EngineContext.Current.Time.TimeScale = timeScale;

    public void OnLostFocus()
    {
        _playerCore.AvatarManager.HideAvatarForce();
        _laserBeamController.ForceHide();
        _cameraRig.StopTracking();
        _audio.Pause();
        _time.TimeScale = 0f;
        _gamePlayTimeTracker.PauseTrack();
    }

    public void ResumeTrackingFromStop()
    {
        _time.TimeScale = 1f;
        _playerCore.AvatarManager.RestoreShowStatusFromForceHide();
        _laserBeamController.ResumeFromForceHide();
        _cameraRig.ResumeTracking();
        _audio.Resume();
        _gamePlayTimeTracker.ResumeTrack();
    }

    public void Dispose() => _disposables.Dispose();
}

/// <summary>Pauses and resumes the whole audio output.</summary>
public interface IAudioOutputPause
{
    bool IsPaused { get; }

    void Pause();

    void Resume();
}

/// <summary>
/// The engine's audio has no whole-output pause, so the output is silenced through its master bus and given back its
/// gain on resume; sounds run on silently meanwhile.
/// </summary>
public sealed class MasterBusAudioPause : IAudioOutputPause
{
    private readonly AudioSystem _audio;
    private float _gainBeforePause = 1f;

    public MasterBusAudioPause(AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        _audio = audio;
    }

    public bool IsPaused { get; private set; }

    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }

        _gainBeforePause = _audio.GetBusVolume(AudioSystem.MasterBusName);
        _audio.SetBusVolume(AudioSystem.MasterBusName, 0f);
        IsPaused = true;
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        _audio.SetBusVolume(AudioSystem.MasterBusName, _gainBeforePause);
        IsPaused = false;
    }
}

/// <summary>Binds the focus-loss stop as one instance made when the container is built.</summary>
public sealed class GameTimeStopperInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<MasterBusAudioPause>().As<IAudioOutputPause>().SingleInstance().IfNotRegistered(typeof(IAudioOutputPause));
        builder.RegisterType<GameTimeStopper>().AsSelf().SingleInstance().AutoActivate();
    }
}
