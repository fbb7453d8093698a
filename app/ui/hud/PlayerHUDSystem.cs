using App.Players;
using App.Players.Cameras;

namespace App.UI.HUD;

/// <summary>
/// The HUD's state switch. The player's state machine is its one caller: each player state it enters asks for one
/// HUD state. The compare, the store and the whole controller switch are one step under the switch's lock.
/// </summary>
public sealed class PlayerHUDSystem : IPlayerHUDSystem
{
    private readonly Lock _lock = new();
    private readonly PlayerHUDViewSystem _viewSystem;

    /// <summary>Makes the HUD follow the rig's head camera and starts it showing nothing.</summary>
    public PlayerHUDSystem(PlayerHUDViewSystem viewSystem, IMainCameraRig cameraRig)
    {
        ArgumentNullException.ThrowIfNull(viewSystem);
        ArgumentNullException.ThrowIfNull(cameraRig);
        _viewSystem = viewSystem;
        _viewSystem.Initialize(cameraRig.Camera.Transform);
        ChangeStateTo(PlayerHUDViewState.None);
    }

    public PlayerHUDViewState CurrentState { get; private set; } = PlayerHUDViewState.None;

    public PlayerHUDViewSystem ViewSystem => _viewSystem;

    /// <summary>
    /// Shows the components of <paramref name="nextState"/>; the state shown already changes nothing. A value outside
    /// the enumeration is stored and shows nothing. A component that throws leaves the new state stored.
    /// </summary>
    public void ChangeStateTo(PlayerHUDViewState nextState)
    {
        lock (_lock)
        {
            if (nextState == CurrentState)
            {
                return;
            }

            CurrentState = nextState;
            _viewSystem.ChangeStateTo(nextState);
        }
    }

    /// <summary>Hands the player core to every component; the player core does this once, before the first state other than None.</summary>
    public void ProvidePlayerCore(IPlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        _viewSystem.ProvidePlayerCore(playerCore);
    }

    /// <summary>The HUD state that entering <paramref name="playerState"/> asks for.</summary>
    public static PlayerHUDViewState StateFor(PlayerState playerState) => playerState switch
    {
        PlayerState.Explore => PlayerHUDViewState.Explore,
        PlayerState.Battle => PlayerHUDViewState.Battle,
        PlayerState.Sequence => PlayerHUDViewState.Sequence,
        _ => PlayerHUDViewState.None,
    };
}
