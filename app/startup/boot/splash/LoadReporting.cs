using R3;

namespace App.Systems.Boot.Splash;

/// <summary>How one load reporter ended.</summary>
public enum ProgressResult
{
    Success = 0,
    Canceled = 1,
    Failed = 2,
}

/// <summary>A load whose progress, 0 to 1, is shown on the splash screen's bar.</summary>
public interface ILoadReporter
{
    ReadOnlyReactiveProperty<float> Progress { get; }

    ValueTask<ProgressResult> WaitLoadTask(CancellationToken cancellationToken);
}

/// <summary>The count display of a load.</summary>
public interface IReportViewer
{
    void Initialize(int maxCount);

    void UpdateCount(int currentCount);
}
