using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>A headless host with one scene loaded, and helpers to place cameras and shapes in it.</summary>
internal sealed class RenderScene : IDisposable
{
    public RenderScene()
    {
        Host = GameHost.Create(o => o.Scenes.Register("empty", _ => { }));
        Host.LoadScene("empty");
    }

    public GameHost Host { get; }

    public RenderFrame Frame => Host.LastFrame;

    public Camera AddCamera(string name = "Camera", float depth = 0f, int cullingMask = -1, Vector3? position = null)
        => Host.Run(() =>
        {
            var go = new GameObject(name);
            go.Transform.Position = position ?? new Vector3(0f, 0f, 10f);
            var camera = go.AddComponent<Camera>();
            camera.Depth = depth;
            camera.CullingMask = cullingMask;
            return camera;
        });

    public MeshRenderer AddRenderer(string name, Material? material = null, Vector3? position = null, int layer = 0, Transform? parent = null)
        => Host.Run(() =>
        {
            var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
            go.Layer = layer;
            go.Transform.Position = position ?? Vector3.Zero;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Box;
            renderer.SharedMaterial = material ?? new Material { Color = Color.Red };
            return renderer;
        });

    /// <summary>Draws a frame and returns what it drew of <paramref name="renderer"/>, if anything.</summary>
    public MeshDraw? Drawn(MeshRenderer renderer)
    {
        Host.Step();
        foreach (var draw in Frame.Meshes)
        {
            if (draw.Renderer == renderer)
            {
                return draw;
            }
        }

        return null;
    }

    /// <summary>Collects and hands over <paramref name="frames"/> frames; gives the bytes allocated on this thread meanwhile.</summary>
    /// <remarks>
    /// Only the collection is measured: other systems' frames are theirs to keep lean. The count is exact because the
    /// test host runs blocking collections only (see the project file).
    /// </remarks>
    public long BytesAllocatedByRendering(int frames)
    {
        var rendering = Host.Engine.Rendering;
        var backend = Host.Backend.Renderer;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            rendering.Render(backend);
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose() => Host.Dispose();
}
