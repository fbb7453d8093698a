using App.Players.Avatars.Hands;
using App.Players.Equipments;
using App.Systems.Inputs.Vibrations;
using Platform.Engine;

namespace App.Magics;

/// <summary>The body's magic muzzles: it hands them the vibrator and the hand animator, and sits them in the gauntlet's hand.</summary>
public sealed class MagicMuzzleManager : Behaviour
{
    public MagicMuzzle?[] DefaultMagicMuzzles { get; set; } = [];

    /// <summary>Where the default muzzles sit in the hand for each gauntlet model.</summary>
    public GauntletPositionOffsetStore GauntletPositionOffsetStore { get; set; }

    public void SetControllerVibrator(IControllerVibrator? controllerVibrator)
    {
        foreach (var muzzle in DefaultMagicMuzzles)
        {
            muzzle?.SetControllerVibrator(controllerVibrator);
        }
    }

    public void SetHandAnimatorFacade(IPlayerHandAnimatorFacade? playerHandAnimatorFacade)
    {
        foreach (var muzzle in DefaultMagicMuzzles)
        {
            muzzle?.SetHandAnimatorFacade(playerHandAnimatorFacade);
        }
    }

    /// <summary>Moves every default muzzle to the hand position of <paramref name="gauntletType"/>.</summary>
    public void ChangeHandPosition(GauntletType gauntletType)
    {
        var offset = GauntletPositionOffsetStore.GetGauntletPosition(gauntletType);
        foreach (var muzzle in DefaultMagicMuzzles)
        {
            if (muzzle is { IsDestroyed: false })
            {
                offset.AdjustOffsetFor(muzzle.Transform);
            }
        }
    }
}
