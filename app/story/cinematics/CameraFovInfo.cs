using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.Scenes.Cinema;

/// <summary>One shot of a cinematic: a virtual camera that never renders, only lends its pose, with its field of view and its framing.</summary>
public sealed class CameraFovInfo : Behaviour, IPrefabComponent<CameraFovInfo>
{
    public const float DefaultClip = 36f;

    private Camera? _targetCamera;
    private float _fov = 60f;
    private float _clip = DefaultClip;

    public Camera? TargetCamera => _targetCamera;

    /// <summary>Degrees.</summary>
    public float Fov => _fov;

    /// <summary>The framing value the cinema box's scale curve reads.</summary>
    public float Clip => _clip;

    public static void DescribePrefabFields(PrefabFields<CameraFovInfo> fields) => fields
        .Reference<Camera>("targetCamera", static (c, v) => c._targetCamera = v)
        .Float("fov", static (c, v) => c._fov = v)
        .Float("clip", static (c, v) => c._clip = v);

    /// <summary>An authoring aid: takes a camera and its field of view.</summary>
    public void Initialize(Camera collectCamera, float initFov)
    {
        _targetCamera = collectCamera ?? throw new ArgumentNullException(nameof(collectCamera));
        _fov = initFov;
    }

    /// <summary>Sets the framing; for scenes built in code.</summary>
    public void SetClip(float clip) => _clip = clip;
}
