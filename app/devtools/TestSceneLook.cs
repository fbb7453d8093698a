using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// The test scene's look: a sky, distance fog over a row of far pillars, soft shadows from the sun, a glowing orb and
/// a flat-shaded, vertex-painted rock.
/// </summary>
public static class TestSceneLook
{
    public static void Build(SceneBuildContext context, Light sun)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(sun);
        var look = context.CreateObject("Look").AddComponent<SceneRenderSettings>().Settings;
        look.AmbientColor = new Color(0.34f, 0.38f, 0.46f);
        look.Sky = new SkyLook(new Color(0.22f, 0.42f, 0.78f), new Color(0.72f, 0.82f, 0.92f), new Color(0.36f, 0.38f, 0.36f));
        look.Fog = true;
        look.FogMode = FogMode.ExponentialSquared;
        look.FogDensity = 0.028f;
        look.FogColor = new Color(0.7f, 0.79f, 0.88f);
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 0.8f;

        // Far pillars fading into the fog.
        var pillar = new Material { Name = "Pillar", Color = new Color(0.62f, 0.6f, 0.56f) };
        for (var i = 0; i < 8; i++)
        {
            var go = context.CreateObject($"Pillar {i + 1}");
            go.Transform.Position = new Vector3(-14f + (i * 4f), 2f, -12f - (i % 3 * 9f));
            go.Transform.LocalScale = new Vector3(0.8f, 2f, 0.8f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Cylinder;
            renderer.SharedMaterial = pillar;
        }

        var orb = context.CreateObject("Glowing Orb");
        orb.Transform.Position = new Vector3(0f, 2.3f, -1.2f);
        orb.Transform.LocalScale = new Vector3(0.45f);
        var orbRenderer = orb.AddComponent<MeshRenderer>();
        orbRenderer.Mesh = Mesh.Sphere;
        orbRenderer.SharedMaterial = new Material { Name = "Glowing Orb", Color = new Color(0.3f, 0.55f, 0.7f), EmissionColor = new Color(0.35f, 0.85f, 1f) };
        orbRenderer.CastShadows = false;

        var rock = context.CreateObject("Painted Rock");
        rock.Transform.Position = new Vector3(4.6f, 0.45f, 1.2f);
        rock.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1f);
        var rockRenderer = rock.AddComponent<MeshRenderer>();
        rockRenderer.Mesh = Rock;
        rockRenderer.SharedMaterial = new Material { Name = "Painted Rock", FlatShading = true };
    }

    // A low-poly boulder: an icosahedron pushed in and out, darker at the foot and mossy on top.
    private static readonly Mesh Rock = BuildRock();

    private static Mesh BuildRock()
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var colors = new Color[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            var bump = 0.82f + (0.18f * MathF.Abs(MathF.Sin(i * 2.3f)));
            var p = Vector3.Normalize(corners[i]) * 0.5f * bump;
            corners[i] = p with { Y = MathF.Max(p.Y, -0.3f) };
            colors[i] = p.Y > 0.25f ? new Color(0.45f, 0.6f, 0.32f) : p.Y < -0.2f ? new Color(0.36f, 0.33f, 0.3f) : new Color(0.58f, 0.55f, 0.5f);
        }

        return Mesh.Create("Painted Rock", corners, faces, colors: colors);
    }
}
