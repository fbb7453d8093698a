using App.Players;
using App.Systems;

namespace App.Chapters;

/// <summary>What the chapters do to the player between scenes: her state, and her avatar put away when a game ends.</summary>
public interface IChapterPlayer
{
    void ChangeStateTo(PlayerState state);

    /// <summary>Hides the avatar, takes it out of the scene's tree and keeps it in the application base, so the scene that goes next leaves it whole.</summary>
    void PutAvatarAway();
}

/// <summary>The game's player: her state machine and her avatar.</summary>
public sealed class PlayerCoreChapterPlayer : IChapterPlayer
{
    private readonly PlayerCore _playerCore;
    private readonly PlayerStateManager _playerStateManager;

    public PlayerCoreChapterPlayer(PlayerCore playerCore, PlayerStateManager playerStateManager)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        _playerCore = playerCore;
        _playerStateManager = playerStateManager;
    }

    public void ChangeStateTo(PlayerState state) => _playerStateManager.ChangeStateTo(state);

    public void PutAvatarAway()
    {
        if (_playerCore.AvatarManagerOrNone is not { } avatar)
        {
            return;
        }

        avatar.HideAvatar();

        // A story scene may have taken the avatar into its own tree; under the player it is already safe.
        if (avatar.RootObject.Scene != _playerCore.GameObject.Scene)
        {
            avatar.Transform.SetParent(null);
            GameMaster.Instance.SceneRouter.MoveGameObjectToApplicationBaseScene(avatar.RootObject);
        }
    }
}
