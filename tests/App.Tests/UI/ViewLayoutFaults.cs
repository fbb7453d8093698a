using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace App.Tests.UI;

/// <summary>
/// What a player would see wrong on a laid-out panel: two controls or pictures drawn over each other where neither
/// holds the other, a part reaching out of the panel, a line wider than its rect, a wrapped text taller than its rect.
/// Only what is shown counts (active, with something in it); the text is measured with the shipped fonts.
/// </summary>
internal static class ViewLayoutFaults
{
    // Less than this much is rounding, not a fault.
    private const float Slack = 0.5f;

    /// <param name="stacked">Names of parts drawn over each other on purpose (a pair of pictures laid as one).</param>
    public static IReadOnlyList<string> Of(GameObject panel, params string[] stacked)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var faults = new List<string>();
        var bounds = Rect(panel);
        var parts = Parts(panel);
        foreach (var part in parts)
        {
            var rect = Rect(part);
            if (rect.X < bounds.X - Slack || rect.Y < bounds.Y - Slack || rect.XMax > bounds.XMax + Slack || rect.YMax > bounds.YMax + Slack)
            {
                faults.Add($"'{part.Name}' {Show(rect)} leaves the panel {Show(bounds)}");
            }
        }

        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i], parts[j]);
                if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform) || (stacked.Contains(a.Name) && stacked.Contains(b.Name)))
                {
                    continue;
                }

                var (ra, rb) = (Rect(a), Rect(b));
                var width = MathF.Min(ra.XMax, rb.XMax) - MathF.Max(ra.X, rb.X);
                var height = MathF.Min(ra.YMax, rb.YMax) - MathF.Max(ra.Y, rb.Y);
                if (width > Slack && height > Slack)
                {
                    faults.Add($"'{a.Name}' {Show(ra)} and '{b.Name}' {Show(rb)} overlap");
                }
            }
        }

        foreach (var text in panel.GetComponentsInChildren<Text>())
        {
            if (string.IsNullOrEmpty(text.Content))
            {
                continue;
            }

            var rect = text.RectTransform.GetCanvasRect();
            if (text.WordWrap ? text.GetPreferredHeight(rect.Width) > rect.Height + Slack : text.PreferredWidth > rect.Width + Slack)
            {
                faults.Add($"'{text.Content}' ({text.Name}, {text.PreferredWidth:0} wide, {text.GetPreferredHeight(rect.Width):0} tall) does not fit {Show(rect)}");
            }
        }

        return faults;
    }

    // The panel's own controls and pictures; what a button holds is part of the button.
    private static List<GameObject> Parts(GameObject panel)
    {
        var parts = new List<GameObject>();
        foreach (var rect in panel.GetComponentsInChildren<RectTransform>())
        {
            var gameObject = rect.GameObject;
            // A picture stretched over its parent is that parent's background (a panel's fill).
            if (gameObject == panel || gameObject.Transform.Parent?.GameObject.GetComponentInParent<Button>() is not null
                || (rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One))
            {
                continue;
            }

            if (gameObject.GetComponent<Button>() is not null || gameObject.GetComponent<Image>() is { Color.A: > 0f })
            {
                parts.Add(gameObject);
            }
        }

        return parts;
    }

    private static CanvasRect Rect(GameObject gameObject) => gameObject.GetComponent<RectTransform>()!.GetCanvasRect();

    private static string Show(CanvasRect r) => $"[{r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0}]";
}
