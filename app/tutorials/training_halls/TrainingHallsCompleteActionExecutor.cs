using App.Players.Cameras;
using App.Systems.SceneRoutes;
using Platform.Tasks;

namespace App.Quests;

/// <summary>
/// Runs once the town has loaded after the training halls were cleared: the fade back in, the clear marked, the save
/// question and the save, then the quest put down. A save that fails is logged and the town goes on all the same.
/// </summary>
public sealed class TrainingHallsCompleteActionExecutor(QuestDriverServices services, IQuestOrderManager? orders, Action markCleared) : ISceneInterceptActionExecutor
{
    public const float FadeInSecond = 2.0f;

    public bool IsRequestedRemove { get; private set; }

    /// <summary>Whether the last run saved; none before a run.</summary>
    public bool? LastSaved { get; private set; }

    public async ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        var ct = externalCancellationToken;
        PlayerGlobalBlinder.HideBy(FadeInSecond, CancellationToken.None).Forget();
        markCleared();
        LastSaved = false;
        try
        {
            if (services.CompleteActionExecutor is QuestCompleteActionExecutor question && await question.WaitSelectSaveConfirm(ct) && !ct.IsCancellationRequested)
            {
                await (services.SaveManager ?? throw new InvalidOperationException("There is no save manager to save with.")).SaveCurrentGameToCurrentGameSaveData();
                LastSaved = true;
            }
        }
        catch (Exception e) when (!ct.IsCancellationRequested)
        {
            services.Console?.LogError($"[Quest] The training halls' clear could not be saved: {e.Message}");
        }
        finally
        {
            orders?.UnOrderOrderingQuest();
        }

        return !ct.IsCancellationRequested;
    }

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose()
    {
    }
}
