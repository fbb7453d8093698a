/*
 * Turns a magic's loop, burst, disappear, charge and emit moments into animator triggers, and its
 * muzzle sounds into plays on one audio source. The trigger names and component references are
 * filled in through each class's DescribePrefabFields. Loop and charge looks are started and left
 * to run, while burst, disappear and emit return a task the caller can await before going on. A
 * missing animator counts as a look that has already ended, so such a wait never blocks.
 */
using App.Stories.Animations;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;

namespace App.Magics;

/// <summary>The loop, burst and disappear looks of a magic's flying part.</summary>
public abstract class BaseMagicBulletEffectController : Behaviour
{
    public virtual void PlayLoopAnimation()
    {
    }

    /// <summary>
    /// The default look is over at once and ignores the token, so a caller can await a bullet that
    /// has no burst animation.
    /// </summary>
    public virtual ValueTask WaitPlayBurstAnimation(CancellationToken cancellationToken) => ValueTask.CompletedTask;

    public virtual ValueTask WaitPlayDisappearAnimation(CancellationToken cancellationToken) => ValueTask.CompletedTask;
}

/// <summary>Plays a bullet's looks as animator triggers, awaiting the burst and disappear animations to their end.</summary>
public sealed class MagicBulletEffectController : BaseMagicBulletEffectController, IPrefabComponent<MagicBulletEffectController>
{
    public AwaitableAnimator? AwaitableAnimator { get; set; }

    public string LoopAnimationTrigger { get; set; } = string.Empty;

    public string BurstAnimationTrigger { get; set; } = string.Empty;

    public string DisappearAnimationTrigger { get; set; } = string.Empty;

    /// <summary>
    /// The quoted names are the keys of the prefab data, so renaming one cuts it off from prefabs
    /// already authored. A null string is stored as empty, which keeps the trigger properties
    /// non-null.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<MagicBulletEffectController> fields) => fields
        .Reference<AwaitableAnimator>("awaitableAnimator", static (c, v) => c.AwaitableAnimator = v)
        .String("loopAnimationTrigger", static (c, v) => c.LoopAnimationTrigger = v ?? string.Empty)
        .String("burstAnimationTrigger", static (c, v) => c.BurstAnimationTrigger = v ?? string.Empty)
        .String("disappearAnimationTrigger", static (c, v) => c.DisappearAnimationTrigger = v ?? string.Empty);

    public override void PlayLoopAnimation() => AwaitableAnimator?.SetTrigger(LoopAnimationTrigger);

    /// <summary>
    /// With no animator the conditional call gives a null ValueTask?, which the fallback turns into
    /// a completed task.
    /// </summary>
    public override ValueTask WaitPlayBurstAnimation(CancellationToken cancellationToken)
        => AwaitableAnimator?.WaitPlayAnimationByTrigger(BurstAnimationTrigger, cancellationToken) ?? ValueTask.CompletedTask;

    public override ValueTask WaitPlayDisappearAnimation(CancellationToken cancellationToken)
        => AwaitableAnimator?.WaitPlayAnimationByTrigger(DisappearAnimationTrigger, cancellationToken) ?? ValueTask.CompletedTask;
}

/// <summary>The charge look of a magic: one animator trigger per charge level, and one per level for the emit.</summary>
public sealed class MagicChargeEffectController : Behaviour, IPrefabComponent<MagicChargeEffectController>
{
    public AwaitableAnimator? AwaitableAnimator { get; set; }

    public string[] OnChargeAnimationTriggers { get; set; } = [];

    /// <summary>
    /// Indexed by charge level from 0 like the charge triggers, but its length may differ: a level
    /// beyond the end, or one with an empty entry, simply has no emit animation.
    /// </summary>
    public string[] OnEmitAnimationTriggers { get; set; } = [];

    /// <summary>
    /// Null entries become empty strings instead of being dropped, because the position is the
    /// charge level: in ["a", null, "c"], "c" has to stay at level 2.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<MagicChargeEffectController> fields) => fields
        .Reference<AwaitableAnimator>("awaitableAnimator", static (c, v) => c.AwaitableAnimator = v)
        .Field("onChargeAnimationTriggers", PrefabValue.ArrayOf(PrefabValue.String), static (c, v) => c.OnChargeAnimationTriggers = [.. v.Select(static t => t ?? string.Empty)])
        .Field("onEmitAnimationTriggers", PrefabValue.ArrayOf(PrefabValue.String), static (c, v) => c.OnEmitAnimationTriggers = [.. v.Select(static t => t ?? string.Empty)]);

    /// <exception cref="IndexOutOfRangeException">No trigger is authored for the level.</exception>
    public void PlayAnimationByChargeLevel(int chargeLevel)
    {
        // The unsigned cast covers both ends in one comparison: -1 becomes 4294967295 and fails
        // like a level that is too high. With 3 triggers, levels 0 to 2 pass. It runs before the
        // animator is looked at, so a level without a trigger throws even when there is no
        // animator.
        if ((uint)chargeLevel >= (uint)OnChargeAnimationTriggers.Length)
        {
            throw new IndexOutOfRangeException($"The charge effect on '{GameObject.Name}' has {OnChargeAnimationTriggers.Length} charge triggers, none for level {chargeLevel}.");
        }

        AwaitableAnimator?.SetTrigger(OnChargeAnimationTriggers[chargeLevel]);
    }

    /// <summary>Plays the level's emit animation to its end; at once when the level has no emit trigger.</summary>
    public ValueTask WaitPlayEmitAnimation(int chargeLevel, CancellationToken cancellationToken)
    {
        // The range test has to come first, since the next test indexes the array. Unlike the
        // charge look, a level out of range is no error here: with 2 emit triggers, level 2
        // completes at once.
        if ((uint)chargeLevel >= (uint)OnEmitAnimationTriggers.Length || string.IsNullOrEmpty(OnEmitAnimationTriggers[chargeLevel]) || AwaitableAnimator is not { } animator)
        {
            return ValueTask.CompletedTask;
        }

        return animator.WaitPlayAnimationByTrigger(OnEmitAnimationTriggers[chargeLevel], cancellationToken);
    }
}

/// <summary>The 3D sound source of a hand's magic sounds.</summary>
public sealed class MagicMuzzleSoundManager : Behaviour, IPrefabComponent<MagicMuzzleSoundManager>
{
    public AudioSource? Source { get; set; }

    public static void DescribePrefabFields(PrefabFields<MagicMuzzleSoundManager> fields) => fields
        .Reference<AudioSource>("source", static (c, v) => c.Source = v);

    /// <summary>
    /// Returns null when the source is missing or no longer alive, so a caller that keeps the
    /// playback has to allow for having none.
    /// </summary>
    public AudioPlayback? Play(CueInfo cueInfo) => Source.IsAlive() ? Source.PlayBy(cueInfo) : null;

    public void Stop() => Source?.Stop();
}
