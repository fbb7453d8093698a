using App.Scenes.EndRoll;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.SceneRoutes.Data;
using Platform.Logging;
using Platform.Tasks;

namespace Flows;

/// <summary>The end roll as the last chapter routes to it: the credits fill, roll to their end through the window, hold, and the game goes back to the title.</summary>
public sealed class EndRollFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_credits_roll_through_their_window_to_the_end_then_the_splash_screen_leads_back_to_the_title()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        var route = flow.ApplicationBase.Resolve<SceneRouteLoader>().Load("routes/" + EndRollScene.Name);
        flow.Host.Run(() => GameMaster.Instance.SceneRouter.RouteTo(route, shouldReloadIfSameRoute: false).Forget());

        flow.StepUntil(() => flow.TryFind<EndRollModalView>() is { IsPreformed: true }, 1200);
        var view = flow.Find<EndRollModalView>();
        var sections = view.ContentsViews.Length;
        Assert.True(sections >= 4, $"only {sections} sections");
        Assert.True(view.VerticalRange.Top.Y > view.VerticalRange.Bottom.Y, "the column was not measured");
        Assert.Equal(0f, view.OwnCanvasGroup!.Alpha);

        // Half-way the column shows and some of its lines stand whole inside the window.
        flow.StepUntil(() => view.Level >= 0.5f, 72 * 60);
        Assert.Equal(1f, view.OwnCanvasGroup.Alpha);
        Assert.Contains(view.ContentsViews.SelectMany(static s => s.ContentsTexts), static l => l.GameObject.ActiveSelf && l.CanvasGroup!.Alpha == 1f);

        flow.StepUntil(() => view.IsDestroyed || view.Level >= 1f, 72 * 60);
        Assert.Equal(1f, view.Level);
        flow.StepUntil(() => flow.TryFind<TitleUIManager>() is { RootUIContainer.ActiveInHierarchy: true }, 72 * 120);
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }
}
