/*
 * Draws each icon from simple shapes on a Raster the caller supplies. Positions and widths are
 * fractions of the raster's size, with y growing downwards, so a picture keeps its proportions at
 * any size. Within a method the order of calls matters: later shapes cover earlier ones, which is
 * how rims, holes and highlights are made. The methods keep no state between calls; they share
 * only the three colours here and HeaterShape, which gives the shield outline in unit coordinates.
 */
using System.Numerics;

namespace IconGen;

/// <summary>The pictures: a framed backdrop and one glyph per piece of equipment, status effect and display mark.</summary>
internal static class Glyphs
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Gold = Rgba.Hex("#F2C350");
    public static readonly Rgba Ink = Rgba.Hex("#1B1F2A");

    /// <summary>A rounded square with a top-to-bottom gradient and a lighter rim.</summary>
    public static void Tile(Raster r, Rgba top, Rgba bottom)
    {
        var s = r.Size;
        var rim = s * 0.06f;
        // The whole square is painted in the rim colour first; the inset square below then covers
        // all but a border of 6% of the size.
        r.RoundedRect(0.5f, 0.5f, s - 1f, s - 1f, s * 0.2f, Rgba.Lerp(top, White, 0.35f));
        r.RoundedRect(rim, rim, s - (2 * rim), s - (2 * rim), s * 0.16f, p => Rgba.Lerp(top, bottom, p.Y / s));
    }

    /// <summary>A disc with a gradient and a rim: the status-effect badge.</summary>
    public static void Badge(Raster r, Rgba top, Rgba bottom)
    {
        var s = r.Size;
        var c = new Vector2(s / 2f);
        r.Circle(c, s * 0.48f, Rgba.Lerp(top, White, 0.4f));
        // The inner disc stops at 0.42 of the size against 0.48 for the outer one, which leaves a
        // rim 0.06 wide.
        r.Fill(p => Vector2.Distance(p, c) <= s * 0.42f, p => Rgba.Lerp(top, bottom, p.Y / s));
    }

    /// <summary>The art behind a status-screen picture: a dark field with a soft glow of the piece's colour.</summary>
    public static void Backdrop(Raster r, Rgba glow)
    {
        var s = r.Size;
        var c = new Vector2(s / 2f, s * 0.45f);
        r.Fill(_ => true, p =>
        {
            // The glow is centred a little above the middle and fades out at 0.7 of the size. The
            // bottom corners lie about 0.74 away, so the clamp holds them at plain Ink; the top
            // corners, at about 0.67, keep a trace of glow.
            var t = Math.Clamp(Vector2.Distance(p, c) / (s * 0.7f), 0f, 1f);
            return Rgba.Lerp(Rgba.Lerp(glow, Ink, 0.45f), Ink, t);
        });
    }

    /// <summary>
    /// Draws cape, centre fold, collar and clasp, then the emblem: 1 is a band near the hem, 2 a
    /// star, 3 the two rings. Any other number leaves the cloak plain.
    /// </summary>
    public static void Cloak(Raster r, Rgba cloth, int emblem)
    {
        var s = r.Size;
        var cape = Shapes.Scale([new(0.36f, 0.22f), new(0.64f, 0.22f), new(0.84f, 0.84f), new(0.66f, 0.78f), new(0.5f, 0.86f), new(0.34f, 0.78f), new(0.16f, 0.84f)], s);
        // Shades sideways from the centre line: the factor is 0 at x = 0.5 and about 0.75 at the
        // cape's outer corners (0.34 × 2.2), so the darkest tone is approached but not reached.
        r.Polygon(cape, p => Rgba.Lerp(cloth.Scale(1.25f), cloth.Scale(0.6f), Math.Abs((p.X / s) - 0.5f) * 2.2f));
        var fold = Shapes.Scale([new(0.5f, 0.3f), new(0.53f, 0.8f), new(0.5f, 0.86f), new(0.47f, 0.8f)], s);
        r.Polygon(fold, cloth.Scale(0.55f));
        r.Polygon(Shapes.Scale([new(0.3f, 0.2f), new(0.7f, 0.2f), new(0.64f, 0.3f), new(0.36f, 0.3f)], s), cloth.Scale(0.8f));
        r.Circle(new Vector2(0.5f, 0.25f) * s, s * 0.065f, Gold);
        r.Circle(new Vector2(0.5f, 0.25f) * s, s * 0.03f, Gold.Scale(0.6f));
        switch (emblem)
        {
            case 1:
                // The band widens downwards with the cape. Its right end goes from 0.74 to 0.77
                // while the cape's edge there is at about 0.78 to 0.80, so it stays on the cloth.
                r.Polygon(Shapes.Scale([new(0.26f, 0.66f), new(0.74f, 0.66f), new(0.77f, 0.72f), new(0.23f, 0.72f)], s), Gold.WithAlpha(0.9f));
                break;
            case 2:
                r.Polygon(Shapes.Star(new Vector2(0.5f, 0.56f) * s, s * 0.12f, s * 0.05f, 5), White.WithAlpha(0.9f));
                break;
            case 3:
                // The Endless Dungeon's knot: two rings side by side.
                foreach (var x in (ReadOnlySpan<float>)[0.42f, 0.58f])
                {
                    // Each ring is a gold disc with a cloth-coloured disc on top, so its hole is
                    // painted, not transparent. The centres are 0.16 apart and the radii 0.09, so
                    // the rims overlap by 0.02 and neither hole is covered.
                    r.Circle(new Vector2(x, 0.58f) * s, s * 0.09f, Gold.WithAlpha(0.95f));
                    r.Circle(new Vector2(x, 0.58f) * s, s * 0.055f, cloth.Scale(0.9f));
                }

                break;
        }
    }

    /// <summary>
    /// The cuff and its gold band are common to all kinds. Kind 0 adds a fist with knuckles and a
    /// thumb, 1 a palm with three claws, and any other number a disc with glowing rings.
    /// </summary>
    public static void Gauntlet(Raster r, Rgba metal, int kind)
    {
        var s = r.Size;

        // The cuff, then the hand above it.
        r.RoundedRect(s * 0.32f, s * 0.6f, s * 0.36f, s * 0.28f, s * 0.05f, p => Rgba.Lerp(metal.Scale(1.2f), metal.Scale(0.55f), (p.Y / s) - 0.6f));
        r.RoundedRect(s * 0.3f, s * 0.64f, s * 0.4f, s * 0.05f, s * 0.02f, Gold);
        switch (kind)
        {
            case 0:
                // The hand is 0.34 tall, so the factor runs only from 0 to 0.34 and the hand stays
                // in the lighter third of the gradient.
                r.RoundedRect(s * 0.28f, s * 0.3f, s * 0.44f, s * 0.34f, s * 0.08f, p => Rgba.Lerp(metal.Scale(1.3f), metal.Scale(0.7f), (p.Y / s) - 0.3f));
                for (var i = 0; i < 4; i++)
                {
                    // Knuckle centres run from 0.34 to 0.655 in steps of 0.105. With a radius of
                    // 0.055 neighbours just touch, and the row stays within the hand's 0.28 to
                    // 0.72.
                    r.Circle(new Vector2(0.34f + (i * 0.105f), 0.31f) * s, s * 0.055f, metal.Scale(1.15f));
                    r.Circle(new Vector2(0.34f + (i * 0.105f), 0.31f) * s, s * 0.025f, White.WithAlpha(0.5f));
                }

                // The thumb's right edge lies exactly on the hand's left edge at x = 0.28; move
                // both together or a gap opens.
                r.Polygon(Shapes.Scale([new(0.28f, 0.42f), new(0.17f, 0.36f), new(0.15f, 0.44f), new(0.28f, 0.56f)], s), metal.Scale(0.9f));
                break;
            case 1:
                r.RoundedRect(s * 0.3f, s * 0.44f, s * 0.4f, s * 0.2f, s * 0.06f, metal.Scale(1.1f));
                for (var i = 0; i < 3; i++)
                {
                    var x = 0.34f + (i * 0.16f);
                    // Each claw starts at y = 0.46, just inside the palm whose top is at 0.44, so
                    // no gap shows. The tip leans left, and the colour goes from near White there
                    // to mostly metal at the base.
                    r.Polygon(Shapes.Scale([new(x - 0.05f, 0.46f), new(x + 0.05f, 0.46f), new(x + 0.02f, 0.2f), new(x - 0.04f, 0.14f)], s), p => Rgba.Lerp(White, metal, (p.Y / s) * 1.6f));
                }

                r.Circle(new Vector2(0.5f, 0.54f) * s, s * 0.06f, Rgba.Hex("#FF7A2E"));
                break;
            default:
                r.Circle(new Vector2(0.5f, 0.42f) * s, s * 0.22f, metal.Scale(1.1f));
                for (var i = 0; i < 3; i++)
                {
                    // Rings of radius 0.17, 0.12 and 0.07, each 30% nearer to White than the one
                    // outside it.
                    r.Ring(new Vector2(0.5f, 0.42f) * s, s * (0.17f - (i * 0.05f)), s * 0.025f, Rgba.Lerp(Rgba.Hex("#6EF2FF"), White, i * 0.3f));
                }

                r.Circle(new Vector2(0.5f, 0.42f) * s, s * 0.03f, White);
                break;
        }
    }

    /// <summary>
    /// Kind 0 is a heater shield, 1 a six-sided one with spokes, and any other number a tall
    /// rectangular one. Each paints its full outline in the trim colour first and a smaller face
    /// over it, so the trim shows as a border.
    /// </summary>
    public static void Shield(Raster r, Rgba face, Rgba trim, int kind)
    {
        var s = r.Size;
        switch (kind)
        {
            case 0:
            {
                var outline = HeaterShape(0.2f, 0.16f, 0.8f, 0.88f);
                r.Polygon(Shapes.Scale(outline, s), trim);
                // Inset by 0.06 at the sides, 0.05 at the top and 0.07 at the tip; these
                // differences are the border's width.
                var inner = HeaterShape(0.26f, 0.21f, 0.74f, 0.81f);
                r.Polygon(Shapes.Scale(inner, s), p => Rgba.Lerp(face.Scale(1.3f), face.Scale(0.7f), p.Y / s));
                r.Line(new Vector2(0.5f, 0.22f) * s, new Vector2(0.5f, 0.78f) * s, s * 0.05f, trim.WithAlpha(0.8f));
                r.Circle(new Vector2(0.5f, 0.45f) * s, s * 0.09f, trim);
                r.Circle(new Vector2(0.5f, 0.45f) * s, s * 0.045f, White.WithAlpha(0.8f));
                break;
            }

            case 1:
            {
                var c = new Vector2(0.5f, 0.5f) * s;
                r.Polygon(Shapes.Star(c, s * 0.38f, null, 6, -90f), trim);
                // The shading is radial: the factor is 0 at the centre and reaches 1 at the face's
                // corners, 0.32 of the size away.
                r.Polygon(Shapes.Star(c, s * 0.32f, null, 6, -90f), p => Rgba.Lerp(face.Scale(1.4f), face.Scale(0.6f), Vector2.Distance(p, c) / (s * 0.32f)));
                r.Polygon(Shapes.Star(c, s * 0.16f, null, 6, -90f), White.WithAlpha(0.85f));
                for (var i = 0; i < 6; i++)
                {
                    // Starts at -90 degrees, which is straight up as y grows downwards, and turns
                    // 60 degrees a time, so the spokes line up with the hexagons' start angle.
                    // They run from 0.17 to 0.3, between the centre piece (0.16) and the face's
                    // corners (0.32).
                    var a = (-90f + (60f * i)) * MathF.PI / 180f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    r.Line(c + (dir * s * 0.17f), c + (dir * s * 0.3f), s * 0.025f, White.WithAlpha(0.55f));
                }

                break;
            }

            default:
            {
                r.RoundedRect(s * 0.24f, s * 0.12f, s * 0.52f, s * 0.78f, s * 0.1f, trim);
                r.RoundedRect(s * 0.29f, s * 0.17f, s * 0.42f, s * 0.68f, s * 0.07f, p => Rgba.Lerp(face.Scale(1.25f), face.Scale(0.65f), p.Y / s));
                r.RoundedRect(s * 0.29f, s * 0.42f, s * 0.42f, s * 0.07f, s * 0.01f, trim);
                r.RoundedRect(s * 0.465f, s * 0.17f, s * 0.07f, s * 0.68f, s * 0.01f, trim);
                for (var i = 0; i < 4; i++)
                {
                    // The index picks the corner: odd or even chooses the column, the first or
                    // second pair the row. So 0 is top left, 1 top right, 2 bottom left and 3
                    // bottom right.
                    r.Circle(new Vector2(i % 2 == 0 ? 0.35f : 0.65f, i < 2 ? 0.25f : 0.75f) * s, s * 0.025f, White.WithAlpha(0.8f));
                }

                break;
            }
        }
    }

    /// <summary>
    /// Draws the symbol for an effect by its name, mostly in White with a few fixed accent colours.
    /// Names are matched exactly, including case; an unknown one gives a five-pointed star instead
    /// of an error, so a misspelt name shows only in the picture.
    /// </summary>
    public static void Enchant(Raster r, string kind)
    {
        var s = r.Size;
        var c = new Vector2(0.5f) * s;
        switch (kind)
        {
            case "Flinch":
                r.Polygon(Shapes.Star(c, s * 0.3f, s * 0.13f, 8, -90f), White);
                r.Circle(c, s * 0.08f, Rgba.Hex("#FFB000"));
                break;
            case "CounterAttack":
            {
                var arc = new List<Vector2>();
                for (var i = 0; i <= 20; i++)
                {
                    // 21 points, 11 degrees apart, from 200 to 420 degrees. With y downwards this
                    // runs clockwise on screen from the upper left, over the top, to the lower
                    // right.
                    var a = (200f + (i * 11f)) * MathF.PI / 180f;
                    arc.Add(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.22f));
                }

                r.Polyline(arc, s * 0.08f, White);
                // The arrowhead is placed relative to the arc's last point, so it follows if the
                // arc's radius or sweep changes; its direction is fixed by the three offsets and
                // does not turn with it.
                var end = arc[^1];
                r.Polygon([end + new Vector2(-0.02f, -0.13f) * s, end + new Vector2(0.13f, 0.02f) * s, end + new Vector2(-0.1f, 0.1f) * s], White);
                break;
            }

            case "Slow":
                // An hourglass: two triangles meeting at the centre, the lower one fainter, closed
                // by a bar at each end.
                r.Polygon(Shapes.Scale([new(0.32f, 0.24f), new(0.68f, 0.24f), new(0.5f, 0.5f)], s), White);
                r.Polygon(Shapes.Scale([new(0.5f, 0.5f), new(0.68f, 0.76f), new(0.32f, 0.76f)], s), White.WithAlpha(0.75f));
                r.Line(new Vector2(0.28f, 0.22f) * s, new Vector2(0.72f, 0.22f) * s, s * 0.05f, White);
                r.Line(new Vector2(0.28f, 0.78f) * s, new Vector2(0.72f, 0.78f) * s, s * 0.05f, White);
                break;
            case "Poison":
                r.Circle(new Vector2(0.5f, 0.6f) * s, s * 0.18f, White);
                // The triangle makes the disc into a drop. Its base, 0.16 to each side at y =
                // 0.52, ends almost exactly on the disc's edge (about 0.161 there), so the outline
                // has no step.
                r.Polygon(Shapes.Scale([new(0.5f, 0.18f), new(0.66f, 0.52f), new(0.34f, 0.52f)], s), White);
                r.Circle(new Vector2(0.44f, 0.6f) * s, s * 0.05f, Rgba.Hex("#7BD64A"));
                break;
            case "InjectorAttack":
                r.Line(new Vector2(0.32f, 0.7f) * s, new Vector2(0.7f, 0.28f) * s, s * 0.08f, White);
                r.Line(new Vector2(0.28f, 0.5f) * s, new Vector2(0.5f, 0.74f) * s, s * 0.07f, White);
                r.Circle(new Vector2(0.26f, 0.76f) * s, s * 0.06f, White);
                break;
            case "InjectorGuard":
                r.Polygon(Shapes.Scale(HeaterShape(0.3f, 0.22f, 0.7f, 0.8f), s), White);
                // The hollow middle is painted in a fixed teal, whatever colour lies behind the
                // glyph.
                r.Polygon(Shapes.Scale(HeaterShape(0.37f, 0.29f, 0.63f, 0.7f), s), Rgba.Hex("#2E9DB0"));
                break;
            case "InjectorSpeed":
                for (var i = 0; i < 2; i++)
                {
                    var x = 0.3f + (i * 0.2f);
                    r.Polyline([new Vector2(x, 0.28f) * s, new Vector2(x + 0.18f, 0.5f) * s, new Vector2(x, 0.72f) * s], s * 0.08f, White);
                }

                break;
            case "InjectorAutoHeal":
                r.RoundedRect(s * 0.42f, s * 0.22f, s * 0.16f, s * 0.56f, s * 0.04f, White);
                r.RoundedRect(s * 0.22f, s * 0.42f, s * 0.56f, s * 0.16f, s * 0.04f, White);
                break;
            case "InjectorMagicSpeed":
                r.Polygon(Shapes.Star(c, s * 0.32f, s * 0.08f, 4, -90f), White);
                r.Polygon(Shapes.Star(new Vector2(0.72f, 0.28f) * s, s * 0.1f, s * 0.03f, 4, -90f), White.WithAlpha(0.8f));
                break;
            default:
                r.Polygon(Shapes.Star(c, s * 0.32f, s * 0.14f, 5, -90f), White);
                break;
        }
    }

    /// <summary>
    /// Draws a display mark mainly in the given colour; some kinds add White, Gold or a fixed
    /// highlight. Names are lower case and matched exactly, and any other name gives the sword at
    /// the end.
    /// </summary>
    public static void Mark(Raster r, string kind, Rgba color)
    {
        var s = r.Size;
        switch (kind)
        {
            case "hp":
                r.Circle(new Vector2(0.36f, 0.38f) * s, s * 0.17f, color);
                r.Circle(new Vector2(0.64f, 0.38f) * s, s * 0.17f, color);
                // The two discs overlap across the middle, and the triangle's top corners at x =
                // 0.2 and 0.8 meet their outer edges at y = 0.44, which closes the heart without
                // notches.
                r.Polygon(Shapes.Scale([new(0.2f, 0.44f), new(0.8f, 0.44f), new(0.5f, 0.84f)], s), color);
                break;
            case "durability":
                r.Polygon(Shapes.Scale(HeaterShape(0.22f, 0.14f, 0.78f, 0.88f), s), color);
                r.Polygon(Shapes.Scale(HeaterShape(0.32f, 0.24f, 0.68f, 0.72f), s), color.Scale(0.55f));
                break;
            case "ultimate":
                // The same six points as the "thunder" mark, so only the colour passed in tells
                // the two apart.
                r.Polygon(Shapes.Scale([new(0.58f, 0.1f), new(0.24f, 0.56f), new(0.47f, 0.56f), new(0.4f, 0.9f), new(0.76f, 0.42f), new(0.53f, 0.42f)], s), color);
                break;
            case "resurrection":
                r.Ring(new Vector2(0.5f, 0.5f) * s, s * 0.34f, s * 0.08f, color);
                r.RoundedRect(s * 0.43f, s * 0.28f, s * 0.14f, s * 0.44f, s * 0.03f, color);
                r.RoundedRect(s * 0.3f, s * 0.41f, s * 0.4f, s * 0.14f, s * 0.03f, color);
                break;
            case "fire":
                r.Circle(new Vector2(0.5f, 0.6f) * s, s * 0.22f, color);
                r.Polygon(Shapes.Scale([new(0.5f, 0.1f), new(0.72f, 0.55f), new(0.28f, 0.55f)], s), color);
                r.Circle(new Vector2(0.5f, 0.66f) * s, s * 0.1f, Rgba.Hex("#FFF1A8"));
                break;
            case "ice":
                for (var i = 0; i < 3; i++)
                {
                    // Each line runs through the centre in both directions, so three lines at 90,
                    // 150 and 210 degrees make six arms.
                    var a = (90f + (60f * i)) * MathF.PI / 180f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.34f;
                    r.Line((new Vector2(0.5f) * s) - d, (new Vector2(0.5f) * s) + d, s * 0.07f, color);
                }

                r.Circle(new Vector2(0.5f) * s, s * 0.08f, White);
                break;
            case "thunder":
                r.Polygon(Shapes.Scale([new(0.58f, 0.1f), new(0.24f, 0.56f), new(0.47f, 0.56f), new(0.4f, 0.9f), new(0.76f, 0.42f), new(0.53f, 0.42f)], s), color);
                break;
            case "potion":
                r.Circle(new Vector2(0.5f, 0.62f) * s, s * 0.24f, color);
                // The neck reaches down to 0.42 and the flask's top is at 0.38, so they overlap
                // and no gap shows.
                r.RoundedRect(s * 0.42f, s * 0.16f, s * 0.16f, s * 0.26f, s * 0.03f, color.Scale(0.8f));
                r.RoundedRect(s * 0.39f, s * 0.12f, s * 0.22f, s * 0.07f, s * 0.02f, Gold);
                r.Circle(new Vector2(0.43f, 0.56f) * s, s * 0.06f, White.WithAlpha(0.7f));
                break;
            case "injector":
                r.RoundedRect(s * 0.4f, s * 0.2f, s * 0.2f, s * 0.46f, s * 0.04f, color);
                r.RoundedRect(s * 0.3f, s * 0.16f, s * 0.4f, s * 0.06f, s * 0.02f, color.Scale(0.7f));
                r.Line(new Vector2(0.5f, 0.66f) * s, new Vector2(0.5f, 0.9f) * s, s * 0.04f, White);
                break;
            case "blink":
                // Two chevrons pointing the way of the dash, the rear one fainter.
                r.Polyline([new Vector2(0.2f, 0.24f) * s, new Vector2(0.44f, 0.5f) * s, new Vector2(0.2f, 0.76f) * s], s * 0.11f, color.WithAlpha(0.55f));
                r.Polyline([new Vector2(0.48f, 0.2f) * s, new Vector2(0.76f, 0.5f) * s, new Vector2(0.48f, 0.8f) * s], s * 0.13f, color);
                break;
            case "reload":
                // A ring open at the top right, with an arrowhead at its end.
                r.Fill(p =>
                {
                    var d = p - (new Vector2(0.5f) * s);
                    var radius = d.Length();
                    // Degrees from -180 to 180, with -90 straight up. Cutting out -80 to -20 opens
                    // the ring at the upper right: a point at -45 is dropped, one at -90 is kept.
                    // The gap does not cross the jump at 180, so a plain range test is enough.
                    var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                    return radius <= s * 0.34f && radius >= s * 0.22f && !(angle > -80f && angle < -20f);
                }, color);
                r.Polygon(Shapes.Scale([new(0.56f, 0.06f), new(0.84f, 0.2f), new(0.6f, 0.38f)], s), color);
                break;
            case "speaker":
                // A head and shoulders.
                r.Circle(new Vector2(0.5f, 0.36f) * s, s * 0.17f, color);
                r.Fill(p =>
                {
                    // The shoulders are an ellipse centred near the bottom edge, about 0.32
                    // half-wide and 0.4 half-high. Its top is at 0.58, leaving a gap of 0.05 below
                    // the head, and its lower half falls off the raster.
                    var d = (p / s) - new Vector2(0.5f, 0.98f);
                    return (d.X * d.X / 0.1f) + (d.Y * d.Y / 0.16f) <= 1f;
                }, color);
                break;
            case "aim":
                // A thin ring, four ticks with a gap at the middle and a dot.
                r.Ring(new Vector2(0.5f) * s, s * 0.3f, s * 0.05f, color);
                // The ticks end at 0.34 and start again at 0.66, crossing the ring, whose radius
                // is 0.3, and keeping the middle free for the dot.
                r.Line(new Vector2(0.5f, 0.06f) * s, new Vector2(0.5f, 0.34f) * s, s * 0.06f, color);
                r.Line(new Vector2(0.5f, 0.66f) * s, new Vector2(0.5f, 0.94f) * s, s * 0.06f, color);
                r.Line(new Vector2(0.06f, 0.5f) * s, new Vector2(0.34f, 0.5f) * s, s * 0.06f, color);
                r.Line(new Vector2(0.66f, 0.5f) * s, new Vector2(0.94f, 0.5f) * s, s * 0.06f, color);
                r.Circle(new Vector2(0.5f) * s, s * 0.05f, color);
                break;
            default:
                r.Line(new Vector2(0.5f, 0.12f) * s, new Vector2(0.5f, 0.7f) * s, s * 0.12f, color);
                r.Line(new Vector2(0.3f, 0.7f) * s, new Vector2(0.7f, 0.7f) * s, s * 0.08f, Gold);
                r.Line(new Vector2(0.5f, 0.7f) * s, new Vector2(0.5f, 0.88f) * s, s * 0.07f, Gold.Scale(0.7f));
                break;
        }
    }

    // A heater shield's outline in unit coordinates: a flat top and sides bending to a point.
    private static Vector2[] HeaterShape(float x0, float y0, float x1, float y1)
    {
        // The points go round the outline in one direction: along the top, down the right side to
        // the tip, then up the left. The second loop counts backwards for this reason; counting up
        // would make the outline cross itself.
        var points = new List<Vector2> { new(x0, y0), new(x1, y0) };
        var mid = (x0 + x1) / 2f;
        // The sides are straight for the top 40% of the height and bend below it. For (0.2, 0.16,
        // 0.8, 0.88) the bend starts at y = 0.448.
        var shoulder = y0 + ((y1 - y0) * 0.4f);
        for (var i = 0; i <= 10; i++)
        {
            var t = i / 10f;
            // The square of t makes the side leave the straight part smoothly: halfway down the
            // bend it has moved only a quarter of the way to the middle. At t = 1 both loops give
            // the tip, so that point occurs twice.
            points.Add(new Vector2(x1 + ((mid - x1) * t * t), shoulder + ((y1 - shoulder) * t)));
        }

        for (var i = 10; i >= 0; i--)
        {
            var t = i / 10f;
            points.Add(new Vector2(x0 + ((mid - x0) * t * t), shoulder + ((y1 - shoulder) * t)));
        }

        return points.ToArray();
    }
}
