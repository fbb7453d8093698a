using System.Numerics;
using App.DevTools;
using App.Items.ConsumableItems.MasterData;
using App.Items.MasterData;
using App.Players.Cameras;
using App.Systems.Boot;
using App.Utilities.Extensions.Chronos;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;

namespace Bench.Items;

/// <summary>
/// The cave's first area (its geometry, lights and crabs; no dungeon runs it) and twenty item objects lying idle about it (each kind of potion, injector,
/// grenade, the sword generator, books and papers, kinematic as the pocket holds them), or none: the difference is
/// what idle items cost a frame. Headless, 72 frames a second.
/// </summary>
public sealed class ItemsIdleScenario : IFrameScenario
{
    public const int ItemCount = 20;

    private const string SceneName = "ItemsIdleBench";

    private readonly int _count;
    private readonly GameHost _host;

    public ItemsIdleScenario(int count)
    {
        _count = count;
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(SceneName, () => new LevelSceneBuilder("levels/dungeons/Cave_1", (context, _, root) => Build(context, root)));
        });
        _host.LoadScene(SceneName);

        // Two seconds: every animator has left its first state and the crabs idle.
        _host.Step(144);
    }

    public int Items { get; private set; }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();

    private void Build(SceneBuildContext context, GameObject root)
    {
        var engine = context.Engine;

        // The area stands alone: no dungeon runs it, so its manager and stage parts (exits, gates, heal spots) are left out.
        foreach (var part in root.GetComponentsInChildren<Component>(includeInactive: true).Where(static c => c.GetType().Namespace?.StartsWith("App.Dungeons", StringComparison.Ordinal) == true).ToArray())
        {
            EngineObject.DestroyImmediate(part);
        }

        engine.Clocks.RegisterGlobalClocks();
        var rig = PCMainCameraRig.Create(context.CreateObject("Camera Rig"));
        EnemyArena.AddInstallers(context, rig);
        var templates = ItemDatabase.Load(engine.Assets).Contents.OfType<ConsumableItemMasterData>().Select(static i => i.ItemTemplate!).ToArray();
        for (var i = 0; i < _count; i++)
        {
            using var prefab = engine.Assets.Load<Prefab>(templates[i % templates.Length]);
            var copy = EngineObject.Instantiate(prefab.Asset);
            copy.Transform.Position = new Vector3(-3f + ((i % 5) * 1.5f), 0.05f, 6f + ((i / 5) * 1.5f));
            Items++;
        }
    }
}
