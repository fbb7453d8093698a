using System.Numerics;
using App.DevTools;
using App.Dungeons;
using App.Enemies;
using App.Players;
using App.Systems;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace Bench.Battles;

/// <summary>
/// The real game in the cave: booted headless (a device past its first-run set-up) as "--debug --dungeon Cave" starts it,
/// the development game taken to the dungeon check, which enters the cave's first area, and the player moved
/// into the middle of its three crabs, which find her and attack. Whenever her health falls below half it is filled up,
/// as the healing spot would, so the fight goes on for as long as the bench runs.
/// </summary>
public sealed class CaveBattleScenario : IBattleScenario
{
    private const int MaxBootFrames = 20_000;

    private readonly string _data;
    private readonly GameHost _host;
    private readonly PlayerCore _player;
    private readonly Action _fillUp;

    public CaveBattleScenario()
    {
        _data = Title.PastSetUpDevice.Create();
        _host = GameHost.Create(o =>
        {
            o.DataDirectory = _data;
            GameScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new StartupServicesInstaller());
            // As "--debug --dungeon Cave" starts it: the development game, taken to the dungeon check, which enters the cave.
            o.Installers.Add(new DelegateInstaller(b =>
            {
                b.BindInstance(new CommandLineOptions { Debug = true });
                b.BindInstance(new DeveloperDungeonRequest("Cave", 0));
            }));
        });
        _host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);
        _host.StepUntil(() => _host.Run(() => Find<DungeonAreaManager>() is { IsInitialized.CurrentValue: true } area && area.GameObject.Scene?.Name == "Dungeon_Cave_1"), MaxBootFrames);

        var area = _host.Run(() => Find<DungeonAreaManager>()!);
        var player = _host.Run(() => area.GameObject.Scene!.Context!.Resolve<PlayerCore>());
        _player = player;

        // Made once: a lambda in the frame would be an allocation of the bench's own in every frame.
        _fillUp = () => player.ParameterManager.FillUpHealth(false);
        _host.Run(() =>
        {
            var crabs = area.GameObject.Scene!.FindAll<EnemyCore>();
            var middle = crabs.Aggregate(Vector3.Zero, (sum, crab) => sum + crab.Transform.Position) / crabs.Count;
            var feet = _player.AvatarManager.Components.GameObject.Transform.Position;
            _player.Transform.Position += new Vector3(middle.X - feet.X, 0f, middle.Z - feet.Z);
            Crabs = crabs.Count;
        });
    }

    /// <summary>The enemies of the area the bench fights in.</summary>
    public int Crabs { get; private set; }

    public GameHost Host => _host;

    public void Frame()
    {
        _host.Step();
        var health = _player.ParameterManager;
        if (health.CurrentParameter.Health < health.MaxParameter.Health / 2f)
        {
            _host.Run(_fillUp);
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private T? Find<T>()
        where T : Component
    {
        foreach (var scene in _host.Engine.Scenes.LoadedScenes)
        {
            if (scene.FindAll<T>() is [var found, ..])
            {
                return found;
            }
        }

        return null;
    }
}
