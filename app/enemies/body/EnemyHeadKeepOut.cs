using System.Numerics;
using Platform.Engine;
using Platform.Navigation;

namespace App.Enemies;

/// <summary>
/// Keeps an enemy's body out of the player's head: when it stands nearer the head than its own radius and a margin
/// (seen from above), whether it walked there or she walked into it, it is pushed back along the line between them,
/// so the view never looks out through its shell. Its navigation picks up from where it was put.
/// </summary>
public sealed class EnemyHeadKeepOut : Behaviour
{
    /// <summary>Metres between the body's edge and the head, beyond the near plane and the hands held before it.</summary>
    public const float Margin = 0.55f;

    private NavMeshAgent? _agent;

    /// <summary>The body's radius, the agent's when it has one.</summary>
    public float Radius => _agent?.Radius ?? 0.5f;

    protected override void Awake() => _agent = GetComponent<NavMeshAgent>();

    protected override void LateUpdate()
    {
        if (Engine.Rendering.MainCamera is not { } camera)
        {
            return;
        }

        var head = camera.Transform.Position;
        var position = Transform.Position;
        var away = new Vector2(position.X - head.X, position.Z - head.Z);
        var keep = Radius + Margin;
        var distance = away.Length();
        if (distance >= keep)
        {
            return;
        }

        // Straight under the head there is no line to push along: out in front of her, where she sees it.
        var direction = distance > 1e-4f ? away / distance : Vector2.Normalize(new Vector2(camera.Transform.Forward.X, camera.Transform.Forward.Z) + new Vector2(1e-6f, 0f));
        var pushed = new Vector2(head.X, head.Z) + (direction * keep);
        Transform.Position = new Vector3(pushed.X, position.Y, pushed.Y);
    }
}
