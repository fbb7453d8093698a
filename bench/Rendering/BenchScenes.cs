using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Bench.Rendering;

/// <summary>One object of a bench scene, as plain data, so the engine and the bare loop draw the very same things.</summary>
internal readonly record struct Prop(Mesh Mesh, int Look, Matrix4x4 World);

/// <summary>The bench scenes: a field of identical cubes, and a lit yard of mixed primitives with shadows and glow.</summary>
internal static class BenchScenes
{
    public static readonly Vector3 CameraPosition = new(0f, 14f, 32f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, -6f);
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.5f));

    /// <summary>5,000 unit cubes, half a metre apart, all in front of the camera.</summary>
    public static Prop[] Cubes()
    {
        var props = new Prop[5000];
        for (var i = 0; i < props.Length; i++)
        {
            var position = new Vector3(((i % 100) - 49.5f) * 0.5f, 0.25f, ((i / 100) - 35f) * 0.5f);
            props[i] = new Prop(Mesh.Box, 0, Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(position));
        }

        return props;
    }

    /// <summary>2,000 boxes, spheres, cylinders and capsules in eight looks (one glowing), standing on a floor.</summary>
    public static Prop[] Yard()
    {
        var shapes = new[] { Mesh.Box, Mesh.Sphere, Mesh.Cylinder, Mesh.Capsule };
        var random = new Random(11);
        var props = new Prop[2001];
        props[0] = new Prop(Mesh.Plane, 1, Matrix4x4.CreateScale(8f, 1f, 8f));
        for (var i = 1; i < props.Length; i++)
        {
            var position = new Vector3(((i % 50) - 24.5f) * 1.4f, 0.5f, ((i / 50) - 22f) * 1.4f);
            var size = 0.4f + (random.NextSingle() * 0.5f);
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(random.NextSingle() * 6f) * Matrix4x4.CreateTranslation(position with { Y = size });
            props[i] = new Prop(shapes[i % shapes.Length], i % 40 == 0 ? LookCount - 1 : 2 + (i % (LookCount - 3)), world);
        }

        return props;
    }

    public const int LookCount = 8;

    /// <summary>The looks the props name by index: the cubes', the floor's, five stones' and one glowing.</summary>
    public static Material[] Looks()
    {
        var looks = new Material[LookCount];
        looks[0] = new Material { Name = "cube", Color = new Color(0.8f, 0.5f, 0.3f) };
        looks[1] = new Material { Name = "floor", Color = new Color(0.4f, 0.45f, 0.4f) };
        for (var i = 2; i < LookCount - 1; i++)
        {
            looks[i] = new Material { Name = $"stone {i}", Color = new Color(0.3f + (0.1f * i), 0.5f, 0.7f - (0.08f * i)) };
        }

        looks[LookCount - 1] = new Material { Name = "glow", Color = new Color(0.2f, 0.3f, 0.4f), EmissionColor = new Color(0.3f, 0.8f, 1f) };
        return looks;
    }

    /// <summary>
    /// Builds the props in a scene with a camera and a sun, all under one root (so the scene can be switched off);
    /// <paramref name="facingAway"/> turns the camera round.
    /// </summary>
    public static void Build(SceneBuildContext context, Prop[] props, bool shadows, bool facingAway = false)
    {
        var root = context.CreateObject("bench").Transform;
        var camera = new GameObject("camera", root);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        var target = facingAway ? CameraPosition + (CameraPosition - CameraTarget) : CameraTarget;
        camera.Transform.LookAt(target);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.2f, 0.25f, 0.3f);
        var sun = new GameObject("sun", root);
        sun.Transform.Forward = SunDirection;
        var light = sun.AddComponent<Light>();
        light.Shadows = shadows ? LightShadows.Soft : LightShadows.None;

        var looks = Looks();
        foreach (var prop in props)
        {
            var go = new GameObject("prop", root);
            Matrix4x4.Decompose(prop.World, out var scale, out var rotation, out var position);
            go.Transform.LocalPosition = position;
            go.Transform.LocalRotation = rotation;
            go.Transform.LocalScale = scale;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = prop.Mesh;
            renderer.SharedMaterial = looks[prop.Look];
        }
    }
}
