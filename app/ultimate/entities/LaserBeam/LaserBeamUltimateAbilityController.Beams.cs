/*
 * Carries out the firing phase that WaitEmitComplete starts once charging is over. The loop spawns
 * the beams, waits one interval at a time, and on each tick gathers the colliders under both beams
 * before striking them. The two detection buffers and the set of struck ids are fields reused from
 * tick to tick, so each tick must clear them. However the loop ends, its finally block resets the
 * anchors and disposes the beams.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.UltimateAbilities.Entities.LaserBeam;

// Firing: a beam under each anchor strikes on every tick until the emit duration has passed. A character is struck at
// most once a tick, however many of its hit volumes the beams cover.
public sealed partial class LaserBeamUltimateAbilityController
{
    private async ValueTask InvokeHandleLaserBeamLoop(IAttacker attacker, int targetLayerMask, AudioBank? acb, CancellationToken cancellationToken)
    {
        var first = SpawnBeam<LaserBeam>(_laserBeamPrefab, _firstAnchor!.Transform);
        var second = SpawnBeam<LaserBeam>(_laserBeamPrefab, _secondAnchor!.Transform);
        var merged = SpawnBeam<MergedLaserBeam>(_mergedLaserBeamPrefab, null);
        try
        {
            var emit = _reactionProperty.EmitVibrationProperty;
            var beamReaction = new UltimateAbilityChargedReaction(RequestUltimateAnimationType.Charge, emit, emit, _chargedFromColor, _chargedToColor,
                new CueInfo(acb, (int)kexo.LaserBeam.Cue.emit, false));
            _firstAnchor.PlayReaction(beamReaction);
            _secondAnchor.PlayReaction(beamReaction);
            var elapsed = 0f;
            while (true)
            {
                // The delay comes before the strike and elapsed counts nominal intervals, not
                // measured time. With a duration of 0.5 the beams strike at 0.2 and 0.4, and the
                // third delay brings elapsed to 0.6 and ends the loop; a duration of 0.2 or less
                // gives no strike.
                var cancelled = await Frame.Delay(AttackIntervalSecond, false, FramePhase.Update, cancellationToken).SuppressCancellationThrow();
                elapsed += AttackIntervalSecond;
                if (cancelled || elapsed >= _emitDurationSecond)
                {
                    break;
                }

                merged?.DeActivate();
                AttackByDefaultLasers(first, second, attacker, targetLayerMask);
            }
        }
        finally
        {
            // Runs on cancellation and on an exception from a strike too, so neither leaves beams
            // or arm reactions behind.
            ResetReaction();
            first?.Dispose();
            second?.Dispose();
            merged?.Dispose();
        }
    }

    private void AttackByDefaultLasers(LaserBeam? firstLaser, LaserBeam? secondLaser, IAttacker attacker, int targetLayerMask)
    {
        // Activate returns early on a beam that is already active, so only the first tick switches
        // the look on.
        firstLaser?.Activate();
        secondLaser?.Activate();
        // Both areas are sampled before either beam strikes, so the first beam's hits can't change
        // what the second one finds.
        var firstCount = firstLaser.IsAlive() ? firstLaser.DetectAttackableTargets(targetLayerMask, _detectedTargetsBufferFirst) : 0;
        var secondCount = secondLaser.IsAlive() ? secondLaser.DetectAttackableTargets(targetLayerMask, _detectedTargetsBufferSecond) : 0;
        // The set is shared by both beams: a character under both takes the first beam's effects
        // only, and can be struck again next tick.
        _struckThisTick.Clear();
        if (firstLaser.IsAlive())
        {
            TryAttackDamageTo(_detectedTargetsBufferFirst, firstCount, attacker, firstLaser.GetParameterEffectsBy(_level));
        }

        if (secondLaser.IsAlive())
        {
            TryAttackDamageTo(_detectedTargetsBufferSecond, secondCount, attacker, secondLaser.GetParameterEffectsBy(_level));
        }

        // Only the first count entries were filled, and clearing them keeps the buffers from
        // holding on to colliders between ticks.
        Array.Clear(_detectedTargetsBufferFirst, 0, firstCount);
        Array.Clear(_detectedTargetsBufferSecond, 0, secondCount);
    }

    private void TryAttackDamageTo(Collider[] colliders, int targetCount, IAttacker attacker, ParameterEffect[] parameterEffects)
    {
        for (var i = 0; i < targetCount; i++)
        {
            var collider = colliders[i];
            // Add comes last, so a collider without a damageable point uses up no id; it returns
            // false for an id already struck this tick.
            if (!StrikeTargets.IsPresent(collider) || collider.GetComponent<IDamageablePoint>() is not { } point || !_struckThisTick.Add(point.HittableId))
            {
                continue;
            }

            LentHitDamage.HandTo(point, Damage.SharingEffects(attacker, parameterEffects, _onHitCueInfo), collider.Transform.Position, DamageEffectType.UltimateAbility);
        }
    }

    private static TBeam? SpawnBeam<TBeam>(GameObjectTemplate? template, Transform? parent)
        where TBeam : LaserBeam
    {
        if (template is null)
        {
            return null;
        }

        var copy = EngineObject.Instantiate(template, parent);
        if (parent is not null)
        {
            copy.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }

        if (copy.GetComponent<TBeam>() is { } beam)
        {
            return beam;
        }

        // The copy is removed before the throw, so a wrong template leaves no stray object in the
        // scene.
        DestroyImmediate(copy);
        throw new InvalidOperationException($"The template '{template.Name}' has no {typeof(TBeam).Name} on its root.");
    }
}
