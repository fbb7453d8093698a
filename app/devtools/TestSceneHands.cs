using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.XR;

namespace App.DevTools;

/// <summary>
/// The test scene's hands: the desktop headset's two simulated hands in front of the camera, each a glove with a short
/// pointer, following where the player aims; the gesture keys (1 to 5) move them, and the grip buttons curl them.
/// </summary>
public static class TestSceneHands
{
    // Where the simulated tracking space stands, enlarged so the hands read from the camera: left of the view, facing
    // the way the camera looks, the head a little below the camera.
    private static readonly Vector3 Place = new(-1.6f, -1.25f, 5.5f);
    private const float Enlargement = 1.8f;

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var headset = context.Engine.GetDesktopHeadset();
        var space = context.CreateObject("Simulated Hands");
        space.Transform.Position = Place;
        space.Transform.LocalScale = new Vector3(Enlargement);
        var head = Follow(space.Transform, "Head", TrackedDevice.Head, headset);
        Part(head.Transform, "Visor", Mesh.Box, new Vector3(0f, 0f, -0.05f), new Vector3(0.13f, 0.05f, 0.04f), new Color(0.15f, 0.2f, 0.3f));
        Part(head.Transform, "Shell", Mesh.Sphere, Vector3.Zero, new Vector3(0.12f), new Color(0.85f, 0.85f, 0.9f));
        Hand(space.Transform, "Left Hand", TrackedDevice.LeftController, headset, new Color(0.3f, 0.55f, 0.95f));
        Hand(space.Transform, "Right Hand", TrackedDevice.RightController, headset, new Color(0.95f, 0.55f, 0.3f));
        var hint = context.CreateObject("Hands Hint").AddComponent<ScreenText>();
        hint.Text = "Hands: follow the aim - 1 shield, 2 drink, 3 inject, 4 two hands, 5 throw";
        hint.Position = new Vector2(12f, 34f);
        hint.FontSize = 18f;
    }

    private static GameObject Follow(Transform space, string name, TrackedDevice device, DesktopHeadset headset)
    {
        var go = new GameObject(name, space);
        var follower = go.AddComponent<TrackedPoseFollower>();
        follower.Device = device;
        follower.Tracking = headset;
        return go;
    }

    private static void Hand(Transform space, string name, TrackedDevice device, DesktopHeadset headset, Color pointer)
    {
        var hand = Follow(space, name, device, headset);
        var glove = new Color(0.17f, 0.18f, 0.25f);
        Part(hand.Transform, "Palm", Mesh.Box, new Vector3(0f, 0f, -0.02f), new Vector3(0.04f, 0.085f, 0.1f), glove);
        for (var i = 0; i < 4; i++)
        {
            Part(hand.Transform, $"Finger{i}", Mesh.Box, new Vector3(0f, 0.03f - (i * 0.02f), -0.11f), new Vector3(0.018f, 0.017f, 0.08f), glove);
        }

        Part(hand.Transform, "Thumb", Mesh.Box, new Vector3(0f, 0.05f, -0.05f), new Vector3(0.018f, 0.05f, 0.018f), glove);
        var line = hand.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Width = 0.006f;
        line.Color = pointer;
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(0f, 0f, -0.15f));
        line.SetPosition(1, new Vector3(0f, 0f, -0.65f));
    }

    private static void Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
    }
}
