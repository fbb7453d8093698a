/*
 * Loads one host with a grid of animated objects, then advances it a frame at a time with fresh
 * animator input. The constructor builds the scene and steps it twice; each Frame call sets
 * parameters on the animators kept in the list and then steps the host once, so the inputs are in
 * place before that step runs.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace Bench.Engine;

/// <summary>
/// Beacons playing the sample controller (two layers, transform, colour, blend-shape and active curves, an event),
/// pulsed in turn and their glow moved every frame, all in view of one camera so that the blend-shaped meshes are drawn.
/// </summary>
public sealed class AnimatorScenario : IFrameScenario
{
    private readonly GameHost _host;
    private readonly List<Animator> _animators = new();
    private int _frame;

    public AnimatorScenario(int count)
    {
        _host = GameHost.Create(o => o.FrameDelta = 1.0 / 72.0);
        _host.Engine.Scenes.CreateScene("bench");
        var controller = _host.Engine.GetAnimationAssets().LoadController("animation/Samples/Beacon");
        var mesh = Mesh.Sphere.WithBlendShapes(new BlendShape("Open", Mesh.Sphere.Vertices.ToArray().Select(v => v * 0.2f).ToArray()));
        var eye = new GameObject("eye");
        eye.Transform.Position = new Vector3(0f, 20f, 40f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent<Camera>();
        for (var i = 0; i < count; i++)
        {
            var root = new GameObject("beacon" + i);
            // Rows of twenty along x, one unit apart: 200 beacons span x from -10 to 9 and z from
            // -5 to 4.
            root.Transform.Position = new Vector3((i % 20) - 10f, 0f, (i / 20) - 5f);
            var body = new GameObject("Body", root.Transform).AddComponent<MeshRenderer>();
            body.Mesh = mesh;
            body.SharedMaterial = new Material();
            new GameObject("Spark", root.Transform).SetActive(false);
            new GameObject("Halo", root.Transform);
            root.AddComponent<PulseCounter>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            _animators.Add(animator);
        }

        _host.Step(2);
    }

    public void Frame()
    {
        _frame++;
        // Swings between 0 and 1 about every 126 frames (2π / 0.05), so the parameter keeps
        // changing.
        var glow = 0.5f + (0.5f * MathF.Sin(_frame * 0.05f));
        for (var i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            animator.SetFloat("Glow", glow);
            // Offsetting by the index spreads the triggers: each beacon pulses once in 144 frames,
            // two seconds at this frame delta. With 200 beacons, frame 1 pulses only number 143,
            // frame 100 numbers 44 and 188.
            if ((_frame + i) % 144 == 0)
            {
                animator.SetTrigger("Pulse");
            }
        }

        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private sealed class PulseCounter : Behaviour, IAnimationEventReceiver
    {
        private int _pulses;

        public bool OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
        {
            _pulses++;
            return true;
        }
    }
}
