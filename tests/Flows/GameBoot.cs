using App.Systems;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;

namespace Flows;

/// <summary>The whole game as it starts: on a headless host stepped by the test, or as the runner's setup.</summary>
internal static class GameBoot
{
    /// <summary>A host with the game's scenes and services, its entry scene asked for; a new temporary data folder when none is given.</summary>
    public static GameHost Start(string? dataDirectory = null)
    {
        var host = GameHost.Create(o =>
        {
            o.DataDirectory = dataDirectory;
            GameScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new StartupServicesInstaller());
        });
        host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);
        return host;
    }

    /// <summary>What the game's Program gives the runner, without the desktop's sound.</summary>
    public static GameSetup Setup()
    {
        var scenes = new SceneRegistry();
        GameScenes.RegisterAll(scenes);
        return new GameSetup("test", scenes, ApplicationEntryScene.Name) { Installers = [new StartupServicesInstaller()] };
    }
}
