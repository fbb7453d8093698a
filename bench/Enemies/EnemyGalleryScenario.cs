using App.DevTools;
using App.Systems.Boot;
using Platform.Hosting;

namespace Bench.Enemies;

/// <summary>
/// The enemy gallery as it plays: every kind set up as in a dungeon, each with its clock, tree, agent and health bar
/// turning to the camera, their animators stepping through idle, walk, attack and hit; 72 frames a second.
/// </summary>
public sealed class EnemyGalleryScenario : IFrameScenario
{
    private readonly GameHost _host;

    public EnemyGalleryScenario()
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(EnemyGallery.Name, EnemyGallery.Build);
        });
        _host.LoadScene(EnemyGallery.Name);
    }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();
}
