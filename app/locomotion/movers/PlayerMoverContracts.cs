namespace App.Players.MoveSystems.Movers;

/// <summary>Answers whether the player may move her position, and turn her view, now.</summary>
public interface IPlayerMoveControllableChecker
{
    bool CanMove();

    bool CanMoveViewPoint();
}

/// <summary>One locomotion policy, in force for one player state: it switches the move schemes and the blink.</summary>
public interface IPlayerMover : IPlayerMoveControllableChecker, IPlayerDeadEventReceivable, IPlayerRestartRequestable, IDisposable
{
    void Activate();

    void DeActivate();

    void UpdateCanMovePositionStatus(bool value);

    void UpdateCanMoveViewPointStatus(bool value);
}

/// <summary>The move schemes' one question to the move system: the current mover's answer, or no before any.</summary>
public sealed class PlayerMoveControllableChecker : IPlayerMoveControllableChecker
{
    private IPlayerMover? _currentMover;

    public void OnUpdateMoverTo(IPlayerMover mover) => _currentMover = mover;

    public bool CanMove() => _currentMover?.CanMove() ?? false;

    public bool CanMoveViewPoint() => _currentMover?.CanMoveViewPoint() ?? false;
}

/// <summary>The four movers, by the state each serves.</summary>
public sealed class PlayerMoverLocator
{
    private readonly NotPlayablePlayerMover _notPlayableMover;
    private readonly ExplorePlayerMover _exploreMover;
    private readonly BattlePlayerMover _battleMover;
    private readonly SequencePlayerMover _sequenceMover;

    public PlayerMoverLocator(NotPlayablePlayerMover notPlayableMover, ExplorePlayerMover exploreMover, BattlePlayerMover battleMover, SequencePlayerMover sequenceMover)
    {
        ArgumentNullException.ThrowIfNull(notPlayableMover);
        ArgumentNullException.ThrowIfNull(exploreMover);
        ArgumentNullException.ThrowIfNull(battleMover);
        ArgumentNullException.ThrowIfNull(sequenceMover);
        _notPlayableMover = notPlayableMover;
        _exploreMover = exploreMover;
        _battleMover = battleMover;
        _sequenceMover = sequenceMover;
    }

    /// <summary>The mover of <paramref name="playerState"/>; none for the states that keep the mover they find.</summary>
    public IPlayerMover? ResolveBy(PlayerState playerState) => playerState switch
    {
        PlayerState.NotPlayable => _notPlayableMover,
        PlayerState.Explore => _exploreMover,
        PlayerState.Battle => _battleMover,
        PlayerState.Sequence => _sequenceMover,
        _ => null,
    };
}

/// <summary>
/// Which mover is in force. It moves nothing itself: the movers switch the move schemes and the blink on and off, and
/// the schemes ask the checker on every stick event.
/// </summary>
public sealed class PlayerMoveSystem : IPlayerDeadEventReceivable, IPlayerRestartRequestable
{
    private readonly PlayerMoverLocator _moverLocator;
    private readonly PlayerMoveControllableChecker _moveControllableChecker;

    public PlayerMoveSystem(PlayerBlinkManager blinkManager, PlayerMoverLocator moverLocator, PlayerMoveControllableChecker moveControllableChecker)
    {
        ArgumentNullException.ThrowIfNull(blinkManager);
        ArgumentNullException.ThrowIfNull(moverLocator);
        ArgumentNullException.ThrowIfNull(moveControllableChecker);
        BlinkManager = blinkManager;
        _moverLocator = moverLocator;
        _moveControllableChecker = moveControllableChecker;
    }

    public PlayerBlinkManager BlinkManager { get; }

    /// <summary>None until the first change of mover.</summary>
    public IPlayerMover? CurrentMover { get; private set; }

    /// <summary>
    /// Deactivates the current mover and activates the state's; a state without a mover of its own leaves the old one
    /// current but inactive. The same state again restarts its mover: the state machine filters repeats.
    /// </summary>
    public void ChangeMoverBy(PlayerState playerState)
    {
        CurrentMover?.DeActivate();
        if (_moverLocator.ResolveBy(playerState) is not { } mover)
        {
            return;
        }

        CurrentMover = mover;
        _moveControllableChecker.OnUpdateMoverTo(mover);
        mover.Activate();
    }

    public void OnDiePlayer() => CurrentMover?.OnDiePlayer();

    public void RequestRestart() => CurrentMover?.RequestRestart();
}
