/*
 * Casts the muzzle's aim ray once a frame and draws the result as a line and two images that face
 * the head. Initialize caches the transforms and the base scale the frames work from, so it has to
 * run before Activate. The loop started by OnActivate calls RenderFrame, where CastLine updates
 * the line, CurrentHitPoint and _isHit, and RenderReticleImage then reads them to place the
 * images. Initialised without a camera, the reticle still casts and draws its line, but places no
 * images. Deactivation stops the loop before it hides line and images.
 */
using System.Numerics;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Magics.Reticles;

/// <summary>
/// The player's aim line: a line from the muzzle to where it points, an image on the aim point while the ray hits and
/// a follow image that trails it. The line is shown only while the reticle is active and drawn.
/// </summary>
public sealed class PlayerLineMagicReticle : BaseLineMagicReticle, IPrefabComponent<PlayerLineMagicReticle>
{
    private Transform? _cameraTransform;
    private Transform? _centerReticleTransform;
    private Transform? _followReticleTransform;
    private Transform? _cameraParentTransform;
    private int _currentTargetLayerMask;
    private bool _isHit;
    private Vector3 _reticleBaseScale;
    private PlayerReticleRenderLoop _renderLoop = new();

    public LineRenderer? LineRenderer { get; set; }

    public GameObject? CenterReticle { get; set; }

    public GameObject? FollowReticle { get; set; }

    public float LineWidth { get; set; } = 0.01f;

    public int TargetLayerMask { get; set; }

    public float ImageScale { get; set; } = 0.2f;

    /// <summary>Share of the head-to-hit vector the images stand in front of the hit point (0 to 1).</summary>
    public float PositionOffset { get; set; } = 0.1f;

    /// <summary>
    /// Share of its distance to the centre image that the follow image keeps from one frame to the
    /// next, clamped to 0 to 1: 0 puts it there at once, 1 leaves it where it is. Being applied per
    /// frame, the glide is quicker at higher frame rates.
    /// </summary>
    public float LateFollowLag { get; set; } = 0.5f;

    /// <summary>Desktop: the follow image sits on the centre image and both are drawn at half size.</summary>
    public bool IsPcInputMode { get; set; }

    public bool IsHit => _isHit;

    public static void DescribePrefabFields(PrefabFields<PlayerLineMagicReticle> fields) => fields
        .Reference<LineRenderer>("lineRenderer", static (c, v) => c.LineRenderer = v)
        .Reference<GameObject>("centerReticle", static (c, v) => c.CenterReticle = v)
        .Reference<GameObject>("followReticle", static (c, v) => c.FollowReticle = v)
        .Float("lineWidth", static (c, v) => c.LineWidth = v)
        .Int("targetLayerMask", static (c, v) => c.TargetLayerMask = v)
        .Float("imageScale", static (c, v) => c.ImageScale = v)
        .Float("positionOffset", static (c, v) => c.PositionOffset = v)
        .Float("lateFollowLag", static (c, v) => c.LateFollowLag = v)
        .Bool("isPcInputMode", static (c, v) => c.IsPcInputMode = v);

    public override void Initialize(Transform? cameraTransform)
    {
        OwnTransform = Transform;
        if (cameraTransform is not null)
        {
            _cameraTransform = cameraTransform;
            _cameraParentTransform = cameraTransform.Parent;
        }

        _centerReticleTransform = CenterReticle?.Transform;
        _followReticleTransform = FollowReticle?.Transform;
        // Read once here: a later change of ImageScale has no effect until Initialize runs again.
        _reticleBaseScale = new Vector3(ImageScale);
        PlayerReticleImages.SetUpLine(LineRenderer, LineWidth);

        _currentTargetLayerMask = TargetLayerMask;
        LineDistance = DefaultLineDistance;
    }

    /// <summary>
    /// Lasts until the next activation, which restores TargetLayerMask; LineDistance, by contrast,
    /// is kept across activations.
    /// </summary>
    public override void SetTargetLayerMask(int targetLayerMask) => _currentTargetLayerMask = targetLayerMask;

    protected override void OnActivate()
    {
        SetIsRender(true);
        _currentTargetLayerMask = TargetLayerMask;
        // The first frame comes with the next update, so CurrentHitPoint and IsHit hold their
        // earlier values until then.
        _renderLoop.Restart(this, RenderFrame);
    }

    protected override void OnDeActivate()
    {
        _renderLoop.Stop();
        PlayerReticleImages.SetShown(CenterReticle, false);
        PlayerReticleImages.SetShown(FollowReticle, false);

        // An inactive reticle shows no line left where it last pointed.
        PlayerReticleImages.HideLine(LineRenderer);
    }

    /// <summary>
    /// A separate loop for the clone keeps its activation from cancelling the frames of the reticle
    /// it was cloned from.
    /// </summary>
    protected override void OnCloned(Component original) => _renderLoop = new PlayerReticleRenderLoop();

    protected override void OnDestroy() => _renderLoop.Dispose();

    private void RenderFrame()
    {
        if (OwnTransform is not { } own)
        {
            return;
        }

        // Has to come before the images, which are placed from the hit point and _isHit set here.
        CurrentHitPoint = PlayerReticleImages.CastLine(Engine, own, LineDistance, _currentTargetLayerMask, LineRenderer, IsRender, IsVisualize, out _isHit);
        if (IsRender)
        {
            RenderReticleImage();
        }
    }

    private void RenderReticleImage()
    {
        if (!IsVisualize)
        {
            PlayerReticleImages.SetShown(CenterReticle, false);
            PlayerReticleImages.SetShown(FollowReticle, false);
            return;
        }

        // If any of the four is missing, both images stay as they are, shown or hidden.
        if (OwnTransform is not { } own || _cameraTransform is not { } camera || _centerReticleTransform is not { } center || _followReticleTransform is not { } follow)
        {
            return;
        }

        PlayerReticleImages.SetShown(FollowReticle, true);
        PlayerReticleImages.SetShown(CenterReticle, _isHit);
        var cameraPosition = camera.Position;
        Vector3 p;
        Vector3 q;
        if (_isHit)
        {
            p = PlayerReticleImages.PulledBack(CurrentHitPoint, cameraPosition, PositionOffset);
            // With a lag of 0.5, an aim point that goes from 4 m to 18 m from the head along one
            // line of sight leaves the follow image at 11 m, then 14.5 m. Going from 18 m to 4 m
            // it would be at 11 m, beyond the centre image, so the check below puts it at 4 m at
            // once.
            q = IsPcInputMode ? p : p + ((follow.Position - p) * Math.Clamp(LateFollowLag, 0f, 1f));

            // The follow image never stands beyond the centre image.
            if (Vector3.DistanceSquared(q, cameraPosition) > Vector3.DistanceSquared(p, cameraPosition))
            {
                q = p;
            }
        }
        else
        {
            // With nothing hit, the follow image goes straight to the line's far end, without lag.
            p = own.Position + (own.Forward * LineDistance);
            q = p;
        }

        var up = _cameraParentTransform?.Up ?? Vector3.UnitY;
        // At 10 m from the head an ImageScale of 0.2 gives a scale of 2, or 1 in desktop mode.
        var factor = IsPcInputMode ? 0.5f : 1f;
        PlayerReticleImages.Place(center, p, cameraPosition, _reticleBaseScale, up, factor);
        PlayerReticleImages.Place(follow, q, cameraPosition, _reticleBaseScale, up, factor);
    }
}
