using System.Numerics;
using Platform.Assets;
using Platform.Engine;
using Platform.UI;

namespace Tolvane.Kirunes.Dialogues;

/// <summary>
/// Keeps a canvas nested in another over one rect of that canvas: centred on it and, when asked, as large. The window
/// draws its text on such a canvas of its own over the text area, and turns its arrow on another over the icon, since
/// rects neither turn nor sort apart from their canvas.
/// </summary>
public sealed class KiruneCanvasRectFollower : Behaviour, IPrefabComponent<KiruneCanvasRectFollower>
{
    public RectTransform? TargetRect { get; set; }

    /// <summary>Make this canvas the size of the rect (the text's canvas); else it keeps its own (the arrow's).</summary>
    public bool MatchSize { get; set; }

    public static void DescribePrefabFields(PrefabFields<KiruneCanvasRectFollower> fields) => fields
        .Reference<RectTransform>("targetRect", static (c, v) => c.TargetRect = v)
        .Bool("matchSize", static (c, v) => c.MatchSize = v);

    /// <summary>Places the canvas now; it also does so after every late update, and its window's fitter after each fit.</summary>
    public void Place()
    {
        if (!TargetRect.IsAlive() || TargetRect.GetComponentInParent<Canvas>() is not { } outer || GetComponent<Canvas>() is not { } own || ReferenceEquals(outer, own))
        {
            return;
        }

        var rect = TargetRect.GetCanvasRect();
        if (MatchSize)
        {
            var size = new Vector2(rect.Width, rect.Height);
            if (own.Size != size)
            {
                own.Size = size;
            }
        }

        var position = outer.CanvasToWorld(new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)));
        if (Vector3.DistanceSquared(Transform.Position, position) > 1e-12f)
        {
            Transform.Position = position;
        }
    }

    protected override void LateUpdate() => Place();
}
