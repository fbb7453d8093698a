using App.Systems;
using App.Systems.Inputs;
using App.UI.Modals;
using Platform.Assets;
using Platform.Injection;
using Platform.Input;
using Platform.Tasks;
using Platform.UI;
using App.Utilities.Extensions;
using R3;

namespace App.Quests;

/// <summary>
/// What the drivers of the last two quests share: they finish in place behind the black screen, asking on the overlay
/// layer (the cursor free, A and B answering as the buttons do). A failure goes back as any quest's does, and in a
/// replay it also hands the story back before the route changes.
/// </summary>
public abstract class StoryEndQuestManager : EditableQuestManager
{
    private SystemGameInputEventProvider? _input;
    private CursorCapture? _cursor;
    private IQuestGameSaver? _saver;

    /// <summary>The questions' templates.</summary>
    protected StoryEndQuestViews? Views { get; private set; }

    /// <summary>The best ranks of the slot.</summary>
    protected IQuestRankStore? RankStore { get; private set; }

    [Inject]
    public void Contract(AssetDatabase assets, [InjectOptional] SystemGameInputEventProvider? input, [InjectOptional] IQuestGameSaver? saver, [InjectOptional] IQuestRankStore? rankStore)
    {
        ArgumentNullException.ThrowIfNull(assets);
        UseViews(StoryEndQuestViews.Load(assets), input, saver, rankStore);
    }

    /// <summary>Takes the questions and the services they answer through; the inject method gives the game's.</summary>
    internal void UseViews(StoryEndQuestViews views, SystemGameInputEventProvider? input, IQuestGameSaver? saver, IQuestRankStore? rankStore)
    {
        Views = views;
        _input = input;
        _saver = saver;
        RankStore = rankStore;
        _cursor = Engine.GetCursorCapture();
    }

    /// <summary>Saves the running game into its slot, then the slot's ranks; false, logged, when that failed (the story goes on all the same).</summary>
    protected async ValueTask<bool> SaveGameAndScore()
    {
        try
        {
            var saver = _saver ?? throw new InvalidOperationException("there is nothing to save with");
            await saver.SaveCurrentGameToCurrentGameSaveData();
            await saver.SaveCurrentGameToCurrentScore();
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Services.Console?.LogError($"[Quest] {MasterData}: the game could not be saved ({e.Message}).");
            return false;
        }
    }

    /// <summary>The overlay layer's session, with the cursor free for as long as it is open.</summary>
    protected PlayerModalSessionBuilder BeginOverlaySession(out IDisposable cursor)
    {
        var modal = Services.PlayerModal ?? throw new InvalidOperationException($"{MasterData}: there is no player modal to ask on.");
        cursor = _cursor?.HoldFree() ?? EmptyDisposable.Instance;
        return modal.OverlayBlinderViewController.BeginSession();
    }

    /// <summary>True on accept (its button, or A); false on cancel (its button, or B) or on <paramref name="ct"/>.</summary>
    protected ValueTask<bool> Ask(IConfirmModalView view, CancellationToken ct) => QuestConfirm.Ask(view, _input, ct);

    /// <summary>Ends at a press of <paramref name="ok"/> or a new press of A; quietly on <paramref name="ct"/>.</summary>
    protected async ValueTask WaitOk(Button ok, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(ok);
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var pressed = ok.OnPointerDownAsSuppressTask(skipNonInteractable: true, race.Token).AsTask();
        var waits = _input is { } input
            ? new Task[] { pressed, input.OkInput.Skip(1).Where(static held => held).FirstAsync(race.Token) }
            : [pressed];
        try
        {
            await Task.WhenAny(waits);
        }
        finally
        {
            race.Cancel();
        }
    }

    protected override void OnFailedQuest() => RouteToFailureOfStoryEnd().Forget();

    /// <summary>Registers the completion executor for the route of <paramref name="action"/>, goes there, then hands the story back: a replay ends as any quest does.</summary>
    protected async ValueTask CompleteAsReorder(QuestProgressAction action)
    {
        var route = RouteOf(action.SceneRoute);
        if (Services.CompleteActionExecutor is { } executor)
        {
            GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(route.GetSceneRouteType(), executor, shouldInsertToFirst: true);
        }

        await ChangeRouteWithFade(route, shouldReloadIfSameRoute: false);
        GameMaster.Instance.CurrentChapterManager?.Exit();
    }

    private async ValueTask RouteToFailureOfStoryEnd()
    {
        var route = OnFailedSceneRoute ?? throw new InvalidOperationException($"The quest driver '{GameObject.Name}' has no route for a failure.");
        DungeonMaster.UnRegisterQuestDungeon();
        if (Services.FailedActionExecutor is { } executor)
        {
            GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(route.GetSceneRouteType(), executor, shouldInsertToFirst: true);
        }

        if (ResultManager.IsReorder)
        {
            GameMaster.Instance.CurrentChapterManager?.Exit();
        }

        await ChangeRouteWithFade(route, shouldReloadIfSameRoute: false);
    }

    private sealed class EmptyDisposable : IDisposable
    {
        public static readonly EmptyDisposable Instance = new();

        public void Dispose()
        {
        }
    }
}
