using App.DevTools;
using App.Systems;
using App.Systems.Boot;
using App.Talks.FreeTalks;
using App.Towns;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Tasks;

namespace Bench.Town;

/// <summary>
/// The real game in the square late in the story, as "--debug --town Hiroba" takes it there, in chapter 3: its free-talk scene's
/// four places of two idling characters each (their animators, faders and markers) and the kiosk, or (<c>empty</c>)
/// the same square with that scene's objects switched off, which is what the places cost a frame. Headless, 72 frames
/// a second.
/// </summary>
public sealed class FreeTalkScenario : IFrameScenario
{
    private const int MaxBootFrames = 30_000;

    private readonly string _data;
    private readonly GameHost _host;

    public FreeTalkScenario(bool empty)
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

        // Chapter 3, as a chapter change tells the town, and the square again: its early free-talk scene comes with it.
        _host.Run(() =>
        {
            GameMaster.Instance.CurrentChapterIndex = 3;
            TownSituationManager.OnChangeChapter(isResume: false);
            var routes = _host.Engine.ProjectContext.Resolve<App.Systems.SceneRoutes.Data.SceneRouteLoader>();
            GameMaster.Instance.SceneRouter.RouteTo(routes.Load(App.Systems.SceneRoutes.Data.SceneRouteIds.AddressOf(App.Systems.SceneRoutes.Data.SceneRouteIds.Hiroba)), shouldReloadIfSameRoute: true).Forget();
        });
        _host.StepUntil(() => _host.Run(() => Find<TownPlayerManager>() is { IsInitialized: true } && Find<FreeTalkSceneInitializer>() is not null), MaxBootFrames);
        if (empty)
        {
            _host.Run(() =>
            {
                foreach (var root in Find<FreeTalkSceneInitializer>()!.GameObject.Scene!.GetRootGameObjects())
                {
                    root.SetActive(false);
                }
            });
        }

        // Two seconds: the fade-in is over and the characters idle.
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
