using App.Magics.Reticles;

namespace App.Magics;

// Aiming: a magic that starts charging switches its muzzle's reticle to its kind and, when it requires one, shows it.
public abstract partial class BaseMagic
{
    private bool _isValidReticle;

    /// <summary>The last activation found a valid active reticle to show.</summary>
    public bool CheckIsValidReticle() => _isValidReticle;

    public void ActivateReticle() => ActivateReticleCore(null);

    /// <summary>As <see cref="ActivateReticle()"/>, and a reticle that restricts distance reaches <paramref name="maxDistance"/>.</summary>
    public void ActivateReticle(float maxDistance) => ActivateReticleCore(maxDistance);

    /// <summary>Hides the shown reticle and deactivates it.</summary>
    public void DeActivateReticle()
    {
        if (!_isValidReticle || MagicMuzzle?.ReticleManager?.ActiveReticle is not { } reticle)
        {
            return;
        }

        reticle.IsVisualize = false;
        reticle.DeActivate();
    }

    private void ActivateReticleCore(float? maxDistance)
    {
        if (MagicMuzzle?.ReticleManager is not { } manager || MagicData is not { } data)
        {
            return;
        }

        manager.ChangeReticleTo(data.ReticleType);

        // A reticle that aims only when told (the enemies') aims now, as the charge starts.
        if (manager.ActiveReticle is IFixableHitPointReticle fixable)
        {
            fixable.FixCurrentHitPoint();
        }

        if (!data.IsRequireReticle)
        {
            _isValidReticle = false;
            return;
        }

        _isValidReticle = manager.IsValidActiveReticle;
        if (!_isValidReticle)
        {
            return;
        }

        var reticle = manager.ActiveReticle!;
        if (maxDistance is { } distance && reticle is IDistanceRestrictableReticle restrictable)
        {
            restrictable.SetMaxDistance(distance);
        }

        reticle.IsVisualize = true;
        reticle.Activate();
    }
}
