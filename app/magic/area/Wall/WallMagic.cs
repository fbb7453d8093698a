/*
 * Holds a placed wall's parts and passes set-up, alert and disappearance on to its durability
 * manager and effect controller, skipping any part that is unset. WallMagicController calls
 * Initialize before it activates the wall's object, and may then start the alert from its timer or
 * from the durability manager's event. The alert runs on a token source the wall owns, while the
 * disappearance runs on the caller's token and is awaited before the magic ends.
 */
using App.Attackers;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Clocks;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.Magics.Entities.WallMagics;

/// <summary>The placed wall: its volume, its durability and its looks; it counts as its caster's for the just-avoid check.</summary>
public sealed class WallMagic : Behaviour, IAvoidableAttack, IPrefabComponent<WallMagic>
{
    private Timeline? _timeline;
    private Collider? _ownCollider;
    private WallMagicDurabilityManager? _wallMagicDurabilityManager;
    private WallMagicEffectController? _wallMagicEffectController;
    /// <summary>
    /// Null until Initialize, which replaces it on each call; OnDestroy ends it.
    /// </summary>
    private CancellationTokenSource? _alertCts;

    public Timeline? Timeline
    {
        get => _timeline;
        set => _timeline = value;
    }

    public Collider? OwnCollider
    {
        get => _ownCollider;
        set => _ownCollider = value;
    }

    public WallMagicDurabilityManager? WallMagicDurabilityManager
    {
        get => _wallMagicDurabilityManager;
        set => _wallMagicDurabilityManager = value;
    }

    public WallMagicEffectController? WallMagicEffectController
    {
        get => _wallMagicEffectController;
        set => _wallMagicEffectController = value;
    }

    /// <summary>The caster's attacker.</summary>
    public IAttacker Attacker { get; private set; } = null!;

    public static void DescribePrefabFields(PrefabFields<WallMagic> fields) => fields
        .Reference<Timeline>("timeline", static (c, v) => c._timeline = v)
        .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v)
        .Reference<WallMagicDurabilityManager>("wallMagicDurabilityManager", static (c, v) => c._wallMagicDurabilityManager = v)
        .Reference<WallMagicEffectController>("wallMagicEffectController", static (c, v) => c._wallMagicEffectController = v);

    /// <summary>Stands the wall up for <paramref name="attacker"/>'s side, full at <paramref name="maxDurability"/>.</summary>
    public void Initialize(IAttacker attacker, float maxDurability)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        // Cancelled before it is disposed, since disposing alone would not signal an alert still
        // playing from an earlier set-up.
        _alertCts?.Cancel();
        _alertCts?.Dispose();
        _alertCts = new CancellationTokenSource();
        Attacker = attacker;
        _wallMagicDurabilityManager?.Initialize(maxDurability, attacker.LayerNumber);
        _wallMagicEffectController?.PlayLoopAnimation();
        if (_ownCollider.IsAlive())
        {
            _ownCollider.Enabled = true;
        }
    }

    /// <summary>The disappear look to its end.</summary>
    public ValueTask WaitDisappearEffect(CancellationToken cancellationToken)
        => _wallMagicEffectController is { } effect ? effect.WaitPlayDisappearAnimation(cancellationToken) : ValueTask.CompletedTask;

    /// <summary>Starts the alert look; not awaited.</summary>
    public void PlayAlertEffect()
    {
        // Without a live source, so before Initialize or after OnDestroy, the request does
        // nothing.
        if (_wallMagicEffectController is { } effect && _alertCts is { IsCancellationRequested: false } cts)
        {
            effect.WaitPlayAlertAnimation(cts.Token).Forget();
        }
    }

    protected override void Awake() => _timeline?.CacheComponents();

    /// <summary>
    /// Dropped without cancelling: a source carried over from the original belongs to the original,
    /// and cancelling it here would end that wall's alert.
    /// </summary>
    protected override void OnCloned(Component original) => _alertCts = null;

    protected override void OnDestroy()
    {
        // Nothing awaits the alert look, so this cancel is what tells it to stop when the wall
        // goes.
        _alertCts?.Cancel();
        _alertCts?.Dispose();
        _alertCts = null;
    }
}
