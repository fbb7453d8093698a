using Platform.Assets;
using Platform.Engine;
using Platform.Playables;
using Platform.Tasks;
using Platform.Timelines;
using R3;

namespace Pellira;

/// <summary>
/// Takes over a timeline director's pause, resume and time setting so that a paused timeline keeps its graph
/// evaluating: the director keeps playing while its time is pinned each frame, and the director tweaks on the same
/// object mix their characters' idle animations in. A pause takes effect after <see cref="PauseOverrunInUpdates"/>
/// further updates. It works in the update phase for a director on game time, in the fixed-step phase for one on
/// unscaled game time, and not at all for one on the sound clock or stepped by hand.
/// </summary>
public sealed class PelliraTimelineController : Behaviour, IPrefabComponent<PelliraTimelineController>
{
    private const string NotInitializedWarning = "PelliraTimelineControllerが初期化される前にアニメーションの制御が要求されました。";

    private readonly ReactiveProperty<bool> _isInitialized = new(false);
    private readonly List<PlayableOutput> _audioPlayableOutputs = new();
    private int _pauseOverrunInUpdates;
    private PlayableDirector? _targetPlayableDirector;
    private PelliraPlayableDirectorTweak[] _tweaks = [];
    private double _pauseTime;
    private bool _isPaused;
    private bool _isPausing;
    private int _remainingUpdatesUntilPause;

    /// <summary>Frame updates the timeline runs on after <see cref="Pause"/> before it stops.</summary>
    public int PauseOverrunInUpdates => _pauseOverrunInUpdates;

    /// <summary>True once the director plays and every tweak has rewired its graph; false for good when that failed.</summary>
    public ReadOnlyReactiveProperty<bool> IsInitialized => _isInitialized;

    public PlayableDirector? PlayableDirector => _targetPlayableDirector;

    public PlayableGraph? PlayableGraph => _targetPlayableDirector?.PlayableGraph;

    public bool PlayOnAwake => _targetPlayableDirector?.PlayOnAwake ?? false;

    public DirectorUpdateMode TimeUpdateMode => _targetPlayableDirector?.TimeUpdateMode ?? DirectorUpdateMode.GameTime;

    public bool IsPaused => _isPaused;

    /// <summary>A pause was asked for and is counting down its overrun.</summary>
    public bool IsPausing => _isPausing;

    public IReadOnlyList<PelliraPlayableDirectorTweak> Tweaks => _tweaks;

    /// <summary>The time the tweaks mix at: the held time while paused, else the director's.</summary>
    internal double CurrentTimelineTime => _isPaused ? _pauseTime : _targetPlayableDirector?.Time ?? 0d;

    public static void DescribePrefabFields(PrefabFields<PelliraTimelineController> fields) => fields
        .Int("pauseOverrunInUpdates", static (c, v) => c.SetPauseOverrunInUpdates(v));

    /// <summary>The tweaks it drives, in order: those on its own object, handed over by <see cref="Installers.PelliraPlayableDirectorTweakInstaller"/>.</summary>
    public void Contract(PelliraPlayableDirectorTweak[] tweaks)
    {
        ArgumentNullException.ThrowIfNull(tweaks);
        _tweaks = [.. tweaks];
    }

    /// <summary>
    /// Once, when the component starts: holds the director at its end past its end, plays it and lets every tweak
    /// rewire its graph. A director without a valid graph, or a tweak that fails, leaves it uninitialised.
    /// </summary>
    public void Initialize()
    {
        if (_isInitialized.Value || _targetPlayableDirector is not { IsDestroyed: false } director)
        {
            return;
        }

        _pauseTime = director.Time;
        director.ExtrapolationMode = DirectorWrapMode.Hold;
        director.Play();
        if (director.PlayableGraph is not { IsValid: true } graph)
        {
            return;
        }

        foreach (var tweak in _tweaks)
        {
            tweak.Initialize(this);
        }

        _audioPlayableOutputs.Clear();
        var audio = graph.GetOutputCountByKind(PlayableOutputKind.Audio);
        for (var i = 0; i < audio; i++)
        {
            _audioPlayableOutputs.Add(graph.GetOutputByKind(PlayableOutputKind.Audio, i));
        }

        _isInitialized.Value = true;
        _isPaused = !director.PlayOnAwake;
    }

    /// <summary>
    /// Completes with true once <see cref="IsInitialized"/> is, or with false when <paramref name="timeout"/> of real
    /// time (whatever the time scale) passes first or the component is destroyed; cancellation throws.
    /// </summary>
    public async ValueTask<bool> WaitForInitializationAsync(TimeSpan timeout, CancellationToken cancellationToken)
    {
        var deadline = Time.UnscaledTime + Math.Max(0d, timeout.TotalSeconds);
        while (!_isInitialized.Value)
        {
            if (IsDestroyed || Time.UnscaledTime >= deadline)
            {
                return false;
            }

            await Frame.Next(FramePhase.Update, cancellationToken);
        }

        return true;
    }

