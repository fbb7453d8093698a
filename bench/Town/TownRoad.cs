using App.DevTools;
using App.Systems;
using App.Systems.Boot;
using App.Towns;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace Bench.Town;

/// <summary>The development game taken to the square as "--debug --town Hiroba noon" takes it, for the town's frame scenes.</summary>
internal static class TownRoad
{
    public const int MaxBootFrames = 30_000;

    // Frames between two presses of Enter while the square announces the chapter's openings.
    private const int ReadOnEvery = 43;

    public static GameHost BootToSquare(string data)
    {
        var host = Boot(data, new DelegateInstaller(static b =>
        {
            b.BindInstance(new CommandLineOptions { Debug = true });
            b.BindInstance(new DeveloperTownRequest("Hiroba", "noon"));
        }));
        StepUntilReady(host, () => Find<TownPlayerManager>(host) is { IsInitialized: true });
        return host;
    }

    /// <summary>The game on the device in <paramref name="data"/>, headless at 72 frames a second, its entry scene asked for.</summary>
    public static GameHost Boot(string data, Installer? more = null)
    {
        var host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.DataDirectory = data;
            GameScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new StartupServicesInstaller());
            if (more is not null)
            {
                o.Installers.Add(more);
            }
        });
        host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);
        return host;
    }

    /// <summary>
    /// Steps until <paramref name="ready"/> holds, reading on with Enter as a player would: the square hands her control
    /// only once its announcements of the chapter's openings have been read.
    /// </summary>
    public static void StepUntilReady(GameHost host, Func<bool> ready)
    {
        var frames = 0;
        host.StepUntil(() =>
        {
            if (++frames % ReadOnEvery == 0)
            {
                ReadOn(host);
            }

            return host.Run(ready);
        }, MaxBootFrames);
    }

    public static void ReadOn(GameHost host)
    {
        host.Input.Press(Platform.Input.Key.Enter);
        host.Step(2);
        host.Input.Release(Platform.Input.Key.Enter);
    }

    public static T? Find<T>(GameHost host)
        where T : Component
        => host.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<T>()).FirstOrDefault();
}
