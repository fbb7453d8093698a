using R3;

namespace App.UltimateAbilities;

/// <summary>Where the player's hits, guards and parries send ultimate points: passed on to the gauge while active, dropped otherwise.</summary>
public sealed class PlayerUltimateAbilityPointIncreaseEventHub : IDisposable
{
    private readonly Subject<float> _receiveSubject = new();
    private bool _isActive;

    public bool IsActive => _isActive;

    /// <summary>The points that got through, each as sent.</summary>
    public Observable<float> OnReceive => _receiveSubject;

    public void Activate() => _isActive = true;

    public void DeActivate() => _isActive = false;

    /// <summary>Passes the points on while active; nothing is kept for later.</summary>
    public void Send(float ultimateAbilityPoint)
    {
        if (_isActive)
        {
            _receiveSubject.OnNext(ultimateAbilityPoint);
        }
    }

    public void Dispose() => _receiveSubject.Dispose();
}
