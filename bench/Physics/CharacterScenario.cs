/*
 * Moves a chosen number of character controllers through the shared physics scene to measure what
 * their collision sweeps cost a frame. The scene is built by its field initializer, so its host
 * and colliders exist before the constructor adds walkers. Each frame moves every walker first and
 * then steps the scene, which also keeps its loose bodies flying.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Bench.Physics;

/// <summary>
/// Character controllers walking the <see cref="PhysicsBenchScene"/>'s 2,000 colliders as the game walks them: each
/// frame a walking step plus a full gravity step down, turning now and then.
/// </summary>
public sealed class CharacterScenario : IFrameScenario
{
    private const float Step = 1f / 72f;

    private readonly PhysicsBenchScene _scene = new();
    private readonly List<CharacterController> _walkers = new();
    private readonly List<Vector3> _headings = new();
    private readonly Random _random = new(99);
    private int _frame;

    public CharacterScenario(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("walker" + i);
            go.Transform.Position = new Vector3((_random.NextSingle() * 80f) - 40f, 3f, (_random.NextSingle() * 80f) - 40f);
            var controller = go.AddComponent<CharacterController>();
            controller.Height = 1.8f;
            controller.Radius = 0.3f;
            controller.Center = new Vector3(0f, 0.9f, 0f);
            _walkers.Add(controller);
            _headings.Add(Heading());
        }

        // The walkers start at y = 3, so these frames bring them down among the colliders before
        // measuring.
        for (var i = 0; i < 30; i++)
        {
            Frame();
        }
    }

    public void Frame()
    {
        _frame++;
        for (var i = 0; i < _walkers.Count; i++)
        {
            // Adding the index staggers the turns: walker 0 turns on frame 120, walker 5 on frame
            // 115.
            if ((_frame + i) % 120 == 0)
            {
                _headings[i] = Heading();
            }

            // Sideways it is 3 m/s over one frame, about 0.042 m; the 9.81 m down is deliberately
            // not scaled by the step, so each move presses hard against the ground.
            _walkers[i].Move((_headings[i] * (3f * Step)) + new Vector3(0f, -9.81f, 0f));
        }

        _scene.Frames(1);
    }

    public void Dispose() => _scene.Dispose();

    private Vector3 Heading()
    {
        var yaw = _random.NextSingle() * MathF.Tau;
        return new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw));
    }
}
