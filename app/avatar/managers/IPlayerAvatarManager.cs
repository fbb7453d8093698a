using System.Numerics;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.WallDetectors;
using Platform.Engine;

namespace App.Players.Avatars;

/// <summary>
/// The player's body in the scene: it hands out the avatar's parts, places it, shows and hides it, measures its
/// velocity and builds the views of equipment on it.
/// </summary>
public interface IPlayerAvatarManager
{
    IMainCameraRig MainCameraRig { get; }

    GameObject RootObject { get; }

    Transform Transform { get; }

    PlayerAvatarComponentsManager Components { get; }

    EnterWallInsideCollideDetector WallInsideCollideDetector { get; }

    EnterWallInsideBlindDetector WallInsideBlindDetector { get; }

    /// <summary>Whether the avatar is meant to be shown: the last of show and hide.</summary>
    bool IsShowAvatar { get; }

    /// <summary>The root's world velocity over the last frame, m/s.</summary>
    Vector3 Velocity { get; }

    /// <summary>Links the rig and starts the avatar's loops; once.</summary>
    void Initialize(IMainCameraRig mainCameraRig);

    void SetPositionAndTransform(Vector3 position, Quaternion rotation);

    /// <summary>Shows the avatar; <paramref name="batHideEquipments"/> leaves its battle equipment hidden.</summary>
    void ShowAvatar(bool batHideEquipments);

    void HideAvatar();

    /// <summary>Ends a forced hide and restores the shown or hidden state asked meanwhile.</summary>
    void RestoreShowStatusFromForceHide();

    /// <summary>Hides the avatar without changing <see cref="IsShowAvatar"/>.</summary>
    void HideAvatarForce();

    void GenerateEquipmentViewObject(IEquipment? equipment, EquipmentCategory equipmentCategory, bool isBattleMode);
}
