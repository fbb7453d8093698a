/*
 * Routes between two small scenes with the real router, cue sheet loader and music manager, and
 * checks which sheets are registered and which music starts. The constructor has to finish the
 * start-up first: it loads the base scene, which creates the music manager, then initializes that
 * manager and loads the permanent sets. A test then calls RouteTo and compares registered names,
 * reference counts or the files started on the backend. The loader counts references, so a sheet
 * leaves the registry only when its last holder lets go.
 */
using App.Scenes;
using App.Systems;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Towns;
using Autofac;
using kexo.BGM;
using Platform.Audio;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Services;

namespace Flows;

/// <summary>
/// The real banks of content/audio, the real loader and music manager, routed between a camp and a town that need
/// different cue sheets: each route change releases the sheets of the route left and loads those of the route entered,
/// the start-up sets stay, and the music follows the route (the town's by its time of day).
/// </summary>
public sealed class AudioRoutingFlowTests : IDisposable
{
    /// <summary>
    /// UI is also in the start-up sets and SE_Makia is needed by both routes, so these lists cover
    /// a sheet that must stay and one that must be swapped.
    /// </summary>
    private static readonly CueSheet[] CampSheets = [CueSheet.SE_Makia, CueSheet.Ep1_SE, CueSheet.CV_Common_Noriva, CueSheet.UI];
    private static readonly CueSheet[] TownSheets = [CueSheet.SE_Makia, CueSheet.SE_Dragon, CueSheet.Ep3_SE];

    private readonly GameHost _host;
    private readonly SceneRouter _router;
    private readonly StartCounter _backend = new();
    private readonly SceneRoute _camp;
    private readonly SceneRoute _town;
    /// <summary>
    /// Null until the base scene has been loaded, which is when its builder creates the manager.
    /// </summary>
    private BgmManager? _bgm;

