/*
 * Opens the difficulty-change modal on a running game host and checks what a button press, a
 * cancel press and a cancelled token do to the GameMaster's difficulty and its change stream. The
 * constructor builds the host, camera, UI layer and controller, with Panel as the modal's
 * template. Each test starts the modal task without waiting for it, steps one frame, acts, and
 * only then awaits the task. The difficulty lives in GameMaster.Instance, so a test that needs a
 * certain start value sets it and then clears _published.
 */
using App.Systems.Inputs;
using System.Numerics;
using App.Systems;
using App.Systems.Difficulties;
using App.Tests.Core;
using App.Tests.UI;
using App.UI.Modals;
using Draskel;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace App.Tests.Startup.Boot;

public sealed class DifficultyModalTests : IDisposable
{
    private readonly GameHost _host;
    private readonly Camera _camera;
    private readonly PlayerModalViewController _layer;
    private readonly ChangeDifficultyModalController _controller;
    /// <summary>
    /// Filled by the subscription that ends the constructor. The cancelled-token test expects it
    /// empty without clearing it, so subscribing alone must not deliver a value.
    /// </summary>
    private readonly List<GameDifficulty> _published = new();

    public DifficultyModalTests()
    {
        _host = GameHost.Create(o => o.Installers.Add(new DelegateInstaller(b =>
        {
            Autofac.RegistrationExtensions.RegisterInstance(b, new PCLaserBeamController()).As<IDraskelLaserBeamController>();
            new ChangeDifficultyModalInstaller(Panel()).InstallBindings(b);
        })));
        _host.Engine.Scenes.CreateScene("Menu");
        _camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _layer = ModalTestKit.Create(_host, _camera, _host.Engine.ProjectContext.Resolve<IDraskelLaserBeamController>(), out _).CommonViewController;
        _host.Engine.GetUISystem();
        _controller = _host.Engine.ProjectContext.Resolve<ChangeDifficultyModalController>();
        GameMaster.Instance.OnUpdateGameDifficulty.Subscribe(_published.Add);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_current_difficultys_button_cannot_be_chosen_and_another_press_sets_that_difficulty()
    {
        GameMaster.Instance.SetDifficulty(GameDifficulty.Easy);
        // Drops whatever setting the start value published, leaving only what the modal itself
        // causes.
        _published.Clear();
        var run = _host.Run(() => _controller.ChangeDifficultyModalTask(_layer, CancellationToken.None).AsTask());
        _host.Step();

        Press("Easy");
        // Easy is already set, so its press must leave the task pending; only the press on Normal
        // ends it.
        Assert.False(run.IsCompleted);
        Press("Normal");

        _host.Await(run);
        Assert.Equal(GameDifficulty.Normal, GameMaster.Instance.GameDifficulty);
        Assert.Equal([GameDifficulty.Normal], _published);
        Assert.False(_layer.IsSessionOpen);
    }

    [Fact]
    public void Cancel_leaves_the_difficulty_and_publishes_nothing()
    {
        GameMaster.Instance.SetDifficulty(GameDifficulty.Hard);
        _published.Clear();
        var run = _host.Run(() => _controller.ChangeDifficultyModalTask(_layer, CancellationToken.None).AsTask());
        _host.Step();

        Press("Cancel");

        _host.Await(run);
        Assert.Equal(GameDifficulty.Hard, GameMaster.Instance.GameDifficulty);
        Assert.Empty(_published);
        // Looks one frame after the task has ended, and counts inactive objects too, so a view
        // that was merely hidden would fail here.
        _host.Step();
        Assert.Null(_layer.UICanvas!.GetComponentInChildren<ChangeDifficultyModalView>(includeInactive: true));
    }

    [Fact]
    public void A_cancelled_token_closes_the_modal_without_a_change()
    {
        using var cts = new CancellationTokenSource();
        var run = _host.Run(() => _controller.ChangeDifficultyModalTask(_layer, cts.Token).AsTask());
        _host.Step();

        // Nothing expects an exception from the Await below, so the modal has to end normally on
        // cancellation.
        cts.Cancel();

        _host.Await(run);
        Assert.Equal(GameDifficulty.Normal, GameMaster.Instance.GameDifficulty);
        Assert.Empty(_published);
        Assert.False(_layer.IsSessionOpen);
    }

    /// <summary>
    /// Finds the button by the object name given in Panel; Single throws if none or several match.
    /// The press goes through the camera and canvas, so the button's position matters.
    /// </summary>
    private void Press(string buttonName)
    {
        var button = _layer.UICanvas!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == buttonName);
        UiPointer.Press(_host, _camera, _layer.UICanvas, button);
    }

    /// <summary>
    /// Anchors from zero to one with no extra size make the panel fill its parent. Buttons 70 wide
    /// stand 80 apart, which leaves a gap of 10, so a press on one cannot land on its neighbour.
    /// </summary>
    private static GameObjectTemplate Panel() => GameObjectTemplate.FromBuilder("DifficultyPanel", go =>
    {
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var view = go.AddComponent<ChangeDifficultyModalView>();
        view.EasyButton = Button(go, "Easy", -120f);
        view.NormalButton = Button(go, "Normal", -40f);
        view.HardButton = Button(go, "Hard", 40f);
        view.CancelButton = Button(go, "Cancel", 120f);
    });

    private static Button Button(GameObject parent, string name, float x)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(x, 0f);
        rect.SizeDelta = new Vector2(70f, 50f);
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}
