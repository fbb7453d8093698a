using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace App.Scenes.Title;

public sealed partial class TitleScene
{
    /// <summary>The set behind the menu: a dusk-lit floor, a ring of standing stones and the game's name.</summary>
    private static void BuildStage(SceneBuildContext context)
    {
        var stage = context.CreateObject("TitleStage");

        var sun = new GameObject("Moonlight", stage.Transform);
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.35f, -0.8f, -0.5f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(0.75f, 0.8f, 1f);
        light.Intensity = 0.85f;

        var fill = new GameObject("Warm fill", stage.Transform);
        fill.Transform.Forward = Vector3.Normalize(new Vector3(-0.6f, -0.3f, 0.7f));
        var fillLight = fill.AddComponent<Light>();
        fillLight.Color = new Color(1f, 0.72f, 0.45f);
        fillLight.Intensity = 0.35f;

        var floor = Shape(stage, "Floor", Mesh.Plane, new Vector3(0f, 0f, -8f), new Color(0.16f, 0.19f, 0.26f));
        floor.Transform.LocalScale = new Vector3(3f, 1f, 3f);

        // Standing stones in a half ring behind the menu.
        for (var i = 0; i < 9; i++)
        {
            var angle = MathF.PI * (0.12f + (0.76f * i / 8f));
            var position = new Vector3(MathF.Cos(angle) * 9f, 0f, -6f - (MathF.Sin(angle) * 7f));
            var height = 2.2f + (0.9f * MathF.Abs(MathF.Sin(i * 1.7f)));
            var stone = Shape(stage, $"Stone {i + 1}", Mesh.Box, position + new Vector3(0f, height / 2f, 0f), new Color(0.36f, 0.38f, 0.46f));
            stone.Transform.LocalScale = new Vector3(0.9f, height, 0.7f);
            stone.Transform.LocalEulerAngles = new Vector3(0f, (i * 23f) % 40f - 20f, 0f);
        }

        // A glowing gauntlet crystal floating above the far stones.
        var crystal = Shape(stage, "Crystal", Mesh.Sphere, new Vector3(-6.8f, 6.2f, -15f), new Color(0.55f, 0.85f, 1f));
        crystal.Transform.LocalScale = new Vector3(1.6f);

        var name = new GameObject("GameName", stage.Transform);
        name.Transform.Position = new Vector3(0f, 3.05f, -4.5f);
        var text = name.AddComponent<TextMesh>();
        text.Text = App.Program.Title;
        text.FontSize = 60f;
        text.Color = new Color(0.98f, 0.9f, 0.68f);
    }

    private static GameObject Shape(GameObject parent, string name, Mesh mesh, Vector3 position, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        return go;
    }
}
