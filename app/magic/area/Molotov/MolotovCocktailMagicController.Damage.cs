using System.Numerics;
using System.Runtime.CompilerServices;
using App.Damages;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.MolotovCocktailMagics;

// The burning: a target in a burning area takes the level's burn at once and then every interval, a fixed number of
// times from each entry. A target standing in two overlapping areas keeps burning until it has left both.
public sealed partial class MolotovCocktailMagicController
{
    private readonly Lock _manageDamageEventStatusLock = new();
    private Dictionary<int, CancellationTokenSource> _applyDamageCtsHashtable = new(4);
    private Dictionary<int, int> _insideAreaCounts = new(4);
    private CompositeDisposable _areaSubscriptions = new();

    /// <summary>The colliders burning now, by instance id.</summary>
    public int BurningTargetCount => _applyDamageCtsHashtable.Count;

    private void OnClonedDamage()
    {
        _applyDamageCtsHashtable = new Dictionary<int, CancellationTokenSource>(4);
        _insideAreaCounts = new Dictionary<int, int>(4);
        _areaSubscriptions = new CompositeDisposable();
    }

    private void RegisterManageDamageLoopEvent(MolotovCocktailDamageArea[] areas)
    {
        foreach (var area in areas)
        {
            area.OnEnterDamageArea.Subscribe(this, static (collider, controller) => controller.OnEnterArea(collider)).AddTo(_areaSubscriptions);
            area.OnExitDamageArea.Subscribe(this, static (collider, controller) => controller.OnExitArea(collider)).AddTo(_areaSubscriptions);
        }
    }

    private bool PassesDamageFilter(Collider collider)
        => collider.IsAlive() && !IsIgnoreLayer(collider.Layer) && !HasIgnoreTagOn(collider.GameObject);

    private void OnEnterArea(Collider collider)
    {
        lock (_manageDamageEventStatusLock)
        {
            if (!PassesDamageFilter(collider) || collider.GetComponent<IDamageablePoint>() is not { } point)
            {
                return;
            }

            var id = collider.InstanceId;
            _insideAreaCounts[id] = _insideAreaCounts.GetValueOrDefault(id) + 1;
            InvokeDamageLoopFor(point, collider.Transform.Position, id);
        }
    }

    private void OnExitArea(Collider collider)
    {
        lock (_manageDamageEventStatusLock)
        {
            if (!PassesDamageFilter(collider) || collider.GetComponent<IDamageablePoint>() is null)
            {
                return;
            }

            var id = collider.InstanceId;
            var inside = _insideAreaCounts.GetValueOrDefault(id) - 1;
            if (inside > 0)
            {
                _insideAreaCounts[id] = inside;
                return;
            }

            _insideAreaCounts.Remove(id);
            CancelDamageLoopOn(id);
        }
    }

    // An entry starts a fresh count, also for a target already burning in another area.
    private void InvokeDamageLoopFor(IDamageablePoint point, Vector3 damagedPosition, int instanceId)
    {
        CancelDamageLoopOn(instanceId);
        var cts = new CancellationTokenSource();
        cts.CancelWith(this);
        _applyDamageCtsHashtable[instanceId] = cts;
        InvokeApplyDamageLoopFor(point, damagedPosition, instanceId, cts).Forget();
    }

    private void CancelDamageLoopOn(int instanceId)
    {
        if (_applyDamageCtsHashtable.Remove(instanceId, out var cts) && !cts.IsCancellationRequested)
        {
            cts.Cancel();
        }
    }

    private void CancelAllDamageLoops()
    {
        foreach (var cts in _applyDamageCtsHashtable.Values)
        {
            cts.Cancel();
        }

        _applyDamageCtsHashtable.Clear();
        _insideAreaCounts.Clear();

        // The areas outlive a pooled controller's cast: what they report after it has ended is no longer heard.
        _areaSubscriptions.Clear();
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask InvokeApplyDamageLoopFor(IDamageablePoint target, Vector3 damagedPosition, int instanceId, CancellationTokenSource cts)
    {
        var level = LatestChargeLevelInfo;
        var count = level.ContinuousCount;
        var interval = level.ContinuousApplyEffectIntervalSecond;
        try
        {
            for (var applied = 0; applied < count; applied++)
            {
                if (cts.IsCancellationRequested)
                {
                    return;
                }

                ApplyCurrentDamageTo(target, damagedPosition);
                target.OnHit(this);
                if (applied + 1 < count && await Frame.Delay(interval, false, FramePhase.Update, cts.Token).SuppressCancellationThrow())
                {
                    return;
                }
            }
        }
        finally
        {
            // The source leaves the table with its loop; a replaced one is no longer in it.
            if (_applyDamageCtsHashtable.TryGetValue(instanceId, out var stored) && ReferenceEquals(stored, cts))
            {
                _applyDamageCtsHashtable.Remove(instanceId);
            }
        }
    }
}
