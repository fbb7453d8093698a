using App.Magics;
using App.UltimateAbilities;
using System.Numerics;
using App.Players.Equipments;
using Platform.Engine;

namespace App.Players.Avatars;

/// <summary>
/// The desktop's avatar: placing it turns the body so the neck faces the given heading; show and hide ignore the
/// battle-equipment flag.
/// </summary>
public sealed class PCPlayerAvatarManager : BasePlayerAvatarManager, IPlayerPauseDetectable
{
    // The desktop headset's hands make the two-hand pose too, so the ultimate emitter reads the same area.
    public PlayerUltimatePauseDetector? UltimatePauseDetector => Components.UltimatePauseDetector;

    public PlayerMagicReloadPauseDetector? ReloadPauseDetector => Components.ReloadPauseDetector;

    protected override bool RestoredBattleEquipmentHiding => false;

    public override void SetPositionAndTransform(Vector3 position, Quaternion rotation)
    {
        WithoutCollider(() =>
        {
            Transform.SetPositionAndRotation(position, rotation);
            if (Components.IkTransformProvider?.Neck is { } neck)
            {
                var r = Transform.EulerAngles.Y;
                var n = neck.EulerAngles.Y;
                Transform.Rotation = MathUtil.FromEulerDegrees(0f, r - n, 0f);
            }
        });
    }

    /// <summary>Places the avatar exactly, with the collider off meanwhile.</summary>
    public void SetPositionAndTransformForce(Vector3 position, Quaternion rotation)
        => WithoutCollider(() => Transform.SetPositionAndRotation(position, rotation));

    public override void ShowAvatar(bool batHideEquipments)
    {
        IsShowAvatar = true;
        if (IsForceHiding)
        {
            return;
        }

        var components = Components;
        components.Avatar?.SetActive(true);
        SetActive(components.ShieldParentTransform, true);
    }

    public override void GenerateEquipmentViewObject(IEquipment? equipment, EquipmentCategory equipmentCategory, bool isBattleMode)
        => BuildEquipmentView(equipment, equipmentCategory, isBattleMode);
}
