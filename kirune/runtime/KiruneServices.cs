using Platform.Engine;
using Platform.Tasks;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Scenarios;

namespace Tolvane.Kirunes;

/// <summary>Where a runner writes its log.</summary>
public interface IKiruneLogger
{
    void Log(string message);

    void LogWarning(string message);

    void LogError(string message);
}

/// <summary>Writes to the engine's console.</summary>
public sealed class StandardKiruneLogger : IKiruneLogger
{
    public void Log(string message) => EngineContext.Current.Console.Log(message);

    public void LogWarning(string message) => EngineContext.Current.Console.LogWarning(message);

    public void LogError(string message) => EngineContext.Current.Console.LogError(message);
}

public sealed class EmptyKiruneLogger : IKiruneLogger
{
    public void Log(string message)
    {
    }

    public void LogWarning(string message)
    {
    }

    public void LogError(string message)
    {
    }
}

/// <summary>Which icons the dialogue window shows beside a line.</summary>
public enum KiruneDialogueSystemUIMode
{
    /// <summary>The hold-to-skip icon beside the advance icon.</summary>
    Full = 0,

    /// <summary>The advance icon alone.</summary>
    PressAOnly = 1,
}

/// <summary>The answer to a choice: the chosen index, or <see cref="OnTimeoutIndex"/> when time ran out.</summary>
public readonly record struct KiruneChoiceSelectionResult(int Index)
{
    public const int OnTimeoutIndex = -1;

    public bool IsTimeOut => Index == OnTimeoutIndex;

    public static KiruneChoiceSelectionResult TimeoutResult() => new(OnTimeoutIndex);
}

/// <summary>The dialogue window as commands reach it.</summary>
public interface IKiruneDialogueSystem
{
    void ChangeUIModeTo(KiruneDialogueSystemUIMode mode);

    ValueTask Open();

    ValueTask Close();

    /// <summary>Plays one line; completes when it is finished. A negative override keeps the window's end interval.</summary>
    ValueTask Play(KiruneScenarioData scenarioData, bool restrictSkip, bool autoPlayToNext, Transform? talkerTransform, float overrideEndIntervalSecondOnAuto);

    /// <summary>Asks the line's choice; a time-out applies only when <paramref name="timeOutSecond"/> is above 0.</summary>
    ValueTask<KiruneChoiceSelectionResult> WaitChoiceSelection(KiruneScenarioData scenarioData, float timeOutSecond);

    void RegisterTextStringProcessor(IKiruneDialogueTextStringProcessor? processor);

    void SetCanvasSortingOrderToDefault();

    void SetCanvasSortingOrderToForeground();

    /// <summary>How far the host's hold-to-skip has got, 0 to 1.</summary>
    void UpdatePressSkipProgress(float progress);

    void UpdateAllowAllSkipStatusTo(bool value);
}

/// <summary>Shows nothing: lines end at once and a choice answers 0, the first answer.</summary>
public sealed class EmptyKiruneDialogueSystem : IKiruneDialogueSystem
{
    public void ChangeUIModeTo(KiruneDialogueSystemUIMode mode)
    {
    }

    public ValueTask Open() => ValueTask.CompletedTask;

    public ValueTask Close() => ValueTask.CompletedTask;

    public ValueTask Play(KiruneScenarioData scenarioData, bool restrictSkip, bool autoPlayToNext, Transform? talkerTransform, float overrideEndIntervalSecondOnAuto)
        => ValueTask.CompletedTask;

    public ValueTask<KiruneChoiceSelectionResult> WaitChoiceSelection(KiruneScenarioData scenarioData, float timeOutSecond)
        => ValueTask.FromResult(new KiruneChoiceSelectionResult(0));

    public void RegisterTextStringProcessor(IKiruneDialogueTextStringProcessor? processor)
    {
    }

    public void SetCanvasSortingOrderToDefault()
    {
    }

    public void SetCanvasSortingOrderToForeground()
    {
    }

    public void UpdatePressSkipProgress(float progress)
    {
    }

    public void UpdateAllowAllSkipStatusTo(bool value)
    {
    }
}

/// <summary>Receives the messages a sequence sends to its host (the game's per-episode message buses).</summary>
public interface IKiruneMessageReceiver
{
    void OnReceiveMessage(string? message, int eventCode);
}

public sealed class EmptyKiruneMessageReceiver : IKiruneMessageReceiver
{
    public void OnReceiveMessage(string? message, int eventCode)
    {
    }
}

/// <summary>A music and sound player for hosts that have one; no command calls it.</summary>
public interface IKiruneAudioPlayer
{
    void PlayBgm();

    void StopPlayingBgm();

    void PlaySe();
}

public sealed class EmptyKiruneAudioPlayer : IKiruneAudioPlayer
{
    public void PlayBgm()
    {
    }

    public void StopPlayingBgm()
    {
    }

    public void PlaySe()
    {
    }
}

/// <summary>Loads and unloads scenes by build index, additively.</summary>
public interface IKiruneSceneManager
{
    ValueTask LoadSceneBy(int buildIndex);

    ValueTask UnloadSceneBy(int buildIndex);
}

/// <summary>The engine's additive load and unload, awaited by polling each update.</summary>
public sealed class StandardKiruneSceneManager : IKiruneSceneManager
{
    public ValueTask LoadSceneBy(int buildIndex) => Poll(EngineContext.Current.Scenes.LoadSceneAsync(buildIndex, LoadSceneMode.Additive));

    public ValueTask UnloadSceneBy(int buildIndex) => Poll(EngineContext.Current.Scenes.UnloadSceneAsync(buildIndex));

    private static async ValueTask Poll(Task operation)
    {
        while (!operation.IsCompleted)
        {
            await Frame.Next(FramePhase.Update);
        }

        await operation;
    }
}

public sealed class EmptyKiruneSceneManager : IKiruneSceneManager
{
    public ValueTask LoadSceneBy(int buildIndex) => ValueTask.CompletedTask;

    public ValueTask UnloadSceneBy(int buildIndex) => ValueTask.CompletedTask;
}
