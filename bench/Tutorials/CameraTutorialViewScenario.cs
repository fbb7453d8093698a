using System.Numerics;
using App.DevTools;
using App.Items.ConsumableItems.Entities.SnapCameras;
using App.Players.Cameras;
using App.Sequences.Tutorials.Tasks.CameraTutorials;
using App.Systems.Boot;
using Platform.Tasks;
using App.Utilities.Extensions.Chronos;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;

namespace Bench.Tutorials;

/// <summary>
/// The camera tutorial's wait for the photo: the finder held up in the cave's first area (no dungeon runs it) with the
/// tutorial's per-frame view test of a target against the finder's frustum, or the same finder without the test. The
/// ratio is what the test costs a frame; a steady frame should allocate nothing. Headless, 72 frames a second.
/// </summary>
public sealed class CameraTutorialViewScenario : IFrameScenario
{
    private const string SceneName = "CameraTutorialBench";

    private readonly bool _testing;
    private readonly GameHost _host;

    public CameraTutorialViewScenario(bool testing)
    {
        _testing = testing;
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
        camera.CameraController.Activate();
        if (_testing)
        {
            var target = context.CreateObject("PhotoTarget");
            target.Transform.Position = new Vector3(0f, 1.5f, -8f);
            var task = context.CreateObject("PhotoTask").AddComponent<TakeTargetTutorialTask>();
            task.InvokeTestContainCameraConeBy(camera.CameraController.Camera!, target.Transform, task.DestroyCancellationToken).Forget();
        }
    }
}
