using System.Numerics;
using Platform.Rendering;

namespace App.Enemies;

/// <summary>
/// The shapes the enemy prefabs build horns, hats, stings, beaks and crystals from, besides the engine's primitives:
/// faceted, so they read as low-poly.
/// </summary>
public static class EnemyMeshes
{
    public const string ConeName = "Cone";
    public const string PyramidName = "Pyramid";

    /// <summary>A cone of twelve facets, 1 across at its base (y = −0.5) and pointed at y = +0.5.</summary>
    public static Mesh Cone() => Spire(ConeName, 12, 0.5f, 0f);

    /// <summary>A four-sided pyramid on a 1 × 1 base at y = −0.5, pointed at y = +0.5.</summary>
    public static Mesh Pyramid() => Spire(PyramidName, 4, MathF.Sqrt(0.5f), MathF.PI / 4f);

    // Each face has vertices of its own, so the facets keep sharp edges.
    private static Mesh Spire(string name, int sides, float radius, float turn)
    {
        var tip = new Vector3(0f, 0.5f, 0f);
        var centre = new Vector3(0f, -0.5f, 0f);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        for (var i = 0; i < sides; i++)
        {
            var a = Rim(i);
            var b = Rim(i + 1);
            Face(a, b, tip);
            Face(centre, b, a);
        }

        return Mesh.Create(name, [.. vertices], [.. Enumerable.Range(0, vertices.Count)], [.. normals]);

        Vector3 Rim(int i)
        {
            var angle = turn + (2f * MathF.PI * i / sides);
            return new Vector3(radius * MathF.Cos(angle), -0.5f, -radius * MathF.Sin(angle));
        }

        void Face(Vector3 a, Vector3 b, Vector3 c)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            vertices.Add(a);
            vertices.Add(b);
            vertices.Add(c);
            normals.Add(normal);
            normals.Add(normal);
            normals.Add(normal);
        }
    }
}
