/*
 * Loads the dialog check scene by itself on a headless host and inspects the modal layer that
 * opens. Host registers the scene with the wanted view and optional language captured in its
 * builder; each test then loads it, resolves PlayerModal from the scene's context and steps until
 * the layer's session is open before looking inside. Ordinary dialogs are sought on
 * CommonViewController, the pause views on PauseViewController.
 */
using App.DevTools;
using App.Systems;
using App.Systems.Boot;
using App.Systems.Options.Views.Commons;
using App.Systems.SaveData.ModalViews;
using App.UI.Modals;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;

namespace Flows;

/// <summary>The dialog check scene, opened on its own as its start option does, on each of its views.</summary>
public sealed class ModalCheckFlowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vorlen-modal-check-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Pairs each view with the component type expected on the common layer; the pause views are
    /// left to their own test, as they open on another layer.
    /// </summary>
    public static TheoryData<ModalCheckView, Type> Views => new()
    {
        { ModalCheckView.Confirm, typeof(ConfirmPlayerModalView) },
        { ModalCheckView.Settings, typeof(SettingsModalView) },
        { ModalCheckView.Setup, typeof(SetupModalView) },
        { ModalCheckView.Sound, typeof(SoundConfigModalView) },
        { ModalCheckView.Save, typeof(SaveModalView) },
        { ModalCheckView.Text, typeof(ModalCheckTextView) },
        { ModalCheckView.Result, typeof(App.UI.ResultPlayerModalView) },
        { ModalCheckView.Reward, typeof(App.UI.QuestRewardAnnounceView) },
        { ModalCheckView.QuestInfo, typeof(App.UI.QuestInformationView) },
        { ModalCheckView.Name, typeof(App.UI.InputPlayerNameModalView) },
        { ModalCheckView.Notices, typeof(App.EndlessDungeon.UI.Battles.EndlessDungeonPeriodAttentionDialog) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Each_view_opens_on_the_common_layer_in_front_of_the_player(ModalCheckView view, Type shown)
    {
        using var host = Host(view);
        var scene = host.LoadScene(ModalCheckScene.Name);
        var layer = scene.Context!.Resolve<PlayerModal>().CommonViewController;

        host.StepUntil(() => layer.IsSessionOpen, 120);
        // Two more steps after the session opens, before the layer's content and position are
        // read.
        host.Step(2);

        // Compares exact types, so a component derived from the expected one does not count.
        Assert.Contains(layer.GameObject.GetComponentsInChildren<Behaviour>(), b => b.GetType() == shown);
        Assert.True(layer.GetComponent<TargetDirectionPositioner>()!.IsOnModalTarget);
    }

    /// <summary>
    /// The canvas is the one expected to be active on the pause page; null marks the parameters
    /// view, which is looked for by its own component instead.
    /// </summary>
    [Theory]
    [InlineData(ModalCheckView.Pause, "CommonCanvas")]
    [InlineData(ModalCheckView.PauseQuest, "QuestCanvas")]
    [InlineData(ModalCheckView.PauseDungeon, "DungeonCanvas")]
    [InlineData(ModalCheckView.Parameters, null)]
    public void The_pause_views_open_on_the_pause_layer_in_front_of_the_player(ModalCheckView view, string? canvas)
    {
        using var host = Host(view);
        var scene = host.LoadScene(ModalCheckScene.Name);
        var layer = scene.Context!.Resolve<PlayerModal>().PauseViewController;

        host.StepUntil(() => layer.IsSessionOpen, 120);
        host.Step(2);

        if (canvas is null)
        {
            Assert.Single(layer.GetComponentsInChildren<App.UI.Menus.Parameters.PlayerParametersModalView>());
        }
        else
        {
            var page = Assert.Single(layer.GetComponentsInChildren<App.Systems.Pause.PauseModalView>());
            // Collects the names of the active canvases among the three, so the check fails if a
            // second one is active too: PauseQuest must give just QuestCanvas.
            Assert.Equal([canvas], new[] { page.CommonCanvasObject, page.QuestCanvasObject, page.DungeonCanvasObject }.Where(static c => c!.ActiveSelf).Select(static c => c!.Name));
        }

        Assert.True(layer.GetComponent<TargetDirectionPositioner>()!.IsOnModalTarget);
    }

    [Fact]
    public void The_confirm_check_takes_the_cancel_action_and_asks_again()
    {
        using var host = Host(ModalCheckView.Confirm);
        var scene = host.LoadScene(ModalCheckScene.Name);
        var layer = scene.Context!.Resolve<PlayerModal>().CommonViewController;
        host.StepUntil(() => layer.IsSessionOpen, 120);
        // Kept so that the wait below can tell this dialog's end from the arrival of the next one.
        var first = layer.UICanvas!.GetComponentInChildren<ConfirmPlayerModalView>()!;

        host.Input.Press(Key.Escape);
        // Escape stays down until the first dialog is destroyed, and is released before the wait
        // for its successor.
        host.StepUntil(() => first.IsDestroyed, 30);
        host.Input.Release(Key.Escape);
        // The pattern rejects both no dialog and a destroyed one, so the text is read from the
        // dialog that asks again.
        host.StepUntil(() => layer.UICanvas.GetComponentInChildren<ConfirmPlayerModalView>() is { IsDestroyed: false }, 30);

        var result = layer.UICanvas.GetComponentInChildren<ConfirmPlayerModalView>()!.GetComponentsInChildren<Platform.UI.Text>().Single(t => t.GameObject.Name == "Result");
        Assert.Equal("Last answer: cancelled (cancel action).", result.Content);
    }

    [Fact]
    public void The_check_shows_its_dialogs_in_the_language_asked_for()
    {
        using var host = Host(ModalCheckView.Name, App.Localizations.LocaleType.Japanese);
        var scene = host.LoadScene(ModalCheckScene.Name);
        var layer = scene.Context!.Resolve<PlayerModal>().CommonViewController;
        host.StepUntil(() => layer.IsSessionOpen, 120);
        host.Step(2);

        var heading = layer.UICanvas!.GetComponentsInChildren<Platform.UI.Text>().Single(t => t.GameObject.Name == "Heading");
        Assert.Equal("あなたの名前を入力してください", heading.Content);
    }

    /// <summary>
    /// Builds a host for one view. The scene's builder runs with the captured view and language
    /// when the scene is loaded; a null language is handed on as it is.
    /// </summary>
    private GameHost Host(ModalCheckView view, App.Localizations.LocaleType? language = null) => GameHost.Create(o =>
    {
        o.DataDirectory = _data;
        GameScenes.RegisterAll(o.Scenes);
        o.Scenes.Register(ModalCheckScene.Name, context => ModalCheckScene.Build(context, view, language));
        o.Installers.Add(new StartupServicesInstaller());
    });
}
