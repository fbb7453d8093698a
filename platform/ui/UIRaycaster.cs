using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>What a pointer ray hit: the front-most graphic that takes rays.</summary>
public readonly record struct UIRaycastHit(Graphic Graphic, Canvas Canvas, float Distance, Vector3 WorldPosition, Vector2 CanvasPosition)
{
    public GameObject GameObject => Graphic.GameObject;
}

/// <summary>
/// Finds the graphic a ray points at across the active canvases, in the order they are drawn over each other: an overlay
/// canvas before any other, and among overlays the higher sorting order, then the nearer; among the rest the nearest
/// canvas, and between canvases in the same plane the higher sorting order, then the one drawn later; within a canvas the
/// graphic drawn last.
/// </summary>
public sealed class UIRaycaster
{
    // Canvases closer together than this share a plane, and sorting order decides between them.
    private const float SamePlaneTolerance = 1e-4f;

    private readonly UISystem _system;

    internal UIRaycaster(UISystem system) => _system = system;

    /// <summary>Raycasts against the UI as it is laid out now.</summary>
    public bool Raycast(in Ray ray, out UIRaycastHit hit) => RaycastLaidOut(ray, out hit);

    /// <summary>Raycasts against the canvases, each laid out first if something in it changed.</summary>
    internal bool RaycastLaidOut(in Ray ray, out UIRaycastHit hit)
    {
        hit = default;
        var found = false;
        var canvases = _system.CanvasList;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.TryGetCanvasPoint(ray, out var point, out var world, out var distance))
            {
                continue;
            }

            if (found && !IsInFront(canvas, distance, hit.Canvas, hit.Distance))
            {
                continue;
            }

            canvas.EnsureLaidOut();
            var index = canvas.HitTest(point);
            if (index < 0)
            {
                continue;
            }

            hit = new UIRaycastHit(canvas.Elements[index].Graphic, canvas, distance, world, point);
            found = true;
        }

        return found;
    }

    // Later canvases win full ties: they are drawn after the earlier ones.
    private static bool IsInFront(Canvas canvas, float distance, Canvas best, float bestDistance)
    {
        if (canvas.Overlay != best.Overlay)
        {
            return canvas.Overlay;
        }

        if (canvas.Overlay && canvas.SortingOrder != best.SortingOrder)
        {
            return canvas.SortingOrder > best.SortingOrder;
        }

        return IsInFront(distance, canvas.SortingOrder, bestDistance, best.SortingOrder);
    }

    private static bool IsInFront(float distance, int sortingOrder, float bestDistance, int bestSortingOrder)
    {
        var tolerance = SamePlaneTolerance * MathF.Max(1f, MathF.Min(distance, bestDistance));
        if (MathF.Abs(distance - bestDistance) > tolerance)
        {
            return distance < bestDistance;
        }

        return sortingOrder >= bestSortingOrder;
    }
}
