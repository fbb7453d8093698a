using Platform.Assets;
using Platform.Engine;

namespace App.Magics.Reticles;

/// <summary>One reticle of each kind for a muzzle, at most one of them active: the kind its magic's master data asks for.</summary>
public sealed class MagicReticleManager : Behaviour, IPrefabComponent<MagicReticleManager>
{
    private MagicReticleType _activeReticleType = MagicReticleType.None;

    public BaseLineMagicReticle? LineMagicReticle { get; set; }

    /// <summary>May be left empty: the kind then behaves as none.</summary>
    public RangeMagicReticle? RangeMagicReticle { get; set; }

    public BaseLockOnMagicReticle? LockOnMagicReticle { get; set; }

    public BaseChangableByMagicReticle? ChangableByMagicReticle { get; set; }

    public BaseMagicReticle? ActiveReticle { get; private set; }

    public MagicReticleType ActiveReticleType => _activeReticleType;

    public bool IsValidActiveReticle { get; private set; }

    public static void DescribePrefabFields(PrefabFields<MagicReticleManager> fields) => fields
        .Reference<BaseLineMagicReticle>("lineMagicReticle", static (c, v) => c.LineMagicReticle = v)
        .Reference<RangeMagicReticle>("rangeMagicReticle", static (c, v) => c.RangeMagicReticle = v)
        .Reference<BaseLockOnMagicReticle>("lockOnMagicReticle", static (c, v) => c.LockOnMagicReticle = v)
        .Reference<BaseChangableByMagicReticle>("changableByMagicReticle", static (c, v) => c.ChangableByMagicReticle = v);

    /// <summary>Initialises the line, lock-on and changeable reticles, in that order; enemies pass no camera.</summary>
    /// <exception cref="InvalidOperationException">One of the three is missing: the manager's content is incomplete.</exception>
    public void Initialize(Transform? cameraTransform)
    {
        Required(LineMagicReticle, "lineMagicReticle").Initialize(cameraTransform);
        Required(LockOnMagicReticle, "lockOnMagicReticle").Initialize(cameraTransform);
        Required(ChangableByMagicReticle, "changableByMagicReticle").Initialize(cameraTransform);
    }

    /// <summary>
    /// Switches to the kind: the old reticle is deactivated before the new one is activated. Asking for the current kind
    /// does nothing, even when its reticle was deactivated since.
    /// </summary>
    public void ChangeReticleTo(MagicReticleType reticleType)
    {
        if (reticleType == _activeReticleType)
        {
            return;
        }

        _activeReticleType = reticleType;
        ActiveReticle?.DeActivate();
        ActiveReticle = reticleType switch
        {
            MagicReticleType.Line => LineMagicReticle,
            MagicReticleType.Range => RangeMagicReticle,
            MagicReticleType.LockOn => LockOnMagicReticle,
            MagicReticleType.ChangableByMagic => ChangableByMagicReticle,
            _ => null,
        };
        ActiveReticle?.Activate();
        IsValidActiveReticle = ActiveReticle is not null;
    }

    private T Required<T>(T? reticle, string field)
        where T : class
        => reticle ?? throw new InvalidOperationException($"The reticle manager on '{GameObject.Name}' has no {field}.");
}
