using App.Systems.Inputs;
using R3;

namespace App.Players.Avatars.Hands;

/// <summary>The five hand shapes the controller fingers form; the same numbers as the first five hand poses.</summary>
public enum FingerPattern
{
    Default = 0,
    Pistol = 1,
    OnlyIndexFinger = 2,
    GoodJob = 3,
    Genkotsu = 4,
}

/// <summary>Each hand's shape as its fingers form it on the controller.</summary>
public interface IFingerPatternDetector
{
    ReadOnlyReactiveProperty<FingerPattern> LeftFingerPattern { get; }

    ReadOnlyReactiveProperty<FingerPattern> RightFingerPattern { get; }
}

/// <summary>
/// The headset's hand shapes: the grip is the middle finger, the index trigger the index finger, and the thumb resting
/// on its face button the thumb. An open grip is an open hand whatever the rest do.
/// </summary>
public sealed class OVRFingerPatternDetector : IFingerPatternDetector, IDisposable
{
    private readonly ReactiveProperty<FingerPattern> _leftFingerPattern = new(FingerPattern.Default);
    private readonly ReactiveProperty<FingerPattern> _rightFingerPattern = new(FingerPattern.Default);
    private readonly CompositeDisposable _disposables = new();

    public OVRFingerPatternDetector(CommonPlayerGameInputEventProvider inputEventProvider)
    {
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        Watch(inputEventProvider.TouchLeftThumbFinger, inputEventProvider.GripLeftIndexFinger, inputEventProvider.GrabLeft, _leftFingerPattern);
        Watch(inputEventProvider.TouchRightThumbFinger, inputEventProvider.GripRightIndexFinger, inputEventProvider.GrabRight, _rightFingerPattern);
    }

    public ReadOnlyReactiveProperty<FingerPattern> LeftFingerPattern => _leftFingerPattern;

    public ReadOnlyReactiveProperty<FingerPattern> RightFingerPattern => _rightFingerPattern;

    public static FingerPattern CalculateFingerPatternBy(bool isDownThumb, bool isDownIndex, bool isDownMiddle) => (isDownMiddle, isDownIndex, isDownThumb) switch
    {
        (false, _, _) => FingerPattern.Default,
        (true, false, false) => FingerPattern.Pistol,
        (true, false, true) => FingerPattern.OnlyIndexFinger,
        (true, true, false) => FingerPattern.GoodJob,
        (true, true, true) => FingerPattern.Genkotsu,
    };

    public void Dispose()
    {
        _disposables.Dispose();
        _leftFingerPattern.Dispose();
        _rightFingerPattern.Dispose();
    }

    private void Watch(ReadOnlyReactiveProperty<bool> thumb, ReadOnlyReactiveProperty<bool> index, ReadOnlyReactiveProperty<bool> middle, ReactiveProperty<FingerPattern> pattern)
        => Observable.Merge(thumb, index, middle)
            .Subscribe(_ => pattern.Value = CalculateFingerPatternBy(thumb.CurrentValue, index.CurrentValue, middle.CurrentValue))
            .AddTo(_disposables);
}

/// <summary>The keyboard-only build's hands: always open.</summary>
public sealed class PCFingerPatternDetector : IFingerPatternDetector
{
    public ReadOnlyReactiveProperty<FingerPattern> LeftFingerPattern { get; } = new ReactiveProperty<FingerPattern>(FingerPattern.Default);

    public ReadOnlyReactiveProperty<FingerPattern> RightFingerPattern { get; } = new ReactiveProperty<FingerPattern>(FingerPattern.Default);
}
