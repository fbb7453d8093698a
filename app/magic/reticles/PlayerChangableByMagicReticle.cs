/*
 * Stands a magic's own object where the muzzle's aim ray lands and draws the line leading there.
 * Initialize has to run first, since without OwnTransform a frame does nothing; the magic hands
 * its object over through SetGameObjectReticle. Activation starts a loop that calls RenderFrame
 * once a frame: it casts the ray, stores CurrentHitPoint and _isHit, and RenderReticleObject then
 * places and turns the object from those two. Deactivation ends the loop and hides object and
 * line, while the last hit point stays readable.
 */
using System.Numerics;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Magics.Reticles;

/// <summary>
/// Shows the object its magic gives for the level reached (the predicted explosion, the wall to be placed) where the
/// aim ray lands, with the aim line. Drawn without an object, it shows only the line.
/// </summary>
public sealed class PlayerChangableByMagicReticle : BaseChangableByMagicReticle, IPrefabComponent<PlayerChangableByMagicReticle>
{
    private Transform? _cameraTransform;
    private Transform? _reticleObjectTransform;
    private Transform? _cameraParentTransform;
    /// <summary>
    /// The mask the ray uses now: SetTargetLayerMask replaces it, and the next activation puts
    /// TargetLayerMask back.
    /// </summary>
    private int _currentTargetLayerMask;
    private bool _isHit;
    private PlayerReticleRenderLoop _renderLoop = new();

    public LineRenderer? LineRenderer { get; set; }

    public float LineWidth { get; set; } = 0.01f;

    public int TargetLayerMask { get; set; }

    /// <summary>Kept with the others' for the same authoring; this reticle never scales its object.</summary>
    public float ImageScale { get; set; } = 0.2f;

    /// <summary>Share of the head-to-hit vector the object stands in front of the hit point (0 to 1).</summary>
    public float PositionOffset { get; set; } = 0.1f;

    public static void DescribePrefabFields(PrefabFields<PlayerChangableByMagicReticle> fields) => fields
        .Reference<LineRenderer>("lineRenderer", static (c, v) => c.LineRenderer = v)
        .Float("lineWidth", static (c, v) => c.LineWidth = v)
        .Int("targetLayerMask", static (c, v) => c.TargetLayerMask = v)
        .Float("imageScale", static (c, v) => c.ImageScale = v)
        .Float("positionOffset", static (c, v) => c.PositionOffset = v);

    public override void Initialize(Transform? cameraTransform)
    {
        OwnTransform = Transform;
        if (cameraTransform is not null)
        {
            _cameraTransform = cameraTransform;
            _cameraParentTransform = cameraTransform.Parent;
        }

        PlayerReticleImages.SetUpLine(LineRenderer, LineWidth);

        _currentTargetLayerMask = TargetLayerMask;
        LineDistance = DefaultLineDistance;
    }

    public override void SetTargetLayerMask(int targetLayerMask) => _currentTargetLayerMask = targetLayerMask;

    public override void SetGameObjectReticle(GameObject? gameObjectReticle)
    {
        // The old object is hidden while GameObjectReticle still refers to it; the new one is not
        // touched until the next frame is rendered.
        PlayerReticleImages.SetShown(GameObjectReticle, false);
        base.SetGameObjectReticle(gameObjectReticle);
        _reticleObjectTransform = gameObjectReticle?.Transform;
    }

    /// <summary>Shows or hides the object; nothing without one.</summary>
    public void SetReticleActive(bool isActive) => PlayerReticleImages.SetShown(GameObjectReticle, isActive);

    protected override void OnActivate()
    {
        SetIsRender(true);
        _currentTargetLayerMask = TargetLayerMask;
        _renderLoop.Restart(this, RenderFrame);
    }

    protected override void OnDeActivate()
    {
        // Stopped before the hiding, so that no later frame shows the object or the line again.
        _renderLoop.Stop();
        SetReticleActive(false);
        PlayerReticleImages.HideLine(LineRenderer);
    }

    /// <summary>
    /// The clone gets a loop of its own, so that stopping one reticle does not cancel the other's
    /// frames.
    /// </summary>
    protected override void OnCloned(Component original) => _renderLoop = new PlayerReticleRenderLoop();

    protected override void OnDestroy() => _renderLoop.Dispose();

    private void RenderFrame()
    {
        if (OwnTransform is not { } own)
        {
            return;
        }

        CurrentHitPoint = PlayerReticleImages.CastLine(Engine, own, LineDistance, _currentTargetLayerMask, LineRenderer, IsRender, IsVisualize, out _isHit);
        // With IsRender off the hit point is still refreshed; only the drawing is skipped.
        if (IsRender)
        {
            RenderReticleObject();
        }
    }

    private void RenderReticleObject()
    {
        if (_reticleObjectTransform is not { } target || !target.IsAlive() || OwnTransform is not { } own)
        {
            return;
        }

        if (!IsVisualize)
        {
            SetReticleActive(false);
            return;
        }

        SetReticleActive(true);
        // Without a camera the muzzle stands in for the head, both for the pull-back and for the
        // facing.
        var cameraPosition = _cameraTransform?.Position ?? own.Position;
        // For a hit 10 m from the head, an offset of 0.1 puts the object 9 m from the head, 1 m
        // before the hit; on a miss it stands at the line's far end with no pull-back.
        target.Position = _isHit ? PlayerReticleImages.PulledBack(CurrentHitPoint, cameraPosition, PositionOffset) : own.Position + (own.Forward * LineDistance);
        if (IsFollowMuzzleRotation)
        {
            target.Rotation = own.Rotation;
            return;
        }

        PlayerReticleImages.Face(target, cameraPosition, _cameraParentTransform?.Up ?? Vector3.UnitY);
    }
}
