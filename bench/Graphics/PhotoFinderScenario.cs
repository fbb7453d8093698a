using System.Numerics;
using App.DevTools;
using App.Items.ConsumableItems.Entities.SnapCameras;
using App.Players.Cameras;
using App.Systems.Boot;
using App.Utilities.Extensions.Chronos;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;

namespace Bench.Graphics;

/// <summary>
/// The cave's first area (its geometry, lights and crabs; no dungeon runs it) with the photo camera held up before the
/// view, its finder drawing the scene into its texture each frame, or put away: the difference is what the finder
/// costs a frame. Headless, 72 frames a second.
/// </summary>
public sealed class PhotoFinderScenario : IFrameScenario
{
    private const string SceneName = "PhotoFinderBench";

    private readonly bool _active;
    private readonly GameHost _host;

    public PhotoFinderScenario(bool active)
    {
        _active = active;
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(SceneName, () => new LevelSceneBuilder("levels/dungeons/Cave_1", (context, _, root) => Build(context, root)));
        });
        _host.LoadScene(SceneName);
        _host.Step(144);
    }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();

    private void Build(SceneBuildContext context, GameObject root)
    {
        var engine = context.Engine;
        foreach (var part in root.GetComponentsInChildren<Component>(includeInactive: true).Where(static c => c.GetType().Namespace?.StartsWith("App.Dungeons", StringComparison.Ordinal) == true).ToArray())
        {
            EngineObject.DestroyImmediate(part);
        }

        engine.Clocks.RegisterGlobalClocks();
        var rig = PCMainCameraRig.Create(context.CreateObject("Camera Rig"));
        EnemyArena.AddInstallers(context, rig);
        using var prefab = engine.Assets.Load<Prefab>("prefabs/items/snap_camera");
        var copy = EngineObject.Instantiate(prefab.Asset);
        copy.Transform.Position = new Vector3(0.15f, 1.4f, -0.45f);
        var camera = copy.GetComponent<SnapCamera>()!;
        camera.GrabbableObject.Rigidbody!.IsKinematic = true;
        if (_active)
        {
            camera.CameraController.Activate();
        }
    }
}
