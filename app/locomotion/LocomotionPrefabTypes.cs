/*
 * Registers two avatar components with the prefab system, pairing each field name used in the
 * prefab files with the setter that stores its value on the component.
 */
using Platform.Assets;
using Platform.Engine;

namespace App.Players.MoveSystems;

/// <summary>The locomotion's component types, as the avatar's prefab files name them.</summary>
public sealed class LocomotionPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // The component name follows the class through nameof, so renaming the class changes the
        // name expected in prefab files; the quoted field names don't follow their properties.
        types.Add<PlayerHoloportVisualizer>(nameof(PlayerHoloportVisualizer), static f => f
            .Reference<GameObject>("contents", static (c, v) => c.Contents = v)
            .Reference<GameObject>("positiveContents", static (c, v) => c.PositiveContents = v)
            .Reference<GameObject>("negativeContents", static (c, v) => c.NegativeContents = v)
            .Reference<Transform>("arrowTransform", static (c, v) => c.ArrowTransform = v)
            .Reference<GameObject>("positiveArrow", static (c, v) => c.PositiveArrow = v)
            .Reference<GameObject>("negativeArrow", static (c, v) => c.NegativeArrow = v)
            .Reference<Transform>("contentsLook", static (c, v) => c.ContentsLook = v)
            .Int("raycastLayerMask", static (c, v) => c.RaycastLayerMask = v));
        // The detector measures from its own transform while the centre is null, and its radius
        // starts at 3.
        types.Add<PlayerAvoidAttackDetector>(nameof(PlayerAvoidAttackDetector), static f => f
            .Reference<Transform>("sphereCenterTransform", static (c, v) => c.SphereCenterTransform = v)
            .Float("avoidDetectableSphereRadius", static (c, v) => c.AvoidDetectableSphereRadius = v));
    }
}
