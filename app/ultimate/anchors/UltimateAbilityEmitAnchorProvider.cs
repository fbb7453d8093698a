/*
 * Holds the avatar's ordered emit anchors and passes the vibrator and hand animator on to them.
 * Neither is remembered here, so the anchors have to be set first: anchors set later get nothing
 * until the setters are called again.
 */
using App.Players.Avatars.Hands;
using App.Systems.Inputs.Vibrations;
using Platform.Assets;
using Platform.Engine;

namespace App.UltimateAbilities.Anchors;

/// <summary>The avatar's ultimate emit anchors: the first on the left hand, the second on the right.</summary>
public sealed class UltimateAbilityEmitAnchorProvider : Behaviour, IPrefabComponent<UltimateAbilityEmitAnchorProvider>
{
    /// <summary>
    /// Empty until anchors are set, so the two setters below then loop over nothing instead of
    /// failing.
    /// </summary>
    private UltimateAbilityEmitAnchor[] _beamEmitAnchors = [];

    public IReadOnlyList<UltimateAbilityEmitAnchor> BeamEmitAnchors => _beamEmitAnchors;

    public static void DescribePrefabFields(PrefabFields<UltimateAbilityEmitAnchorProvider> fields) => fields
        .References<UltimateAbilityEmitAnchor>("beamEmitAnchors", static (c, v) => c.SetBeamEmitAnchors(v));

    /// <exception cref="ArgumentException">An entry is empty: the controllers take anchors by position.</exception>
    public void SetBeamEmitAnchors(params UltimateAbilityEmitAnchor?[] anchors)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        // Filled aside and swapped in only when complete: with a null at index 1 the exception
        // names beamEmitAnchors[1] and the previous anchors stay in place. The caller's array is
        // not kept.
        var set = new UltimateAbilityEmitAnchor[anchors.Length];
        for (var i = 0; i < anchors.Length; i++)
        {
            set[i] = anchors[i] ?? throw new ArgumentException($"beamEmitAnchors[{i}] names no anchor.", nameof(anchors));
        }

        _beamEmitAnchors = set;
    }

    /// <summary>
    /// Null is allowed and turns vibration off on the anchors held now.
    /// </summary>
    public void SetControllerVibrator(IControllerVibrator? controllerVibrator)
    {
        foreach (var anchor in _beamEmitAnchors)
        {
            anchor.SetControllerVibrator(controllerVibrator);
        }
    }

    public void SetHandAnimatorFacade(IPlayerHandAnimatorFacade? playerHandAnimatorFacade)
    {
        foreach (var anchor in _beamEmitAnchors)
        {
            anchor.UpdateGauntletAnimator(playerHandAnimatorFacade);
        }
    }
}
