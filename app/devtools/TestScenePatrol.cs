using System.Numerics;
using Platform.Engine;
using Platform.Navigation;

namespace App.DevTools;

/// <summary>Sends its object's navigation agent to each of its points in turn, pausing a moment at each.</summary>
public sealed class TestScenePatrol : Behaviour
{
    private int _next;
    private float _wait;

    public Vector3[] Points { get; set; } = [];

    public float Pause { get; set; } = 0.6f;

    protected override void Update()
    {
        if (Points.Length == 0 || GetComponent<NavMeshAgent>() is not { } agent || agent.PathPending)
        {
            return;
        }

        // Until the scene's mesh is baked the agent takes no destination; it is asked again each frame.
        if (agent.HasPath && agent.RemainingDistance > 0.05f)
        {
            return;
        }

        _wait -= Time.DeltaTime;
        if (_wait > 0f)
        {
            return;
        }

        if (agent.SetDestination(Points[_next]))
        {
            _next = (_next + 1) % Points.Length;
            _wait = Pause;
        }
    }
}
