/*
 * Tests the actions that run between scenes: announcing messages, leaving a chapter and placing
 * the player after the tailor. An action's boolean result tells the scene sequence whether to go
 * on. The announcement tests use ModalGame, which wires a host, camera rig, blinder, laser and
 * modal layer together; they start the action, step frames, tap OK or cancel, and then check that
 * the session, canvas and laser are back at rest. The others need just a host and a chapter or
 * player object.
 */
using System.Numerics;
using App.Chapters;
using App.Localizations;
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems.Inputs;
using App.Systems.SceneRoutes.Interceptors;
using App.UI;
using App.Tests.UI;
using App.UI.Modals;
using Draskel;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.Startup.Boot;

public sealed class CommonInterceptorTests
{
    [Fact]
    public void The_announce_action_shows_each_message_until_confirmed_then_closes_the_panel_and_goes_on()
    {
        using var game = new ModalGame();
        var messages = new[] { Message("first"), Message("second") };
        var action = new AnnounceActionInterceptor(game.Modal, game.Input, CommonApplicationPanel(), messages);

        // Left running rather than awaited, because the action cannot finish until the taps below
        // confirm both messages.
        var run = game.Host.Run(() => action.ExecuteSceneInterceptAction().AsTask());
        game.Host.StepSeconds(1.0);
        var view = game.Canvas.GetComponentInChildren<QuestRewardAnnounceView>(includeInactive: true)!;
        Assert.True(view.GameObject.ActiveInHierarchy);
        Assert.Equal("first", view.ContentText!.Content);
        // ModalGame switches the laser off at the start, so On here comes from the open panel.
        Assert.Equal(LaserBeamBehavior.On, game.Laser.CurrentBehaviour);
        game.TapOk();
        game.Host.StepSeconds(1.0);
        Assert.Equal("second", view.ContentText.Content);
        game.TapOk();

        Assert.True(game.Host.Await(run));
        // Gives the closed panel a further frame to leave the canvas before the lookup below
        // expects null.
        game.Host.Step();
        Assert.False(game.Layer.IsSessionOpen);
        Assert.False(game.Canvas.ActiveSelf);
        Assert.Equal(LaserBeamBehavior.Off, game.Laser.CurrentBehaviour);
        Assert.Null(game.Canvas.GetComponentInChildren<QuestRewardAnnounceView>(includeInactive: true));
    }

    [Fact]
    public void An_empty_announcement_opens_the_panel_starts_the_two_second_fade_and_closes()
    {
        using var game = new ModalGame();
        var action = new AnnounceActionInterceptor(game.Modal, game.Input, CommonApplicationPanel(), []);

        Assert.True(game.Host.Await(() => action.ExecuteSceneInterceptAction()));
        Assert.False(game.Layer.IsSessionOpen);
        // The action returns while the fade is still running; it does not wait the two seconds
        // out.
        Assert.True(game.Blinder.IsShowing);
        game.Host.StepSeconds(1.0);
        // One second into a two-second fade the alpha is near 0.5, and the range leaves room for
        // the frames already spent. The next 1.1 seconds bring the total to 2.1, past the end.
        Assert.InRange(game.Blinder.Alpha, 0.4f, 0.6f);
        game.Host.StepSeconds(1.1);
        Assert.False(game.Blinder.IsShowing);
    }

    [Fact]
    public void Cancelling_while_a_message_waits_ends_the_announcement_and_closes_the_session()
    {
        using var game = new ModalGame();
        using var cts = new CancellationTokenSource();
        var action = new AnnounceActionInterceptor(game.Modal, game.Input, CommonApplicationPanel(), [Message("wait")]);
        var run = game.Host.Run(() => action.ExecuteSceneInterceptAction(cts.Token).AsTask());
        game.Host.Step(2);

        cts.Cancel();

        // Cancellation is not passed on as an exception: the action still returns true, so the
        // scene sequence carries on.
        Assert.True(game.Host.Await(run));
        Assert.False(game.Layer.IsSessionOpen);
        game.Host.Step();
        Assert.Null(game.Canvas.GetComponentInChildren<QuestRewardAnnounceView>(includeInactive: true));
        // Opening a session proves the cancelled one was released. The layer takes one at a time,
        // so the nested attempt must throw until this one is disposed.
        using (game.Layer.BeginSession().Build())
        {
            var second = Assert.Throws<InvalidOperationException>(() => game.Layer.BeginSession());
            Assert.Equal(PlayerModalViewController.SessionOpenMessage, second.Message);
        }
    }


    [Fact]
    public void The_exit_chapter_action_lets_the_chapter_exit_and_stops_the_scenes_sequence()
    {
        using var host = GameHost.Create();
        var chapter = host.Run(() => new GameObject("Chapter").AddComponent<CountingChapter>());

        var result = host.Await(() => new ExitChapterActionInterceptor(chapter).ExecuteSceneInterceptAction());

        // False is what stops the sequence, as the chapter's exit takes over from here.
        Assert.False(result);
        Assert.Equal(1, chapter.Exits);
    }

