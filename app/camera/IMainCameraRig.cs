using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;

namespace App.Players.Cameras;

/// <summary>The player's camera rig: the view, its audio listener and the objects that follow the head and hands.</summary>
public interface IMainCameraRig
{
    Camera Camera { get; }

    /// <summary>The rig's audio-middleware listener; inactive until <see cref="InitializeAudioListener"/>.</summary>
    AudioListener CriAtomListener { get; }

    /// <summary>True while the followers follow.</summary>
    bool IsTracking { get; }

    /// <summary>Where the modal layers stand when they show in front of the player; it follows the player's view.</summary>
    GameObject ModalTargetObject { get; }

    /// <summary>Puts the rig's container and camera back at their local origin and recentres the view.</summary>
    void ResetCameraTransformToInitial();

    void InitializeAudioListener();

    void StopTracking();

    void ResumeTracking();

    /// <summary>Records the player's height in metres and posture, and places the camera for them.</summary>
    void SetHeight(float userHeight, bool isSitting);
}

/// <summary>The desktop's rig: a camera at eye height under a container, with the listener on the camera.</summary>
public sealed class PCMainCameraRig : Behaviour, IMainCameraRig
{
    public const float EyeHeight = 1.6f;

    /// <summary>How far in front of the eye the modal target stands, in metres.</summary>
    public const float ModalDistance = 1.5f;

    private Camera? _camera;
    private AudioListener? _listener;
    private GameObject? _modalTarget;

    public Camera Camera => _camera ?? throw new InvalidOperationException($"{nameof(PCMainCameraRig)} on '{GameObject.Name}' has no camera yet.");

    public AudioListener CriAtomListener => _listener ?? throw new InvalidOperationException($"{nameof(PCMainCameraRig)} on '{GameObject.Name}' has no listener yet.");

    public bool IsTracking { get; private set; } = true;

    /// <summary>A child of the camera: the desktop's view only turns while no menu is open, so menus stand square in front of it.</summary>
    public GameObject ModalTargetObject => _modalTarget ?? throw new InvalidOperationException($"{nameof(PCMainCameraRig)} on '{GameObject.Name}' has no modal target yet.");

    public float UserHeight { get; private set; }

    public bool IsSitting { get; private set; }

    /// <summary>Makes the rig on <paramref name="root"/>: a camera child tagged as the main camera, with a listener left off.</summary>
    public static PCMainCameraRig Create(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rig = root.AddComponent<PCMainCameraRig>();
        var eye = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        eye.Transform.LocalPosition = new System.Numerics.Vector3(0f, EyeHeight, 0f);
        rig._camera = eye.AddComponent<Camera>();
        rig._camera.BackgroundColor = Color.Black;
        rig._listener = eye.AddComponent<AudioListener>();
        rig._listener.Enabled = false;
        rig._modalTarget = new GameObject("ModalTarget", eye.Transform);
        rig._modalTarget.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -ModalDistance);
        return rig;
    }

    public void ResetCameraTransformToInitial()
    {
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Camera.Transform.LocalPosition = new System.Numerics.Vector3(0f, EyeHeight, 0f);
        Camera.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    public void InitializeAudioListener() => CriAtomListener.Enabled = true;

    public void StopTracking() => IsTracking = false;

    public void ResumeTracking() => IsTracking = true;

    // The desktop has no tracked head: the camera keeps its eye height.
    public void SetHeight(float userHeight, bool isSitting)
    {
        UserHeight = userHeight;
        IsSitting = isSitting;
    }
}