    /// <summary>Asks for a pause; it takes effect on the (overrun + 1)-th update from now.</summary>
    public void Pause()
    {
        if (!CheckInitialized())
        {
            return;
        }

        _isPausing = true;
        _remainingUpdatesUntilPause = _pauseOverrunInUpdates;
    }

    /// <summary>Runs again from the held time; a pause still counting down is called off, and the timeline runs on from where it is.</summary>
    public void Resume()
    {
        if (!CheckInitialized() || _targetPlayableDirector is not { IsDestroyed: false } director)
        {
            return;
        }

        // Only a held time is restored: during a countdown the one kept is an older pause's, and going back to it would
        // jump the timeline.
        if (_isPaused)
        {
            director.Time = _pauseTime;
        }

        UnstopTimeOfAudioPlayables();
        _isPaused = false;
        _isPausing = false;
        foreach (var tweak in _tweaks)
        {
            tweak.SetToPlaying();
        }
    }

    /// <summary>Moves the timeline (and the held time) to <paramref name="time"/>, and starts every tweak's mix over from there.</summary>
    public void SetTimelineTime(double time)
    {
        if (!CheckInitialized() || _targetPlayableDirector is not { IsDestroyed: false } director)
        {
            return;
        }

        director.Time = time;
        _pauseTime = time;
        foreach (var tweak in _tweaks)
        {
            tweak.ForceRestartMix();
        }
    }

    /// <summary>The held time while paused, otherwise the director's; 0 (with a warning) before initialisation.</summary>
    public double GetTimelineTime() => CheckInitialized() ? CurrentTimelineTime : 0d;

    public void SetPauseOverrunInUpdates(int value) => _pauseOverrunInUpdates = value;

    public void StopTimeOfAudioPlayables() => SetAudioSpeed(0d);

    public void UnstopTimeOfAudioPlayables() => SetAudioSpeed(1d);

    /// <summary>The pause itself: holds the director's time, stops the sounds' time and pauses every tweak.</summary>
    public void InternalPause()
    {
        if (_targetPlayableDirector is not { IsDestroyed: false } director)
        {
            return;
        }

        _pauseTime = director.Time;

        // Held from this frame on: the director would otherwise show one more step and then go back to the held time.
        director.Time = _pauseTime;
        StopTimeOfAudioPlayables();
        _isPaused = true;
        _isPausing = false;
        foreach (var tweak in _tweaks)
        {
            tweak.SetToPaused();
        }
    }

    /// <summary>The per-frame step: pins a paused timeline to its held time, or counts a pause down.</summary>
    public void InternalUpdate()
    {
        if (!_isInitialized.Value || _targetPlayableDirector is not { IsDestroyed: false } director)
        {
            return;
        }

        if (_isPaused)
        {
            director.Time = _pauseTime;
        }
        else if (_isPausing && _remainingUpdatesUntilPause < 1)
        {
            InternalPause();
        }
        else if (_isPausing)
        {
            _remainingUpdatesUntilPause--;
        }
    }

    protected override void Start()
    {
        _targetPlayableDirector = GetComponent<PlayableDirector>();
        try
        {
            Initialize();
        }
        catch (Exception e) when (e is PelliraException or InvalidDataException)
        {
            // Left uninitialised: time requests warn, and a pre-warm waiting for it times out.
            Engine.Console.LogException(e, $"initialising the Pellira timeline controller on '{Name}'");
        }
    }

    protected override void Update()
    {
        if (TimeUpdateMode == DirectorUpdateMode.GameTime)
        {
            Step();
        }
    }

    protected override void FixedUpdate()
    {
        if (TimeUpdateMode == DirectorUpdateMode.UnscaledGameTime)
        {
            Step();
        }
    }

    protected override void OnDestroy() => _isInitialized.Dispose();

    private void Step()
    {
        InternalUpdate();
        if (!_isInitialized.Value)
        {
            return;
        }

        foreach (var tweak in _tweaks)
        {
            tweak.ProcessUpdate();
        }
    }

    private bool CheckInitialized()
    {
        if (_isInitialized.Value)
        {
            return true;
        }

        Engine.Console.LogWarning(NotInitializedWarning);
        return false;
    }

    private void SetAudioSpeed(double speed)
    {
        foreach (var output in _audioPlayableOutputs)
        {
            if (output.IsValid && output.GetSourcePlayable() is { IsValid: true } source)
            {
                source.SetSpeed(speed);
            }
        }
    }
}
