using App.Stages;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Dungeons.StageParts.Gimmicks;

/// <summary>
/// One of a pair of warp pads: stepping on it puts the player on the other pad, which is marked so that her arrival
/// does not send her back. The mark clears when she steps off; stepping on again sends her on.
/// </summary>
public sealed class WarpArea : Behaviour
{
    private IDungeonPlayer? _playerCore;
    private IDisposable? _subscription;
    private bool _isWarped;

    public WarpArea? GotoWarpArea { get; set; }

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    /// <summary>True from the player's arrival on this pad until she steps off it.</summary>
    public bool IsWarped => _isWarped;

    [Inject]
    public void Contract(IDungeonPlayer playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The warp pad on '{GameObject.Name}' has no detector.");
        var target = GotoWarpArea ?? throw new InvalidOperationException($"The warp pad on '{GameObject.Name}' leads nowhere.");
        if (ReferenceEquals(target, this))
        {
            throw new InvalidOperationException($"The warp pad on '{GameObject.Name}' leads to itself.");
        }

        _playerCore = playerCore;
        _subscription?.Dispose();
        _subscription = detector.IsInPlayer.Subscribe(this, static (inside, self) =>
        {
            if (!inside)
            {
                self._isWarped = false;
            }
            else if (!self._isWarped && self.GotoWarpArea is { IsDestroyed: false } goTo)
            {
                goTo.WarpPlayerToOwnArea(self._playerCore!);
            }
        });
    }

    /// <summary>Puts the player on this pad, marked so that she stays.</summary>
    public void WarpPlayerToOwnArea(IDungeonPlayer playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        _isWarped = true;
        playerCore.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
