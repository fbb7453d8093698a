/*
 * Builds small meshes by arithmetic: each public method fills a list of corners, then a list of
 * triangle indices into it, and hands both to Mesh.Create, in some cases with a colour per corner.
 * Neighbouring triangles share corners, so the index sums depend on the order in which corners
 * were added. Triangles run counter-clockwise seen from outside, and a new face has to keep to
 * that. Rock reshapes the sphere that Subdivided makes from Icosahedron; the other shapes place
 * rings of corners by angle and join them. No state is kept between calls.
 */
using System.Numerics;
using Platform.Rendering;

namespace App.Graphics;

/// <summary>
/// Faceted, vertex-painted shapes for the set pieces code builds (the title's stones and emblem, the test scene's
/// rock). Drawn with a flat-shaded material, each facet takes its own light while the paint blends across it.
/// </summary>
public static class LowPolyMeshes
{
    /// <summary>A boulder about a metre across: a jittered, once-subdivided icosahedron, painted by height.</summary>
    public static Mesh Rock(int seed, Color foot, Color side, Color top)
    {
        // The seed fixes the shape because one number is drawn per corner, in list order; an extra
        // or moved draw would reshape the rock.
        var random = new Random(seed);
        var (corners, faces) = Subdivided(Icosahedron());
        var colors = new Color[corners.Count];
        for (var i = 0; i < corners.Count; i++)
        {
            // The radius falls between 0.4 and 0.55. The bottom is then cut flat at -0.28, but the
            // paint uses the height before the cut: a corner at -0.4 is painted for 0.1, not 0.22.
            var p = corners[i] * (0.5f * (0.8f + (0.3f * random.NextSingle())));
            corners[i] = p with { Y = MathF.Max(p.Y, -0.28f) };
            colors[i] = Paint(p.Y + 0.5f, foot, side, top);
        }

        return Mesh.Create($"Rock {seed}", corners.ToArray(), faces.ToArray(), colors: colors);
    }

    /// <summary>
    /// A standing stone on its foot at the origin: a tapering, leaning prism of <paramref name="sides"/> sides with a
    /// slanted top, its rings jittered so no two stones are alike.
    /// </summary>
    public static Mesh StandingStone(int seed, float height, int sides, Color foot, Color side, Color top)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var random = new Random(seed);
        const int rings = 4;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        // Sideways shift per unit of height, at most 0.125 on each axis; multiplied by y below, it
        // leaves the foot ring where it is.
        var lean = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.25f;
        for (var ring = 0; ring < rings; ring++)
        {
            var t = ring / (float)(rings - 1);
            // Narrows to 65 percent at the top, give or take 15 percent, drawn once per ring so
            // that its corners share one radius.
            var radius = 0.45f * (1f - (0.35f * t)) * (0.85f + (0.3f * random.NextSingle()));
            for (var s = 0; s < sides; s++)
            {
                var angle = (MathF.Tau * s / sides) + (random.NextSingle() * 0.4f);
                // Only the top ring slants: its corners lie between 0.7 and 1.1 of the height,
                // highest towards +X.
                var y = height * t * (ring == rings - 1 ? 0.9f + (0.2f * MathF.Cos(angle)) : 1f);
                vertices.Add(new Vector3((MathF.Cos(angle) * radius * 1.2f) + (lean.X * y), y, (MathF.Sin(angle) * radius * 0.8f) + (lean.Y * y)));
                colors.Add(Paint(t, foot, side, top));
            }
        }

        var indices = new List<int>();
        for (var ring = 0; ring < rings - 1; ring++)
        {
            for (var s = 0; s < sides; s++)
            {
                // The modulo joins the last side to the first: with 5 sides, s = 4 on ring 1 gives
                // a = 9, b = 5, c = 14 and d = 10.
                int a = (ring * sides) + s, b = (ring * sides) + ((s + 1) % sides);
                int c = a + sides, d = b + sides;
                indices.AddRange([a, c, b, b, c, d]);
            }
        }

        // The count is taken before the centre corner is added, so it is that corner's index.
        // Averaging the top ring puts the centre in the middle of the slant.
        var cap = vertices.Count;
        var last = (rings - 1) * sides;
        var centre = Vector3.Zero;
        for (var s = 0; s < sides; s++)
        {
            centre += vertices[last + s];
        }

        vertices.Add(centre / sides);
        colors.Add(top);
        for (var s = 0; s < sides; s++)
        {
            // Seen from above, rising angles run clockwise, so the next corner comes before the
            // current one to make the cap face up.
            indices.AddRange([cap, last + ((s + 1) % sides), last + s]);
        }

