/*
 * Holds the bodies of the numbered steps that GetProgressTask chooses from. A step makes its
 * switches through _player or the item manager, then returns a finished task or one that ends with
 * the awaited player event. Switches carry over from step to step, so the order a script asks for
 * matters: step 2 only turns free mode on and relies on step 1 for an active primary emitter. The
 * item steps throw unless InitializeItemManager has run.
 */
using App.Dungeons.StageParts.Flags.Tutorials;
using App.Players.BattleSystems;
using App.Utilities;
using R3;

namespace App.Players.Tutorials;

public sealed partial class PlayerTutorialManager
{
    /// <summary>
    /// The three sets loosen one flag at a time: the first is cleared when blinking joins parrying,
    /// the second when all but the ultimate ability is freed, and the fourth stays set throughout.
    /// </summary>
    private static readonly PlayerBattleSystemRestrictInfo OnlyParry = new(true, true, false, true);
    private static readonly PlayerBattleSystemRestrictInfo BlinkAndParry = new(false, true, false, true);
    private static readonly PlayerBattleSystemRestrictInfo AllButUltimate = new(false, false, false, true);

    /// <summary>
    /// The baseline for a script. The restrict info and the items already handed out are left as
    /// they are.
    /// </summary>
    private ValueTask DeActivateAll()
    {
        DeActivateMagicFunctions();
        _player.DeActivateItemPocket();
        UpdateIsFreeMpForEmitStatus(false);
        _player.DeActivateBlink();
        _player.DeActivateUltimateAbility();
        _player.UpdateCanJustAvoidStatus(false);
        _player.UpdateCanParryStatus(false);
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress1Task()
    {
        // Everything goes off first, so the primary emitter is the only one active whatever an
        // earlier step left on.
        DeActivateMagicFunctions();
        UpdateIsFreeMpForEmitStatus(false);
        _player.ActivatePrimaryEmitter();
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress2Task()
    {
        UpdateIsFreeMpForEmitStatus(true);
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress3Task()
    {
        DeActivateMagicFunctions();
        UpdateIsFreeMpForEmitStatus(false);
        _player.ActivateSkillEmitter(0);
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress4Task()
    {
        UpdateIsFreeMpForEmitStatus(true);
        // Skill emitter 0 is not touched, so after step 3 both it and the primary are active.
        _player.ActivatePrimaryEmitter();
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress5Task(CancellationToken ct)
    {
        _player.ActivateMagicChanger();
        // With skill 1 already selected there is nothing for the player to do, so the changer goes
        // off again and the step ends at once. Otherwise the changer stays on, and the wait ends
        // when the index becomes 1.
        if (_player.SelectingSkillMagicIndex.CurrentValue == 1)
        {
            _player.DeActivateMagicChanger();
            _player.ForceChangeSkillMagicTo(1);
            return ValueTask.CompletedTask;
        }

        return First(_player.SelectingSkillMagicIndex.Where(static i => i == 1), ct);
    }

    private ValueTask GetProgress6Task(CancellationToken ct)
    {
        DeActivateMagicFunctions();
        _player.ActivateReloader();
        // Waits for the end of a reload, not its start: values false, true, false give the pairs
        // (false, true) and (true, false), and only the second passes.
        return First(_player.IsReloading.Pairwise().Where(static p => p.Previous && !p.Current), ct);
    }

    private ValueTask GetProgress7Task()
    {
        _player.ActivateAllMagic();
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress8Task(CancellationToken ct) => First(_player.OnGuard, ct);

    // Recovery goes back on however the wait ends: a cancelled lesson must not leave the shield unable to cool.
    private async ValueTask GetProgress9Task(CancellationToken ct)
    {
        _player.UpdateIsDurabilityRecoverableStatus(false);
        // Durability 1 with recovery off leaves the shield close to overheating, so the lesson
        // does not take long guarding.
        _player.ForceUpdateDurability(1);
        try
        {
            await _player.IsOverheating.Where(static o => o).FirstAsync(ct);
        }
        finally
        {
            _player.UpdateIsDurabilityRecoverableStatus(true);
        }
    }

    private ValueTask GetProgress11Task(CancellationToken ct)
    {
        _player.UpdateRestrictInfo(OnlyParry);
        return First(_player.OnParry, ct);
    }

    private ValueTask GetProgress12Task(CancellationToken ct)
    {
        _player.ActivateBlink();
        _player.UpdateRestrictInfo(BlinkAndParry);
        return First(_player.OnBlink, ct);
    }

    private async ValueTask GetProgress13Task(CancellationToken ct)
    {
        _player.UpdateRestrictInfo(AllButUltimate);
        // The order counts: emitted magic is listened for only after the just-avoid, so a shot
        // fired earlier does not end the step.
        await _player.OnJustAvoidForAttack.FirstAsync(ct);
        await _player.OnEmitMagic.FirstAsync(ct);
    }

    private ValueTask GetProgress14Task(CancellationToken ct)
    {
        // Restrictions are lifted and the gauge filled before the wait, since the player must be
        // able to use the ability; the wait ends when its emission stops.
        _player.UpdateRestrictInfo(PlayerBattleSystemRestrictInfo.NotRestrictData());
        _player.FillUpUltimateAbilityPoint();
        return First(_player.IsUltimateAbilityEmitting.Pairwise().Where(static p => p.Previous && !p.Current), ct);
    }

    private async ValueTask GetProgress15Task(CancellationToken ct)
    {
        // Turns a broker message into a task. Continuations run asynchronously, so the rest of the
        // step does not run inside the publisher's call.
        var hit = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var subscription = App.Utilities.TaskMessageBroker.Default.Subscribe<ScarecrowHitEventMessage>(m =>
        {
            // Only the target with index 0 ends the step; a hit on index 1 is ignored. Further
            // hits find the task already completed, and TrySetResult then does nothing.
            if (m.Index == 0)
            {
                hit.TrySetResult();
            }

            return ValueTask.CompletedTask;
        });
        // Awaiting the source alone would not notice the token, so its cancellation is passed on
        // by hand.
        using var registration = ct.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), hit);
        await hit.Task;
    }

    private ValueTask GetProgress16Task()
    {
        _player.ActivateItemPocket();
        Items().AddFirstItem(ItemCountPerRefill);
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress17Task(CancellationToken ct) => First(_player.OnUpdatePocketSelection, ct);

    private async ValueTask GetProgress18Task(CancellationToken ct)
    {
        using var detector = _player.CreateMoveDetector();
        await detector.WaitPlayerMoveBy(ct);
    }

    private ValueTask GetProgress19Task()
    {
        _player.AllowMoveAndTurn();
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress20Task(CancellationToken ct)
    {
        // The emitters go off first, so the player cannot add new magic while the existing magic
        // is being disposed.
        DeActivateMagicFunctions();
        return _player.ForceAllMagicDispose(ct);
    }

    private ValueTask GetProgress21Task()
    {
        Items().AddSecondItem(ItemCountPerRefill);
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress22Task(CancellationToken ct) => Items().WaitUseSecondItem(ct);

    private ValueTask GetProgress23Task()
    {
        _player.ActivateMagicChanger();
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress24Task()
    {
        // The same end state as the already-selected branch of step 5, reached here without
        // looking at the current selection.
        _player.DeActivateMagicChanger();
        _player.ForceChangeSkillMagicTo(1);
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress25Task()
    {
        // Narrower than step 0: the item pocket, blink, ultimate ability and free mode keep their
        // state.
        DeActivateMagicFunctions();
        return ValueTask.CompletedTask;
    }

    private ValueTask GetProgress26Task()
    {
        Items().ClearCurrentItems();
        return ValueTask.CompletedTask;
    }
}
