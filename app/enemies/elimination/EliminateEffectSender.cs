using App.Characters.Parameters;
using App.Players.Cameras;
using App.Systems.Audio;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Enemies.Eliminations;

/// <summary>
/// The finishing effect of a boss or of the last enemies of a set: once every watched enemy has fallen to its minimum
/// health, the view freezes behind the shutter with a sound, then time runs slowly for a few real seconds with a
/// second sound. Parameter effects are blocked from its start; the sender lifts the block when the effect ends,
/// while the boss sequences, which move to another area, leave it to their move.
/// </summary>
public class EliminateEffectSender : Behaviour, IPrefabComponent<EliminateEffectSender>
{
    public const string NoEnemyMessage = "Not Find EnemyCore";

    private readonly CompositeDisposable _disposables = new();
    private EnemyCore?[] _enemyCores = [];
    private IBgmManager? _bgmManager;
    private IEnemyEliminateShutter? _shutter;

    /// <summary>The enemies that must all fall.</summary>
    public EnemyCore?[] EnemyCores
    {
        get => _enemyCores;
        set => _enemyCores = value ?? [];
    }

    /// <summary>Plays the shutter's two sounds; none plays them not.</summary>
    public AudioSource? SoundSource { get; set; }

    /// <summary>Real seconds of slow motion.</summary>
    public float PlaySlowMotionSecond { get; set; } = 5f;

    public bool ShouldStopBgm { get; set; }

    /// <summary>True from the start of the effect to its end.</summary>
    public bool IsPlaying { get; private set; }

    public static void DescribePrefabFields(PrefabFields<EliminateEffectSender> fields) => fields
        .References<EnemyCore>("enemyCores", static (c, v) => c.EnemyCores = v)
        .Reference<AudioSource>("soundSource", static (c, v) => c.SoundSource = v)
        .Float("playSlowMotionSecond", static (c, v) => c.PlaySlowMotionSecond = v)
        .Bool("shouldStopBgm", static (c, v) => c.ShouldStopBgm = v);

    /// <param name="shutter">The shutter to run; none runs the camera filter's.</param>
    [Inject]
    public void Contract(IBgmManager bgmManager, IEnemyEliminateShutter? shutter = null)
    {
        ArgumentNullException.ThrowIfNull(bgmManager);
        _bgmManager = bgmManager;
        _shutter = shutter ?? EnemyEliminateFilterShutter.Instance;
    }

    /// <summary>Runs the effect once more; a story sequence calls it directly. Fire and forget.</summary>
    public void StartSequence() => StartSequenceAsync().Forget();

    /// <summary>Awaited just before slow motion begins.</summary>
    protected virtual ValueTask OnStartSlowMotionTask() => default;

    /// <summary>Called when the effect has ended: without an area move to lift the block, it lifts it here.</summary>
    protected virtual void OnCompleteSequence() => GlobalParameterEffectBlocker.DisableBlock();

    // The enemies are set up by their own injection, before this component starts.
    protected override void Start()
    {
        if (_enemyCores.Length == 0)
        {
            Engine.Console.Log(NoEnemyMessage);
            return;
        }

        var signals = new Observable<bool>[_enemyCores.Length];
        for (var i = 0; i < _enemyCores.Length; i++)
        {
            if (_enemyCores[i]?.ParameterManager is not { } parameters)
            {
                Engine.Console.LogWarning($"The finishing effect on '{GameObject.Name}' watches nothing: its enemy {i} is missing or not set up.");
                return;
            }

            signals[i] = parameters.OnHealthLowerThanMin.Select(static _ => true);
        }

        Observable.CombineLatest(signals).Take(1)
            .Subscribe(this, static (_, sender) => sender.StartSequence())
            .AddTo(_disposables);
    }

    protected override void OnDestroy() => _disposables.Dispose();

    private async ValueTask StartSequenceAsync()
    {
        var shutter = _shutter ?? throw new InvalidOperationException($"The finishing effect on '{GameObject.Name}' was not injected.");
        IsPlaying = true;
        try
        {
            GlobalParameterEffectBlocker.EnableBlock();
            var acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Common_Enemy);
            if (ShouldStopBgm)
            {
                _bgmManager?.Stop();
            }

            await shutter.ShowEliminateShutter(RealTimeSlowMotion, SoundSource, acb, OnStartSlowMotionTask);
            OnCompleteSequence();
        }
        finally
        {
            IsPlaying = false;
        }
    }

    // A plain real-time wait, tied to nothing: the shutter restores the time scale even if this component goes. It is
    // counted at each frame's update: a fixed step's real time follows the time scale, which would stretch the slow
    // motion tenfold.
    private async ValueTask RealTimeSlowMotion() => await Frame.Delay(PlaySlowMotionSecond, ignoreTimeScale: true, FramePhase.Update);
}
