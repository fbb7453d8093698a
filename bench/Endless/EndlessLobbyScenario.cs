using App.CommonGameEvents;
using App.EndlessDungeon;
using App.EndlessDungeon.Rankings;
using App.Systems.Boot;
using App.UI.Modals;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;

namespace Bench.Endless;

/// <summary>
/// The Endless Dungeon's lobby hall, headless at 72 frames a second: the hall's level alone (the bare district), or the
/// hall with the lobby's window open at its root in front of the head, its own row read from a leaderboard that answers
/// at once and its row loop waiting on the reload button, as a player sees it before choosing.
/// </summary>
public sealed class EndlessLobbyScenario : IFrameScenario
{
    private const string SceneName = "EndlessLobbyBench";

    private readonly GameHost _host;
    private readonly CancellationTokenSource _end = new();
    private readonly Task<bool>? _lobby;

    public EndlessLobbyScenario(bool withLobby)
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(SceneName, static () => new DelegateSceneBuilder(static _ => { }));
        });
        _host.LoadScene(SceneName);

        // The hall as authored, made after the scene's injection so that its counter and player manager stand still.
        using (var level = _host.Engine.Assets.Load<Level>(EndlessDungeonLobbyScene.LevelAddress))
        {
            _host.Run(() => EngineObject.Instantiate(level.Asset.Root));
        }

        var camera = _host.Run(static () => new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
        camera.Transform.Position = new System.Numerics.Vector3(0f, 1.6f, 3f);
        if (withLobby)
        {
            var modal = _host.Run(() => _host.Engine.ProjectContext.Resolve<IInstantiator>().Instantiate(PlayerModalLayout.Template()).GetComponent<PlayerModal>()!);
            var target = _host.Run(() => new GameObject("ModalTarget", camera.Transform).Transform);
            target.LocalPosition = new System.Numerics.Vector3(0f, 0f, -1.5f);
            _host.Run(() => modal.Initialize(target, null));
            var views = EndlessDungeonModalViews.Load(_host.Engine.Assets);
            var events = new CommonGameEventMaster();
            events.EndlessDungeonEventManager.OnShowedTutorial();
            var lobby = new EndlessDungeonLobbyModalController(
                new ModalViewTemplate<EndlessDungeonLobbyRootView>(views.LobbyRootView),
                new ModalViewTemplate<EndlessDungeonDescriptionDialog>(views.DescriptionDialog),
                new ModalViewTemplate<EndlessDungeonRankingDialog>(views.RankingDialog),
                new ModalViewTemplate<EndlessDungeonEnterConfirmDialog>(views.EnterConfirmDialog),
                modal,
                new EndlessDungeonRankingServerGateway(new AnsweringLeaderboard()),
                events);
            _lobby = _host.Run(() => lobby.StartProcess(_end.Token).AsTask());
        }

        _host.Step(10);
        if (_lobby is { IsCompleted: true })
        {
            throw new InvalidOperationException("The lobby closed before it was measured.");
        }
    }

    public void Frame() => _host.Step();

    public void Dispose()
    {
        _end.Cancel();
        _host.Step(2);
        _host.Dispose();
        _end.Dispose();
    }

    /// <summary>A board whose own entry is 8th of 16, answered at once.</summary>
    private sealed class AnsweringLeaderboard : IEndlessDungeonRankingServerClient
    {
        public ValueTask<Result<EndlessDungeonRankingEntry>> GetMyRank(float timeoutSecond)
            => ValueTask.FromResult(Result<EndlessDungeonRankingEntry>.Ok(new EndlessDungeonRankingEntry(8, "Alva", 82_500)));

        public ValueTask<Result<EndlessDungeonRankingEntryList>> GetRankings(ulong offsetRank, int count, float timeoutSecond)
            => ValueTask.FromResult(Result<EndlessDungeonRankingEntryList>.Ok(new EndlessDungeonRankingEntryList([], 16)));

        public ValueTask<PostScoreResultType> PostScore(int score, float timeoutSecond) => ValueTask.FromResult(PostScoreResultType.Error);
    }
}
