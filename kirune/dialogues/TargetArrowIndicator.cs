using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace Tolvane.Kirunes.Dialogues;

/// <summary>
/// The arrow that points from the window toward a speaker: once a frame, after the late updates have moved the camera,
/// it turns about its own z axis toward where the speaker falls on the screen (from behind the camera, the other way).
/// The screen's centre is read each frame, so a resized window keeps it right.
/// </summary>
public sealed class TargetArrowIndicator : Behaviour, IPrefabComponent<TargetArrowIndicator>
{
    private Transform? _targetTransform;

    /// <summary>The arrow's graphic, shown only while there is a speaker.</summary>
    public GameObject? ArrowImage { get; set; }

    /// <summary>The angle set last, in degrees from the screen's right, counter-clockwise.</summary>
    public float CurrentAngle { get; private set; }

    public Transform? Target => _targetTransform;

    public static void DescribePrefabFields(PrefabFields<TargetArrowIndicator> fields) => fields
        .Reference<GameObject>("arrowImage", static (c, v) => c.ArrowImage = v);

    /// <summary>Points at <paramref name="target"/> from now on; none hides the arrow.</summary>
    public void SetTarget(Transform? target)
    {
        _targetTransform = target;
        ArrowImage?.SetActive(target is not null);
    }

    /// <summary>Turns the arrow toward the target now; the loop does so every frame.</summary>
    public void Turn()
    {
        if (!_targetTransform.IsAlive() || Engine.Rendering.MainCamera is not { } camera)
        {
            return;
        }

        var window = Engine.Backend.Window;
        var screenCentre = new System.Numerics.Vector3(window.Width * 0.5f, window.Height * 0.5f, 0f);
        var offset = camera.WorldToScreenPoint(_targetTransform.Position) - screenCentre;
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y))
        {
            return;
        }

        if (offset.Z < 0f)
        {
            offset.X = -offset.X;
            offset.Y = -offset.Y;
        }

        // Window pixels run down; the arrow turns in its canvas, whose y runs up.
        CurrentAngle = MathF.Atan2(-offset.Y, offset.X) * MathUtil.Rad2Deg;
        Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, CurrentAngle * MathUtil.Deg2Rad);
    }

    protected override void Awake() => TurnLoop().Forget();

    private async ValueTask TurnLoop()
    {
        var token = DestroyCancellationToken;
        while (!await Frame.Next(FramePhase.PreLateUpdate, token).SuppressCancellationThrow())
        {
            Turn();
        }
    }
}
