/*
 * Builds the primary and skill emitters from the active loadout and wires their events, and
 * disposes them again. Activate clears _disposables before calling
 * ReGenerateEmittersForEquippedMagic, which adds fresh subscriptions there, so a rebuild must keep
 * that order or old ones pile up. Each emission passes through OnEmitAtEmitter to analytics and
 * then to OnEmitMagic's subscribers. Pressing either trigger cancels the charge on the other side.
 */
using App.Systems.Telemetries;
using Microsoft.Extensions.Logging;
using R3;

namespace App.Magics.Players;

// Building and taking down the emitters.
public sealed partial class PlayerMagicEmittersManager
{
    private void ReGenerateEmittersForEquippedMagic()
    {
        // The old emitters go before the avatar and calculator are checked, so a throw below
        // leaves none behind.
        DisposeEmitters();
        var muzzleManager = _avatarManager.Components.MagicMuzzleManager
            ?? throw new InvalidOperationException("The avatar has no magic muzzle manager: the player's magic has nowhere to leave from.");
        var velocityCalculator = _throwVelocityCalculatorsManager.PrimaryVelocityCalculator
            ?? throw new InvalidOperationException("The player has no primary throw-velocity calculator.");
        var level = _levelManager.GauntletLevel;
        var equipManager = ActiveMagicEquipManager;

        // A loadout without a primary magic (a save that names a magic the game no longer has) leaves the gauntlet idle
        // rather than ending the battle's start.
        if (equipManager.EquippedPrimaryMagic is { } primaryMagic)
        {
            PrimaryMagicEmitter = TryGenerate(primaryMagic, _primaryMagicInputEventProxy, velocityCalculator, muzzleManager, _cartridgeMagicEmitterMagazine, level);
            PrimaryMagicEmitter?.OnEmitMagic.Subscribe(this, static (emitted, manager) => manager.OnEmitAtEmitter(emitted.MasterData)).AddTo(_disposables);
        }
        else
        {
            Logger.LogWarning("The active loadout has no primary magic: no primary emitter is built.");
        }

        var skills = new List<IMagicEmitter>();
        for (var i = 0; i < equipManager.EquippedSkillMagics.Count; i++)
        {
            if (equipManager.EquippedSkillMagics[i] is not { } skillMagic)
            {
                continue;
            }

            var magazine = skillMagic.GenerateOwnSkillEmitterMagazine();
            if (TryGenerate(skillMagic, _secondaryMagicInputEventProxy, velocityCalculator, muzzleManager, magazine, level) is not { } emitter)
            {
                // The slot keeps its place, so the selection still names the loadout's slot.
                skills.Add(new UncastableMagicEmitter(skillMagic, magazine));
                continue;
            }

            skills.Add(emitter);
            emitter.OnEmitMagic.Subscribe(this, static (emitted, manager) => manager.OnEmitAtEmitter(emitted.MasterData)).AddTo(_disposables);
        }

        // Published only once the list is complete; Activate relies on it being non-null, even
        // when empty, to check the selected index.
        _skillMagicEmitters = skills;
        // The selected emitter is looked up at each press, so changing the skill needs no new
        // subscription.
        _primaryMagicInputEventProxy.OnTriggerDown.Subscribe(this, static (_, manager) => manager.SelectingSkillMagicEmitter?.CancelEmit()).AddTo(_disposables);
        _secondaryMagicInputEventProxy.OnTriggerDown.Subscribe(this, static (_, manager) => manager.PrimaryMagicEmitter?.CancelEmit()).AddTo(_disposables);
    }

    // A magic whose family the game cannot cast yet is left out with a warning, so one missing family does not stop the others.
    private IMagicEmitter? TryGenerate(MagicMasterData magic, IMagicInputEventProxy proxy, App.Players.Avatars.IThrowVelocityCalculator velocityCalculator, MagicMuzzleManager muzzleManager,
        IMagicEmitterMagazine magazine, int level)
    {
        // Null tells the caller to go without: the primary stays unset, while a skill slot gets an
        // uncastable emitter.
        if (magic.LevelCount == 0)
        {
            Logger.LogWarning("{Magic} cannot be cast (its family is not built): no emitter for it.", magic);
            return null;
        }

        return magic.GenerateEmitterWith(proxy, velocityCalculator, muzzleManager, magazine, _ownAttackerInfo, _magicChargeSpeedProcessor, level, _magicDamageProcessors);
    }

    private void OnEmitAtEmitter(MagicMasterData magicData)
    {
        Analytics.PlayerAttack(magicData.Id);
        _emitMagicSubject.OnNext(magicData);
    }

    /// <summary>
    /// Setting both to null makes the selection yield no emitter and lets a repeated call, as in
    /// DeActivate followed by Dispose, find nothing to dispose.
    /// </summary>
    private void DisposeEmitters()
    {
        PrimaryMagicEmitter?.Dispose();
        PrimaryMagicEmitter = null;
        foreach (var emitter in _skillMagicEmitters ?? [])
        {
            emitter.Dispose();
        }

        _skillMagicEmitters = null;
    }
}
