using System.Numerics;
using App.Players;
using App.Players.Cameras;
using App.Systems;
using Platform.Engine;
using Platform.Tasks;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>How a battle inside a sequence hands the player back: the pause after the fight, the fade out and whether the view comes back.</summary>
internal readonly record struct SequenceBattleEnding(float? WaitAfterBattleSecond, float FadeOutSecond, float? FadeInSecond);

/// <summary>
/// A fight inside a story sequence: the player's rig leaves the sequence's parent and she fights in the Battle state;
/// once the fight is over she is faded out, put back at the parent in the Sequence state, and (when the ending says so)
/// faded back in. A cancelled fight, or a player gone or dead, ends it with nothing restored.
/// </summary>
internal static class SequenceBattleProcess
{
    public static async ValueTask Run(PlayerCore player, PlayerStateManager stateManager, Func<CancellationToken, ValueTask<bool>> battle, SequenceBattleEnding ending, CancellationToken token)
    {
        var avatar = player.AvatarManager;
        var parent = avatar.Transform.Parent;
        avatar.Transform.SetParent(null, worldPositionStays: true);

        // Detached, the avatar would sit at the sequence scene's root and go with it: she belongs to the application base.
        GameMaster.Instance.SceneRouter.MoveGameObjectToApplicationBaseScene(avatar.RootObject);
        stateManager.ChangeStateTo(PlayerState.Battle);
        player.MoveSystemOrNone?.CurrentMover?.UpdateCanMovePositionStatus(true);

        if (await battle(token) || !BusReferences.IsPresent(player))
        {
            return;
        }

        if (ending.WaitAfterBattleSecond is { } wait)
        {
            await Frame.Delay(wait, false, FramePhase.Update, token).SuppressCancellationThrow();
        }

        await PlayerGlobalBlinder.ShowBy(ending.FadeOutSecond, PlayerGlobalBlinderPattern.Black, token);
        if (token.IsCancellationRequested || !BusReferences.IsPresent(player))
        {
            return;
        }

        stateManager.ChangeStateTo(PlayerState.Sequence);
        if (parent.IsAlive())
        {
            avatar.Transform.SetParent(parent, worldPositionStays: false);
            avatar.Transform.LocalPosition = Vector3.Zero;
            avatar.Transform.LocalRotation = Quaternion.Identity;
        }

        avatar.SetPositionAndTransform(avatar.Transform.Position, avatar.Transform.Rotation);
        player.MoveSystemOrNone?.CurrentMover?.UpdateCanMoveViewPointStatus(true);
        if (ending.FadeInSecond is { } fadeIn)
        {
            await PlayerGlobalBlinder.HideBy(fadeIn, token);
        }
    }
}