        return Mesh.Create($"Standing stone {seed}", vertices.ToArray(), indices.ToArray(), colors: colors.ToArray());
    }

    /// <summary>A long crystal: a bipyramid of <paramref name="sides"/> sides, <paramref name="height"/> tall, its waist above the middle.</summary>
    public static Mesh Crystal(int sides, float height, float girth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        // The two tips take indices 0 and 1, which is why waist corners start at 2. At height 1
        // the waist lies at 0.12, leaving 0.38 above it and 0.62 below.
        var vertices = new List<Vector3> { new(0f, height * 0.5f, 0f), new(0f, -height * 0.5f, 0f) };
        var waist = height * 0.12f;
        for (var s = 0; s < sides; s++)
        {
            var angle = MathF.Tau * s / sides;
            vertices.Add(new Vector3(MathF.Cos(angle) * girth, waist, MathF.Sin(angle) * girth));
        }

        var indices = new List<int>();
        for (var s = 0; s < sides; s++)
        {
            int a = 2 + s, b = 2 + ((s + 1) % sides);
            indices.AddRange([0, b, a, 1, a, b]);
        }

        return Mesh.Create("Crystal", vertices.ToArray(), indices.ToArray());
    }

    /// <summary>A ring in the XZ plane: <paramref name="radius"/> to the tube's middle, the tube <paramref name="thickness"/> across.</summary>
    public static Mesh Ring(float radius, float thickness, int segments, int sides)
    {
        var vertices = new List<Vector3>();
        for (var i = 0; i < segments; i++)
        {
            var around = MathF.Tau * i / segments;
            var centre = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
            for (var j = 0; j < sides; j++)
            {
                var tube = MathF.Tau * j / sides;
                // Half the thickness is the tube's radius: radius 1 and thickness 0.2 give a ring
                // reaching from 0.9 to 1.1 off the axis.
                vertices.Add((centre * (radius + (MathF.Cos(tube) * thickness * 0.5f))) + new Vector3(0f, MathF.Sin(tube) * thickness * 0.5f, 0f));
            }
        }

        var indices = new List<int>();
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                // Both directions wrap, closing the tube on itself and the last segment onto the
                // first without doubled corners.
                int a = (i * sides) + j, b = (i * sides) + ((j + 1) % sides);
                int c = (((i + 1) % segments) * sides) + j, d = (((i + 1) % segments) * sides) + ((j + 1) % sides);
                indices.AddRange([a, b, c, b, d, c]);
            }
        }

        return Mesh.Create("Ring", vertices.ToArray(), indices.ToArray());
    }

    /// <summary>A flat prism of <paramref name="sides"/> sides standing on the origin: a dais, a step.</summary>
    public static Mesh Dais(int sides, float radius, float height, Color side, Color top)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        for (var level = 0; level < 2; level++)
        {
            for (var s = 0; s < sides; s++)
            {
                // The half step turns a flat side, not a corner, towards +X: 4 sides put the
                // corners at 45, 135, 225 and 315 degrees.
                var angle = MathF.Tau * (s + 0.5f) / sides;
                vertices.Add(new Vector3(MathF.Cos(angle) * radius, level * height, MathF.Sin(angle) * radius));
                colors.Add(level == 0 ? side : top);
            }
        }

        vertices.Add(new Vector3(0f, height, 0f));
        colors.Add(top);
        var indices = new List<int>();
        for (var s = 0; s < sides; s++)
        {
            // The foot ring starts at 0, the top ring at sides, and the top's centre is 2 * sides.
            // The underside gets no triangles.
            int a = s, b = (s + 1) % sides;
            indices.AddRange([a, a + sides, b, b, a + sides, b + sides]);
            indices.AddRange([2 * sides, b + sides, a + sides]);
        }

        return Mesh.Create("Dais", vertices.ToArray(), indices.ToArray(), colors: colors.ToArray());
    }

    // From the foot (0) through the side to the top (1).
    private static Color Paint(float height, Color foot, Color side, Color top)
        => height < 0.5f ? Color.Lerp(foot, side, height * 2f) : Color.Lerp(side, top, (height - 0.5f) * 2f);

    private static (List<Vector3> Corners, List<int> Faces) Icosahedron()
    {
        // The golden ratio, which spaces the 12 corners evenly. The face table names corners by
        // position, so reordering one list means rewriting the other.
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        List<Vector3> corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        List<int> faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        return (corners.Select(Vector3.Normalize).ToList(), faces);
    }

    // Each triangle into four, the new corners pushed out onto the unit sphere.
    private static (List<Vector3> Corners, List<int> Faces) Subdivided((List<Vector3> Corners, List<int> Faces) shape)
    {
        // Middles are appended to the list passed in, so existing indices stay valid: 12 corners
        // and 20 faces become 42 and 80.
        var (corners, faces) = shape;
        var middles = new Dictionary<(int, int), int>();
        int Middle(int a, int b)
        {
            // The two triangles at an edge name its ends in opposite order; sorting the pair lets
            // both find the same middle.
            var key = a < b ? (a, b) : (b, a);
            if (!middles.TryGetValue(key, out var index))
            {
                index = corners.Count;
                corners.Add(Vector3.Normalize((corners[a] + corners[b]) * 0.5f));
                middles.Add(key, index);
            }

            return index;
        }

        var result = new List<int>();
        for (var i = 0; i < faces.Count; i += 3)
        {
            int a = faces[i], b = faces[i + 1], c = faces[i + 2];
            int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
            // Three corner triangles and the central one, all turning the same way as the triangle
            // they replace.
            result.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
        }

        return (corners, result);
    }
}
