using App.DevTools;
using App.Scenes.TutorialOne.GameManagers;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes.Data;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Tasks;
using Platform.XR;

namespace Bench.Tutorials;

/// <summary>
/// The real game in Tutorial One, booted as "--debug --dungeon Cave" boots it and routed from the cave to the tutorial: its sequence read on to page 2, where
/// the slide is up and the move detector sums the stick every frame while the OK and step waits stand armed; or
/// (<c>armed</c> false) the same scene with its sequence gone, so nothing waits. The ratio is what the armed waits cost
/// a frame; a steady frame should allocate nothing. Headless, 72 frames a second.
/// </summary>
public sealed class TutorialOneScenario : IFrameScenario
{
    private const int MaxBootFrames = 30_000;

    /// <summary>The page whose wait the bench keeps armed: the walk, whose detector works every frame.</summary>
    public const int WalkPage = 2;

    private readonly string _data;
    private readonly GameHost _host;

    public TutorialOneScenario(bool armed)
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
                b.BindInstance(new DeveloperDungeonRequest("Cave", 0));
            }));
        });
        _host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);
        _host.StepUntil(() => _host.Run(() => Find<App.Dungeons.DungeonAreaManager>() is { IsInitialized.CurrentValue: true }), MaxBootFrames);

        // Out of the cave, as a new game's chapter goes: the dungeon is left and the tutorial's route taken.
        _host.Run(() =>
        {
            var routes = _host.Engine.ProjectContext.Resolve<SceneRouteLoader>();
            Find<App.Dungeons.DungeonAreaManager>()!.GameObject.Scene!.Context!.Resolve<App.Dungeons.DungeonMaster>().ExitFromEnteringDungeon(false);
            GameMaster.Instance.SceneRouter.RouteTo(routes.Load("routes/tutorials/Tutorial"), shouldReloadIfSameRoute: true).Forget();
        });
        _host.StepUntil(() => _host.Run(() => Find<TutorialOneSequenceManager>() is { } s && s.SlideShow?.CommonCanvasGroup?.Alpha >= 1f), MaxBootFrames);
        var sequence = _host.Run(() => Find<TutorialOneSequenceManager>()!);

        // Pages 0 and 1 only ask for OK.
        var headset = _host.Headset;
        while (_host.Run(() => sequence.CurrentProgress) < WalkPage)
        {
            headset.Press(RawButton.A);
            _host.Step(3);
            headset.Release(RawButton.A);
            _host.Step(TutorialOneSequenceManager.PauseFramesBetweenPages + 30);
        }

        if (!armed)
        {
            _host.Run(() => EngineObject.Destroy(sequence));
        }

        // Two seconds: the slide has faded in and the waits have settled.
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
