/*
 * Sets the scene-wide ambient light, sky and fog, then adds objects that show them off. The sun
 * belongs to the caller and is changed in place, so its shadow settings here replace earlier ones.
 * Both arguments are checked before anything is created, and nothing here runs after Build
 * returns.
 */
using System.Numerics;
using App.Graphics;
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
        // Squared exponential fog leaves exp(-(distance × density)²) of a surface's own colour:
        // about 0.89 at 12 units and 0.49 at 30.
        look.FogDensity = 0.028f;
        look.FogColor = new Color(0.7f, 0.79f, 0.88f);
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 0.8f;

        // Far pillars fading into the fog.
        var pillar = new Material { Name = "Pillar", Color = new Color(0.62f, 0.6f, 0.56f) };
        for (var i = 0; i < 8; i++)
        {
            var go = context.CreateObject($"Pillar {i + 1}");
            // The pillars step 4 units to the right from x = -14 to 14, while their depth cycles
            // through -12, -21 and -30. For i = 4 that gives x = 2 and z = -21.
            go.Transform.Position = new Vector3(-14f + (i * 4f), 2f, -12f - (i % 3 * 9f));
            go.Transform.LocalScale = new Vector3(0.8f, 2f, 0.8f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Cylinder;
            // One material serves all the pillars, so a change to it shows on the whole row.
            renderer.SharedMaterial = pillar;
        }

        var orb = context.CreateObject("Glowing Orb");
        orb.Transform.Position = new Vector3(-2.2f, 1.9f, -1.6f);
        orb.Transform.LocalScale = new Vector3(0.45f);
        var orbRenderer = orb.AddComponent<MeshRenderer>();
        orbRenderer.Mesh = Mesh.Sphere;
        orbRenderer.SharedMaterial = new Material { Name = "Glowing Orb", Color = new Color(0.3f, 0.55f, 0.7f), EmissionColor = new Color(0.35f, 0.85f, 1f) };
        // It is meant to look like a light source, so it throws no shadow.
        orbRenderer.CastShadows = false;

        var rock = context.CreateObject("Painted Rock");
        rock.Transform.Position = new Vector3(4.6f, 0.45f, 1.2f);
        rock.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1f);
        var rockRenderer = rock.AddComponent<MeshRenderer>();
        rockRenderer.Mesh = LowPolyMeshes.Rock(3, new Color(0.36f, 0.33f, 0.3f), new Color(0.58f, 0.55f, 0.5f), new Color(0.45f, 0.6f, 0.32f));
        rockRenderer.SharedMaterial = new Material { Name = "Painted Rock", FlatShading = true };
    }
}
