using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;

namespace Bench.Title;

/// <summary>
/// The real game booted headless from its entry scene to the title's root menu (a device past its first-run set-up),
/// then left to stand: each frame is the steady title screen.
/// </summary>
public sealed class TitleScreenScenario : IFrameScenario
{
    private const int MaxBootFrames = 20_000;

    private readonly string _data;
    private readonly GameHost _host;

    public TitleScreenScenario()
    {
        _data = PastSetUpDevice.Create();
        _host = GameHost.Create(o =>
        {
            o.DataDirectory = _data;
            GameScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new StartupServicesInstaller());
        });
        _host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);
        _host.StepUntil(() => _host.Run(() => Title()?.RootUIContainer is { ActiveInHierarchy: true }), MaxBootFrames);

        // The menu's own fades and the blinder end within a few seconds.
        _host.StepSeconds(5);
    }

    public void Frame() => _host.Step();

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

    private TitleUIManager? Title()
    {
        foreach (var scene in _host.Engine.Scenes.LoadedScenes)
        {
            if (scene.FindAll<TitleUIManager>() is [var title, ..])
            {
                return title;
            }
        }

        return null;
    }
}
