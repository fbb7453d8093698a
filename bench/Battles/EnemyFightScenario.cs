using App.DevTools;
using App.Systems.Boot;
using Platform.Hosting;

namespace Bench.Battles;

/// <summary>
/// The stand-in enemy fight: six kinds (crab, dog, wizard, Makia, fly and the dragon) hunting a
/// stand-in player who strolls a circle among three blocks, each with its own brain, casting at her. Headless, 72 frames
/// a second. The scene's caption writer is switched off: it writes the hits taken into a new string at every hit, which
/// is the developer scene's own text and not the battle's.
/// </summary>
public sealed class EnemyFightScenario : IBattleScenario
{
    private readonly GameHost _host;

    public EnemyFightScenario()
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(EnemyFightScene.Name, EnemyFightScene.Build);
        });
        var scene = _host.LoadScene(EnemyFightScene.Name);
        _host.Run(() => scene.Find("Caption Writer")?.SetActive(false));
        _host.Step(2);
    }

    public GameHost Host => _host;

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();
}