    [Fact]
    public void The_exit_tailor_action_places_the_player_and_lets_the_scene_go_on()
    {
        using var host = GameHost.Create();
        var player = host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Base");
            var root = new GameObject("Player");
            var rig = PCMainCameraRig.Create(new GameObject("Rig", root.Transform));
            var core = root.AddComponent<PlayerCore>();
            // The avatar manager is set by hand on a bare body, so the player can be moved without
            // loading an avatar.
            core.AvatarManager = App.Tests.Fakes.BodyOnlyAvatar.Create(root, rig, new GameObject("Body", root.Transform));
            return core;
        });
        // The second vector holds Euler angles in degrees, so the player should end up turned by
        // 90 about Y.
        var action = new ExitTailorActionInterceptor(new Vector3(3f, 0f, -4f), new Vector3(0f, 90f, 0f), player);

        Assert.True(host.Await(() => action.ExecuteSceneInterceptAction()));
        Assert.Equal(new Vector3(3f, 0f, -4f), player.Transform.Position);
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Every_common_action_can_always_run_and_asks_for_removal_only_when_told()
    {
        using var host = GameHost.Create();
        var chapter = host.Run(() => new GameObject("Chapter").AddComponent<CountingChapter>());
        var action = new ExitChapterActionInterceptor(chapter);

        Assert.True(action.CanExecute());
        Assert.False(action.IsRequestedRemove);
        action.RequestRemove();
        Assert.True(action.IsRequestedRemove);
        action.Dispose();
        // Neither asking for removal nor disposing runs the action, so the chapter has not been
        // exited.
        Assert.Equal(0, chapter.Exits);
    }

    /// <summary>
    /// Puts the same text in all eight entries, so the assertions hold whichever language is
    /// active.
    /// </summary>
    private static QuestRewardAnnounceMessage Message(string text)
        => new(new LocalizeLargeStringTable(text, text, text, text, text, text, text, text), AnnounceMessageType.Common);

    /// <summary>
    /// A minimal panel: the announcement view and the text it writes to, which the tests later find
    /// under the modal canvas.
    /// </summary>
    private static GameObjectTemplate CommonApplicationPanel() => GameObjectTemplate.FromBuilder("Panel", go =>
    {
        var view = go.AddComponent<QuestRewardAnnounceView>();
        view.ContentText = new GameObject("Text", go.Transform).AddComponent<Platform.UI.Text>();
    });

    /// <summary>
    /// Counts exits and leaves the other chapter hooks empty, so a test can tell exactly how often
    /// the action called Exit.
    /// </summary>
    private sealed class CountingChapter : BaseChapterManager
    {
        public int Exits { get; private set; }

        public override void Enter(bool isResume)
        {
        }

        public override void Exit() => Exits++;

        public override void EndGame()
        {
        }

        public override bool[] GetCurrentFlagList() => [];

        public override void ReflectProgressBy(bool[] flagList)
        {
        }
    }

    /// <summary>A player with its rig and blinder, and the common modal layer on a canvas.</summary>
    private sealed class ModalGame : IDisposable
    {
        /// <summary>
        /// Laser has a property initialiser, which runs before this body, so it can be registered
        /// while the host is being made. The container, the modal kit and the assertions thus share
        /// one instance. The rig comes before the blinder and the modal, since both need its
        /// camera.
        /// </summary>
        public ModalGame()
        {
            Host = GameHost.Create(o => o.Installers.Add(new DelegateInstaller(b => Autofac.RegistrationExtensions.RegisterInstance(b, Laser).As<IDraskelLaserBeamController>())));
            Laser.SetBehavior(LaserBeamBehavior.Off);
            Host.Run(() =>
            {
                Host.Engine.Scenes.CreateScene("Base");
                var rig = PCMainCameraRig.Create(new GameObject("Rig"));
                Blinder = PlayerGlobalBlinder.Create(rig.Camera);
                Modal = ModalTestKit.Create(Host, rig.Camera, Laser, out _);
                Layer = Modal.CommonViewController;
                Canvas = Layer.UICanvas!.GameObject;
                Input = ModalTestKit.SystemInput(Host.Engine);
            });
        }

        public GameHost Host { get; }

        public PCLaserBeamController Laser { get; } = new();

        /// <summary>
        /// This and the other null! properties are filled inside the constructor's Host.Run, so
        /// they are set once construction returns.
        /// </summary>
        public PlayerGlobalBlinder Blinder { get; private set; } = null!;

        public GameObject Canvas { get; private set; } = null!;

        public PlayerModalViewController Layer { get; private set; } = null!;

        public PlayerModal Modal { get; private set; } = null!;

        public SystemGameInputEventProvider Input { get; private set; } = null!;

        /// <summary>Presses and releases OK (Enter on the keyboard's binds).</summary>
        public void TapOk()
        {
            Host.Input.Press(Platform.Input.Key.Enter);
            Host.Step(2);
            Host.Input.Release(Platform.Input.Key.Enter);
            Host.Step(2);
        }

        public void Dispose()
        {
            Host.Dispose();
        }
    }
}
