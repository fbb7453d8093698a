using App.Systems;
using App.Talks.FreeTalks;
using App.Towns;
using Platform.Engine;
using Platform.Hosting;
using Platform.Tasks;

namespace Bench.Town;

/// <summary>
/// The real game in the square, as "--debug --town Hiroba" takes it there, moved on to chapter 3: its free-talk scene's
/// four places of two idling characters each (their animators, faders and markers) and the kiosk, or (<c>empty</c>)
/// the same square with that scene's objects switched off, which is what the places cost a frame. Headless, 72 frames
/// a second.
/// </summary>
public sealed class FreeTalkScenario : IFrameScenario
{
    private readonly string _data;
    private readonly GameHost _host;

    public FreeTalkScenario(bool empty)
    {
        _data = Title.PastSetUpDevice.Create();
        _host = TownRoad.BootToSquare(_data);

        // Chapter 3, as a chapter change tells the town, and the square again: its early free-talk scene comes with it.
        var before = Find<TownPlayerManager>();
        _host.Run(() =>
        {
            GameMaster.Instance.CurrentChapterIndex = 3;
            TownSituationManager.OnChangeChapter(isResume: false);
            var routes = _host.Engine.ProjectContext.Resolve<App.Systems.SceneRoutes.Data.SceneRouteLoader>();
            GameMaster.Instance.SceneRouter.RouteTo(routes.Load(App.Systems.SceneRoutes.Data.SceneRouteIds.AddressOf(App.Systems.SceneRoutes.Data.SceneRouteIds.Hiroba)), shouldReloadIfSameRoute: true).Forget();
        });
        TownRoad.StepUntilReady(_host, () => Find<TownPlayerManager>() is { IsInitialized: true } square && square != before && Find<FreeTalkSceneInitializer>() is not null);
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
        => TownRoad.Find<T>(_host);
}
