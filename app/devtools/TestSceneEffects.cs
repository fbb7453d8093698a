/*
 * Adds three independent displays to a test scene: a patrolling walker, a spark fountain and an
 * orbiting orb. Build calls one private method for each, and the objects need nothing from each
 * other, so a display can be changed or left out alone. All the work here is setup; afterwards the
 * movement comes from the engine's components and from TestScenePatrol and TestSceneOrbit, which
 * run each frame. No floor is made here: the walk and the bouncing sparks rely on the scene's own.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// The test scene's effects corner: a fountain of glowing sparks that bursts, bounces on the floor and flashes where
/// each spark dies; an orb circling with a trail and a halo; and a capsule that walks to and fro round a low wall on
/// a navigation mesh baked from the floor and the wall.
/// </summary>
public static class TestSceneEffects
{
    /// <summary>
    /// With the wall's scale of (3.6, 1, 0.3) this centre makes it stand on y = 0 and span x from
    /// -1.8 to 1.8. The patrol points lie on either side of it in z, and the straight line between
    /// them crosses z = -4 at x = 0, inside the wall, so the walker has to go round an end.
    /// </summary>
    private static readonly Vector3 WallCenter = new(0f, 0.5f, -4f);
    private static readonly Vector3[] PatrolPoints = [new(0.4f, 0f, -2.3f), new(-0.4f, 0f, -5.7f)];

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        BuildWalk(context);
        BuildFountain(context, new Vector3(-1.9f, 0.05f, -1.6f));
        BuildOrb(context, new Vector3(1.7f, 2.45f, -3.2f));
    }

    private static void BuildWalk(SceneBuildContext context)
    {
        var wall = context.CreateObject("Low Wall");
        wall.Transform.Position = WallCenter;
        wall.Transform.LocalScale = new Vector3(3.6f, 1f, 0.3f);
        wall.AddComponent<BoxCollider>();
        Paint(wall, Mesh.Box, new Color(0.62f, 0.55f, 0.48f));

        // Baked when the scene starts, from the floor and the wall, for an agent as wide as the capsule.
        var surface = context.CreateObject("Navigation Surface").AddComponent<NavMeshSurface>();
        // The radius must stay equal to the agent's below, or paths would be planned for a walker
        // of another width. The volume covers x -4.5 to 4.5, y -0.5 to 2.5 and z -7 to -1, which
        // takes in the wall and both patrol points; a point moved outside it would have no mesh
        // under it.
        surface.Settings = new NavMeshBuildSettings
        {
            AgentRadius = 0.35f,
            CellSize = 0.2f,
            Center = new Vector3(0f, 1f, -4f),
            Size = new Vector3(9f, 3f, 6f),
        };
        surface.CenterOnObject = false;

        var walker = context.CreateObject("Walker");
        // The patrol also begins with index 0, so its first destination is where the walker
        // already stands; it pauses there and then sets off for the second point.
        walker.Transform.Position = PatrolPoints[0];
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Radius = 0.35f;
        agent.Speed = 1.6f;
        agent.AngularSpeed = 360f;
        walker.AddComponent<TestScenePatrol>().Points = PatrolPoints;
        // The agent moves the bare parent, and the visible parts follow as children, so their
        // offsets and scales do not touch the navigation.
        var body = context.CreateObject("Walker Body", walker.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        body.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        Paint(body, Mesh.Capsule, new Color(0.2f, 0.75f, 0.55f));
        // The body is round, so this small sphere on its local -Z side is what shows the walker
        // turning.
        var nose = context.CreateObject("Walker Nose", walker.Transform);
        nose.Transform.LocalPosition = new Vector3(0f, 0.85f, -0.3f);
        nose.Transform.LocalScale = new Vector3(0.14f);
        Paint(nose, Mesh.Sphere, new Color(0.95f, 0.95f, 0.9f));
    }

    private static void BuildFountain(SceneBuildContext context, Vector3 position)
    {
        var fountain = context.CreateObject("Spark Fountain");
        // Kept inactive until the settings and the sub-emitter are in place, so neither particle
        // system starts with its defaults. The flash is a child and is held back with it.
        fountain.SetActive(false);
        fountain.Transform.Position = position;
        // A quarter turn about X takes local -Z, (0, 0, -1), to (0, 1, 0), so the cone points up.
        fountain.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var sparks = fountain.AddComponent<ParticleSystem>();
        // White leaves a spark's start colour as it is, and the alpha falls over the last 30
        // percent of its life: a spark that lives 1.5 s begins to fade at 1.05 s.
        var settings = new ParticleSystemSettings
        {
            SizeOverLifetime = FloatCurve.Linear(1f, 0.3f),
            ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(0.7f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f))),
        };
        settings.Main.Duration = 1.4f;
        settings.Main.StartLifetime = new FloatRange(1.1f, 1.7f);
        settings.Main.StartSpeed = new FloatRange(3.5f, 5.5f);
        settings.Main.StartSize = new FloatRange(0.1f, 0.18f);
        settings.Main.StartColor = new ColorRange(new Color(1f, 0.3f, 0.85f), new Color(0.35f, 0.8f, 1f));
        settings.Main.GravityModifier = 0.9f;
        // Room to spare: the longest life is 1.7 s, so at most three bursts overlap, 70 + 25 + 70
        // = 165 sparks.
        settings.Main.MaxParticles = 400;
        // The second burst comes at half the 1.4 s duration, which gives an even beat of 0.7 s,
        // strong and weak in turn.
        settings.Emission.Bursts = [new ParticleBurst(0f, 70), new ParticleBurst(0.7f, 25)];
        settings.Shape.Type = ParticleShapeType.Cone;
        settings.Shape.Angle = 22f;
        settings.Shape.Radius = 0.12f;
        settings.Collision.Enabled = true;
        settings.Collision.Bounce = 0.45f;
        settings.Collision.Dampen = 0.15f;
        // Over their own colour rather than added to the sky, so they stay saturated in daylight.
        settings.Renderer.Blend = EffectBlend.Alpha;
        settings.Renderer.Mode = ParticleRenderMode.StretchedBillboard;
        settings.Renderer.LengthScale = 1.5f;
        settings.Renderer.VelocityScale = 0.04f;
        sparks.Settings = settings;

        // A small white flash where each spark goes out.
        var flash = context.CreateObject("Spark Flash", fountain.Transform).AddComponent<ParticleSystem>();
        var flashSettings = new ParticleSystemSettings
        {
            SizeOverLifetime = FloatCurve.Linear(1f, 0f),
            ColorOverLifetime = ColorGradient.Linear(Color.White, new Color(1f, 0.9f, 0.6f, 0f)),
        };
        flashSettings.Main.StartLifetime = 0.35f;
        flashSettings.Main.StartSpeed = new FloatRange(0.4f, 1.2f);
        flashSettings.Main.StartSize = 0.12f;
        // Three particles for each dead spark: even if all 95 sparks of one cycle died together,
        // that would be 285.
        flashSettings.Main.MaxParticles = 600;
        flashSettings.Emission.Bursts = [new ParticleBurst(0f, 3)];
        flashSettings.Shape.Type = ParticleShapeType.Sphere;
        // No radius, so the flash starts exactly where the spark ended.
        flashSettings.Shape.Radius = 0f;
        flash.Settings = flashSettings;
        sparks.AddDeathSubEmitter(flash);
        fountain.SetActive(true);
    }

    private static void BuildOrb(SceneBuildContext context, Vector3 center)
    {
        var orb = context.CreateObject("Orb");
        orb.Transform.Position = center;
        orb.Transform.LocalScale = new Vector3(0.26f);
        Paint(orb, Mesh.Sphere, new Color(1f, 0.82f, 0.35f));
        var orbit = orb.AddComponent<TestSceneOrbit>();
        // The orbit writes an absolute position each frame, so without this the orb would circle
        // the world origin instead of the place set above.
        orbit.Center = center;
        orbit.Radius = 1.05f;

        var trail = orb.AddComponent<TrailRenderer>();
        // At the orbit's default 2.2 radians a second, 0.8 s is 1.76 radians, a little over a
        // quarter of a lap.
        trail.Lifetime = 0.8f;
        trail.Width = 0.22f;
        trail.MinVertexDistance = 0.05f;
        trail.WidthCurve = FloatCurve.Linear(1f, 0f);
        trail.ColorGradient = ColorGradient.Linear(new Color(1f, 0.85f, 0.4f), new Color(1f, 0.3f, 0.1f, 0f));

        // The halo: one large soft spot that rides on the orb, renewed each second.
        var halo = context.CreateObject("Orb Halo", orb.Transform);
        halo.SetActive(false);
        var glow = halo.AddComponent<ParticleSystem>();
        var haloSettings = new ParticleSystemSettings();
        haloSettings.Main.Duration = 1f;
        // Life and duration are equal, so the next single particle appears as the last one ends; a
        // shorter life would make the halo blink.
        haloSettings.Main.StartLifetime = 1f;
        haloSettings.Main.StartSize = 1.1f;
        haloSettings.Main.StartColor = new Color(1f, 0.7f, 0.3f, 0.8f);
        // Local space carries the particle along with the orb; in world space it would stay behind
        // where it was emitted.
        haloSettings.Main.SimulationSpace = ParticleSimulationSpace.Local;
        haloSettings.Emission.Bursts = [new ParticleBurst(0f, 1)];
        glow.Settings = haloSettings;
        halo.SetActive(true);
    }

    private static void Paint(GameObject go, Mesh mesh, Color color)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material { Name = go.Name, Color = color };
    }
}
