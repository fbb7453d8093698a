/*
 * Lets the player set off a limited number of explosions during one release. WaitEmitComplete
 * hangs an explosion system on a hand anchor, passes trigger presses to it through an interval
 * gate, and counts down each time the system reports an explosion. When the count runs out,
 * DecreaseEmittableCount signals a finish subject that WaitFinishOrLifeTime watches beside the
 * lifetime. Whichever way the wait ends, the subscriptions and the system are then disposed.
 */
using App.Attackers;
using App.UltimateAbilities.Anchors;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.UltimateAbilities.Entities.PointExplosion;

/// <summary>
/// The point-explosion ability: an explosion system on the right hand fires an explosion at the aimed point on each
/// press of the right index trigger, at most one per <see cref="ExplosionIntervalTimeSecond"/>. The release ends after
/// <see cref="MaxExplosionCount"/> explosions or <see cref="LifeTimeSecond"/>, whichever comes first; explosions fired
/// still deal their damage after it.
/// </summary>
public sealed class PointExplosionUltimateAbilityController : BaseUltimateAbilityController, IPrefabComponent<PointExplosionUltimateAbilityController>
{
    /// <summary>
    /// Held while the count drops and the finish is signalled, so overlapping explosion callbacks
    /// each take exactly one off.
    /// </summary>
    private readonly Lock _counterLock = new();
    private int _maxExplosionCount = 3;
    private float _lifeTimeSecond = 10f;
    private float _explosionIntervalTimeSecond = 0.5f;
    private GameObjectTemplate? _ultimatePointExplosionPrefab;
    private UltimateAbilityReactionProperty _reactionProperty;
    private Color _chargedFromColor = Color.White;
    private Color _chargedToColor = Color.White;
    private int _remainEmittableCount;
    /// <summary>
    /// Exists only while a release runs; null tells DecreaseEmittableCount that there is no wait to
    /// end.
    /// </summary>
    private ReplaySubject<TinyUnit>? _onFinishExplosion;
    /// <summary>
    /// Holds anchor 1, the right hand's, in spite of its name.
    /// </summary>
    private UltimateAbilityEmitAnchor? _firstAnchor;
    private UltimatePointExplosionSystem? _firstPointExplosion;

    /// <summary>
    /// Copied into the remaining count when a release starts, so a change applies from the next
    /// release.
    /// </summary>
    public int MaxExplosionCount
    {
        get => _maxExplosionCount;
        set => _maxExplosionCount = value;
    }

    /// <summary>
    /// Compared again on each frame of the wait, so a change also moves the end of a running
    /// release.
    /// </summary>
    public float LifeTimeSecond
    {
        get => _lifeTimeSecond;
        set => _lifeTimeSecond = value;
    }

    /// <summary>
    /// Read at each press, so a change takes effect within a running release.
    /// </summary>
    public float ExplosionIntervalTimeSecond
    {
        get => _explosionIntervalTimeSecond;
        set => _explosionIntervalTimeSecond = value;
    }

    public GameObjectTemplate? UltimatePointExplosionPrefab
    {
        get => _ultimatePointExplosionPrefab;
        set => _ultimatePointExplosionPrefab = value;
    }

    /// <summary>The explosion system of the running release.</summary>
    public UltimatePointExplosionSystem? PointExplosionSystem => _firstPointExplosion;

    /// <summary>
    /// Drops when the system reports an explosion, not when the trigger is pressed.
    /// </summary>
    public int RemainEmittableCount => _remainEmittableCount;

    public static void DescribePrefabFields(PrefabFields<PointExplosionUltimateAbilityController> fields) => fields
        .Int("maxExplosionCount", static (c, v) => c._maxExplosionCount = v)
        .Float("lifeTimeSecond", static (c, v) => c._lifeTimeSecond = v)
        .Float("explosionIntervalTimeSecond", static (c, v) => c._explosionIntervalTimeSecond = v)
        .Prefab("ultimatePointExplosionPrefab", static (c, v) => c._ultimatePointExplosionPrefab = v)
        .Data("reactionProperty", UltimateContentJsonContext.Default.UltimateAbilityReactionPropertyRecord, static (c, v) => c._reactionProperty = v.ToProperty())
        .Color("chargedFromColor", static (c, v) => c._chargedFromColor = v)
        .Color("chargedToColor", static (c, v) => c._chargedToColor = v);

