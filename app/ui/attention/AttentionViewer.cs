using System.Numerics;
using App.Players.Cameras;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.UI.Attentions;

/// <summary>
/// The marker over something the player can use in the world: a plain comment icon, or the press-A icon while it is
/// highlighted (the player close enough to use it). Its billboard turns about the vertical axis to face the camera.
/// </summary>
public sealed class AttentionViewer : Behaviour
{
    private IMainCameraRig? _mainCameraRig;
    private ReactiveProperty<bool> _isHighlighting = new(false);
    private IDisposable? _subscription;

    /// <summary>The part that turns to face the camera; none keeps the marker as it stands.</summary>
    public Transform? BillbordTransform { get; set; }

    /// <summary>The marker as a whole, switched by <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public GameObject? MarkerObject { get; set; }

    public MeshRenderer? CommentMesh { get; set; }

    public MeshRenderer? PressAMesh { get; set; }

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
        if (BillbordTransform is not null)
        {
            FaceCamera(DestroyCancellationToken).Forget();
        }
    }

    protected override void OnCloned(Component original)
    {
        _isHighlighting = new ReactiveProperty<bool>(false);
        _subscription = null;
    }

    protected override void OnDestroy()
    {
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
