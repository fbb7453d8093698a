/*
 * Builds the whole in-game settings menu on a headless engine, so that tests can open it, press
 * its buttons and drag its sliders. The constructor first creates the scene, player, camera and
 * modal inside the host, then loads the settings, sets up saving and finally joins them in the
 * `SettingsModalController`. A test calls `Open` to start the menu on the pause layer, finds views
 * with `Shown`, acts through `Press` or `Set`, and can await the returned task for the outcome.
 * `Store` and `CameraRig` record what the settings did.
 */
using App.Localizations.UIStrings;
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Inputs;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using App.Systems.Options.Views;
using App.Systems.Pause;
using App.Systems.SaveData;
using App.Systems.SaveData.InitialData;
using App.Systems.SaveData.ModalViews;
using App.Systems.SaveData.Repositories;
using App.Systems.SceneRoutes;
using App.Tests.Core;
using App.Tests.Save;
using App.Tests.UI;
using App.UI.Menus;
using App.UI.Modals;
using Draskel;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Options;

/// <summary>
/// The in-game settings menu as the game builds it (its laid-out views, the settings manager over a recording store,
/// the save manager over a save folder of its own) with the player's rig, modal and states, on a headless engine.
/// </summary>
internal sealed class SettingsModalRig : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the save folder is ready when the
    /// repositories are taken from it.
    /// </summary>
    private readonly SaveStoreFixture _saves = new();

    public SettingsModalRig(OptionData? stored = null)
    {
        // The laser is registered while the host is being created, so code that resolves
        // `IDraskelLaserBeamController` gets the same instance that the modal is given below.
        Host = GameHost.Create(o => o.Installers.Add(new DelegateInstaller(b => Autofac.RegistrationExtensions.RegisterInstance(b, Laser).As<IDraskelLaserBeamController>())));
        Store = new RecordingSystemData(stored ?? OptionData.Default());
        // The scene objects are made inside the host's `Run`, in order of need: the rig's camera
        // must exist before the blinder, the avatar and the modal, which are built from it or its
        // rig.
        Host.Run(() =>
        {
            Scene = Host.Engine.Scenes.CreateScene("Game");
            GameMaster.Instance.SceneRouter.SetApplicationBaseScene(Scene);
            var root = new GameObject("Player");
            Rig = PCMainCameraRig.Create(new GameObject("Rig", root.Transform));
            PlayerGlobalBlinder.Create(Rig.Camera);
            Player = root.AddComponent<PlayerCore>();
            Avatar = App.Tests.Fakes.BodyOnlyAvatar.Create(root, Rig, new GameObject("Body", root.Transform));
            Player.AvatarManager = Avatar;
            Modal = ModalTestKit.Create(Host, Rig.Camera, Laser, out _);
        });

        // The manager gets the recording `CameraRig`, not the `Rig` that the player and the
        // pointer use. Heights set in the menu are therefore found in `CameraRig.Heights` and do
        // not move the camera that presses are aimed from.
        Settings = new SettingsManager(CameraRig, new App.Players.MoveSystems.PlayerRotateParameterManager(), Store, Host.Engine.Audio, new FakeLocalizationPackage(), Host.Engine.Console);
        // Loaded before the controller is built, so the menu starts from applied settings. The
        // store always holds a record here, the defaults when `stored` is null, so the fake's own
        // first-load save does not happen.
        Host.Await(Settings.LoadSavedOption());
        var repository = _saves.SaveRepository();
        SaveRepository = repository;
        var game = new FakeGame();
        // One `FakeGame` fills four arguments of the save manager, so whatever the manager asks of
        // any of these roles ends up at the same object.
        SaveManager = new SaveManager(repository, new InitialSaveData(SaveSamples.Full("Easy"), SaveSamples.Full("Normal"), SaveSamples.Full("Hard")), game, game,
            new InitialSaveRankData(SaveRankData.CreateEmptyRankData()), _saves.RankRepository(), game, game);
        SaveModal = new SaveModalController(SaveManager);
        Menu = ModalTestKit.MenuInput(Host.Engine);
        Pause = new PauseController(Menu, Host.Engine.Console);
        // Needs `Modal`, which is assigned inside the `Run` call above, and shares `Pause` with
        // the tests.
        States = new PlayerStateManager(Modal, Pause);
        var strings = SettingsModalStrings.Load(Host.Engine.Assets);
        // The views passed in are built from one set of strings and serve as sources: what appears
        // on the layer is a copy, so tests must look views up with `Shown` and not keep references
        // from here.
        Controller = new SettingsModalController(
            Settings,
            new(SettingsModalLayout.MainView(strings)),
            new(SettingsModalLayout.SetupView(strings)),
            new(SettingsModalLayout.SoundView(strings)),
            UILocalizeStringDataBaseLoader.Load(Host.Engine.Assets),
            SaveModal,
            new(SettingsModalLayout.BackToTitleDialogue(strings)),
            new SceneRoute("Splash"),
            new(SaveModalLayout.SaveView(strings)),
            new(SaveModalLayout.CompleteSaveDialogue(strings)),
            Player,
            States);
        Strings = strings;
        // One frame runs before the test takes over, so the newly made objects have been through
        // an update.
        Host.Step();
    }

    public GameHost Host { get; }

    public PCLaserBeamController Laser { get; } = new();

    /// <summary>
    /// Assigned inside the lambda given to `Host.Run`, which the compiler does not count as
    /// constructor assignment; hence the `null!` here and on the other properties set there.
    /// </summary>
    public Scene Scene { get; private set; } = null!;

    public PCMainCameraRig Rig { get; private set; } = null!;

    /// <summary>Records the heights given to the rig.</summary>
    public RecordingRig CameraRig { get; } = new();

    public PlayerCore Player { get; private set; } = null!;

    public PCPlayerAvatarManager Avatar { get; private set; } = null!;

    public PlayerModal Modal { get; private set; } = null!;

    public RecordingSystemData Store { get; }

    public SettingsManager Settings { get; }

    public ES3SaveDataRepository SaveRepository { get; }

    public SaveManager SaveManager { get; }

    public SaveModalController SaveModal { get; }

    public MenuGameInputEventProvider Menu { get; }

    public PauseController Pause { get; }

    public PlayerStateManager States { get; }

    public SettingsModalController Controller { get; }

    public SettingsModalStrings Strings { get; }

    public PlayerModalViewController Layer => Modal.PauseViewController;

    /// <summary>Starts the menu on the pause layer.</summary>
    public Task<PauseModalState> Open(CancellationToken ct = default, bool allowSave = true, bool allowGotoTitle = true, SettingsModalState initialState = SettingsModalState.MainMenu)
    {
        // The menu's task is returned unawaited, because it ends only when the menu does. Awaiting
        // it here would block the test before it could press anything. The frame stepped next lets
        // the first view appear.
        var run = Host.Run(() => Controller.SettingsModalTask(Layer, ct, allowSave, allowGotoTitle, null, initialState).AsTask());
        Host.Step();
        return run;
    }

    /// <summary>The shown copy of a view of the layer.</summary>
    public T Shown<T>()
        where T : Component
        => Layer.UICanvas!.GetComponentsInChildren<T>(includeInactive: false).Concat(Layer.DialogueCanvas!.GetComponentsInChildren<T>(includeInactive: false)).Single();

    /// <summary>
    /// Counts matches on both canvases, so it answers for none, one or several. `Shown` uses
    /// `Single` and throws unless there is exactly one, so check here first when a view may be
    /// gone.
    /// </summary>
    public bool IsShown<T>()
        where T : Component
        => Layer.UICanvas!.GetComponentsInChildren<T>().Length + Layer.DialogueCanvas!.GetComponentsInChildren<T>().Length > 0;

    /// <summary>
    /// The button must sit under a canvas, since the press is made through that canvas and the
    /// rig's camera. Going through the pointer tests the same path as a player's press, not just
    /// the click handler.
    /// </summary>
    public void Press(Button button) => UiPointer.Press(Host, Rig.Camera, button.GetComponentInParent<Canvas>()!, button);

    /// <summary>Presses the button named <paramref name="name"/> on the shown view of type <typeparamref name="T"/>.</summary>
    public void Press<T>(string name)
        where T : Component
        => Press(Shown<T>().GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name));

    /// <summary>Drags a slider to <paramref name="value"/>, as a press along it would.</summary>
    public static void Set(Slider slider, float value) => slider.Value.Value = value;

    public void Dispose()
    {
        // Users go before what they use: the states hold the pause controller, and the managers
        // use the host's engine or the save folder. The folder is removed last, when nothing built
        // on it is still running.
        States.Dispose();
        Pause.Dispose();
        SaveManager.Dispose();
        Settings.Dispose();
        Host.Dispose();
        _saves.Dispose();
    }
}
