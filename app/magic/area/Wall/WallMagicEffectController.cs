/*
 * Plays the wall's phases by setting named triggers on one animator, with the animator and trigger
 * names filled from prefab fields. The loop is started and left to run, while disappearance and
 * alert hand back a task to await.
 */
using App.Magics;
using App.Stories.Animations;
using Platform.Assets;

namespace App.Magics.Entities.WallMagics;

/// <summary>The wall's looks as animator triggers: its standing loop, its alert and its disappearance; it has no burst.</summary>
public sealed class WallMagicEffectController : BaseMagicBulletEffectController, IPrefabComponent<WallMagicEffectController>
{
    public AwaitableAnimator? AwaitableAnimator { get; set; }

    public string LoopAnimationTrigger { get; set; } = string.Empty;

    public string DisappearAnimationTrigger { get; set; } = string.Empty;

    public string AlertAnimationTrigger { get; set; } = string.Empty;

    /// <summary>
    /// A null string from the prefab becomes empty, so the non-nullable trigger names stay
    /// non-null.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<WallMagicEffectController> fields) => fields
        .Reference<AwaitableAnimator>("awaitableAnimator", static (c, v) => c.AwaitableAnimator = v)
        .String("loopAnimationTrigger", static (c, v) => c.LoopAnimationTrigger = v ?? string.Empty)
        .String("disappearAnimationTrigger", static (c, v) => c.DisappearAnimationTrigger = v ?? string.Empty)
        .String("alertAnimationTrigger", static (c, v) => c.AlertAnimationTrigger = v ?? string.Empty);

    public override void PlayLoopAnimation() => AwaitableAnimator?.SetTrigger(LoopAnimationTrigger);

    /// <summary>
    /// Already complete, so a caller awaiting the burst continues at once.
    /// </summary>
    public override ValueTask WaitPlayBurstAnimation(CancellationToken cancellationToken) => ValueTask.CompletedTask;

    /// <summary>
    /// With no animator the conditional call gives null, and the fallback turns that into a
    /// completed task, so awaiting callers do not stall.
    /// </summary>
    public override ValueTask WaitPlayDisappearAnimation(CancellationToken cancellationToken)
        => AwaitableAnimator?.WaitPlayAnimationByTrigger(DisappearAnimationTrigger, cancellationToken) ?? ValueTask.CompletedTask;

    /// <summary>
    /// Not an override, so callers need a reference of this type.
    /// </summary>
    public ValueTask WaitPlayAlertAnimation(CancellationToken cancellationToken)
        => AwaitableAnimator?.WaitPlayAnimationByTrigger(AlertAnimationTrigger, cancellationToken) ?? ValueTask.CompletedTask;
}
