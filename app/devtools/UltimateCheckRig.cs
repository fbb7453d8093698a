/*
 * Supplies simple substitutes for the player's body, hands and saved data, so that ultimates can
 * be checked without the full player. The avatar hands out the parts assigned to it and leaves
 * showing, hiding and equipment calls without effect, while the body component follows the head
 * each frame. The hand tint makes animation requests visible as glove colours, keeping a rest
 * colour and a lock for each arm. The repository answers from fixed values.
 */
using System.Numerics;
using App.Magics;
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.UltimateAbilities;
using App.Players.WallDetectors;
using App.UltimateAbilities;
using Platform.Engine;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>The ultimate check's avatar: the head's body with the pose area and the two hands' emit anchors.</summary>
public sealed class UltimateCheckAvatar : Behaviour, IPlayerAvatarManager, IPlayerPauseDetectable
{
    public PlayerAvatarComponentsManager? Parts { get; set; }

    public IMainCameraRig MainCameraRig => throw new NotSupportedException("The ultimate check's avatar has no camera rig.");

    /// <summary>
    /// Parts must be assigned before this is read. UltimatePauseDetector is more lenient and gives
    /// null until then.
    /// </summary>
    public PlayerAvatarComponentsManager Components => Parts ?? throw new InvalidOperationException("The ultimate check's avatar has no parts.");

    public GameObject RootObject => GameObject;

    public EnterWallInsideCollideDetector WallInsideCollideDetector => throw new NotSupportedException("The ultimate check's avatar has no wall detection.");

    public EnterWallInsideBlindDetector WallInsideBlindDetector => throw new NotSupportedException("The ultimate check's avatar has no wall detection.");

    public bool IsShowAvatar => true;

    public Vector3 Velocity => Vector3.Zero;

    public PlayerUltimatePauseDetector? UltimatePauseDetector => Parts?.UltimatePauseDetector;

    public PlayerMagicReloadPauseDetector? ReloadPauseDetector => null;

    public void Initialize(IMainCameraRig mainCameraRig)
    {
    }

    public void ShowAvatar(bool batHideEquipments)
    {
    }

    public void HideAvatar()
    {
    }

    public void SetPositionAndTransform(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    public void HideAvatarForce()
    {
    }

    public void RestoreShowStatusFromForceHide()
    {
    }

    public void GenerateEquipmentViewObject(IEquipment? equipment, EquipmentCategory equipmentCategory, bool isBattleMode)
    {
    }
}

/// <summary>Keeps the body (and its pose area) under the head, turned with the head's heading only.</summary>
public sealed class UltimateCheckBody : Behaviour
{
    public Transform? Head { get; set; }

    protected override void LateUpdate()
    {
        // Covers both a head that was never assigned and one already destroyed; the body then
        // stays where it last was.
        if (Head is not { IsDestroyed: false } head)
        {
            return;
        }

        var forward = head.Forward;
        // Only X and Z count, so nodding does not tilt the body. Forward is -Z at rest: (0, 0, -1)
        // gives yaw 0, and (-1, 0, 0) gives a quarter turn, which carries -Z onto -X.
        var yaw = MathF.Atan2(-forward.X, -forward.Z);
        Transform.SetPositionAndRotation(head.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }
}

/// <summary>The check's hand animator: a pose request tints that hand's glove in the request's colour; a cleared hand goes back to its own.</summary>
public sealed class UltimateCheckHandTint : IPlayerHandAnimatorFacade
{
    private readonly Dictionary<ArmSide, (MeshRenderer Renderer, Color RestColor)> _hands = new();
    private readonly HashSet<ArmSide> _locked = new();

    public Dictionary<ArmSide, HandAnimationPattern> Latest { get; } = new();

    public void Add(ArmSide side, MeshRenderer glove)
    {
        ArgumentNullException.ThrowIfNull(glove);
        // The rest colour is read here, once, so add a glove before anything tints it. A glove
        // with no material rests at white.
        _hands[side] = (glove, glove.SharedMaterial?.Color ?? Color.White);
    }

    public void RequestPlayAnimation(HandAnimationPattern animationPattern, ArmSide armSide, Color? color, bool withLock)
    {
        // Recorded before the lock is checked, so Latest shows the last pattern asked for even
        // when a locked arm ignores its tint.
        Latest[armSide] = animationPattern;
        if (_locked.Contains(armSide))
        {
            return;
        }

        if (color is { } tint && _hands.TryGetValue(armSide, out var hand))
        {
            // Blends from the rest colour, not the current one, so repeated requests do not pile
            // up: a channel resting at 0.2 with a tint of 1 gives 0.8 each time.
            hand.Renderer.Material!.Color = Color.Lerp(hand.RestColor, tint, 0.75f);
        }

        // The lock is taken even when no colour was given or the arm has no glove.
        if (withLock)
        {
            _locked.Add(armSide);
        }
    }

    /// <summary>
    /// Restores the colour even on a locked arm, but keeps the lock: later requests stay untinted
    /// until UnLockArmAnimation is called.
    /// </summary>
    public void ClearAnimation(ArmSide armSide)
    {
        Latest.Remove(armSide);
        if (_hands.TryGetValue(armSide, out var hand))
        {
            hand.Renderer.Material!.Color = hand.RestColor;
        }
    }

    public void UnLockArmAnimation(ArmSide armSide)
    {
        if (armSide is not (ArmSide.Left or ArmSide.Right))
        {
            throw new ArgumentOutOfRangeException(nameof(armSide), armSide, "An arm is the left or the right.");
        }

        _locked.Remove(armSide);
    }
}

/// <summary>The check player's data: every ultimate owned, the laser beam equipped, the gauntlet at level 3.</summary>
internal sealed class UltimateCheckRepository : IPlayerUltimateAbilityRepository, IPlayerEquipmentLevelRepository
{
    /// <summary>
    /// These ids are the ones UltimateCheckRunner goes through, and the caller gets a new list each
    /// time.
    /// </summary>
    public Task<List<int>> FetchOwnAllAbilities() => Task.FromResult(new List<int> { 1, 2, 3 });

    public Task<int> FetchEquippedAbilityId() => Task.FromResult(1);

    public Task<PlayerEquipmentLevelInfo> Fetch() => Task.FromResult(new PlayerEquipmentLevelInfo(3, 1, 1, 1));
}
