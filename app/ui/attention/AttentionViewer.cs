using System.Numerics;
using App.Players.Cameras;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;
using Platform.XR;
using R3;

namespace App.UI.Attentions;

/// <summary>
/// The marker over something the player can use in the world: a plain comment icon, or the press-A key cap while it is
/// highlighted (the player close enough to use it), naming what the desktop binds to A on the device used last. Its
/// billboard turns about the vertical axis to face the camera.
/// </summary>
public sealed class AttentionViewer : Behaviour
{
    private IMainCameraRig? _mainCameraRig;
    private ReactiveProperty<bool> _isHighlighting = new(false);
    private IDisposable? _subscription;
    private DesktopHeadset? _headset;

    /// <summary>The part that turns to face the camera; none keeps the marker as it stands.</summary>
    public Transform? BillbordTransform { get; set; }

    /// <summary>The marker as a whole, switched by <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public GameObject? MarkerObject { get; set; }

    public MeshRenderer? CommentMesh { get; set; }

    public MeshRenderer? PressAMesh { get; set; }

    /// <summary>The label on the press-A key cap, shown with it.</summary>
    public TextMesh? PressAKey { get; set; }

    public bool IsHighlighting => _isHighlighting.Value;

    [Inject]
    public void Contract(IMainCameraRig cameraRig) => _mainCameraRig = cameraRig;

    public void Show() => MarkerObject?.SetActive(true);

    public void Hide() => MarkerObject?.SetActive(false);

    public void Highlight() => _isHighlighting.Value = true;

    public void UnHighlight() => _isHighlighting.Value = false;

    public void ChangeIconTo(Material? commonMaterial, Material? pressAMaterial)
    {
        if (CommentMesh is { } comment)
        {
            comment.SharedMaterial = commonMaterial;
        }

        if (PressAMesh is { } pressA)
        {
            pressA.SharedMaterial = pressAMaterial;
        }
    }

    protected override void Awake()
    {
        _subscription = _isHighlighting.Subscribe(this, static (highlighted, viewer) => viewer.ShowIcon(highlighted));
        if (PressAKey is not null)
        {
            _headset = Engine.GetDesktopHeadset();
            _headset.LastUsedDeviceChanged += NameKey;
            NameKey(_headset.LastUsedDevice);
        }

        if (BillbordTransform is not null)
        {
            FaceCamera(DestroyCancellationToken).Forget();
        }
    }

    protected override void OnCloned(Component original)
    {
        _isHighlighting = new ReactiveProperty<bool>(false);
        _subscription = null;
        _headset = null;
    }

    protected override void OnDestroy()
    {
        if (_headset is { } headset)
        {
            headset.LastUsedDeviceChanged -= NameKey;
        }

        _subscription?.Dispose();
        _isHighlighting.Dispose();
    }

    private void ShowIcon(bool highlighted)
    {
        if (CommentMesh is { IsDestroyed: false } comment)
        {
            comment.Enabled = !highlighted;
        }

        if (PressAMesh is { IsDestroyed: false } pressA)
        {
            pressA.Enabled = highlighted;
        }

        if (PressAKey is { IsDestroyed: false } key)
        {
            key.Enabled = highlighted;
        }
    }

    // The pad's A on a gamepad, Enter (or whatever the binds give) on the keyboard.
    private void NameKey(HeadsetDevice device)
    {
        if (_headset is { } headset && PressAKey is { IsDestroyed: false } key)
        {
            key.Text = new HeadsetBindNames(headset.Binds).NameOf(nameof(RawButton.A), device) ?? nameof(RawButton.A);
        }
    }

    // After the frame's updates, so it follows where the head is this frame; only the heading turns, never the tilt.
    private async ValueTask FaceCamera(CancellationToken ct)
    {
        while (!await Frame.Next(FramePhase.PreLateUpdate, ct).SuppressCancellationThrow())
        {
            if (BillbordTransform is not { IsDestroyed: false } billboard || _mainCameraRig is null)
            {
                continue;
            }

            var camera = _mainCameraRig.Camera.Transform.Position;
            var own = billboard.Position;
            var target = new Vector3(camera.X, own.Y, camera.Z);
            if (Vector3.DistanceSquared(target, own) > 1e-12f)
            {
                billboard.LookAt(target);
            }
        }
    }
}
