using App.Players;
using Platform.Engine;

namespace App.UI.HUD;

/// <summary>
/// The base of every HUD component: it keeps the player core it was given, and its activation switches its object on
/// and off. A concrete component calls these first and then builds or drops its subscriptions.
/// </summary>
public abstract class BasePlayerHUDComponent : Behaviour
{
    private bool _isActivated;

    /// <summary>The player core last provided.</summary>
    public PlayerCore? PlayerCore { get; private set; }

    public virtual void ProvidePlayerCore(PlayerCore playerCore) => PlayerCore = playerCore;

    public virtual void OnActivate()
    {
        if (_isActivated)
        {
            return;
        }

        _isActivated = true;
        GameObject.SetActive(true);
    }

    public virtual void OnDeActivate()
    {
        if (!_isActivated)
        {
            return;
        }

        _isActivated = false;
        GameObject.SetActive(false);
    }
}
