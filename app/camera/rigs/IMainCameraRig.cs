using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// The player's viewpoint: the tracked head camera and hand anchors, the audio listener, the screen filters and the
/// point the modal UI attaches to. It corrects what tracking alone does not: the user's height (standing or sitting),
/// the yaw recentre, and a shake laid over tracking. Scenarios find its filters through it but cannot replace them.
/// </summary>
public interface IMainCameraRig : IKiruneCameraFilterManager
{
    /// <summary>The rig's root; its yaw carries the recentre.</summary>
    GameObject ContainerObject { get; }

    /// <summary>Under the container, above the tracked camera; its local height carries the user-height correction.</summary>
    GameObject CameraObject { get; }

    Transform MainCameraTransform { get; }

    /// <summary>The eye point the wall detection watches.</summary>
    Transform EyeTransform { get; }

    GameObject HeadObject { get; }

    GameObject LeftHandObject { get; }

    GameObject RightHandObject { get; }

    /// <summary>Where the modal layers stand when they show in front of the player.</summary>
    GameObject ModalTargetObject { get; }

    /// <summary>The listener on the head; inactive until <see cref="InitializeAudioListener"/>.</summary>
    AudioListener CriAtomListener { get; }

    /// <summary>The screen filters of this camera.</summary>
    CameraFilterProvider FilterProvider { get; }

    /// <summary>The user height last set, in metres.</summary>
    float UserHeight { get; }

    /// <summary>The sitting mode last set.</summary>
    bool IsSitting { get; }

    /// <summary>The last yaw correction of the recentre, in degrees.</summary>
    float RecenterOffset { get; }

    /// <summary>The head's camera, which draws the window.</summary>
    Camera Camera { get; }

    void InitializeAudioListener();

    /// <summary>Puts the rig back to its initial pose and recentres.</summary>
    void ResetCameraTransformToInitial();

    /// <summary>Shakes the view, fire and forget; an error goes to the unobserved-exception handler.</summary>
    void InvokeShakeTask(float shakeRate, float recoverySpeed, CancellationToken cancellationToken);

    /// <summary>Applies the user height (metres) and posture.</summary>
    void SetHeight(float userHeight, bool isSitting);

    /// <summary>Freezes the objects that follow the head.</summary>
    void StopTracking();

    void ResumeTracking();

    /// <summary>Turns the camera so that the head faces the direction.</summary>
    void SetFront(Quaternion front);

    /// <summary>Moves the camera so that the head stands at the point.</summary>
    void SetCenter(Vector3 center);
}
