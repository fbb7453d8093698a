using Platform.Engine;
using Platform.Injection;

namespace App.Players.Avatars;

/// <summary>Show and hide for timeline signals and other authored events.</summary>
public sealed class ToggleDisplayAvatar : Behaviour
{
    private IPlayerAvatarManager? _playerAvatarManager;

    [Inject]
    public void Contract(IPlayerAvatarManager avatarManager) => _playerAvatarManager = avatarManager;

    public void Show() => _playerAvatarManager?.ShowAvatar(false);

    public void Hide() => _playerAvatarManager?.HideAvatar();
}
