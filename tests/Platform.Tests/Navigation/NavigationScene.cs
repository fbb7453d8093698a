using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Navigation;
using Platform.Physics;

namespace Platform.Tests.Navigation;

/// <summary>A headless host with one scene of 0.05 s frames, and helpers that lay out a level and bake it.</summary>
public abstract class NavigationScene : IDisposable
{
    protected const float Frame = 0.05f;

    protected NavigationScene()
    {
        Host = GameHost.Create(o =>
        {
            o.FixedDeltaTime = Frame;
            o.FrameDelta = Frame;
        });
        Host.Engine.Scenes.CreateScene("Navigation");
    }

    protected GameHost Host { get; }

    protected NavigationSystem Navigation => Host.Engine.GetNavigation();

    public void Dispose() => Host.Dispose();

    /// <summary>A box whose top is at <paramref name="top"/>, standing from <paramref name="bottom"/>, over the given x and z ranges.</summary>
    protected static BoxCollider Block(string name, float x0, float x1, float z0, float z1, float top, float bottom = -1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3((x0 + x1) * 0.5f, (top + bottom) * 0.5f, (z0 + z1) * 0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(x1 - x0, top - bottom, z1 - z0);
        return box;
    }

    /// <summary>A floor from -10 to 10 on x and z with its top at 0.</summary>
    protected static BoxCollider Floor() => Block("floor", -10f, 10f, -10f, 10f, 0f);

    protected NavMesh Bake(float radius = 0.4f)
    {
        var mesh = NavMesh.Bake(Host.Engine.GetPhysics(), new NavMeshBuildSettings { AgentRadius = radius, CellSize = 0.25f });
        Navigation.AddMesh(mesh);
        return mesh;
    }

    protected static NavMeshAgent Agent(string name, Vector3 position, float speed = 4f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Radius = 0.4f;
        return agent;
    }

    /// <summary>Whether a line at knee height between the two points passes through a collider other than the floor.</summary>
    protected bool CrossesWall(Vector3 a, Vector3 b)
    {
        var from = new Vector3(a.X, 0.3f, a.Z);
        var to = new Vector3(b.X, 0.3f, b.Z);
        var way = to - from;
        var length = way.Length();
        return length > 1e-4f && Host.Engine.GetPhysics().Raycast(from, way / length, out _, length);
    }
}
