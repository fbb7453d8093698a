/*
 * Builds the scenery behind the menu under a single TitleStage object, which BuildInSteps requests
 * before it makes any canvas. The viewer looks towards negative z, so larger negative values lie
 * deeper in the scene. Prop creates the mesh pieces from a given material, and Shape wraps it for
 * a piece that needs its own plain colour. Placement and sizes come from constants and loop
 * indices, so each build lays the pieces out alike.
 */
using System.Numerics;
using App.Graphics;
using Platform.Engine;
using Platform.Rendering;

namespace App.Scenes.Title;

public sealed partial class TitleScene
{
    // Dusk: a low warm sun behind the stones on the right, a cool fill from the viewer's side, haze on the horizon.
    private static readonly Color Zenith = new(0.05f, 0.06f, 0.17f);
    private static readonly Color Horizon = new(0.86f, 0.46f, 0.3f);
    private static readonly Color Haze = new(0.42f, 0.27f, 0.3f);
    private static readonly Color StoneFoot = new(0.16f, 0.15f, 0.2f);
    private static readonly Color StoneSide = new(0.42f, 0.41f, 0.48f);
    private static readonly Color StoneMoss = new(0.38f, 0.5f, 0.34f);
    private static readonly Color RuneGlow = new(0.3f, 0.75f, 1f);

    /// <summary>
    /// The set behind the menu: standing stones in a half ring on a heath at dusk, a dais before them, and the
    /// gauntlet's crystal turning in its rings high above, under the game's name.
    /// </summary>
    internal static void BuildStage(SceneBuildContext context)
    {
        var stage = context.CreateObject("TitleStage");
        var look = stage.AddComponent<SceneRenderSettings>().Settings;
        look.AmbientColor = new Color(0.24f, 0.23f, 0.34f);
        look.Sky = new SkyLook(Zenith, Horizon, new Color(0.1f, 0.08f, 0.11f), SunGlow: 0.9f);
        look.Fog = true;
        look.FogMode = FogMode.ExponentialSquared;
        // With the usual exp(-(density * distance)^2), a stone 18.5 units away keeps about 76% of
        // its own colour and takes the rest from the haze.
        look.FogDensity = 0.028f;
        look.FogColor = Haze;

        var sun = new GameObject("Sun", stage.Transform);
        // The light travels towards the viewer, leftwards and down at about 15 degrees, which puts
        // its source low behind the stones on the right.
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.5f, -0.26f, 0.83f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.66f, 0.44f);
        light.Intensity = 1.15f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.85f;

        var fill = new GameObject("Moonlight", stage.Transform);
        // Points away from the viewer, so it reaches the near faces that the sun behind the stones
        // leaves dark.
        fill.Transform.Forward = Vector3.Normalize(new Vector3(0.45f, -0.55f, -0.7f));
        var fillLight = fill.AddComponent<Light>();
        fillLight.Color = new Color(0.5f, 0.6f, 1f);
        fillLight.Intensity = 0.4f;

        var ground = Shape(stage, "Heath", Mesh.Plane, new Vector3(0f, 0f, -20f), new Color(0.2f, 0.22f, 0.2f));
        ground.Transform.LocalScale = new Vector3(14f, 1f, 14f);

        // Shared by the stones, rocks and dais, so a change here alters them all. Their colours
        // are passed to the mesh builders instead.
        var stone = new Material { Name = "Standing stone", FlatShading = true };
        var runes = new Material { Name = "Rune", Color = new Color(0.2f, 0.35f, 0.5f), EmissionColor = RuneGlow };
        for (var i = 0; i < 11; i++)
        {
            // Runs from 0.06 to 0.94 of a half turn; the divisor 10 is the stone count less one,
            // so change both together. The middle stone, i = 5, gets a quarter turn and stands
            // farthest back, at (0, 0, -18.5).
            var angle = MathF.PI * (0.06f + (0.88f * i / 10f));
            var position = new Vector3(MathF.Cos(angle) * 10.5f, 0f, -11f - (MathF.Sin(angle) * 7.5f));
            // Between 2.6 and 4, varying without a random source: i = 0 gives 2.6 and i = 1 about
            // 3.92. The 1.3 scale below enlarges the stone further.
            var height = 2.6f + (1.4f * MathF.Abs(MathF.Sin(i * 1.9f)));
            var piece = Prop(stage, $"Stone {i + 1}", LowPolyMeshes.StandingStone(40 + i, height, 6, StoneFoot, StoneSide, StoneMoss), stone, position);
            // Turns neighbours differently: 0, 37, 74, then 111 wraps to 21 degrees.
            piece.Transform.LocalEulerAngles = new Vector3(0f, (i * 37f) % 90f, 0f);
            piece.Transform.LocalScale = new Vector3(1.3f);
            // Picks i = 1, 4, 7 and 10, so four stones get a shard.
            if (i % 3 == 1)
            {
                // A rune shard floating before the stone, on the viewer's side.
                var towards = Vector3.Normalize(new Vector3(-position.X, 0f, -position.Z));
                // The shard's height uses the stone's unscaled value, so it hangs lower on the
                // enlarged stone than 0.55 suggests.
                var shard = Prop(stage, $"Rune {i + 1}", LowPolyMeshes.Crystal(4, 0.5f, 0.09f), runes, position + (towards * 1.1f) + new Vector3(0f, height * 0.55f, 0f));
                shard.GetComponent<MeshRenderer>()!.CastShadows = false;
            }
        }

        // Fallen pieces in the grass.
        for (var i = 0; i < 7; i++)
        {
            // Alternates sides while moving outwards, -4.5, 5.8, -7.1 and so on, which keeps the
            // middle clear for the dais.
            var x = (i % 2 == 0 ? -1f : 1f) * (4.5f + (i * 1.3f));
            var rock = Prop(stage, $"Rock {i + 1}", LowPolyMeshes.Rock(70 + i, StoneFoot, StoneSide, StoneMoss), stone, new Vector3(x, 0.25f, -6f - (i * 1.6f)));
            rock.Transform.LocalScale = new Vector3(0.9f + (0.25f * (i % 3)), 0.7f, 1f);
        }

        var dais = Prop(stage, "Dais", LowPolyMeshes.Dais(8, 2.6f, 0.35f, StoneFoot, StoneSide), stone, new Vector3(0f, 0f, -13f));
        // Although the dais is its parent, the step repeats z -13 because Prop takes scene
        // coordinates; y 0.35 matches the dais's height argument. Move or resize them together.
        Prop(dais, "Step", LowPolyMeshes.Dais(8, 1.7f, 0.3f, StoneSide, StoneSide), stone, new Vector3(0f, 0.35f, -13f));

        GameEmblem.Build(stage.Transform, new Vector3(0f, 7.45f, -13f), 0.82f);

        var name = new GameObject("GameName", stage.Transform);
        name.Transform.Position = new Vector3(0f, 3f, -4.5f);
        var text = name.AddComponent<TextMesh>();
        text.Text = App.Program.Title;
        text.FontSize = 64f;
        text.Color = new Color(1f, 0.9f, 0.66f);
    }

    private static GameObject Prop(GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, parent.Transform);
        // Sets Position rather than a local offset, so callers give scene coordinates even for a
        // nested parent.
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Makes a new material on each call, so recolouring one shape leaves the others alone.
    /// </summary>
    private static GameObject Shape(GameObject parent, string name, Mesh mesh, Vector3 position, Color color)
        => Prop(parent, name, mesh, new Material { Name = name, Color = color }, position);
}
