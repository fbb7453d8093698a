using App.Players;
using Platform.Engine;
using R3;

namespace App.UI.HUD;

/// <summary>
/// The base of every HUD component: it keeps the player core it was given, and its activation switches its object on
/// and off. A concrete component calls these first and then builds or drops its subscriptions; before its first
/// activation the object keeps the visibility it has in the template.
/// </summary>
public abstract class BasePlayerHUDComponent : Behaviour
{
    private bool _isActivated;

    /// <summary>The player core last provided.</summary>
    public IPlayerCore? PlayerCore { get; private set; }

    public bool IsActivated => _isActivated;

    public virtual void ProvidePlayerCore(IPlayerCore playerCore) => PlayerCore = playerCore;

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

    /// <summary>The player core, which must be provided before the component's first activation.</summary>
    protected IPlayerCore RequirePlayerCore()
        => PlayerCore ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' was activated before the player core was provided.");
}

/// <summary>
/// A HUD component that follows its sources from its activation to its deactivation: the subscriptions it adds to
/// <see cref="Subscriptions"/> go when it is switched off, and for good when it is disposed or destroyed.
/// </summary>
public abstract class SubscribingPlayerHUDComponent : BasePlayerHUDComponent, IDisposable
{
    protected CompositeDisposable Subscriptions { get; } = new();

    public override void OnDeActivate()
    {
        base.OnDeActivate();
        Subscriptions.Clear();
    }

    public virtual void Dispose() => Subscriptions.Dispose();

    protected override void OnDestroy() => Dispose();
}
