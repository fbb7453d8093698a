using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Systems.Boot.Splash;

/// <summary>The splash screen's bar: the finished reporters' share plus the running reporter's share of the whole.</summary>
public sealed class ProgressBarView : Behaviour
{
    private int _childProgressCount;
    private float _progress;
    private float _childProgress;
    private IDisposable? _subscription;

    public Image? ProgressBar { get; set; }

    public float Fill => ProgressBar?.FillAmount ?? 0f;

    public void Initialize(ILoadReporter[] reporters)
    {
        ArgumentNullException.ThrowIfNull(reporters);
        _childProgressCount = reporters.Length;
        _subscription?.Dispose();
        _subscription = Observable.Merge(reporters.Select(r => r.Progress.AsObservable()).ToArray())
            .Subscribe(UpdateProgress)
            .RegisterTo(DestroyCancellationToken);
        UpdateProgressBar(0f);
    }

    /// <summary>Moves on to the next reporter: the last one's share counts as finished.</summary>
    public void StartNextProgress() => _progress += _childProgressCount == 0 ? 0f : _childProgress / _childProgressCount;

    public void ApplyCurrentProgress() => StartNextProgress();

    public void UpdateProgress(float progress)
    {
        _childProgress = progress;
        UpdateProgressBar(_progress + (_childProgressCount == 0 ? 0f : progress / _childProgressCount));
    }

    public void UpdateProgressBar(float fill)
    {
        if (ProgressBar is not null)
        {
            ProgressBar.FillAmount = fill;
        }
    }
}
