using Platform.Tasks;
using App.Utilities;
using R3;

namespace App.Quests;

public abstract partial class BaseQuestManager
{
    private CancellationTokenSource? _stepCts;

    /// <summary>Starts the quest at <paramref name="initialProgress"/>, once; nothing after disposal.</summary>
    public void StartQuest(int initialProgress)
    {
        if (_isStarted || IsDisposed)
        {
            return;
        }

        CurrentProgress = initialProgress;
        _isStarted = true;
        OnStartQuest();
        RunStep(initialProgress);
    }

    /// <summary>Jumps to <paramref name="progress"/>: its step starts and a step still running is cancelled.</summary>
    public void UpdateProgressTo(int progress)
    {
        if (IsDisposed)
        {
            return;
        }

        CurrentProgress = progress;
        RunStep(progress);
    }

    public void UpdateProgressToNext() => UpdateProgressTo(CurrentProgress + 1);

    /// <summary>
    /// Marks the quest complete, once. A failed quest does not complete, nor does one whose player is dying: she
    /// answers the death first. From then on a death offers no retry.
    /// </summary>
    public bool CompleteQuest()
    {
        if (IsCompleted || IsFailed || IsDisposed)
        {
            return false;
        }

        if (RestartManager.IsHandlingDeath)
        {
            Services.Console?.LogWarning($"[Quest] {MasterData}: the clear comes while she falls; it does not count.");
            return false;
        }

        IsCompleted = true;
        RestartManager.Settle();
        OnCompleteQuest();
        _completeSubject.OnNext(TinyUnit.Default);
        _completeSubject.OnCompleted();
        return true;
    }

    /// <summary>Marks the quest failed, once, putting back the items she had at dungeon entry; a completed quest does not fail.</summary>
    public void FailedQuest()
    {
        if (IsFailed || IsCompleted || IsDisposed)
        {
            return;
        }

        OnLeaveOnTheWayDungeon();
        IsFailed = true;
        RestartManager.Settle();
        OnFailedQuest();
        _failedSubject.OnNext(TinyUnit.Default);
        _failedSubject.OnCompleted();
    }

    private void RunStep(int progress)
    {
        if (IsCompleted || IsFailed)
        {
            return;
        }

        CancelStep();
        var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _stepCts = cts;
        Step(progress, cts).Forget();
    }

    // A step that throws would leave the quest neither complete nor failed, often behind a black screen: it fails instead.
    private async ValueTask Step(int progress, CancellationTokenSource cts)
    {
        try
        {
            await OnUpdateProgressTo(progress, cts.Token);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Services.Console?.LogError($"[Quest] {MasterData}: the step at progress {progress} failed ({e.Message}); the quest fails.");
            FailedQuest();
        }
        finally
        {
            if (!ReferenceEquals(_stepCts, cts))
            {
                cts.Dispose();
            }
        }
    }

    private void CancelStep()
    {
        if (_stepCts is not { } running)
        {
            return;
        }

        _stepCts = null;
        running.Cancel();
    }
}
