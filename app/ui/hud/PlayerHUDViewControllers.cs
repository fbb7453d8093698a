/*
 * Switches a HUD state's list of components on and off as one. PlayerHUDViewSystem deactivates the
 * current controller before it activates the next, and IsActive makes a repeated call of either
 * kind do nothing. The player core passes through the controller to the listed components whether
 * or not it is active. The three sealed controllers add no behaviour; their types only keep the
 * states' lists apart.
 */
using App.Players;
using Platform.Engine;

namespace App.UI.HUD;

/// <summary>Switches one list of HUD components on and off together.</summary>
public interface IPlayerHUDViewController
{
    void ProvidePlayerCore(IPlayerCore playerCore);

    void Activate();

    void DeActivate();
}

/// <summary>A HUD state's components: activated and deactivated in list order, once per change of its own activity.</summary>
public abstract class BasePlayerHUDViewController : Behaviour, IPlayerHUDViewController
{
    private BasePlayerHUDComponent?[] _targetViewers = [];

    /// <summary>The components this controller shows, in the order they are switched.</summary>
    public BasePlayerHUDComponent?[] TargetViewers
    {
        get => _targetViewers;
        set => _targetViewers = value ?? [];
    }

    public IPlayerCore? PlayerCore { get; private set; }

    public bool IsActive { get; private set; }

    public virtual void Activate()
    {
        if (IsActive)
        {
            return;
        }

        // The flag is set before the components run, so if one of them throws, the controller
        // still counts as active and a later DeActivate goes through the list.
        IsActive = true;
        OnActivate();
    }

    public virtual void DeActivate()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        OnDeActivate();
    }

    public virtual void ProvidePlayerCore(IPlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        PlayerCore = playerCore;
        OnProvidePlayerCore();
    }

    protected virtual void OnActivate()
    {
        foreach (var viewer in _targetViewers)
        {
            viewer?.OnActivate();
        }
    }

    protected virtual void OnDeActivate()
    {
        foreach (var viewer in _targetViewers)
        {
            viewer?.OnDeActivate();
        }
    }

    /// <summary>
    /// Reaches only the entries listed at the time of the call; a list assigned later gets no core
    /// until ProvidePlayerCore runs again.
    /// </summary>
    protected virtual void OnProvidePlayerCore()
    {
        foreach (var viewer in _targetViewers)
        {
            viewer?.ProvidePlayerCore(PlayerCore!);
        }
    }
}

public sealed class ExplorePlayerHUDViewController : BasePlayerHUDViewController;

public sealed class BattlePlayerHUDViewController : BasePlayerHUDViewController;

public sealed class SequencePlayerHUDViewController : BasePlayerHUDViewController;
