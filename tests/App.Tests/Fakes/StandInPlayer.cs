/*
 * Supplies camera rigs and avatars for tests that touch a small part of those large interfaces.
 * Object-valued members throw NotSupportedException unless overridden, while commands do nothing
 * and plain values are zero or false. A test derives from StandInMainCameraRig or
 * StandInAvatarManager and overrides what its subject reads, as DesktopAvatar does with a camera
 * transform and a components manager. BodyOnlyAvatar goes the other way and wires up a real
 * PCPlayerAvatarManager on a given object.
 */
using System.Numerics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.WallDetectors;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Tolvane.Kirunes;

namespace App.Tests.Fakes;

/// <summary>A camera rig for tests that only care about a few of its calls: the rest do nothing or are not there.</summary>
internal abstract class StandInMainCameraRig : IMainCameraRig
{
    /// <summary>
    /// Throwing makes a test fail at the very member it forgot to provide, where a null would
    /// surface later and further from the cause.
    /// </summary>
    public virtual GameObject ContainerObject => throw new NotSupportedException();

    public virtual GameObject CameraObject => throw new NotSupportedException();

    public virtual Transform MainCameraTransform => throw new NotSupportedException();

    public virtual Transform EyeTransform => throw new NotSupportedException();

    public virtual GameObject HeadObject => throw new NotSupportedException();

    public virtual GameObject LeftHandObject => throw new NotSupportedException();

    public virtual GameObject RightHandObject => throw new NotSupportedException();

    public virtual GameObject ModalTargetObject => throw new NotSupportedException();

    public virtual AudioListener CriAtomListener => throw new NotSupportedException();

    public virtual CameraFilterProvider FilterProvider => throw new NotSupportedException();

    public virtual float UserHeight => 0f;

    public virtual bool IsSitting => false;

    public virtual float RecenterOffset => 0f;

    public virtual Camera Camera => throw new NotSupportedException();

    /// <summary>
    /// Goes through the virtual FilterProvider, so overriding that property serves both ways of
    /// asking. Without an override this throws too.
    /// </summary>
    public IKiruneCameraFilterProvider GetCameraFilterProvider() => FilterProvider;

    /// <summary>
    /// The given provider is not kept, so a later GetCameraFilterProvider still answers from
    /// FilterProvider.
    /// </summary>
    public void SetCameraFilterProvider(IKiruneCameraFilterProvider? provider)
    {
    }

    public virtual void InitializeAudioListener()
    {
    }

    public virtual void ResetCameraTransformToInitial()
    {
    }

    public virtual void InvokeShakeTask(float shakeRate, float recoverySpeed, CancellationToken cancellationToken)
    {
    }

    public virtual void SetHeight(float userHeight, bool isSitting)
    {
    }

    public virtual void StopTracking()
    {
    }

    public virtual void ResumeTracking()
    {
    }

    public virtual void SetFront(Quaternion front)
    {
    }

    public virtual void SetCenter(Vector3 center)
    {
    }
}

/// <summary>An avatar for tests that only need its rig and its show and hide calls.</summary>
internal class StandInAvatarManager(IMainCameraRig rig) : IPlayerAvatarManager
{
    /// <summary>
    /// The rig comes from the constructor and stays for the avatar's life; Initialize ignores the
    /// one it is given.
    /// </summary>
    public IMainCameraRig MainCameraRig => rig;

    public GameObject RootObject => throw new NotSupportedException();

    public Transform Transform => throw new NotSupportedException();

    public virtual PlayerAvatarComponentsManager Components => throw new NotSupportedException();

    public EnterWallInsideCollideDetector WallInsideCollideDetector => throw new NotSupportedException();

    public EnterWallInsideBlindDetector WallInsideBlindDetector => throw new NotSupportedException();

    /// <summary>
    /// Starts as false and follows ShowAvatar and HideAvatar. The setter is protected so that a
    /// derived fake which overrides those calls can still keep it correct.
    /// </summary>
    public bool IsShowAvatar { get; protected set; }

    public Vector3 Velocity => Vector3.Zero;

    public void Initialize(IMainCameraRig mainCameraRig)
    {
    }

    public virtual void SetPositionAndTransform(Vector3 position, Quaternion rotation)
    {
    }

    /// <summary>
    /// Records just that the avatar was shown; the equipment argument has no effect here.
    /// </summary>
    public virtual void ShowAvatar(bool batHideEquipments) => IsShowAvatar = true;

    public virtual void HideAvatar() => IsShowAvatar = false;

    public virtual void RestoreShowStatusFromForceHide()
    {
    }

    /// <summary>
    /// A forced hide leaves IsShowAvatar as it was, and so does the restore above. A test that
    /// cares about forced hiding has to override both.
    /// </summary>
    public virtual void HideAvatarForce()
    {
    }

    public void GenerateEquipmentViewObject(IEquipment? equipment, EquipmentCategory equipmentCategory, bool isBattleMode)
    {
    }
}

/// <summary>Avatars for tests that need only a body to show and hide.</summary>
internal static class BodyOnlyAvatar
{
    /// <summary>A desktop avatar on <paramref name="root"/> whose visible body is <paramref name="body"/>, linked to the rig.</summary>
    public static PCPlayerAvatarManager Create(GameObject root, IMainCameraRig rig, GameObject body)
    {
        // Both components sit on the same root. The body is set and the components manager handed
        // over before Initialize, so the avatar is fully wired by the time it receives the rig.
        var components = root.AddComponent<PlayerAvatarComponentsManager>();
        components.Avatar = body;
        var avatar = root.AddComponent<PCPlayerAvatarManager>();
        avatar.ComponentsManager = components;
        avatar.Initialize(rig);
        return avatar;
    }
}

/// <summary>The desktop's avatar as the throws see it: a body object and the rig's camera.</summary>
internal sealed class DesktopAvatar : StandInAvatarManager
{
    private readonly PlayerAvatarComponentsManager _components;

    /// <summary>
    /// The components manager is added to the body object itself, since RootObject throws in the
    /// base class. The body must therefore be a live object that can take a component.
    /// </summary>
    public DesktopAvatar(Transform camera, GameObject body)
        : base(new CameraOnlyRig(camera))
    {
        _components = body.AddComponent<PlayerAvatarComponentsManager>();
        _components.Avatar = body;
    }

    public override PlayerAvatarComponentsManager Components => _components;

    /// <summary>
    /// Knows the main camera's transform and nothing else: reading another object from this rig,
    /// such as a hand or the head, throws.
    /// </summary>
    private sealed class CameraOnlyRig(Transform camera) : StandInMainCameraRig
    {
        public override Transform MainCameraTransform => camera;
    }
}
