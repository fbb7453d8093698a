using App.Players.Avatars;
using Platform.Engine;

namespace App.Magics.Reticles;

// The enemies' reticles draw nothing: they aim at the player's head, and the line and changeable ones take its
// position when told.

public sealed class NPCLineMagicReticle : BaseLineMagicReticle, IFixableHitPointReticle
{
    public override void Initialize(Transform? cameraTransform) => OwnTransform = Transform;

    /// <summary>The hit point becomes where the player's head is now; with no head to aim at it stays.</summary>
    public void FixCurrentHitPoint()
    {
        if (PlayerHead() is { } head)
        {
            CurrentHitPoint = head.Position;
        }
    }

    internal static Transform? PlayerHead()
    {
        // A scene without a player (the enemy gallery) has no head to aim at, and that is no fault.
        var store = PlayerHeadColliderStore.InstanceIfAny;
        var head = store?.PlayerHeadColliderTransform;
        return head.IsAlive() ? head : null;
    }
}

/// <summary>Always locked on the player's head; it never aims, times out or loses the target.</summary>
public sealed class NPCLockOnMagicReticle : BaseLockOnMagicReticle
{
    public override void Initialize(Transform? cameraTransform) => OwnTransform = Transform;

    public override LockOnReticleResult GetCurrentTarget()
    {
        if (NPCLineMagicReticle.PlayerHead() is { } head)
        {
            CurrentTarget = head;
            CurrentHitPoint = head.Position;
        }

        return new LockOnReticleResult(CurrentTarget, CurrentHitPoint);
    }
}

public sealed class NPCChangableByMagicReticle : BaseChangableByMagicReticle, IFixableHitPointReticle
{
    public override void Initialize(Transform? cameraTransform) => OwnTransform = Transform;

    public void FixCurrentHitPoint()
    {
        if (NPCLineMagicReticle.PlayerHead() is { } head)
        {
            CurrentHitPoint = head.Position;
        }
    }
}
