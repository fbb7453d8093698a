using System.Numerics;

namespace IconGen;

/// <summary>The Endless Dungeon standby's pictures: the menu's three shops, lit or greyed out, and the partners' portraits.</summary>
internal static class StandbyGlyphs
{
    /// <summary>A hammer striking up over a rising arrow: the equipment enhancement.</summary>
    public static void Enhance(Raster r, Rgba metal, Rgba accent)
    {
        var s = r.Size;
        r.Polygon(Shapes.Scale([new(0.22f, 0.62f), new(0.34f, 0.5f), new(0.46f, 0.62f), new(0.38f, 0.62f), new(0.38f, 0.84f), new(0.3f, 0.84f), new(0.3f, 0.62f)], s), accent);
        r.Line(new Vector2(0.46f, 0.8f) * s, new Vector2(0.74f, 0.34f) * s, s * 0.07f, Rgba.Hex("#8A5A30"));
        r.Polygon(Shapes.Scale([new(0.56f, 0.22f), new(0.82f, 0.38f), new(0.9f, 0.26f), new(0.64f, 0.1f)], s), metal);
        r.Polygon(Shapes.Scale([new(0.6f, 0.19f), new(0.84f, 0.34f), new(0.86f, 0.3f), new(0.62f, 0.15f)], s), metal.Scale(1.35f));
        r.Circle(new Vector2(0.3f, 0.3f) * s, s * 0.04f, accent.WithAlpha(0.9f));
        r.Circle(new Vector2(0.18f, 0.42f) * s, s * 0.025f, accent.WithAlpha(0.7f));
    }

    /// <summary>A satchel with a potion peeking out: the item request.</summary>
    public static void Items(Raster r, Rgba leather, Rgba potion)
    {
        var s = r.Size;
        r.Circle(new Vector2(0.6f, 0.34f) * s, s * 0.13f, potion);
        r.RoundedRect(s * 0.55f, s * 0.12f, s * 0.1f, s * 0.14f, s * 0.02f, potion.Scale(0.8f));
        r.RoundedRect(s * 0.18f, s * 0.4f, s * 0.64f, s * 0.46f, s * 0.1f, leather);
        r.RoundedRect(s * 0.18f, s * 0.4f, s * 0.64f, s * 0.16f, s * 0.06f, leather.Scale(1.3f));
        r.RoundedRect(s * 0.44f, s * 0.5f, s * 0.12f, s * 0.12f, s * 0.03f, Glyphs.Gold);
        r.Line(new Vector2(0.26f, 0.42f) * s, new Vector2(0.34f, 0.16f) * s, s * 0.04f, leather.Scale(0.8f));
        r.Line(new Vector2(0.74f, 0.42f) * s, new Vector2(0.78f, 0.22f) * s, s * 0.04f, leather.Scale(0.8f));
    }

    /// <summary>Two figures side by side, the nearer one brighter: a partner for the next battle.</summary>
    public static void Partner(Raster r, Rgba near, Rgba far)
    {
        var s = r.Size;
        Figure(r, new Vector2(0.64f, 0.06f), 0.8f, far);
        Figure(r, new Vector2(0.4f, 0.12f), 0.9f, near);
    }

    /// <summary>
    /// A partner's portrait: head and shoulders in the partner's colours, with the headwear that tells them apart
    /// (0 a pointed witch's hat, 1 a wide brim, 2 a hood, 3 a tall sage's hat).
    /// </summary>
    public static void Portrait(Raster r, Rgba cloth, Rgba skin, Rgba hair, int headwear)
    {
        var s = r.Size;
        r.Fill(p =>
        {
            var d = (p / s) - new Vector2(0.5f, 1.02f);
            return (d.X * d.X / 0.12f) + (d.Y * d.Y / 0.17f) <= 1f;
        }, q => Rgba.Lerp(cloth.Scale(1.2f), cloth.Scale(0.7f), q.Y / s));
        if (headwear == 2)
        {
            r.Circle(new Vector2(0.5f, 0.47f) * s, s * 0.24f, cloth.Scale(0.85f));
        }

        r.Circle(new Vector2(0.5f, 0.5f) * s, s * 0.17f, skin);
        r.Circle(new Vector2(0.44f, 0.5f) * s, s * 0.022f, Glyphs.Ink);
        r.Circle(new Vector2(0.56f, 0.5f) * s, s * 0.022f, Glyphs.Ink);
        switch (headwear)
        {
            case 0:
                r.Polygon(Shapes.Scale([new(0.5f, 0.06f), new(0.7f, 0.38f), new(0.3f, 0.38f)], s), cloth);
                r.RoundedRect(s * 0.2f, s * 0.35f, s * 0.6f, s * 0.06f, s * 0.03f, cloth.Scale(0.8f));
                r.Polyline([new Vector2(0.34f, 0.4f) * s, new Vector2(0.28f, 0.62f) * s], s * 0.06f, hair);
                r.Polyline([new Vector2(0.66f, 0.4f) * s, new Vector2(0.72f, 0.62f) * s], s * 0.06f, hair);
                break;
            case 1:
                r.RoundedRect(s * 0.14f, s * 0.33f, s * 0.72f, s * 0.07f, s * 0.035f, cloth.Scale(0.7f));
                r.RoundedRect(s * 0.33f, s * 0.2f, s * 0.34f, s * 0.15f, s * 0.05f, cloth.Scale(0.8f));
                r.RoundedRect(s * 0.33f, s * 0.3f, s * 0.34f, s * 0.04f, s * 0.01f, Glyphs.Gold);
                break;
            case 2:
                r.Fill(p =>
                {
                    var d = (p / s) - new Vector2(0.5f, 0.47f);
                    return d.Length() <= 0.24f && d.Y < -0.07f;
                }, cloth.Scale(1.1f));
                break;
            default:
                r.Polygon(Shapes.Scale([new(0.36f, 0.36f), new(0.64f, 0.36f), new(0.58f, 0.06f), new(0.42f, 0.06f)], s), cloth);
                r.RoundedRect(s * 0.34f, s * 0.32f, s * 0.32f, s * 0.05f, s * 0.02f, Glyphs.Gold);
                r.Polygon(Shapes.Scale([new(0.38f, 0.6f), new(0.62f, 0.6f), new(0.5f, 0.8f)], s), hair);
                break;
        }
    }

    // A head and shoulders whose top is at y (unit), scaled.
    private static void Figure(Raster r, Vector2 at, float scale, Rgba color)
    {
        var s = r.Size;
        r.Circle((at + (new Vector2(0f, 0.26f) * scale)) * s, s * 0.13f * scale, color);
        r.Fill(p =>
        {
            var d = (p / s) - (at + (new Vector2(0f, 0.78f) * scale));
            return (d.X * d.X / (0.06f * scale * scale)) + (d.Y * d.Y / (0.1f * scale * scale)) <= 1f;
        }, color);
    }
}
