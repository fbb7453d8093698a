using R3;

namespace App.UltimateAbilities;

/// <summary>Where the player's guards, parries and hits send ultimate points: passed on to the gauge while open, dropped otherwise.</summary>
public sealed class PlayerUltimateAbilityPointIncreaseEventHub : IDisposable
{
    private readonly Subject<float> _onIncrease = new();

    public bool IsOpen { get; private set; }

    /// <summary>The points that got through, each as sent.</summary>
    public Observable<float> OnIncrease => _onIncrease;

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;

    public void Send(float points)
    {
        if (IsOpen)
        {
            _onIncrease.OnNext(points);
        }
    }

    public void Dispose() => _onIncrease.Dispose();
}
