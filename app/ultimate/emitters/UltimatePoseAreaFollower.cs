using System.Numerics;
using Platform.Assets;
using Platform.Engine;

namespace App.UltimateAbilities;

/// <summary>
/// Keeps the two-hand pose area under the head, turned with the head's heading only: the pose is made low in front
/// of the chest, wherever the player looks up or down.
/// </summary>
public sealed class UltimatePoseAreaFollower : Behaviour, IPrefabComponent<UltimatePoseAreaFollower>
{
    public Transform? Head { get; set; }

    public static void DescribePrefabFields(PrefabFields<UltimatePoseAreaFollower> fields) => fields
        .Reference<Transform>("head", static (c, v) => c.Head = v);

    protected override void LateUpdate()
    {
        if (Head is not { IsDestroyed: false } head)
        {
            return;
        }

        var forward = head.Forward;
        var yaw = MathF.Atan2(-forward.X, -forward.Z);
        Transform.SetPositionAndRotation(head.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }
}
