using App.DevTools;
using App.Systems;
using App.Systems.Boot;
using App.Towns;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace Bench.Town;

/// <summary>
/// The real game in the square at noon, as "--debug --town Hiroba" takes it there: the district with its board,
/// gate, counters, posters and townspeople, or (<c>empty</c>) the same square with only its ground and player manager
/// left, which is what the dressing costs a frame. Headless, 72 frames a second.
/// </summary>
public sealed class HirobaScenario : IFrameScenario
{
    private const int MaxBootFrames = 30_000;

    private readonly string _data;
    private readonly GameHost _host;

    public HirobaScenario(bool empty)
    {
        _data = Title.PastSetUpDevice.Create();
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.DataDirectory = _data;
            GameScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new StartupServicesInstaller());
            o.Installers.Add(new DelegateInstaller(b =>
            {
                b.BindInstance(new CommandLineOptions { Debug = true });
                b.BindInstance(new DeveloperTownRequest("Hiroba", "noon"));
            }));
        });
        _host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);
        _host.StepUntil(() => _host.Run(() => Find<TownPlayerManager>() is { IsInitialized: true }), MaxBootFrames);
        if (empty)
        {
            _host.Run(() =>
            {
                var square = Find<TownPlayerManager>()!.GameObject.Scene!;
                foreach (var root in square.GetRootGameObjects())
                {
                    foreach (var child in root.Transform.Children.ToArray())
                    {
                        if (child.GameObject.Name is not ("Ground" or "PlayerManager" or "Path"))
                        {
                            child.GameObject.SetActive(false);
                        }
                    }
                }
            });
        }

        // Two seconds: the fade-in is over and the townspeople idle.
        _host.Step(144);
    }

    public void Frame() => _host.Step();

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private T? Find<T>()
        where T : Component
        => _host.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<T>()).FirstOrDefault();
}
