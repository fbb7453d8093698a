using Platform.Engine;
using Platform.Physics;

namespace App.UltimateAbilities.Entities;

/// <summary>What an ultimate ability may still strike.</summary>
public static class StrikeTargets
{
    /// <summary>False for a collider that is gone or going (its object destroyed this frame, say with its enemy).</summary>
    public static bool IsPresent(Collider? collider)
        => collider.IsAlive() && !collider.IsDestroyPending && collider.GameObject is { IsDestroyed: false, IsDestroyPending: false };
}