    public override async ValueTask WaitEmitComplete(UltimateAbilityEmitAnchorProvider anchorProvider, IUltimateAbilityInputEventProxy inputEventProxy, IAttacker attacker,
        int targetLayerMask, BlockMove blockMoveAction, int level, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(anchorProvider);
        ArgumentNullException.ThrowIfNull(inputEventProxy);
        _remainEmittableCount = _maxExplosionCount;
        // Replays its last value, so a finish signalled before the wait subscribes is not lost.
        using var finish = _onFinishExplosion = new ReplaySubject<TinyUnit>(1);
        using var subscriptions = new CompositeDisposable();
        _firstAnchor = anchorProvider.BeamEmitAnchors[1];
        var template = _ultimatePointExplosionPrefab ?? throw new InvalidOperationException($"The point explosions on '{GameObject.Name}' have no explosion system.");
        var copy = EngineObject.Instantiate(template, _firstAnchor.Transform);
        copy.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        _firstPointExplosion = copy.GetComponent<UltimatePointExplosionSystem>();
        if (_firstPointExplosion is null)
        {
            // The try block has not been entered yet, so its clean-up would not remove this copy.
            DestroyImmediate(copy);
            throw new InvalidOperationException($"The template '{template.Name}' has no explosion system on its root.");
        }

        // The press handler captures this local, which ties it to this release's system whatever
        // the field holds later.
        var system = _firstPointExplosion;
        try
        {
            // Comes before the trigger subscription, so no press reaches a system without its
            // attacker and level.
            system.Initialize(attacker, level);
            // Makes the gap before the first press infinite, so that press passes whatever the
            // interval is.
            var lastPress = double.NegativeInfinity;
            inputEventProxy.OnSecondaryTriggerDown.Subscribe(this, (_, controller) =>
            {
                // The first press of each interval fires; the later ones are dropped.
                var now = controller.Time.Time;
                // The gap runs from the last press that fired, not from a dropped one. At 0.5,
                // presses at 1.0, 1.3 and 1.5 seconds fire, drop and fire: 0.3 is too short, and
                // exactly 0.5 is enough.
                if (now - lastPress < controller._explosionIntervalTimeSecond)
                {
                    return;
                }

                lastPress = now;
                system.GenerateExplosion();
            }).AddTo(subscriptions);
            system.OnExplosion.Subscribe(this, static (_, controller) =>
            {
                lock (controller._counterLock)
                {
                    controller.DecreaseEmittableCount();
                }
            }).AddTo(subscriptions);
            await WaitFinishOrLifeTime(finish, cancellationToken);
        }
        finally
        {
            _firstAnchor.ResetReaction();
            // Unsubscribes before disposing the system, so a late press cannot call into it.
            subscriptions.Dispose();
            system.Dispose();
            _onFinishExplosion = null;
        }
    }

    public override void Dispose()
    {
        DestroyOwnObject();
        base.Dispose();
    }

    /// <summary>
    /// Call with the counter lock held. From a maximum of 3 the count goes 2, 1, 0, and the third
    /// explosion signals the finish.
    /// </summary>
    private void DecreaseEmittableCount()
    {
        _remainEmittableCount--;
        if (_remainEmittableCount <= 0 && _onFinishExplosion is { IsDisposed: false } finish)
        {
            finish.OnNext(TinyUnit.Default);
            finish.OnCompleted();
        }
    }

    /// <summary>
    /// Returns on the finish, at the end of the lifetime or on cancellation, and does not throw for
    /// the last. A lifetime of zero or less returns without waiting a frame.
    /// </summary>
    private async ValueTask WaitFinishOrLifeTime(Observable<TinyUnit> finish, CancellationToken cancellationToken)
    {
        var finished = false;
        // A finish already replayed sets the flag during this call, and the loop is then skipped.
        using var watch = finish.Subscribe(_ => finished = true);
        var elapsed = 0f;
        while (!finished && elapsed < _lifeTimeSecond)
        {
            // True means the token was cancelled while waiting for the frame.
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            // Adds up frame times, so the release ends on the first frame whose total reaches the
            // lifetime, slightly late rather than early.
            elapsed += Time.DeltaTime;
        }
    }
}
