using App.Enemies.Magics;
using App.Magics.Reticles;
using Platform.Engine;

namespace App.EndlessDungeon.Standbys.Partners;

// A partner's reticles draw nothing: they aim where its brain aims, at the enemy its casting targets ("MagicTarget"),
// where an enemy's aim at the player's head.

/// <summary>The line reticle of a partner's muzzle: its hit point is the partner's target when told to fix it.</summary>
public sealed class PartnerLineMagicReticle : BaseLineMagicReticle, IFixableHitPointReticle
{
    private EnemyMagicEmitter? _caster;

    public override void Initialize(Transform? cameraTransform) => OwnTransform = Transform;

    /// <summary>The hit point becomes where the target is now; with no target it stays.</summary>
    public void FixCurrentHitPoint()
    {
        if (PartnerAim.Target(this, ref _caster) is { } target)
        {
            CurrentHitPoint = target.Position;
        }
    }
}

/// <summary>Locked on the partner's target while it has one.</summary>
public sealed class PartnerLockOnMagicReticle : BaseLockOnMagicReticle
{
    private EnemyMagicEmitter? _caster;

    public override void Initialize(Transform? cameraTransform) => OwnTransform = Transform;

    public override LockOnReticleResult GetCurrentTarget()
    {
        var target = PartnerAim.Target(this, ref _caster);
        CurrentTarget = target;
        if (target is not null)
        {
            CurrentHitPoint = target.Position;
        }

        return new LockOnReticleResult(CurrentTarget, CurrentHitPoint);
    }
}

/// <summary>The changeable reticle of a partner's muzzle: its hit point is the partner's target when told to fix it.</summary>
public sealed class PartnerChangableByMagicReticle : BaseChangableByMagicReticle, IFixableHitPointReticle
{
    private EnemyMagicEmitter? _caster;

    public override void Initialize(Transform? cameraTransform) => OwnTransform = Transform;

    public void FixCurrentHitPoint()
    {
        if (PartnerAim.Target(this, ref _caster) is { } target)
        {
            CurrentHitPoint = target.Position;
        }
    }
}

internal static class PartnerAim
{
    /// <summary>The transform the partner above <paramref name="reticle"/> casts at now, or none.</summary>
    public static Transform? Target(Component reticle, ref EnemyMagicEmitter? caster)
    {
        caster ??= reticle.GetComponentInParent<EnemyMagicEmitter>();
        return caster?.GetTarget() is { IsDestroyed: false } target ? target.Transform : null;
    }
}
