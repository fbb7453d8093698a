using App.Dungeons;
using App.Stages;
using App.Systems;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace App.Tests.Dungeons;

/// <summary>A headless field of 0.25 s frames for stage parts built in code, with an area manager the test makes ready.</summary>
internal sealed class StageRig : IDisposable
{
    public StageRig()
    {
        Host = GameHost.Create(o => o.FrameDelta = 0.25);
        Host.Engine.Scenes.CreateScene("Stage");
        Host.Engine.UnobservedException += Failures.Add;
        Area = Build<TestAreaManager>("Area");
    }

    public GameHost Host { get; }

    public TestAreaManager Area { get; }

    public List<Exception> Failures { get; } = new();

    /// <summary>A component whose fields are set by <paramref name="configure"/> before it wakes, as a level file sets them.</summary>
    public static T Build<T>(string name, Action<T>? configure = null, int layer = 0)
        where T : Component, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.SetActive(false);
        var component = go.AddComponent<T>();
        configure?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    /// <summary>A collider as the player's body (on the Player layer), an enemy's, or a hand (by tag).</summary>
    public static Collider Body(string name, int layer = LayerNumber.Player, string tag = "Untagged")
    {
        var go = new GameObject(name) { Layer = layer, Tag = tag };
        return go.AddComponent<SphereCollider>();
    }

    public PlayerIsInAreaDetector Detector(bool onInitializeStart = true)
    {
        var detector = Build<PlayerIsInAreaDetector>("Detector", d => d.OnInitializeStart = onInitializeStart);
        Host.Step();
        return detector;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>An area manager whose readiness the test decides.</summary>
internal sealed class TestAreaManager : BaseDungeonAreaManager
{
    public void MarkInitialized() => SetInitialized();
}
