using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Tasks;

namespace Platform.Navigation;

/// <summary>
/// One engine's navigation: the meshes in use, and the agents, which it moves once a frame after the behaviours'
/// updates. Path requests queue and are worked off a few a frame (<see cref="PathsPerFrame"/>), so many agents asking
/// at once spread over frames; until its turn an agent's path is pending. Agents that overlap are pushed apart.
/// </summary>
public sealed class NavigationSystem : IDisposable
{
    private const int SeparationRounds = 3;

    private readonly Engine.Engine _engine;
    private readonly IDisposable _system;
    private readonly List<NavMesh> _meshes = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<NavMeshAgent> _requests = new();
    private int _requestHead;
    private int _pathsPerFrame = 8;
    private bool _disposed;

    internal NavigationSystem(Engine.Engine engine)
    {
        _engine = engine;
        _system = engine.Loop.AddSystem(FramePhase.Update, 150, "navigation", Step);
        engine.ProjectContext.Scope.Disposer.AddInstanceForDisposal(this);
    }

    /// <summary>Paths worked out each frame at most.</summary>
    public int PathsPerFrame
    {
        get => _pathsPerFrame;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _pathsPerFrame = value;
        }
    }

    public IReadOnlyList<NavMesh> Meshes => _meshes;

    /// <summary>Enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Path requests still waiting their turn.</summary>
    public int PendingRequests => _requests.Count - _requestHead;

    public void AddMesh(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!_meshes.Contains(mesh))
        {
            _meshes.Add(mesh);
        }
    }

    public bool RemoveMesh(NavMesh mesh)
    {
        if (!_meshes.Remove(mesh))
        {
            return false;
        }

        foreach (var agent in _agents)
        {
            agent.OnMeshRemoved(mesh);
        }

        return true;
    }

    /// <summary>The nearest point of any mesh within <paramref name="maxDistance"/> of <paramref name="source"/>.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        foreach (var mesh in _meshes)
        {
            if (mesh.SamplePosition(source, out var found, maxDistance) && (!hit.Hit || found.Distance < hit.Distance))
            {
                hit = found;
            }
        }

        return hit.Hit;
    }

    /// <summary>A path over the mesh nearest <paramref name="from"/>; see <see cref="NavMesh.CalculatePath"/>.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var mesh = MeshAt(from, out _, out _);
        if (mesh is null)
        {
            path.ClearCorners();
            return false;
        }

        return mesh.CalculatePath(from, to, path);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _system.Dispose();
        _meshes.Clear();
        _agents.Clear();
        _requests.Clear();
    }

    /// <summary>The mesh whose nearest point to <paramref name="position"/> is nearest, within its snap distance.</summary>
    internal NavMesh? MeshAt(Vector3 position, out int span, out Vector3 point)
    {
        NavMesh? best = null;
        span = -1;
        point = default;
        var bestDistance = float.MaxValue;
        foreach (var mesh in _meshes)
        {
            if (mesh.FindNearest(position, mesh.Settings.SnapDistance, out var s, out var p))
            {
                var d = Vector3.DistanceSquared(p, position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = mesh;
                    span = s;
                    point = p;
                }
            }
        }

        return best;
    }

    internal void Register(NavMeshAgent agent)
    {
        if (agent.SystemSlot < 0)
        {
            agent.SystemSlot = _agents.Count;
            _agents.Add(agent);
        }
    }

    internal void Unregister(NavMeshAgent agent)
    {
        var slot = agent.SystemSlot;
        if (slot >= 0 && slot < _agents.Count && _agents[slot] == agent)
        {
            // Order is kept: it decides who gives way to whom when agents are pushed apart.
            _agents.RemoveAt(slot);
            for (var i = slot; i < _agents.Count; i++)
            {
                _agents[i].SystemSlot = i;
            }
        }

        agent.SystemSlot = -1;
    }

    internal void Request(NavMeshAgent agent) => _requests.Add(agent);

    private void Step()
    {
        if (_disposed)
        {
            return;
        }

        WorkRequests();
        var dt = _engine.Time.DeltaTime;
        for (var i = 0; i < _agents.Count; i++)
        {
            _agents[i].Simulate(dt);
        }

        Separate();
    }

    private void WorkRequests()
    {
        var done = 0;
        while (_requestHead < _requests.Count && done < _pathsPerFrame)
        {
            var agent = _requests[_requestHead++];
            if (agent.WorkPathRequest())
            {
                done++;
            }
        }

        if (_requestHead == _requests.Count)
        {
            _requests.Clear();
            _requestHead = 0;
        }
    }

    // Simple separation: every overlapping pair is pushed apart along the line between them, half each, over the mesh;
    // a few rounds, so that a crowd settles rather than only its outer pairs.
    private void Separate()
    {
        for (var round = 0; round < SeparationRounds; round++)
        {
            SeparateOnce();
        }
    }

    private void SeparateOnce()
    {
        var agents = _agents;
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.ObstacleAvoidance)
            {
                continue;
            }

            for (var j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (!b.ObstacleAvoidance)
                {
                    continue;
                }

                var pa = a.SurfacePosition;
                var pb = b.SurfacePosition;
                if (MathF.Abs(pa.Y - pb.Y) >= (a.Height + b.Height) * 0.5f)
                {
                    continue;
                }

                var dx = pb.X - pa.X;
                var dz = pb.Z - pa.Z;
                var distance = MathF.Sqrt((dx * dx) + (dz * dz));
                var reach = a.Radius + b.Radius;
                if (distance >= reach)
                {
                    continue;
                }

                Vector3 away;
                if (distance > 1e-5f)
                {
                    away = new Vector3(dx / distance, 0f, dz / distance);
                }
                else
                {
                    // Exactly on top of each other: a direction fixed by their order, so runs repeat.
                    var (sin, cos) = MathF.SinCos((i * 2.399963f) + j);
                    away = new Vector3(cos, 0f, sin);
                }

                var push = away * ((reach - distance) * 0.5f);
                a.Push(-push);
                b.Push(push);
            }
        }

        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].ApplyPush();
        }
    }
}

public static class NavigationEngineExtensions
{
    // One navigation system per engine, made on first use and released with the engine's application context.
    private static readonly ConditionalWeakTable<Engine.Engine, NavigationSystem> Systems = new();

    public static NavigationSystem GetNavigation(this Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        return Systems.GetValue(engine, static e => new NavigationSystem(e));
    }
}
