/*
 * Casts a ray from the view and puts a line and the pending explosion's marker at its end. Aim
 * does the work: it runs when a marker is set, on activation and in LateUpdate while active, so
 * CurrentHitPoint, line and marker move together. Initialize chooses the view; without one the
 * component's own transform serves. Deactivation hides line and marker itself, because LateUpdate
 * then stops calling Aim.
 */
using System.Numerics;
using App.Magics.Reticles;
using App.Systems;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.UltimateAbilities.Entities.PointExplosion;

/// <summary>
/// The explosion system's own reticle: a ray from its view along the view's forward to the first surface within reach
/// (or its end), drawn as a line while shown, with the pending explosion's marker at its end, lying on the surface.
/// </summary>
public sealed class UltimatePointExplosionReticle : BaseChangableByMagicReticle, IPrefabComponent<UltimatePointExplosionReticle>
{
    private LineRenderer? _lineRenderer;
    private int _targetLayerMask = LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Player, LayerNumber.PlayerEquipment);

    public LineRenderer? LineRenderer
    {
        get => _lineRenderer;
        set => _lineRenderer = value;
    }

    public static void DescribePrefabFields(PrefabFields<UltimatePointExplosionReticle> fields) => fields
        .Reference<LineRenderer>("lineRenderer", static (c, v) => c._lineRenderer = v);

    public override void Initialize(Transform? cameraTransform) => OwnTransform = cameraTransform ?? Transform;

    public override void SetTargetLayerMask(int targetLayerMask) => _targetLayerMask = targetLayerMask;

    /// <summary>The new marker replaces the shown one, which is hidden.</summary>
    public override void SetGameObjectReticle(GameObject? gameObjectReticle)
    {
        // Setting the same marker again must not switch it off, and one already destroyed is
        // skipped.
        if (GameObjectReticle is { } previous && previous != gameObjectReticle && previous.IsAlive())
        {
            previous.SetActive(false);
        }

        base.SetGameObjectReticle(gameObjectReticle);
        // Places the new marker at once and sets its visibility, even while the reticle is
        // inactive, when LateUpdate would not.
        Aim();
    }

    protected override void OnActivate() => Aim();

    protected override void OnDeActivate()
    {
        if (_lineRenderer is { } line)
        {
            line.Enabled = false;
        }

        if (GameObjectReticle.IsAlive())
        {
            GameObjectReticle.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        if (IsActivate)
        {
            Aim();
        }
    }

    private void Aim()
    {
        var view = OwnTransform ?? Transform;
        var from = view.Position;
        var forward = view.Forward;
        // Stays up when the ray hits nothing, so the marker lies level at full reach.
        var normal = Vector3.UnitY;
        if (Engine.GetPhysics().Raycast(from, forward, out var hit, LineDistance, _targetLayerMask, QueryTriggerInteraction.Ignore))
        {
            CurrentHitPoint = hit.Point;
            normal = hit.Normal;
        }
        else
        {
            CurrentHitPoint = from + (forward * LineDistance);
        }

        var shown = IsActivate && IsVisualize;
        if (_lineRenderer is { } line)
        {
            line.Enabled = shown;
            line.SetPosition(0, from);
            line.SetPosition(1, CurrentHitPoint);
        }

        // Without a live marker the hit point and line are still up to date by now.
        if (GameObjectReticle is not { } marker || !marker.IsAlive())
        {
            return;
        }

        marker.SetActive(shown);
        marker.Transform.Position = CurrentHitPoint;
        marker.Transform.Rotation = IsFollowMuzzleRotation
            ? view.Rotation
            : MathUtil.LookRotation(Perpendicular(normal), normal);
    }

    /// <summary>
    /// Gives the part of a helper axis that lies in the surface, as a unit vector. A normal near
    /// vertical takes Z, since crossing it with a parallel Y would give zero, which cannot be
    /// normalized: (0,1,0) yields (0,0,1), while a wall's (0,0,1) yields (0,1,0).
    /// </summary>
    private static Vector3 Perpendicular(Vector3 normal)
    {
        var side = MathF.Abs(normal.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(Vector3.Cross(normal, side), normal));
    }
}
