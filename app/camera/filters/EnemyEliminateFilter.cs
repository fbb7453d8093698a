using System.Runtime.CompilerServices;
using App.Chronos;
using App.Systems.Headsets;
using App.Utilities.Extensions;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;

namespace App.Players.Cameras;

/// <summary>
/// The finishing-blow shutter: game time stops behind a shutter animation that runs in real time, then runs in slow
/// motion until the caller's wait ends. The player core initialises it once per game; the enemies start it.
/// </summary>
public sealed class EnemyEliminateFilter : Behaviour
{
    /// <summary>The enemy cue sheet's shutter-close and slow-motion cues.</summary>
    public const int StopCueId = 25;
    public const int ResumeCueId = 26;

    public const float SlowTimeScale = 0.1f;

    // Class-wide for the running game: the enemies reach it without a reference to the filter.
    private static readonly ConditionalWeakTable<Engine, Shared> States = new();

    public Animator? TargetAnimator { get; set; }

    public string StopClipName { get; set; } = "Stop";

    public string ResumeClipName { get; set; } = "Resume";

    public float WaitSecond { get; set; } = 0.5f;

    /// <summary>Copies this filter's animator, states and wait into the running game's shutter.</summary>
    public void Initialize(SlowMotionController? slowMotionController)
    {
        var shared = States.GetOrCreateValue(Engine);
        shared.TargetAnimator = TargetAnimator;
        shared.StopClipName = StopClipName;
        shared.ResumeClipName = ResumeClipName;
        shared.WaitSecond = WaitSecond;
        shared.SlowMotionController = slowMotionController;
    }

    /// <summary>
    /// Freezes game time behind the shutter, plays the stop cue, waits, resumes the shutter, awaits
    /// <paramref name="onStartSlowMotionTask"/>, runs at slow motion until <paramref name="waitTask"/> ends, then at full
    /// speed. Should a step fail or be cancelled, full speed is restored before the error is passed on, so the game
    /// is never left frozen.
    /// </summary>
    public static async ValueTask ShowEliminateShutter(ValueTask waitTask, AudioSource? criAtomSource, AudioBank? acb, ValueTask onStartSlowMotionTask)
    {
        var engine = EngineContext.Current;
        var shared = States.TryGetValue(engine, out var state) ? state : throw new InvalidOperationException("The finishing-blow shutter is used before the player initialised it.");
        var animator = shared.TargetAnimator ?? throw new InvalidOperationException("The finishing-blow shutter has no animator.");
        var completed = false;
        try
        {
            animator.Play(shared.StopClipName);
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            GameTimeStopper.UpdateTime(0f);
            criAtomSource?.PlayBy(acb, StopCueId);
            await Frame.Delay(shared.WaitSecond, ignoreTimeScale: true);
            animator.Play(shared.ResumeClipName);
            await onStartSlowMotionTask;
            GameTimeStopper.UpdateTime(SlowTimeScale);
            criAtomSource?.PlayBy(acb, ResumeCueId);
            await waitTask;
            completed = true;
        }
        finally
        {
            GameTimeStopper.UpdateTime(1f);
            if (!completed)
            {
                engine.Console.LogWarning("The finishing-blow shutter ended early; game time runs at full speed again.");
            }
        }
    }

    private sealed class Shared
    {
        public Animator? TargetAnimator;
        public string StopClipName = "Stop";
        public string ResumeClipName = "Resume";
        public float WaitSecond;
        public SlowMotionController? SlowMotionController;
    }
}
