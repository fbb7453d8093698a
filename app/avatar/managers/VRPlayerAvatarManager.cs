/*
 * Places, shows and equips the avatar for a headset player, on top of the linking, hiding and view
 * building in BasePlayerAvatarManager. The base calls back into ShowAvatar when a forced hide
 * ends, passing the flag remembered here. Equipment views are built by the base, and a new
 * gauntlet is then connected to the muzzle, grabber, cartridges and arm sources. Initialize must
 * run before a placement, because reading MainCameraRig throws until then.
 */
using System.Numerics;
using App.Magics;
using App.Players.Equipments;
using App.UltimateAbilities;

namespace App.Players.Avatars;

/// <summary>The avatar's pose detectors for the headset's reload checker and ultimate-ability emitter.</summary>
public interface IPlayerPauseDetectable
{
    PlayerUltimatePauseDetector? UltimatePauseDetector { get; }

    PlayerMagicReloadPauseDetector? ReloadPauseDetector { get; }
}

/// <summary>
/// The headset's avatar. A forced hide (while the headset has lost focus) only records show and hide requests, which
/// take effect when it ends. Placing the avatar snaps it to the origin first and re-applies the rig's pose and height.
/// </summary>
public sealed class VRPlayerAvatarManager : BasePlayerAvatarManager, IPlayerPauseDetectable
{
    /// <summary>
    /// The last flag given to ShowAvatar, kept during a forced hide too: after ShowAvatar(true) in
    /// that time, the restore shows the body with both equipment mounts off.
    /// </summary>
    private bool _isHideBattleEquipment;

    /// <summary>The type of the gauntlet whose view was built last.</summary>
    public GauntletType CurrentType { get; private set; }

    public PlayerUltimatePauseDetector? UltimatePauseDetector => Components.UltimatePauseDetector;

    public PlayerMagicReloadPauseDetector? ReloadPauseDetector => Components.ReloadPauseDetector;

    protected override bool RestoredBattleEquipmentHiding => _isHideBattleEquipment;

    public override void SetPositionAndTransform(Vector3 position, Quaternion rotation)
    {
        var components = Components;
        components.IKManager?.SetActiveIk(false);
        WithoutCollider(() =>
        {
            // The rig is reset while the root adds no offset or turn; the real pose must come
            // last, or the avatar would stay at the origin.
            Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            MainCameraRig.ResetCameraTransformToInitial();
            MainCameraRig.SetHeight(MainCameraRig.UserHeight, MainCameraRig.IsSitting);
            Transform.SetPositionAndRotation(position, rotation);
        });
        components.IKManager?.SetActiveIk(true);
    }

    public override void ShowAvatar(bool batHideEquipments)
    {
        IsShowAvatar = true;
        _isHideBattleEquipment = batHideEquipments;
        // Tested only after both values are stored, since the restore reads them to decide what to
        // show.
        if (IsForceHiding)
        {
            return;
        }

        var components = Components;
        SetActive(components.GauntletParentTransform, !batHideEquipments);
        SetActive(components.ShieldParentTransform, !batHideEquipments);
        components.Avatar?.SetActive(true);
    }

    public override void GenerateEquipmentViewObject(IEquipment? equipment, EquipmentCategory equipmentCategory, bool isBattleMode)
    {
        // Null for no piece, a cloak or a piece that is no gauntlet, such as a shield; the hands
        // and CurrentType then stay as they were.
        if (BuildEquipmentView(equipment, equipmentCategory, isBattleMode) is not { } gauntlet)
        {
            return;
        }

        var components = Components;
        var view = gauntlet.ViewManager ?? throw new InvalidOperationException("The gauntlet built no view.");
        // A gauntlet without cartridges leaves the provider's current manager in place.
        if (view.CartridgesManager is { } cartridges)
        {
            components.CartridgesManagerProvider?.UpdateCartridgesManager(cartridges);
        }

        if (components.LeftBornFollowSource is { } left)
        {
            gauntlet.FollowLeftArmBornTo(left);
        }

        if (components.RightBornFollowSource is { } right)
        {
            gauntlet.FollowRightArmBornTo(right);
        }

        var type = gauntlet.DataReference.GauntletType;
        components.MagicMuzzleManager?.ChangeHandPosition(type);
        components.RightGrabber?.OnChangeGauntletType(type);
        CurrentType = type;
        if (components.RightGrabber is { } grabber)
        {
            // Both branches are needed: after a gauntlet with its own searcher, one without it
            // would otherwise keep grabbing with the previous capsule.
            if (view.ShouldSwapGrabbableObjectSearcher)
            {
                grabber.SwapGrabbableObjectSearcher(view.GetCapsuleSearcher());
            }
            else
            {
                grabber.SwapDefaultGrabbableObjectSearcher();
            }
        }
    }
}
