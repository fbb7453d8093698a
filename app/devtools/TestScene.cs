/*
 * Builds the engine's test scene in one call. Build sets up the camera, light and floor, then four
 * plain shapes and two texts, and passes the same context to the helpers for physics, prefabs,
 * effects, animation, hands, panel and look. Two of those steps depend on earlier results: the
 * panel takes the camera's position and the look step takes the light. The class keeps no state
 * between calls.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// A lit scene that shows the engine works: a floor under a sky and fog, the primitive shapes casting shadows, a world
/// text, a UI panel, a glowing orb, and a ball that drops with a sound onto the floor while a glowing ray looks for it.
/// </summary>
public static class TestScene
{
    public const string Name = "TestScene";

    public static void Build(SceneBuildContext context)
    {
        var camera = context.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 2.6f, 7.5f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.45f, 0.62f, 0.82f);
        camera.AddComponent<AudioListener>();

        var light = CheckLight.Create(context, "Sun", new Vector3(-0.45f, -1f, -0.6f), new Color(1f, 0.96f, 0.88f), 0.9f);

        var floor = Shape(context, "Floor", Mesh.Plane, Vector3.Zero, new Color(0.52f, 0.58f, 0.48f));
        floor.Transform.LocalScale = new Vector3(6f, 1f, 6f);
        // Shape adds only a renderer, so the floor gets its collider separately; the four shapes
        // below are given none here.
        TestScenePhysics.AddFloorCollider(floor);
        // Each height is half the shape's own, so it stands on the floor at y = 0: 0.5 for the box
        // and sphere, 1 for the capsule and cylinder. Turning the box about Y keeps it flat.
        Shape(context, "Box", Mesh.Box, new Vector3(-3f, 0.5f, 0f), new Color(0.85f, 0.25f, 0.2f)).Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        Shape(context, "Sphere", Mesh.Sphere, new Vector3(-1f, 0.5f, 0.6f), new Color(0.2f, 0.45f, 0.9f));
        Shape(context, "Capsule", Mesh.Capsule, new Vector3(1f, 1f, 0f), new Color(0.95f, 0.8f, 0.2f));
        Shape(context, "Cylinder", Mesh.Cylinder, new Vector3(3f, 1f, -0.5f), new Color(0.25f, 0.7f, 0.35f));

        var title = context.CreateObject("Title");
        title.Transform.Position = new Vector3(0f, 3.1f, -1f);
        var text = title.AddComponent<TextMesh>();
        text.Text = "Vorlen Quessel";
        text.FontSize = 64f;
        text.Color = new Color(1f, 1f, 1f);

        var hint = context.CreateObject("Hint");
        var overlay = hint.AddComponent<ScreenText>();
        overlay.Text = "Engine test scene - close the window to quit";
        overlay.Position = new Vector2(12f, 10f);
        overlay.FontSize = 20f;

        TestScenePhysics.Build(context);
        TestScenePrefabs.Build(context);
        TestSceneEffects.Build(context);
        TestSceneAnimation.Build(context);
        TestSceneHands.Build(context);
        TestScenePanel.Build(context, new Vector3(3.1f, 2.4f, 2.5f), camera.Transform.Position);
        TestSceneLook.Build(context, light);
    }

    /// <summary>
    /// Makes a new material for each shape, so a later change to one shape's material leaves the
    /// others alone.
    /// </summary>
    private static GameObject Shape(SceneBuildContext context, string name, Mesh mesh, Vector3 position, Color color)
    {
        var go = context.CreateObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        return go;
    }
}