    public AudioRoutingFlowTests()
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 0.25;
            o.Scenes.Register("AppBase", c => _bgm = new GameObject("BgmManager").AddComponent<BgmManager>());
            o.Scenes.Register("Camp", c => c.AddMainSceneManager<MusicSceneManager>());
            o.Scenes.Register("Town", c =>
            {
                c.AddMainSceneManager<MusicSceneManager>();
                var music = new GameObject("TownMusic").AddComponent<TownBGMPlayer>();
                music.NoonPlayCue = Cue.Town_day;
                music.NightPlayCue = Cue.Town_night;
            });
            // The lambda reads the field only when the service is resolved, so it can be
            // registered before the manager exists. ExternallyOwned keeps the container from
            // disposing a component that belongs to the scene.
            o.Installers.Add(new DelegateInstaller(b => b.Register<IBgmManager>(_ => _bgm!).ExternallyOwned()));
        });
        // Set before any scene is loaded, so that no start of a clip escapes the count.
        _host.Engine.Audio.SetBackend(_backend);
        var registry = _host.Engine.Scenes.Registry;
        _camp = Route(registry, "Camp", SceneRouteType.Dungeon, CampSheets, Cue.Dungeon);
        _town = Route(registry, "Town", SceneRouteType.Hiroba, TownSheets, music: null);

        _router = _host.Run(() => GameMaster.Instance.SceneRouter);
        _router.BindServices(Loader, new NoCrashReports());
        // Loading this scene fills _bgm, which the initialization below depends on.
        _router.SetApplicationBaseScene(_host.LoadScene("AppBase"));
        _host.Run(() => GameMaster.Instance.TownSituationManager = new TownSituationManager());

        // Start-up: the music pool, then the resident and dungeon sets, kept for good.
        _bgm!.Initialize();
        Loader.LoadResidentCueSheets();
        Loader.LoadDungeonCueSheets();
    }

    private CueSheetLoader Loader => CueSheetLoader.For(_host.Engine);

    private AudioCueSheetRegistry Registered => _host.Engine.Audio.CueSheets;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_route_holds_exactly_its_own_sheets_on_top_of_the_start_up_sets()
    {
        var startUp = Names(CueSheetDefines.ResidentCueSheets.Concat(CueSheetDefines.DungeonCueSheets));
        Assert.Equal(startUp, RegisteredNames());

        RouteTo(_camp);
        // UI is missing from the added names because the start-up sets already registered it; the
        // camp only adds a second reference, as the next check shows.
        Assert.Equal(startUp.Concat(["SE_Makia", "Ep1_SE", "CV_Common_Noriva"]).Order(), RegisteredNames());
        Assert.Equal(2, Loader.ReferenceCountOf(CueSheet.UI));
        Assert.True(Registered.TryGetCueSheet("SE_Makia", out var makiaInCamp));

        RouteTo(_town);
        Assert.Equal(startUp.Concat(["SE_Makia", "SE_Dragon", "Ep3_SE"]).Order(), RegisteredNames());
        // Leaving the camp gives back its reference and the start-up's own one remains, so the
        // sheet stays registered.
        Assert.Equal(1, Loader.ReferenceCountOf(CueSheet.UI));
        // One and not two: the camp's reference was released and the town's was taken.
        Assert.Equal(1, Loader.ReferenceCountOf(CueSheet.SE_Makia));
        // A sheet both routes need and nobody else holds was removed and added again.
        Assert.True(Registered.TryGetCueSheet("SE_Makia", out var makiaInTown));
        Assert.NotSame(makiaInCamp, makiaInTown);

        RouteTo(_camp);
        Assert.Equal(startUp.Concat(["SE_Makia", "Ep1_SE", "CV_Common_Noriva"]).Order(), RegisteredNames());
    }

    [Fact]
    public void The_music_follows_the_route_and_the_town_plays_by_its_time_of_day()
    {
        // The time slot is set before the route is entered, so that the town's player finds it
        // when it picks its cue.
        _host.Run(() => GameMaster.Instance.TownSituationManager.CurrentTownTimeSlot = TownTimeSlot.Night);
        RouteTo(_town);
        Assert.Equal(Cue.Town_night, _bgm!.CurrentCue);

        RouteTo(_camp);
        Assert.Equal(Cue.Dungeon, _bgm.CurrentCue);

        _host.Run(() => GameMaster.Instance.TownSituationManager.CurrentTownTimeSlot = TownTimeSlot.Noon);
        RouteTo(_town);
        Assert.Equal(Cue.Town_day, _bgm.CurrentCue);

        // Three routes give exactly three starts, in order; a needless restart would show up as an
        // extra entry.
        Assert.Equal(["07_Town_night.wav", "02_Dungeon.wav", "00_Town_day.wav"], _backend.Started);
        // The music of the routes left behind must have ended, or more than one playback would be
        // active.
        Assert.Equal(1, _bgm.CriAtomSource.Player.ActivePlaybackCount);
    }

    /// <summary>
    /// Builds a route whose scene must already be registered, since its build index comes from the
    /// registry. A null music means that the route requests none, as for the town, where
    /// TownBGMPlayer picks the cue by time of day.
    /// </summary>
    private static SceneRoute Route(SceneRegistry registry, string main, SceneRouteType type, CueSheet[] sheets, Cue? music)
    {
        var field = new DeviceSceneFieldInfo { CommonSceneField = new SceneField(registry.Get(main).BuildIndex, main) };
        return new SceneRoute(main)
        {
            Type = type,
            MainSceneFieldInfo = field,
            ActiveSceneFieldInfo = field,
            IsRequestPlayBGM = music is not null,
            BgmCue = music ?? default,
            RequireCueSheets = sheets,
        };
    }

    /// <summary>
    /// Sorted like RegisteredNames, so the comparison ignores loading order but still notices a
    /// missing, extra or doubled sheet.
    /// </summary>
    private static string[] Names(IEnumerable<CueSheet> sheets) => sheets.Select(s => s.ToCueSheetInfo().Name!).Order().ToArray();

    private string[] RegisteredNames() => Registered.Registered.Select(s => s.Name).Order().ToArray();

    private void RouteTo(SceneRoute route)
    {
        _host.Await(_router.RouteTo(route));
        // Two more frames, half a second at this host's frame delta, give the entered scene time
        // to act before anything is asserted.
        _host.Step(2);
    }

    /// <summary>A main scene's manager that only applies its route's music request.</summary>
    public sealed class MusicSceneManager : BaseMainSceneManager
    {
        [Inject]
        public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

        protected override ValueTask OnInitialized()
        {
            // Plays the camp's cue; the town's route requests no music, so there the choice is
            // left to TownBGMPlayer.
            TryPlayOwnSceneRouteBGM();
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>
    /// Notes the file name of each clip started and passes the work on to a silent backend, so
    /// playback runs its course without a sound device.
    /// </summary>
    private sealed class StartCounter : IAudioBackend
    {
        private readonly SilentAudioBackend _silent = new();

        public List<string> Started { get; } = new();

        public string Name => "counting";

        public bool IsDeviceReady => false;

        public IAudioVoice Start(AudioClip clip, double startSeconds, in AudioVoiceSettings settings)
        {
            Started.Add(clip.Path is null ? "(silence)" : Path.GetFileName(clip.Path));
            return _silent.Start(clip, startSeconds, settings);
        }

        public void Update(float unscaledDeltaTime) => _silent.Update(unscaledDeltaTime);

        public void Dispose() => _silent.Dispose();
    }

    /// <summary>
    /// Lets the router run without crash reporting: breadcrumbs and exceptions are dropped, while
    /// loading a configuration or starting throws, so a test that got that far would fail loudly.
    /// </summary>
    private sealed class NoCrashReports : ICrashReporter
    {
        public bool IsStarted => false;

        public CrashReporterConfiguration LoadConfiguration() => throw new NotSupportedException();

        public void Start(CrashReporterConfiguration configuration) => throw new NotSupportedException();

        public void LeaveBreadcrumb(string message, BreadcrumbType type = BreadcrumbType.Manual, IReadOnlyDictionary<string, string>? metadata = null)
        {
        }

        public void Notify(Exception exception)
        {
        }
    }
}
