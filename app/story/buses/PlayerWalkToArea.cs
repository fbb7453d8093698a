using App.Players;
using App.Players.MoveSystems.Movers;
using App.Stages;
using Platform.Tasks;
using R3;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// The walk both walking moments start with: the player explores at the scene's speed (until the mover's parameter
/// type next changes) and the wait ends when the area reports her inside, at once when she already is.
/// </summary>
internal static class PlayerWalkToArea
{
    /// <returns>True when the wait was cancelled.</returns>
    public static async ValueTask<bool> Walk(PlayerCore player, PlayerStateManager stateManager, PlayerMoverParameterProvider moverParameters, PlayerIsInAreaDetector area, float moveSpeed, CancellationToken token)
    {
        stateManager.ChangeStateTo(PlayerState.Explore);
        moverParameters.OverwriteMoveSpeedTemporaryTo(moveSpeed);
        player.MoveSystemOrNone?.CurrentMover?.UpdateCanMovePositionStatus(true);
        var (cancelled, _) = await area.IsInPlayer.FirstAsync(static inside => inside, token).SuppressCancellationThrow();
        return cancelled;
    }
}
