using App.Players.Avatars.Hands;
using App.Systems.Inputs.Vibrations;
using Platform.Engine;

namespace App.UltimateAbilities;

/// <summary>The avatar's ultimate-ability pose area; the avatar only hands it out.</summary>
public sealed class PlayerUltimatePauseDetector : Behaviour
{
}

/// <summary>The beam emit anchors of the arms; the avatar hands them the vibrator and the hand animator.</summary>
public sealed class UltimateAbilityEmitAnchorProvider : Behaviour
{
    public IControllerVibrator? ControllerVibrator { get; private set; }

    public IPlayerHandAnimatorFacade? HandAnimatorFacade { get; private set; }

    public void SetControllerVibrator(IControllerVibrator? vibrator) => ControllerVibrator = vibrator;

    public void SetHandAnimatorFacade(IPlayerHandAnimatorFacade? facade) => HandAnimatorFacade = facade;
}
