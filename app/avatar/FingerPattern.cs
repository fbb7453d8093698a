using R3;

namespace App.Players.Avatars;

/// <summary>The five hand shapes the controller fingers form; the numbers are those of the first five hand poses.</summary>
public enum FingerPattern
{
    Default = 0,
    Pistol = 1,
    OnlyIndexFinger = 2,
    GoodJob = 3,
    Genkotsu = 4,
}

/// <summary>The hand shape of each hand; a new subscriber gets the current one at once.</summary>
public interface IFingerPatternDetector
{
    ReadOnlyReactiveProperty<FingerPattern> LeftFingerPattern { get; }

    ReadOnlyReactiveProperty<FingerPattern> RightFingerPattern { get; }
}

/// <summary>Without finger sensing both hands stay open.</summary>
public sealed class PCFingerPatternDetector : IFingerPatternDetector
{
    public ReadOnlyReactiveProperty<FingerPattern> LeftFingerPattern { get; } = new ReactiveProperty<FingerPattern>(FingerPattern.Default);

    public ReadOnlyReactiveProperty<FingerPattern> RightFingerPattern { get; } = new ReactiveProperty<FingerPattern>(FingerPattern.Default);
}
