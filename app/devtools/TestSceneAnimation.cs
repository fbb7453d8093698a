/*
 * Builds two moving exhibits, each assembled once and then run by a private behaviour on its root
 * object. Walker moves a character controller between two x limits, the far one on top of the
 * step. BeaconDriver feeds the beacon's animator a glow value each frame and a timed pulse
 * trigger, and the animation events that come back raise the count on its label. The parameter and
 * event names used here must match those in the loaded controller and its clips.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// The test scene's animation corner: a capsule walker that a character controller carries up onto a low step and
/// back down, and the sample beacon, whose controller pulses it (scale, colour, a blend shape, a spark) every few
/// seconds while a second layer follows its glow parameter with the halo.
/// </summary>
public static class TestSceneAnimation
{
    public const string BeaconController = "animation/Samples/Beacon";

    private static readonly Vector3 WalkerStart = new(0.9f, 0f, 3.6f);
    private static readonly Vector3 BeaconPlace = new(-2.6f, 0f, 3.4f);

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        BuildStepAndWalker(context);
        BuildBeacon(context);
    }

    private static void BuildStepAndWalker(SceneBuildContext context)
    {
        // The box is 0.25 high and centred at 0.125, so it rests on y = 0. It spans x from 2.3 to
        // 3.7, across the walker's path.
        var step = Shape(context, "Step", Mesh.Box, new Vector3(3f, 0.125f, 3.6f), new Color(0.62f, 0.55f, 0.45f));
        step.Transform.LocalScale = new Vector3(1.4f, 0.25f, 1.3f);
        step.AddComponent<BoxCollider>();

        var walker = context.CreateObject("Step Walker");
        walker.Transform.Position = WalkerStart;
        var controller = walker.AddComponent<CharacterController>();
        controller.Height = 1f;
        controller.Radius = 0.2f;
        controller.SkinWidth = 0.02f;
        // Must stay above the step's height of 0.25, or the walker would be stopped at its edge.
        controller.StepOffset = 0.3f;
        // Half the height plus the skin width, 0.5 + 0.02, so the capsule's lower end sits just
        // above the object's origin.
        controller.Center = new Vector3(0f, 0.52f, 0f);
        var body = Shape(context, "Step Walker Body", Mesh.Capsule, new Vector3(0f, 0.52f, 0f), new Color(0.95f, 0.55f, 0.2f), walker.Transform);
        // Scales the capsule mesh to 1 m tall and 0.4 m wide, matching the controller's height and
        // twice its radius; change them together.
        body.Transform.LocalScale = new Vector3(0.4f, 0.5f, 0.4f);
        // The visor sits on the −Z side and so marks the walker's front, which Walker's rotation
        // relies on.
        var visor = Shape(context, "Step Walker Visor", Mesh.Box, new Vector3(0f, 0.8f, -0.17f), new Color(0.15f, 0.2f, 0.3f), walker.Transform);
        visor.Transform.LocalScale = new Vector3(0.26f, 0.1f, 0.1f);
        walker.AddComponent<Walker>();
    }

    private static void BuildBeacon(SceneBuildContext context)
    {
        // The clips set the children's places outright, so the beacon itself floats at the body's height.
        var root = context.CreateObject("Beacon");
        root.Transform.Position = BeaconPlace + new Vector3(0f, 0.7f, 0f);
        Shape(context, "Body", Crystal(), Vector3.Zero, new Color(0.45f, 0.2f, 0.95f), root.Transform);
        var spark = Shape(context, "Spark", Mesh.Sphere, new Vector3(0f, 0.75f, 0f), new Color(1f, 0.95f, 0.6f), root.Transform);
        spark.Transform.LocalScale = new Vector3(0.14f);
        // Starts hidden; BeaconDriver never shows it, so its appearance is left to the animation.
        spark.SetActive(false);
        var halo = context.CreateObject("Halo", root.Transform);
        // The root floats at 0.7, so this puts the halo at 0.02, just above the ground.
        halo.Transform.LocalPosition = new Vector3(0f, -0.68f, 0f);
        var disc = Shape(context, "Halo Disc", Mesh.Cylinder, Vector3.Zero, new Color(0.35f, 0.8f, 0.95f), halo.Transform);
        disc.Transform.LocalScale = new Vector3(0.6f, 0.02f, 0.6f);

        var animator = root.AddComponent<Animator>();
        animator.Controller = context.Engine.GetAnimationAssets().LoadController(BeaconController);
        root.AddComponent<BeaconDriver>();
    }

    private static GameObject Shape(SceneBuildContext context, string name, Mesh mesh, Vector3 localPosition, Color color, Transform? parent = null)
    {
        var go = context.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        return go;
    }

    /// <summary>A faceted crystal around the origin, 0.7 m tall, whose blend shape "Open" spreads its middle and stretches its tips.</summary>
    private static Mesh Crystal()
    {
        var top = new Vector3(0f, 0.35f, 0f);
        var bottom = new Vector3(0f, -0.35f, 0f);
        // The ring's order decides which way the faces look: going from +X to −Z makes the cross
        // product in Face point outwards. Reversing it would turn the normals inwards.
        Vector3[] ring = [new(0.22f, 0f, 0f), new(0f, 0f, -0.22f), new(-0.22f, 0f, 0f), new(0f, 0f, 0.22f)];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var open = new List<Vector3>();
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            Face(a, b, top);
            // The edge is swapped for the lower face, since its tip lies on the other side and the
            // normal must still point out.
            Face(b, a, bottom);
        }

        // Corners are not shared, so each face keeps its own flat normal: 4 edges × 2 faces × 3
        // corners give 24 vertices, indexed in order.
        var indices = Enumerable.Range(0, vertices.Count).ToArray();
        var mesh = Mesh.Create("Crystal", [.. vertices], indices, [.. normals]);
        return mesh.WithBlendShapes(new BlendShape("Open", [.. open]));

        void Face(Vector3 a, Vector3 b, Vector3 tip)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, tip - a));
            foreach (var v in new[] { a, b, tip })
            {
                vertices.Add(v);
                normals.Add(normal);
                // These are offsets from the resting vertex, one for each vertex in the same
                // order. Ring corners, whose Y is exactly 0, move out from 0.22 to 0.38 at full
                // weight; the tips move from ±0.35 to ±0.47.
                open.Add(v.Y == 0f ? Vector3.Normalize(v) * 0.16f : new Vector3(0f, MathF.Sign(v.Y) * 0.12f, 0f));
            }
        }
    }

    /// <summary>Walks its character controller to and fro across the step, turned the way it goes.</summary>
    private sealed class Walker : Behaviour
    {
        private const float Speed = 0.8f;
        private const float Near = 0.9f;
        private const float Far = 3.3f;

        private float _direction = 1f;

        protected override void Update()
        {
            var x = Transform.Position.X;
            // Turns only when past a limit and still heading outwards. At x = 3.31 the direction
            // flips once; the next frame may still be beyond 3.3, but the walker is then heading
            // back and does not flip again.
            if ((x > Far && _direction > 0f) || (x < Near && _direction < 0f))
            {
                _direction = -_direction;
            }

            // A turn of −90° about Y brings the −Z front round to +X, so the visor leads in both
            // directions.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _direction > 0f ? -MathF.PI / 2f : MathF.PI / 2f);
            GetComponent<CharacterController>()?.SimpleMove(new Vector3(_direction * Speed, 0f, 0f));
        }
    }

    /// <summary>Pulses the beacon every few seconds, breathes its glow, and counts the pulses its clip reports.</summary>
    private sealed class BeaconDriver : Behaviour, IAnimationEventReceiver
    {
        private const float Interval = 2.5f;

        /// <summary>
        /// The first pulse comes after half a second; later ones wait the full Interval.
        /// </summary>
        private float _untilPulse = 0.5f;
        private float _clock;
        private int _pulses;
        private TextMesh? _count;

        public bool OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
        {
            // Events with another name, or any that arrive before Start has made the label, are
            // reported as not handled and leave the count unchanged.
            if (animationEvent.FunctionName != "OnPulse" || _count is null)
            {
                return false;
            }

            // Adds the number carried by the event, so a clip event with 0 would leave the total
            // as it is.
            _pulses += animationEvent.IntParameter;
            _count.Text = $"pulses: {_pulses}";
            return true;
        }

        protected override void Start()
        {
            var label = new GameObject("Pulse Count", Transform);
            label.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
            _count = label.AddComponent<TextMesh>();
            _count.FontSize = 24f;
            _count.Text = "pulses: 0";
        }

        protected override void Update()
        {
            if (GetComponent<Animator>() is not { } animator)
            {
                return;
            }

            _clock += Time.DeltaTime;
            // Keeps the glow between 0 and 1, with a full cycle about every 3.7 seconds (2π /
            // 1.7).
            animator.SetFloat("Glow", 0.5f + (0.5f * MathF.Sin(_clock * 1.7f)));
            _untilPulse -= Time.DeltaTime;
            if (_untilPulse <= 0f)
            {
                // The wait restarts from the full interval and drops any overshoot, so a long
                // frame causes one pulse, not several.
                _untilPulse = Interval;
                animator.SetTrigger("Pulse");
            }
        }
    }
}
