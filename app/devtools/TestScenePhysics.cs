using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>The test scene's physics corner: a ball that drops onto the floor with a sound, and a ray that looks for it.</summary>
public static class TestScenePhysics
{
    public const string StartSound = "audio/UI/07_btn_down_a.wav";
    public const string LandingSound = "audio/MolotovCocktail/06_noncharge_landing.wav";

    private const float BallRadius = 0.3f;

    /// <summary>Where the ball starts, and starts again every few seconds.</summary>
    public static readonly Vector3 DropPoint = new(-1.7f, 4f, 2f);

    /// <summary>Gives the floor (a 20 × 20 plane at y = 0, scaled ×2) a thin box for the ball to land on.</summary>
    public static void AddFloorCollider(GameObject floor)
    {
        ArgumentNullException.ThrowIfNull(floor);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 0.2f, 10f);
        box.Center = new Vector3(0f, -0.1f, 0f);
    }

    public static void Build(SceneBuildContext context)
    {
        var ball = context.CreateObject("Falling Ball");
        ball.Transform.Position = DropPoint;
        ball.Transform.LocalScale = new Vector3(2f * BallRadius);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere;
        renderer.SharedMaterial = new Material { Name = "Falling Ball", Color = new Color(0.92f, 0.5f, 0.15f) };
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<TestSceneDrop>();
        ball.AddComponent<AudioSource>();
        ball.AddComponent<TestSceneImpactSound>();

        // Across the scene from the left, through where the ball comes to rest: it misses while the ball is up.
        var ray = context.CreateObject("Ray");
        var line = ray.AddComponent<LineRenderer>();
        line.Width = 0.04f;
        line.Glow = 1f;
        var probe = ray.AddComponent<TestSceneRay>();
        probe.Origin = new Vector3(-4.5f, BallRadius * 0.8f, DropPoint.Z);
        probe.Direction = Vector3.UnitX;
        probe.MaxDistance = 9f;
    }
}
